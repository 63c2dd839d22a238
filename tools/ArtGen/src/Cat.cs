namespace ArtGen;

/// <summary>
/// The cat sheet: the hero's small form (16 × 10 body, frames 22 × 14, feet at the bottom centre) in its idle
/// breathing, run cycle, jump, fall and hurt poses, and its animation controller ("AnimState" 0 idle,
/// 1 run, 2 in the air, 6 hurt). Legs and tail are drawn per frame around the hand-drawn body, then the whole
/// picture gets its ink outline.
/// </summary>
public static class Cat
{
    const int W = 22, H = 14, BodyX = 4, BodyY = 4;
    static uint C(char c) => Pal.C(c);

    /// <summary>One frame: body lift, leg offsets (x shift, lift) for back-far, back-near, front-far, front-near, tail tip.</summary>
    static Image Frame(Image body, int lift, (int dx, int up)[] legs, (int x, int y) tail, bool hurt = false)
    {
        var img = new Image(W, H);
        int by = BodyY - lift;
        // tail: from the rump up towards its tip
        int rx = BodyX + 1, ry = by + 3;
        img.Line(rx, ry, tail.x, tail.y, C('o'));
        img.Line(rx, ry + 1, tail.x, tail.y + 1, C('r'));
        // legs: far ones darker, behind the body
        int[] baseX = [BodyX + 2, BodyX + 4, BodyX + 11, BodyX + 13];
        for (int i = 0; i < 4; i++)
        {
            int x = baseX[i] + legs[i].dx;
            int top = by + 6, bottom = H - 1 - legs[i].up;
            char fill = i % 2 == 0 ? 'a' : 'r';
            img.VLine(x, top, bottom, C(fill));
            img[x, bottom] = C(i % 2 == 0 ? 'r' : 'Y');
        }
        img.Blit(body, BodyX, by);
        if (hurt) img.Map((x, y, p) => Image.A(p) == 0 ? p : (p == C('o') || p == C('Y')) ? C('E') : p == C('r') ? C('e') : p);
        img.Outline(C('K'));
        return img;
    }

    public static void Build(Sources src, Output output)
    {
        var body = src.Grids("cat.txt").Img("cat_body");
        var s = new Sheet("cat");
        void Add(string name, Image img) => s.Add(name, img, W / 2, H);
        (int, int)[] stand = [(0, 0), (0, 0), (0, 0), (0, 0)];

        // idle: breathing lift and a tail that sways
        (int, int)[] tails = [(1, 1), (0, 2), (1, 3), (2, 2)];
        for (int f = 0; f < 4; f++) Add($"idle_{f}", Frame(body, f == 2 ? 1 : 0, stand, tails[f]));

        // run: the legs go round in pairs, the body rises at the push
        (int, int)[][] run =
        [
            [(-2, 0), (1, 1), (2, 0), (-1, 1)],
            [(-1, 1), (2, 0), (1, 1), (-2, 0)],
            [(0, 2), (1, 0), (0, 2), (-1, 0)],
            [(1, 0), (-2, 0), (-1, 1), (2, 0)],
            [(2, 1), (-1, 0), (-2, 0), (1, 1)],
            [(0, 0), (0, 2), (0, 0), (0, 2)],
        ];
        int[] runLift = [0, 1, 1, 0, 1, 1];
        for (int f = 0; f < 6; f++) Add($"run_{f}", Frame(body, runLift[f], run[f], (0, f % 2 == 0 ? 2 : 3)));

        // in the air: stretched on the way up, legs gathered on the way down
        Add("jump_0", Frame(body, 1, [(-3, 1), (-2, 2), (3, 1), (2, 2)], (0, 5)));
        Add("fall_0", Frame(body, 2, [(-1, 0), (0, 0), (1, 0), (0, 0)], (1, 0)));
        // hurt: a flinch, flushed
        Add("hurt_0", Frame(body, 0, [(-1, 1), (0, 1), (1, 1), (0, 1)], (3, 1), hurt: true));
        Add("hurt_1", Frame(body, 1, stand, (2, 2)));
        output.Save(s);

        output.WriteText(Path.Combine(output.Anims, "cat.anim.json"),
            "{\n  \"parameters\": { \"AnimState\": 0 },\n  \"start\": \"idle\",\n  \"states\": {\n" +
            "    \"idle\": { \"frames\": [\"cat:idle_0\", \"cat:idle_1\", \"cat:idle_2\", \"cat:idle_3\"], \"fps\": 5, \"loop\": true },\n" +
            "    \"run\": { \"frames\": [\"cat:run_0\", \"cat:run_1\", \"cat:run_2\", \"cat:run_3\", \"cat:run_4\", \"cat:run_5\"], \"fps\": 14, \"loop\": true },\n" +
            "    \"air\": { \"frames\": [\"cat:jump_0\", \"cat:fall_0\"], \"fps\": 3, \"loop\": false },\n" +
            "    \"hurt\": { \"frames\": [\"cat:hurt_0\", \"cat:hurt_1\"], \"fps\": 8, \"loop\": false, \"then\": \"idle\" }\n" +
            "  },\n  \"transitions\": [\n" +
            "    { \"to\": \"idle\", \"when\": { \"AnimState\": 0 } },\n" +
            "    { \"to\": \"run\", \"when\": { \"AnimState\": 1 } },\n" +
            "    { \"to\": \"air\", \"when\": { \"AnimState\": 2 } },\n" +
            "    { \"to\": \"hurt\", \"when\": { \"AnimState\": 6 } }\n" +
            "  ],\n  \"events\": []\n}\n");
    }
}
