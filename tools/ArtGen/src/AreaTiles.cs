using System.Text;

namespace ArtGen;

/// <summary>
/// The beta and gamma tilesets: every piece of the alpha set (same names, same order, so a layout tiles the
/// same way in any area), recoloured by the area's palette map and then given the area's own material:
/// beta's rusted, holed plates with moss on the tops, roots under the ceilings and wooden planks; gamma's
/// ceramic cladding in a grid of small tiles with teal grout, a lit trim along the tops and glass ledges.
/// </summary>
public static class AreaTiles
{
    const int T = TilesAlpha.T;
    static uint C(char c) => Pal.C(c);

    sealed record Piece(string Name, string Kind, string Arg);

    public static void Build(Sources src, Output output, string sheetName)
    {
        var (map, material) = ReadSource(src.File(sheetName + ".txt"));
        var pieces = File.ReadAllLines(src.File("tiles_alpha.txt"))
            .Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#'))
            .Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            .Select(p => new Piece(p[0], p[1], p[2])).ToList();
        var sheet = new Sheet(sheetName) { FixedGrid = (TilesAlpha.Columns, T) };
        var names = new StringBuilder("{");
        var done = new Dictionary<string, Image>();
        for (int i = 0; i < pieces.Count; i++)
        {
            if (pieces[i].Kind == "deep")
            {   // the area's own fill, material and all, shaded into the hull
                var deep = TilesAlpha.Deep(done["fill"], pieces[i].Arg);
                done[pieces[i].Name] = deep;
                sheet.Add($"tile_{i}", deep, 0, 0);
                names.Append(i == 0 ? "\n" : ",\n").Append($"    {Js.Str(pieces[i].Name)}: {i}");
                continue;
            }
            var img = TilesAlpha.Tile(pieces[i].Name).Clone();
            img.Map((x, y, p) => map.TryGetValue(p, out var to) ? to : p);
            uint seed = (uint)(i * 7919 + sheetName.Length);
            if (material == "beta") Beta(img, pieces[i], seed);
            else if (material == "gamma") Gamma(img, pieces[i], seed);
            else throw new FormatException($"{sheetName}.txt: unknown material '{material}'");
            done[pieces[i].Name] = img;
            sheet.Add($"tile_{i}", img, 0, 0);
            names.Append(i == 0 ? "\n" : ",\n").Append($"    {Js.Str(pieces[i].Name)}: {i}");
        }
        names.Append("\n  }");
        sheet.Extra.Add(("columns", TilesAlpha.Columns.ToString()));
        sheet.Extra.Add(("tiles", names.ToString()));
        Sheets[sheetName] = output.Save(sheet);
        TileImages[sheetName] = Enumerable.Range(0, pieces.Count).ToDictionary(i => pieces[i].Name, i => sheet.Frames[i].Img);
    }

    public static readonly Dictionary<string, Image> Sheets = new();
    public static readonly Dictionary<string, Dictionary<string, Image>> TileImages = new();

