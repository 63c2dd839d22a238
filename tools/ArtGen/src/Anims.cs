/*
 * Builds animation controllers as JSON text and writes one .anim.json file for each. Build holds
 * the tables of clips, transitions and events, Controller turns one table into a string, and
 * Output.WriteText stores it. No state is kept between calls. Frames are referred to by name
 * without a check here, so sheet names, frame names and counts must match the pictures.
 */
using System.Text;

namespace ArtGen;

/// <summary>Animation controllers for the hero, the gun overlay and the effects.</summary>
public static class Anims
{
    /// <summary>
    /// Count gives frames numbered 0 to Count - 1; a null Then leaves the "then" key out of the
    /// state.
    /// </summary>
    sealed record Clip(string State, string Sheet, string Frame, int Count, int Fps, bool Loop, string? Then = null);

    /// <summary>
    /// The first clip becomes the start state, so clips must not be empty and its order matters.
    /// Transitions test AnimState, which is declared only when withParam is true, so pass both
    /// together.
    /// </summary>
    static string Controller(Clip[] clips, (string state, int value)[]? transitions, bool withParam,
        (string state, int frame, string call)[]? events = null)
    {
        var sb = new StringBuilder("{\n");
        if (withParam) sb.Append("  \"parameters\": { \"AnimState\": 0 },\n");
        else sb.Append("  \"parameters\": {},\n");
        sb.Append($"  \"start\": {Js.Str(clips[0].State)},\n  \"states\": {{\n");
        for (int i = 0; i < clips.Length; i++)
        {
            var c = clips[i];
            // Sheet "hero", frame "run" and count 6 give "hero:run_0" to "hero:run_5".
            var frames = string.Join(", ", Enumerable.Range(0, c.Count).Select(k => Js.Str($"{c.Sheet}:{c.Frame}_{k}")));
            sb.Append($"    {Js.Str(c.State)}: {{ \"frames\": [{frames}], \"fps\": {c.Fps}, \"loop\": {(c.Loop ? "true" : "false")}");
            if (c.Then != null) sb.Append($", \"then\": {Js.Str(c.Then)}");
            // JSON allows no trailing comma, so the last entry closes without one; the lists below
            // do the same.
            sb.Append(i + 1 < clips.Length ? " },\n" : " }\n");
        }
        sb.Append("  },\n  \"transitions\": [");
        // Null and empty both skip the loop and leave an empty array.
        if (transitions is { Length: > 0 })
        {
            sb.Append('\n');
            for (int i = 0; i < transitions.Length; i++)
            {
                var (st, v) = transitions[i];
                sb.Append($"    {{ \"to\": {Js.Str(st)}, \"when\": {{ \"AnimState\": {v} }} }}");
                sb.Append(i + 1 < transitions.Length ? ",\n" : "\n");
            }
            sb.Append("  ");
        }
        sb.Append("],\n  \"events\": [");
        if (events is { Length: > 0 })
        {
            sb.Append('\n');
            for (int i = 0; i < events.Length; i++)
            {
                var (st, f, call) = events[i];
                sb.Append($"    {{ \"state\": {Js.Str(st)}, \"frame\": {f}, \"call\": {Js.Str(call)} }}");
                sb.Append(i + 1 < events.Length ? ",\n" : "\n");
            }
            sb.Append("  ");
        }
        sb.Append("]\n}\n");
        return sb.ToString();
    }

    public static void Build(Output output)
    {
        // This local function hides the Path class inside Build, hence the full System.IO.Path.
        string Path(string n) => System.IO.Path.Combine(output.Anims, n + ".anim.json");

        output.WriteText(Path("hero"), Controller(
        [
            new("idle", "hero", "idle", 4, 5, true),
            new("run", "hero", "run", 6, 12, true),
            new("air", "hero", "air", 2, 3, false),   // rising, then holds the falling frame
            new("wallslide", "hero", "wallslide", 2, 10, true),
            new("dash", "hero", "dash", 3, 16, true),
            new("hurt", "hero", "hurt", 2, 8, false, "idle"),
        ], [("idle", 0), ("run", 1), ("air", 2), ("wallslide", 3), ("dash", 4), ("hurt", 6)], true,
            // a footstep each time a foot comes down in the run cycle
            [("run", 1, "soundSteps"), ("run", 4, "soundSteps")]));

        // same rates as the body clips so the overlay stays in step
        output.WriteText(Path("gun"), Controller(
        [
            new("idle", "gun", "idle", 4, 5, true),
            new("run", "gun", "run", 6, 12, true),
            new("jump", "gun", "jump", 2, 3, false),
            new("crunch", "gun", "crunch", 2, 10, true),
        ], [("idle", 0), ("run", 1), ("jump", 2), ("crunch", 3)], true));

        // Each effect has a single state, "play", with no parameter or transitions; fx_muzzle runs
        // 3 frames at 24 fps, an eighth of a second.
        foreach (var (name, frame, count, fps, loop) in new[]
        {
            ("fx_muzzle", "muzzle", 3, 24, false),
            ("fx_hit", "hit", 4, 20, false),
            ("fx_sphere", "sphere", 4, 16, false),
            ("fx_explosion", "explosion", 8, 14, false),
            ("fx_dash", "dash", 3, 12, false),
            ("fx_save", "save", 4, 6, true),
        })
            output.WriteText(Path(name), Controller([new("play", "fx", frame, count, fps, loop)], null, false));
    }
}
