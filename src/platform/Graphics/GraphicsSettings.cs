using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// The drawing settings of <c>content/settings/graphics.json</c>: the sorting layers from back to front,
/// the background colour, the window's starting scale and the physics debug view's colours.
/// Read once per content folder on first use; a missing file gives the built-in defaults, a broken one
/// is reported once (naming the file) and the defaults are used.
/// </summary>
public sealed class GraphicsSettings
{
    public const string File = "settings/graphics.json";

    private static readonly string[] DefaultLayers =
        { "Background", "BackgroundNear", "Default", "Platforms", "Characters", "Effects", "Foreground", "UI" };

    private static readonly ConditionalWeakTable<Content, GraphicsSettings> byContent = new();

    private readonly Dictionary<string, int> layerIndex = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedUnknown = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> debugColors = new(StringComparer.Ordinal);

    private GraphicsSettings(string[] layers)
    {
        SortingLayers = layers;
        for (int i = 0; i < layers.Length; i++) layerIndex[layers[i]] = i;
        DefaultLayer = layerIndex.TryGetValue("Default", out var d) ? d : 0;
    }

    /// <summary>Layer names from back to front.</summary>
    public IReadOnlyList<string> SortingLayers { get; }

    /// <summary>Index of the "Default" layer (0 when the table has none).</summary>
    public int DefaultLayer { get; }

    public Color ClearColor { get; private set; } = new(0.05f, 0.05f, 0.08f, 1f);

    /// <summary>Whole-number scale of the window at start (its size is 256 × 144 times this).</summary>
    public int WindowScale { get; private set; } = 4;

    /// <summary>The settings of this content folder (read on first use).</summary>
    public static GraphicsSettings For(Content content) => byContent.GetValue(content, Load);

    /// <summary>
    /// The index of a sorting layer by name. Null or empty is "Default"; an unknown name is reported once
    /// and drawn on "Default". Call it when a name is set, not per frame.
    /// </summary>
    public int LayerIndex(string name)
    {
        if (string.IsNullOrEmpty(name)) return DefaultLayer;
        if (layerIndex.TryGetValue(name, out var i)) return i;
        lock (reportedUnknown)
        {
            if (reportedUnknown.Add(name))
                Log.Warn($"sorting layer '{name}' is not in {File} (known: {string.Join(", ", SortingLayers)}); drawing it on 'Default'");
        }
        return DefaultLayer;
    }

    /// <summary>A colour of the physics debug view by kind name ("solid", "trigger", "oneway", "castHit", "castMiss").</summary>
    public Color DebugColor(string kind) => debugColors.TryGetValue(kind, out var c) ? c : White;

    private static readonly Color White = Color.White;

    private static GraphicsSettings Load(Content content)
    {
        string path = content.PathOf(File);
        if (!System.IO.File.Exists(path)) return WithDefaults();
        try
        {
            using var doc = JsonDocument.Parse(System.IO.File.ReadAllText(path));
            var root = doc.RootElement;
            string[] layers = DefaultLayers;
            if (root.TryGetProperty("sortingLayers", out var list))
            {
                if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException("'sortingLayers' must be a list of names");
                layers = list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String && e.GetString().Length > 0
                    ? e.GetString() : throw new InvalidDataException($"sorting layer {e} is not a name")).ToArray();
                if (layers.Length == 0) throw new InvalidDataException("'sortingLayers' is empty");
                var dup = layers.GroupBy(l => l).FirstOrDefault(g => g.Count() > 1);
                if (dup != null) throw new InvalidDataException($"sorting layer '{dup.Key}' is listed twice");
            }
            var s = new GraphicsSettings(layers);
            if (root.TryGetProperty("clearColor", out var cc))
                s.ClearColor = ParseColor(cc, "clearColor");
            if (root.TryGetProperty("windowScale", out var ws))
            {
                if (ws.ValueKind != JsonValueKind.Number || !ws.TryGetInt32(out var scale) || scale < 1 || scale > 16)
                    throw new InvalidDataException($"'windowScale' must be a whole number from 1 to 16, not {ws}");
                s.WindowScale = scale;
            }
            if (root.TryGetProperty("physicsDebugColors", out var dc))
                foreach (var p in dc.EnumerateObject()) s.debugColors[p.Name] = ParseColor(p.Value, "physicsDebugColors." + p.Name);
            s.FillDebugDefaults();
            return s;
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException)
        {
            Log.Error($"{path}: {e.Message}; using the built-in drawing settings");
            return WithDefaults();
        }
    }

    private static GraphicsSettings WithDefaults()
    {
        var s = new GraphicsSettings(DefaultLayers);
        s.FillDebugDefaults();
        return s;
    }

    private void FillDebugDefaults()
    {
        debugColors.TryAdd("solid", new Color(0.24f, 0.88f, 0.35f));
        debugColors.TryAdd("trigger", new Color(0.94f, 0.82f, 0.24f));
        debugColors.TryAdd("oneway", new Color(0.24f, 0.63f, 0.94f));
        debugColors.TryAdd("castHit", new Color(0.94f, 0.25f, 0.25f));
        debugColors.TryAdd("castMiss", new Color(0.69f, 0.69f, 0.69f));
    }

    private static Color ParseColor(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.String && Color.TryParse(e.GetString(), out var c)) return c;
        throw new InvalidDataException($"'{what}' must be a colour like \"#RRGGBB\", not {e}");
    }
}