    static (Dictionary<uint, uint> map, string material) ReadSource(string path)
    {
        var map = new Dictionary<uint, uint>();
        string material = "";
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (w[0] == "map")
                foreach (var pair in w.Skip(1))
                {
                    if (pair.Length != 3 || pair[1] != '>') throw new FormatException($"{path}: bad colour pair '{pair}' (FROM>TO)");
                    map[C(pair[0])] = C(pair[2]);
                }
            else if (w[0] == "material" && w.Length == 2) material = w[1];
            else throw new FormatException($"{path}: unknown line \"{line}\"");
        }
        return (map, material);
    }

    static bool Has(Piece p, string edge) => p.Kind == "solid" && p.Arg.Split(',').Contains(edge);
    static bool Top(Piece p) => Has(p, "t") || p.Arg == "hazard_top";

    // ---- beta: corroded plates, moss and roots, wooden planks -------------------------------------

    static void Beta(Image img, Piece p, uint seed)
    {
        if (p.Kind == "oneway") { Planks(img, p.Arg); return; }
        if (p.Kind == "decor")
        {   // rust streaks run down the pipes and fittings
            for (int x = 0; x < T; x++)
                for (int y = 0; y < T; y++)
                    if (img.Opaque(x, y) && Rng.Hash(x, y / 3, seed) % 11 == 0) img[x, y] = C('a');
            return;
        }
        var rng = new Rng(seed | 1);
        // corrosion: blotches of rust with a pitted hole now and then, kept off the lit lips
        int blotches = p.Kind == "variant" ? 1 : 2;
        for (int k = 0; k < blotches; k++)
        {
            int cx = rng.Range(3, 12), cy = rng.Range(5, 11), r = rng.Range(1, 2);
            for (int y = cy - r; y <= cy + r; y++)
                for (int x = cx - r - 1; x <= cx + r + 1; x++)
                    if (x > 2 && x < 13 && y > 4 && y < 13 && Rng.Hash(x, y, seed) % 3 != 0) img[x, y] = C(k == 0 ? 'r' : 'a');
            if (rng.Chance(40)) { img[cx, cy] = C('K'); img[cx + 1, cy] = C('h'); }
        }
        // streaks of rust running down from the rivets
        for (int x = 2; x < 14; x += 10)
            for (int y = 4; y < 4 + rng.Range(2, 6); y++) if (img[x, y] == C('a')) img[x, y] = C('r');
        if (Top(p))
        {   // moss over the top lip, tufts spilling a pixel or two over
            for (int x = 0; x < T; x++)
            {
                uint h = Rng.Hash(x, 0, seed);
                int depth = 1 + (int)(h % 3);
                for (int y = 0; y < depth; y++) if (img.Opaque(x, y)) img[x, y] = C(y == 0 ? (h % 5 == 0 ? 'V' : 'v') : 'G');
                if (h % 7 == 0 && img.Opaque(x, 3)) img[x, 3] = C('g');
            }
        }
        if (Has(p, "b"))
        {   // roots and hanging moss under ceilings
            for (int x = 1; x < T - 1; x += 3)
            {
                uint h = Rng.Hash(x, 15, seed);
                if (h % 3 == 0) continue;
                int len = 1 + (int)(h % 3);
                for (int y = 15 - len; y <= 15; y++) img[x, y] = C(y == 15 ? 'G' : 'g');
            }
        }
    }

    static void Planks(Image img, string piece)
    {
        // boards lashed over the old grating: two planks, grain, gaps, nail heads
        for (int x = 0; x < T; x++)
        {
            if (!img.Opaque(x, 0) && !img.Opaque(x, 2)) continue;
            bool gap = x % 8 == 7;
            img[x, 0] = C(gap ? 'h' : 'o');
            img[x, 1] = C(gap ? 'K' : (Rng.Hash(x, 1, 3) % 4 == 0 ? 'r' : 'H'));
            img[x, 2] = C(gap ? 'K' : 'H');
            img[x, 3] = C('a');
            img[x, 4] = C('K');
            if (x % 8 == 2) img[x, 2] = C('y');
        }
    }

    // ---- gamma: ceramic cladding, teal grout and trims, glass ledges --------------------------------

    static void Gamma(Image img, Piece p, uint seed)
    {
        if (p.Kind == "oneway") { Glass(img, p.Arg); return; }
        if (p.Kind == "decor") return;
        bool top = Top(p), hazard = p.Arg.StartsWith("hazard");
        // a grid of 8x8 tiles with teal grout, inside the plate's bevels and faces; now and then a glazed one
        for (int y = 0; y < T; y++)
            for (int x = 0; x < T; x++)
            {
                uint c = img[x, y];
                if (c != C('m') && c != C('l')) continue;  // only the plate's flat face
                if (hazard && y >= 5 && y <= 10) continue;
                if (x % 8 == 7 || y % 8 == 7) img[x, y] = C('t');
                else if (Rng.Hash(x / 8, y / 8, seed) % 7 == 0) img[x, y] = C((x + y) % 5 == 0 ? 'w' : 'p');
            }
        if (top)
        {   // lit trim: a cyan strip along the lip, a dark groove under it
            for (int x = 0; x < T; x++)
            {
                if (!img.Opaque(x, 1)) continue;
                img[x, 1] = C(x % 6 == 2 ? 'i' : 'C');
                if (img.Opaque(x, 2)) img[x, 2] = C('t');
            }
        }
        if (Has(p, "b"))
            for (int x = 0; x < T; x++) if (img.Opaque(x, 14)) img[x, 14] = C(x % 8 == 4 ? 'T' : 't');
    }

    static void Glass(Image img, string piece)
    {
        // a glass shelf on steel brackets: pale rim, see-through body with a glint
        for (int x = 0; x < T; x++)
        {
            if (!img.Opaque(x, 0) && !img.Opaque(x, 2)) continue;
            img[x, 0] = C('i');
            img[x, 1] = Pal.Alpha(C('C'), 150);
            img[x, 2] = Pal.Alpha(C('T'), 110);
            img[x, 3] = C('t');
            img[x, 4] = C('K');
            if (x % 7 == 3) img[x, 1] = C('w');
        }
    }
}
