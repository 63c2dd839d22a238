/*
 * Reads a whole grid file in the constructor and keeps each grid both in file order and by name;
 * the two collections share the same Grid objects. Lookups go through the name and throw if it is
 * missing, and images are built only when asked for.
 */
namespace ArtGen;

/// <summary>
/// A text source of named ASCII grids:
/// <code>
/// @name optional header words
/// ..KK..
/// .KwwK.
/// </code>
/// A grid ends at a blank line or the next '@'. Lines starting with '#' outside a grid are comments.
/// </summary>
public sealed class GridFile
{
    public sealed record Grid(string Name, string[] Header, string[] Rows)
    {
        public int W => Rows.Length == 0 ? 0 : Rows.Max(r => r.Length);
        public int H => Rows.Length;

        /// <summary>
        /// Rows shorter than the widest one leave their right end unpainted. Each call builds a new
        /// Image, so a caller may draw on it.
        /// </summary>
        public Image ToImage()
        {
            var img = new Image(W, H);
            for (int y = 0; y < H; y++)
                for (int x = 0; x < Rows[y].Length; x++)
                    img[x, y] = Pal.Of(Rows[y][x]);
            return img;
        }
    }

    readonly List<Grid> grids = new();
    readonly Dictionary<string, Grid> byName = new();
    public string Path { get; }

    public GridFile(string path)
    {
        Path = path;
        string? name = null; string[] header = [];
        var rows = new List<string>();
        // Stores the grid being read, if there is one, so an extra call does no harm. The rows are
        // copied before the shared list is cleared.
        void Flush()
        {
            if (name == null) return;
            if (byName.ContainsKey(name)) throw new FormatException($"{path}: grid '{name}' defined twice");
            var g = new Grid(name, header, rows.ToArray());
            grids.Add(g); byName[name] = g;
            name = null; rows.Clear();
        }
        foreach (var raw in File.ReadAllLines(path))
        {
            var line = raw.TrimEnd();
            if (line.StartsWith('@'))
            {
                Flush();
                var parts = line[1..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                name = parts[0]; header = parts[1..];
                continue;
            }
            if (name == null) continue; // comments and prose between grids
            // Trailing blanks are already trimmed, so a line of spaces ends a grid too.
            if (line.Length == 0) { Flush(); continue; }
            rows.Add(line);
        }
        // Stores a last grid that has no blank line after it.
        Flush();
    }

    public IReadOnlyList<Grid> All => grids;
    public bool Has(string name) => byName.ContainsKey(name);
    public Grid this[string name] => byName.TryGetValue(name, out var g) ? g : throw new KeyNotFoundException($"{Path}: no grid '{name}'");
    public Image Img(string name) => this[name].ToImage();
}
