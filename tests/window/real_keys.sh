#!/bin/sh
# Real key events (xdotool, not an input script) to a window of a built or published game, on a virtual screen:
# OPTIONS > CONTROLS, jump rebound to L, Escape asks to quit and YES quits; then a run in a room with the hero, where
# Space no longer jumps and L does (read from the run's trace). Needs xvfb-run and xdotool; with ImageMagick's
# `import`, screenshots of the controls panel, the quit question and the jump go to the output folder.
#   tests/window/real_keys.sh PROGRAM_FOLDER [OUTPUT_FOLDER]
# Run it on a quiet machine: a key held less than a frame is not seen.
set -eu
if [ -z "${DISPLAY:-}" ]; then exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"; fi
program="$(cd "$1" && pwd)"; out="${2:-$(mktemp -d)}"; mkdir -p "$out"
save="$out/save"; rm -rf "$save"
shot() { if command -v import >/dev/null; then import -window root "$out/$1.png"; fi; }
press() { xdotool keydown "$1"; sleep 0.12; xdotool keyup "$1"; sleep 0.15; }
focus() { w=$(xdotool search --sync --name Heliox | head -1); xdotool windowfocus "$w"; sleep 2; }

cd "$program"
./heliox --room scene_enter_double --save-dir "$save" > "$out/first.log" 2>&1 &
pid=$!
focus
for k in Down Down Down Down Return Down Down Left Return; do press $k; done
shot controls
press Return; press l
shot bound
press Escape; shot quit
press Left; press Return
wait $pid
grep -q '"keys_jump": "L"' "$save/settings.json" || { echo "real_keys: jump was not rebound to L" >&2; exit 1; }

./heliox --room scene_4 --save-dir "$save" --trace "$out/trace.jsonl" > "$out/second.log" 2>&1 &
pid=$!
focus
press space; sleep 0.6
xdotool keydown l; sleep 0.25; shot jump; xdotool keyup l; sleep 1
press Escape; press Left; press Return
wait $pid
# The hero's height and climbing speed: one jump only (L; Space did nothing), and well up.
jumps=$(grep -o '"vy":[-0-9.]*' "$out/trace.jsonl" | cut -d: -f2 | awk '$1>1 && !up{n++} {up=($1>1)} END{print n+0}')
rise=$(grep -o '"y":[-0-9.]*' "$out/trace.jsonl" | cut -d: -f2 | awk 'NR==1{first=$1; max=$1} $1>max{max=$1} END{print max-first}')
echo "real_keys: jump bound to L; $jumps jump(s), the hero rose $rise (output in $out)"
awk -v r="$rise" -v n="$jumps" 'BEGIN{exit !(r > 20 && n == 1)}' || { echo "real_keys: expected one jump, with L" >&2; exit 1; }
