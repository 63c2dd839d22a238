using System.Globalization;

namespace ArtGen;

/// <summary>The shared palette (sources/palette.txt). Every sheet draws with these colours only;
/// glows and fades reuse them with partial alpha.</summary>
public static class Pal
{
    static readonly Dictionary<char, uint> byChar = new();
    static readonly Dictionary<string, uint> byName = new();
    public static readonly List<(char ch, string name, uint rgba)> Entries = new();

    public static uint Rgba(int r, int g, int b, int a = 255) =>
        ((uint)Math.Clamp(r, 0, 255) << 24) | ((uint)Math.Clamp(g, 0, 255) << 16) | ((uint)Math.Clamp(b, 0, 255) << 8) | (uint)Math.Clamp(a, 0, 255);

    public static uint Alpha(uint c, int a) => (c & 0xFFFFFF00u) | (uint)Math.Clamp(a, 0, 255);

    public static void Load(string path)
    {
        byChar.Clear(); byName.Clear(); Entries.Clear();
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 3 || parts[0].Length != 1 || !parts[1].StartsWith('#') || parts[1].Length != 7)
                throw new FormatException($"palette: bad line '{raw}'");
            char ch = parts[0][0];
            if (ch == '.' || byChar.ContainsKey(ch)) throw new FormatException($"palette: character '{ch}' reserved or repeated");
            uint rgb = uint.Parse(parts[1].AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            uint c = (rgb << 8) | 0xFF;
            byChar[ch] = c;
            byName[parts[2]] = c;
            Entries.Add((ch, parts[2], c));
        }
    }

    /// <summary>Colour of a grid character; '.' and ' ' are transparent.</summary>
    public static uint Of(char ch)
    {
        if (ch == '.' || ch == ' ') return 0;
        return byChar.TryGetValue(ch, out var c) ? c : throw new KeyNotFoundException($"palette has no character '{ch}'");
    }

    public static uint C(char ch) => Of(ch);
    public static uint Named(string name) => byName[name];
    public static bool Has(char ch) => byChar.ContainsKey(ch);

    /// <summary>
    /// One step into shadow for each colour: the next darker colour of its own ramp (steel to slate, cyan to
    /// mid blue, moss to dark moss...), so a shaded picture still uses only the palette. Ink stays ink.
    /// </summary>
    static readonly Dictionary<char, char> shadow = new()
    {
        ['n'] = 'K', ['d'] = 'n', ['s'] = 'd', ['m'] = 's', ['l'] = 'm', ['p'] = 'l', ['w'] = 'p',
        ['b'] = 'n', ['u'] = 'b', ['c'] = 'u', ['C'] = 'c', ['i'] = 'C',
        ['a'] = 'n', ['r'] = 'a', ['o'] = 'r', ['y'] = 'o', ['Y'] = 'y',
        ['R'] = 'n', ['e'] = 'R', ['E'] = 'e', ['h'] = 'n', ['H'] = 'h', ['F'] = 'H', ['f'] = 'F',
        ['g'] = 'K', ['G'] = 'g', ['v'] = 'G', ['V'] = 'v', ['t'] = 'n', ['T'] = 't', ['M'] = 'R',
    };

    /// <summary>The colour one step into shadow (see <see cref="shadow"/>); unknown or transparent colours stay.</summary>
    public static uint Darker(uint c)
    {
        foreach (var (ch, _, rgba) in Entries)
            if (rgba == (c | 0xFFu) && shadow.TryGetValue(ch, out var to)) return Alpha(Of(to), (int)(c & 0xFF));
        return c;
    }

    /// <summary>Ramp lookup: picks ramp[i] clamped, handy for procedural shading.</summary>
    public static uint Ramp(string chars, int i) => Of(chars[Math.Clamp(i, 0, chars.Length - 1)]);
}

/// <summary>Small deterministic generator (xorshift32) and a coordinate hash; never seeded from time.</summary>
public sealed class Rng
{
    uint s;
    public Rng(uint seed) { s = seed == 0 ? 0x9E3779B9u : seed; }
    public uint Next() { s ^= s << 13; s ^= s >> 17; s ^= s << 5; return s; }
    public int Int(int maxExclusive) => (int)(Next() % (uint)maxExclusive);
    public int Range(int lo, int hiInclusive) => lo + Int(hiInclusive - lo + 1);
    public bool Chance(int percent) => Int(100) < percent;

    public static uint Hash(int x, int y, uint seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ seed * 0xCB1AB31Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return h;
    }
}
