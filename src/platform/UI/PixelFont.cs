using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>One character of a <see cref="PixelFont"/>: its rectangle in the font's image, how far it sits below the top of the line, and how far the pen moves after it.</summary>
public readonly record struct Glyph(int X, int Y, int W, int H, int Advance, int YOffset);

/// <summary>
/// A bitmap font: white glyphs on transparency in <c>content/fonts/NAME.png</c>, described by
/// <c>content/fonts/NAME.json</c> (see docs/formats.md). Each font is read once per content folder
/// (<see cref="For"/>) and shared. A character without a glyph draws nothing and advances like a space.
/// </summary>
public sealed class PixelFont
{
    private readonly Glyph[] ascii = new Glyph[128];
    private readonly bool[] hasAscii = new bool[128];
    private readonly Dictionary<char, Glyph> others = new();

    public string Name { get; }
    public int Texture { get; }
    public int LineHeight { get; }

    /// <summary>The advance of a character the font lacks (its space, or half the line height).</summary>
    public int MissingAdvance { get; }

    private PixelFont(string name, int texture, int lineHeight, Dictionary<char, Glyph> glyphs)
    {
        Name = name;
        Texture = texture;
        LineHeight = lineHeight;
        foreach (var (c, g) in glyphs)
        {
            if (c < 128) { ascii[c] = g; hasAscii[c] = true; }
            else others[c] = g;
        }
        MissingAdvance = hasAscii[' '] ? ascii[' '].Advance : Math.Max(1, lineHeight / 2);
    }

    public bool TryGet(char c, out Glyph g)
    {
        if (c < 128)
        {
            g = ascii[c];
            return hasAscii[c];
        }
        return others.TryGetValue(c, out g);
    }

    /// <summary>How far the pen moves after a character.</summary>
    public int AdvanceOf(char c) => TryGet(c, out var g) ? g.Advance : MissingAdvance;

    private static readonly ConditionalWeakTable<Content, Dictionary<string, PixelFont>> loaded = new();

    /// <summary>The font of that name in the content folder, read on first use. Throws <see cref="InvalidDataException"/> naming the file when it is missing or broken.</summary>
    public static PixelFont For(Content content, string name)
    {
        var fonts = loaded.GetOrCreateValue(content);
        lock (fonts)
        {
            if (fonts.TryGetValue(name, out var f)) return f;
            f = Load(content, name);
            fonts[name] = f;
            return f;
        }
    }

    private static PixelFont Load(Content content, string name)
    {
        if (!RoomNames.IsValid(name)) throw new InvalidDataException($"font name '{name}' is not letters, digits and '_'");
        var file = $"fonts/{name}.json";
        if (!content.Exists(file)) throw new InvalidDataException($"{file}: no such font file");
        try
        {
            using var doc = JsonDocument.Parse(content.ReadText(file));
            var root = doc.RootElement;
            var image = root.GetProperty("image").GetString();
            if (string.IsNullOrEmpty(image)) throw new InvalidDataException("\"image\" is empty");
            int lineHeight = root.GetProperty("lineHeight").GetInt32();
            if (lineHeight <= 0) throw new InvalidDataException($"\"lineHeight\" is {lineHeight}");
            var glyphs = new Dictionary<char, Glyph>();
            foreach (var p in root.GetProperty("glyphs").EnumerateObject())
            {
                if (p.Name.Length != 1) throw new InvalidDataException($"glyph key \"{p.Name}\" is not one character");
                var v = p.Value;
                glyphs[p.Name[0]] = new Glyph(
                    v.GetProperty("x").GetInt32(), v.GetProperty("y").GetInt32(),
                    v.GetProperty("w").GetInt32(), v.GetProperty("h").GetInt32(),
                    v.GetProperty("advance").GetInt32(),
                    v.TryGetProperty("yoff", out var yoff) ? yoff.GetInt32() : 0);
            }
            var dir = Path.GetDirectoryName(file)!.Replace('\\', '/');
            return new PixelFont(name, content.Textures.Handle(dir + "/" + image), lineHeight, glyphs);
        }
        catch (Exception e) when (Content.IsDataError(e))
        {
            throw new InvalidDataException($"{file}: {Content.Describe(e)}", e);
        }
    }
}
