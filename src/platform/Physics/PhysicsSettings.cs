using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// The physics settings of <c>content/settings/physics.json</c>: world gravity, the size of the physics
/// engine's metre in world units, the solver's iteration counts, the layer table and the collision matrix.
///
/// Read once per content folder on first use. The layers and the collision matrix live only in the file: a
/// missing file, or one that cannot be read as a whole (bad JSON, a value of the wrong kind, no layer list or
/// matrix, a broken layer list), stops the run with an <see cref="InvalidDataException"/> naming the file and
/// what is wrong. A single bad entry of the collision matrix (an unknown layer, a pair listed on one side only)
/// is reported and the rest is kept. Gravity, the metre and the solver have defaults when the file leaves them
/// out. Keys starting with "_" are notes for people and are skipped.
/// </summary>
public sealed class PhysicsSettings
{
    public const string File = "settings/physics.json";

    private static readonly ConditionalWeakTable<Content, PhysicsSettings> byContent = new();

    private PhysicsSettings(LayerTable layers) { Layers = layers; }

    /// <summary>Gravity in world units per second squared (y up, so it points down).</summary>
    public Vector2 Gravity { get; private set; } = new(0, -460f);

    /// <summary>World units in one metre of the physics engine (its tolerances are tuned for metre-sized things).</summary>
    public float UnitsPerMetre { get; private set; } = 16f;

    public int VelocityIterations { get; private set; } = 8;
    public int PositionIterations { get; private set; } = 3;

    public LayerTable Layers { get; }

    /// <summary>The settings of this content folder (read on first use). Throws <see cref="InvalidDataException"/> naming the file when it is missing or broken.</summary>
    public static PhysicsSettings For(Content content)
    {
        lock (byContent) return byContent.GetValue(content, Load);
    }

    private static PhysicsSettings Load(Content content)
    {
        var path = content.PathOf(File);
        if (!System.IO.File.Exists(path))
            throw new InvalidDataException($"{path}: missing; the physics layers and who collides with whom are read from it");
        try
        {
            return Parse(System.IO.File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or InvalidOperationException or IOException or FormatException)
        {
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    /// <summary>Reads settings from JSON text; <paramref name="path"/> names the file in messages. Throws on a broken file.</summary>
    internal static PhysicsSettings Parse(string json, string path)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the file must hold one JSON object");

        if (!root.TryGetProperty("layers", out var list)) throw new InvalidDataException("'layers' is missing: the file names every physics layer");
        if (list.ValueKind != JsonValueKind.Array) throw new InvalidDataException("'layers' must be a list of names");
        var layerNames = list.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String
            ? e.GetString() : throw new InvalidDataException($"layer {e} is not a name")).ToArray();

        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < layerNames.Length; i++) index.TryAdd(layerNames[i], i);

        if (!root.TryGetProperty("collisions", out var matrix)) throw new InvalidDataException("'collisions' is missing: the file says which layers collide");
        var pairs = ReadMatrix(matrix, index, layerNames, path);

        var s = new PhysicsSettings(new LayerTable(layerNames, pairs, path));

        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "layers": case "collisions": break;
                case "gravity": s.Gravity = ReadVector(p.Value, "gravity"); break;
                case "unitsPerMetre":
                {
                    float u = ReadNumber(p.Value, "unitsPerMetre");
                    if (!(u > 0) || float.IsInfinity(u)) throw new InvalidDataException($"'unitsPerMetre' must be above 0, not {p.Value}");
                    s.UnitsPerMetre = u;
                    break;
                }
                case "solver":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'solver' must be an object");
                    foreach (var q in p.Value.EnumerateObject())
                    {
                        if (q.Name.StartsWith('_')) continue;
                        int n = ReadCount(q.Value, "solver." + q.Name);
                        if (q.Name == "velocityIterations") s.VelocityIterations = n;
                        else if (q.Name == "positionIterations") s.PositionIterations = n;
                        else Log.Warn($"{path}: unknown solver setting '{q.Name}' is skipped");
                    }
                    break;
                default:
                    if (!p.Name.StartsWith('_')) Log.Warn($"{path}: unknown setting '{p.Name}' is skipped");
                    break;
            }
        }
        return s;
    }

    /// <summary>The built-in matrix expressed for another table (used when a file gives neither layers nor matrix).</summary>
    /// <summary>
    /// Reads <c>"collisions": { "Player": ["Platforms", ...], ... }</c>. A pair collides when either layer lists the other;
    /// a pair listed under one layer only is reported, so the file stays readable from both sides.
    /// </summary>
    private static List<(int, int)> ReadMatrix(JsonElement matrix, Dictionary<string, int> index, string[] names, string path)
    {
        if (matrix.ValueKind != JsonValueKind.Object) throw new InvalidDataException("'collisions' must map layer names to lists of layer names");
        var listed = new bool[names.Length, names.Length];
        var pairs = new List<(int, int)>();
        foreach (var row in matrix.EnumerateObject())
        {
            if (row.Name.StartsWith('_')) continue;
            if (!index.TryGetValue(row.Name, out var a))
            {
                Log.Error($"{path}: 'collisions' names layer '{row.Name}', which is not in 'layers'; its row is skipped");
                continue;
            }
            if (row.Value.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"'collisions.{row.Name}' must be a list of layer names");
            foreach (var e in row.Value.EnumerateArray())
            {
                var other = e.ValueKind == JsonValueKind.String ? e.GetString() : throw new InvalidDataException($"'collisions.{row.Name}' holds {e}, which is not a layer name");
                if (!index.TryGetValue(other, out var b))
                {
                    Log.Error($"{path}: 'collisions.{row.Name}' names layer '{other}', which is not in 'layers'; it is skipped");
                    continue;
                }
                listed[a, b] = true;
                pairs.Add((a, b));
            }
        }
        for (int a = 0; a < names.Length; a++)
            for (int b = a + 1; b < names.Length; b++)
                if (listed[a, b] != listed[b, a])
                {
                    var (has, lacks) = listed[a, b] ? (names[a], names[b]) : (names[b], names[a]);
                    Log.Error($"{path}: '{has}' collides with '{lacks}' but '{lacks}' does not list '{has}'; they collide");
                }
        return pairs;
    }

    private static Vector2 ReadVector(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("x", out var x) && e.TryGetProperty("y", out var y))
            return new Vector2(ReadNumber(x, what + ".x"), ReadNumber(y, what + ".y"));
        throw new InvalidDataException($"'{what}' must be an object like {{ \"x\": 0, \"y\": -460 }}, not {e}");
    }

    private static float ReadNumber(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out var f) && float.IsFinite(f)) return f;
        throw new InvalidDataException($"'{what}' must be a number, not {e}");
    }

    private static int ReadCount(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out var n) && n >= 1 && n <= 100) return n;
        throw new InvalidDataException($"'{what}' must be a whole number from 1 to 100, not {e}");
    }
}
