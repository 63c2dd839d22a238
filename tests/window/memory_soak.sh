#!/bin/bash
# A long walk through the rooms in a window on a virtual screen, with random input, sampling the program's resident
# memory (VmRSS, and the peak VmHWM) once a minute, to see that memory stays flat over time.
#   tests/window/memory_soak.sh PROGRAM_FOLDER MINUTES [OUTPUT_FOLDER]
# PROGRAM_FOLDER holds heliox.dll (desktop/bin/Release/net10.0, or a ReadyToRun build) or the natively compiled
# heliox alone (the default publish for this machine). Each room gets 10 s;
# after the first round through every room the order is shuffled each round. OUTPUT_FOLDER gets the samples
# (samples.txt: minute, room line count, VmRSS MB, VmHWM MB), the tour's lines (tour.txt) and the log.
set -eu
program="$(cd "$1" && pwd)"; minutes="$2"; out="${3:-$(mktemp -d)}"; mkdir -p "$out"
frames=$((minutes * 60 * 60))
python3 - "$frames" > "$out/input.txt" <<'PY'
import random, sys
frames = int(sys.argv[1]); rnd = random.Random(11)
# No Escape or Start: the quit question's YES would end the walk early.
keys = ["E", "M", "R", "Enter", "Space", "Up", "Down", "Left", "Right", "X", "Z", "F3"]
axis = ["-1", "0", "1", "0.5", "-0.5"]
f = 1
while f < frames:
    on = str(rnd.randrange(2)); k = rnd.randrange(8)
    if k < 2: s = "Horizontal " + rnd.choice(axis)
    elif k == 2: s = "Jump " + on
    elif k == 3: s = "Fire3 " + on
    elif k == 4: s = "key:%s %s" % (rnd.choice(keys), on)
    elif k == 5: s = "pad:%d %s" % (rnd.choice([0, 1, 2, 3, 4, 5]), on)
    elif k == 6: s = "click:%d,%d 1" % (rnd.randrange(256), rnd.randrange(144))
    else: s = "touch:%d:%d,%d %s" % (rnd.randrange(1, 6), rnd.randrange(256), rnd.randrange(144), on)
    print(f, s); f += rnd.randrange(1, 12)
PY
rm -rf "$out/save"
if [ -f "$program/heliox.dll" ]; then run="dotnet $program/heliox.dll"; else run="$program/heliox"; fi
ALSOFT_DRIVERS="${ALSOFT_DRIVERS:-null}" xvfb-run -a $run --tour 600 --frames "$frames" --seed 11 \
  --input "$out/input.txt" --save-dir "$out/save" > "$out/tour.txt" 2> "$out/log.txt" &
runner=$!
pid=""
for _ in $(seq 1 100); do
  pid=$(pgrep -f "^$run --tour 600 --frames $frames" | head -1 || true)
  [ -n "$pid" ] && break; sleep 0.2
done
[ -n "$pid" ] || { echo "memory_soak: the program did not start" >&2; exit 1; }
: > "$out/samples.txt"
minute=0
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/^VmRSS/ {printf "%.1f", $2/1024}' "/proc/$pid/status" 2>/dev/null || true)
  hwm=$(awk '/^VmHWM/ {printf "%.1f", $2/1024}' "/proc/$pid/status" 2>/dev/null || true)
  [ -n "$rss" ] && echo "$minute $(grep -c '^tour' "$out/tour.txt" || true) $rss $hwm" >> "$out/samples.txt"
  minute=$((minute + 1))
  for _ in $(seq 1 60); do kill -0 "$pid" 2>/dev/null || break; sleep 1; done
done
wait "$runner" || echo "memory_soak: the program exited with $?" >&2
cat "$out/samples.txt"
