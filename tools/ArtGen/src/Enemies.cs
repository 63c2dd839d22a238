using System.Text;

namespace ArtGen;

/// <summary>
/// The enemies sheet (<c>sources/enemies.txt</c>: creatures, their projectiles and flashes) and the enemies'
/// animation controllers (<c>enemy_*</c>). Every grid gets an ink outline, except glows (header word
/// <c>glow</c>); creatures (header word <c>feet</c>) pivot at the middle of their bottom row, everything else
/// at its centre. A grid named <c>CLIP_N</c> is frame N of clip CLIP.
/// </summary>
public static class Enemies
{
    /// <summary>One state of a controller: its clip of the enemies sheet and how it plays.</summary>
    sealed record State(string Name, string Clip, int Fps, bool Loop, string? Then = null, int? SetOnEnd = null);

    sealed record Controller(string Name, State[] States, (string state, int value)[] Transitions, (string state, int frame, string call)[] Events);

    static readonly Controller[] Controllers =
    [
        new("enemy_sphere", [new("fly", "sphere", 8, true)], [], []),
        new("enemy_spread", [new("fly", "spread", 12, true)], [], []),
        new("enemy_flame", [new("burn", "flame", 14, false)], [], []),
        new("enemy_flamealt", [new("burn", "flamealt", 14, false)], [], []),
    ];

    public static void Build(Sources src, Output output)
    {
        var grids = src.Grids("enemies.txt");
        var s = new Sheet("enemies");
        foreach (var g in grids.All)
        {
            bool glow = g.Header.Contains("glow");
            var inner = g.ToImage();
            var img = new Image(inner.W + 2, inner.H + 2);
            img.Blit(inner, 1, 1);
            if (!glow) img.Outline(Pal.C('K'));
            if (g.Header.Contains("feet")) s.Add(g.Name, img, img.W / 2, img.H - 1);
            else s.Add(g.Name, img, Sheet.Pivot.Centre);
        }
        output.Save(s);

        var frames = s.Frames.Select(f => f.Name).ToHashSet();
        foreach (var c in Controllers)
            output.WriteText(System.IO.Path.Combine(output.Anims, c.Name + ".anim.json"), Json(c, frames));
    }

    static string Json(Controller c, HashSet<string> frames)
    {
        bool param = c.Transitions.Length > 0 || c.States.Any(st => st.SetOnEnd != null);
        var sb = new StringBuilder("{\n");
        sb.Append(param ? "  \"parameters\": { \"AnimState\": 0 },\n" : "  \"parameters\": {},\n");
        sb.Append($"  \"start\": {Js.Str(c.States[0].Name)},\n  \"states\": {{\n");
        for (int i = 0; i < c.States.Length; i++)
        {
            var st = c.States[i];
            var names = new List<string>();
            for (int k = 0; frames.Contains($"{st.Clip}_{k}"); k++) names.Add(Js.Str($"enemies:{st.Clip}_{k}"));
            if (names.Count == 0) throw new InvalidOperationException($"{c.Name}: no frames of clip {st.Clip}");
            sb.Append($"    {Js.Str(st.Name)}: {{ \"frames\": [{string.Join(", ", names)}], \"fps\": {st.Fps}, \"loop\": {(st.Loop ? "true" : "false")}");
            if (st.Then != null) sb.Append($", \"then\": {Js.Str(st.Then)}");
            if (st.SetOnEnd is int v) sb.Append($", \"setOnEnd\": {{ \"AnimState\": {v} }}");
            sb.Append(i + 1 < c.States.Length ? " },\n" : " }\n");
        }
        sb.Append("  },\n  \"transitions\": [");
        for (int i = 0; i < c.Transitions.Length; i++)
        {
            var (st, v) = c.Transitions[i];
            sb.Append(i == 0 ? "\n" : ",\n").Append($"    {{ \"to\": {Js.Str(st)}, \"when\": {{ \"AnimState\": {v} }} }}");
        }
        sb.Append(c.Transitions.Length > 0 ? "\n  ],\n  \"events\": [" : "],\n  \"events\": [");
        for (int i = 0; i < c.Events.Length; i++)
        {
            var (st, f, call) = c.Events[i];
            sb.Append(i == 0 ? "\n" : ",\n").Append($"    {{ \"state\": {Js.Str(st)}, \"frame\": {f}, \"call\": {Js.Str(call)} }}");
        }
        sb.Append(c.Events.Length > 0 ? "\n  ]\n}\n" : "]\n}\n");
        return sb.ToString();
    }
}
