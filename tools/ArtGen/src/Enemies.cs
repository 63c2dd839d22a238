using System.Text;

namespace ArtGen;

/// <summary>
/// The enemies sheet (<c>sources/enemies.txt</c>: creatures, their projectiles and flashes) and the enemies'
/// animation controllers (<c>enemy_*</c>). Every grid gets an ink outline, except glows (header word
/// <c>glow</c>); creatures that stand (header word <c>feet</c>) pivot 8 pixels above their feet, at the middle,
/// everything else at its centre. A grid named <c>CLIP_N</c> is frame N of clip CLIP. Each creature that takes
/// hits also gets a two-frame hurt clip made from its picture (a white flash, then a coral one).
/// </summary>
public static class Enemies
{
    /// <summary>One state of a controller: its clip of the enemies sheet and how it plays.</summary>
    sealed record State(string Name, string Clip, int Fps, bool Loop, string? Then = null, int? SetOnEnd = null, int[]? Order = null);

    sealed record Controller(string Name, State[] States, (string state, int value)[] Transitions, (string state, int frame, string call)[] Events);

    /// <summary>Hurt frames made from a creature's picture: a white flash, then a coral one.</summary>
    static readonly (string clip, string from)[] Hurt =
    [
        ("walker_hurt", "walker_idle_0"), ("gunner_hurt", "gunner_stand_0"), ("flyer_hurt", "flyer_fly_0"),
        ("archer_hurt", "archer_idle_0"), ("bat_hurt", "bat_fly_0"), ("saw_hurt", "saw_spin_0"),
        ("lobber_hurt", "lobber_idle_0"), ("spread_hurt", "spread_idle_0"), ("fire_hurt", "fire_idle_0"),
        ("eye_hurt", "eye_look_0"), ("dummy_hurt", "dummy_idle_0"),
    ];

    static State HurtState(string clip, string back, int backValue = 0) => new("hurt", clip, 10, false, back, backValue);

    static readonly (string state, int value)[] IdleHurt = [("idle", 0), ("hurt", 1)];

    static readonly Controller[] Controllers =
    [
        new("enemy_sphere", [new("fly", "sphere", 8, true)], [], []),
        new("enemy_spread", [new("fly", "spread", 12, true)], [], []),
        new("enemy_flame", [new("burn", "flame", 14, false)], [], []),
        new("enemy_flamealt", [new("burn", "flamealt", 14, false)], [], []),
        new("enemy_sword", [new("fly", "sword", 10, true)], [], []),
        // AnimState 1 is the hurt picture of every hit-point keeper; it puts the parameter back and returns by itself
        new("enemy_walker", [new("idle", "walker_move", 8, true), HurtState("walker_hurt", "idle")], IdleHurt, []),
        new("enemy_bat", [new("idle", "bat_fly", 10, true), HurtState("bat_hurt", "idle")], IdleHurt, []),
        new("enemy_saw", [new("idle", "saw_spin", 16, true), HurtState("saw_hurt", "idle")], IdleHurt, []),
        new("enemy_lobber", [new("idle", "lobber_idle", 3, true), HurtState("lobber_hurt", "idle")], IdleHurt, []),
        new("enemy_spreader", [new("idle", "spread_idle", 2, true), HurtState("spread_hurt", "idle")], IdleHurt, []),
        new("enemy_eye", [new("idle", "eye_look", 2, true), HurtState("eye_hurt", "idle")], IdleHurt, []),
        new("enemy_dummy", [new("idle", "dummy_idle", 1, true), HurtState("dummy_hurt", "idle")], IdleHurt, []),
        new("enemy_drip", [new("fall", "drip_fall", 6, true)], [], []),
        // the flyer: 1 hurt
        new("enemy_flyer", [new("fly", "flyer_fly", 8, true), HurtState("flyer_hurt", "fly")], [("fly", 0), ("hurt", 1)], []),
        // the gunner: 0 walking, 1 standing, 2 hurt (back to standing: it is mostly hit while it aims)
        new("enemy_gunner", [new("walk", "gunner_walk", 6, true), new("stand", "gunner_stand", 1, true), HurtState("gunner_hurt", "stand", 1)],
            [("walk", 0), ("stand", 1), ("hurt", 2)], []),
        // the archer: 1 hurt, 2 shoots: it draws, lets the arrow go on the third frame, and is back to idle by itself
        new("enemy_archer",
            [new("idle", "archer_idle", 3, true), HurtState("archer_hurt", "idle"), new("shoot", "archer_shoot", 6, false, "idle", 0, [0, 0, 1, 1])],
            [("idle", 0), ("hurt", 1), ("shoot", 2)], [("shoot", 2, "createProjectile")]),
        // the fire creature: each idle begins with resetFire (its 4 s timer); AnimState 1 breathes two puffs and returns
        new("enemy_fire",
            [new("idle", "fire_idle", 3, false, "pace", null, [0, 1]), new("pace", "fire_idle", 3, true),
             new("breathe", "fire_breathe", 8, false, "idle", 0, [0, 1, 1, 1, 0])],
            [("breathe", 1)], [("idle", 0, "resetFire"), ("breathe", 1, "breathe"), ("breathe", 3, "breathe")]),
        // flashes of the launchers: the attack picture over the body for a moment, then hidden
        new("enemy_lobber_throw", [new("play", "lobber_throw", 4, false, "done"), new("done", "lobber_throw", 4, false)], [], [("done", 0, "hideEffect")]),
        new("enemy_spread_fire", [new("play", "spread_fire", 3, false, "done"), new("done", "spread_fire", 3, false)], [], [("done", 0, "hideEffect")]),
    ];

    /// <summary>Creatures stand with their position this far above their feet, at the middle of a tile-high body.</summary>
    public const int Lift = 8;

    /// <summary>The picture with every coloured pixel mixed towards <paramref name="c"/> (the ink outline kept).</summary>
    static Image Tint(Image src, uint c, int amount)
    {
        var img = src.Clone();
        uint ink = Pal.C('K');
        img.Map((x, y, p) => Image.A(p) == 0 || p == ink ? p : Mix(p, c, amount));
        return img;
    }

    static uint Mix(uint a, uint b, int t)
    {
        int Ch(int shift) => ((int)(a >> shift & 0xFF) * (255 - t) + (int)(b >> shift & 0xFF) * t) / 255;
        return (uint)(Ch(24) << 24 | Ch(16) << 16 | Ch(8) << 8) | (a & 0xFF);
    }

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
            if (g.Header.Contains("feet")) s.Add(g.Name, img, img.W / 2, img.H - Lift);
            else s.Add(g.Name, img, Sheet.Pivot.Centre);
        }
        foreach (var (clip, from) in Hurt)
        {
            var f = s.Frames.First(x => x.Name == from);
            s.Add($"{clip}_0", Tint(f.Img, Pal.C('w'), 200), f.Px, f.Py);
            s.Add($"{clip}_1", Tint(f.Img, Pal.C('E'), 150), f.Px, f.Py);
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
            if (st.Order != null) names = st.Order.Select(k => names[k]).ToList();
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
