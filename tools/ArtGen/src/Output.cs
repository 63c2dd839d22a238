using System.Text;

namespace ArtGen;

/// <summary>Where generated files go. Files are written only when their bytes change, so the
/// tool is cheap to re-run and a clean tree stays clean.</summary>
public sealed class Output
{
    public readonly string Root;          // repository root
    public readonly string? PreviewDir;  // 4x enlargements go here when set
    public readonly List<string> Written = new();
    public int Changed;
    /// <summary>Compare only: nothing is written, and files whose bytes would change are listed in <see cref="Stale"/>.</summary>
    public readonly bool CheckOnly;
    public readonly List<string> Stale = new();

    public Output(string root, string? previewDir, bool checkOnly = false) { Root = root; PreviewDir = previewDir; CheckOnly = checkOnly; }

    public string Sprites => Path.Combine(Root, "content", "sprites");
    public string Fonts => Path.Combine(Root, "content", "fonts");
    public string Anims => Path.Combine(Root, "content", "anims");

    public void WriteBytes(string path, byte[] bytes)
    {
        var relative = Path.GetRelativePath(Root, path).Replace('\\', '/');
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            Changed++;
            if (CheckOnly) Stale.Add(relative);
            else
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
            }
        }
        Written.Add(relative);
    }

    public void WriteText(string path, string text) => WriteBytes(path, new UTF8Encoding(false).GetBytes(text));

    public Image Save(Sheet sheet)
    {
        var (img, placed) = sheet.Pack();
        WriteBytes(Path.Combine(Sprites, sheet.Name + ".png"), Png.Encode(img));
        WriteText(Path.Combine(Sprites, sheet.Name + ".json"), sheet.Json(placed, sheet.Name + ".png"));
        Preview(sheet.Name, img);
        return img;
    }

    public void Preview(string name, Image img, int scale = 4)
    {
        if (PreviewDir == null || CheckOnly) return;
        Directory.CreateDirectory(PreviewDir);
        var big = img.Scaled(scale, Pal.Rgba(52, 50, 64), Pal.Rgba(64, 62, 78));
        File.WriteAllBytes(Path.Combine(PreviewDir, name + ".png"), Png.Encode(big));
    }
}
