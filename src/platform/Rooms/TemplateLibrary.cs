using System.Numerics;
using System.Text.Json;

namespace Heliox.Platform;

/// <summary>
/// The templates of <c>content/templates/NAME.json</c>: reusable object trees that room objects name by their
/// class. A file holds one object (see docs/formats.md, "Rooms and templates"):
/// <code>
/// { "name": "Lamp", "tag": "Untagged", "layer": "Default", "position": [0, 0], "rotation": 0,
///   "scale": [1, 1], "active": true, "notes": "…",
///   "behaviours": [ { "class": "SpriteRenderer", "enabled": true, "fields": { "order": 2 } } ],
///   "children": [ { "name": "…", … } ] }
/// </code>
/// Every key is optional ("name" defaults to the file's name). Field values are written as in rooms;
/// references are paths of names from the template's root. A file is read on first use and read again
/// when it changes on disk.
/// </summary>
public sealed class TemplateLibrary
{
    public const string Folder = "templates";

    private readonly Content content;
    private readonly BehaviourCatalog catalog;
    private readonly Dictionary<string, (DateTime Stamp, ObjectDraft Root, RoomProblems Problems)> cache = new(StringComparer.Ordinal);

    public TemplateLibrary(Content content, BehaviourCatalog catalog)
    {
        this.content = content;
        this.catalog = catalog;
    }

    public static string FileOf(string name) => $"{Folder}/{name}.json";

    public bool Has(string name) => RoomNames.IsValid(name) && File.Exists(content.PathOf(FileOf(name)));

    /// <summary>Every template, by name, sorted.</summary>
    public IEnumerable<string> Names
    {
        get
        {
            var dir = content.PathOf(Folder);
            if (!Directory.Exists(dir)) return Array.Empty<string>();
            return Directory.GetFiles(dir, "*.json").Select(Path.GetFileNameWithoutExtension)
                .Where(RoomNames.IsValid).OrderBy(n => n, StringComparer.Ordinal).ToArray();
        }
    }

    /// <summary>
    /// A fresh copy of a template's tree (every node's template root is the copy's root), or null when there is
    /// no such template. The template's own problems are added to <paramref name="problems"/>.
    /// </summary>
    internal ObjectDraft Copy(string name, RoomProblems problems)
    {
        var root = Read(name, problems);
        return root?.CloneAsTemplateCopy();
    }

    private HashSet<string> noting;

    /// <summary>Starts noting the template files read (a room's plan is made again when one of them changes); returns what was noted before.</summary>
    internal HashSet<string> StartNoting()
    {
        var before = noting;
        noting = new HashSet<string>(StringComparer.Ordinal);
        return before;
    }

    /// <summary>Ends the noting begun by <see cref="StartNoting"/> and gives the files read meanwhile.</summary>
    internal IReadOnlyCollection<string> StopNoting(HashSet<string> before)
    {
        var noted = noting ?? new HashSet<string>();
        noting = before;
        before?.UnionWith(noted);
        return noted;
    }

    private ObjectDraft Read(string name, RoomProblems problems)
    {
        if (!Has(name)) return null;
        var rel = FileOf(name);
        var path = content.PathOf(rel);
        noting?.Add(path);
        var stamp = File.GetLastWriteTimeUtc(path);
        if (!cache.TryGetValue(name, out var entry) || entry.Stamp != stamp)
        {
            var found = new RoomProblems();
            ObjectDraft root = null;
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(path), JsonFiles.HandWritten);
                root = ReadNode(doc.RootElement.Clone(), new DataPlace(rel), null, name, found);
            }
            catch (JsonException e)
            {
                found.Add(new DataPlace(rel), JsonFiles.Describe(e));
            }
            catch (IOException e)
            {
                found.Add(new DataPlace(rel), $"cannot be read: {e.Message}");
            }
            entry = (stamp, root, found);
            cache[name] = entry;
        }
        problems.AddRange(entry.Problems);
        return entry.Root;
    }

    private static readonly string[] NodeKeys = { "name", "tag", "layer", "position", "rotation", "scale", "active", "notes", "behaviours", "children" };

    private ObjectDraft ReadNode(JsonElement e, DataPlace file, string parentPath, string fallbackName, RoomProblems problems)
    {
        var node = new ObjectDraft();
        var label = parentPath == null ? "(root)" : parentPath + "/?";
        if (e.ValueKind != JsonValueKind.Object)
        {
            problems.Add(file.At(label), $"an object is written as {{ … }}, found {FieldValueReader.Show(e)}");
            return node;
        }
        node.Name = e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && n.GetString().Length > 0 ? n.GetString() : fallbackName;
        var path = parentPath == null ? node.Name : parentPath + "/" + node.Name;
        var place = file.At(path);
        node.Place = place;
        foreach (var p in e.EnumerateObject())
        {
            var at = place.WithField(p.Name);
            var v = p.Value;
            switch (p.Name)
            {
                case "name": if (v.ValueKind != JsonValueKind.String) problems.Add(at, "expected a text"); break;
                case "notes": break;
                case "tag": if (v.ValueKind == JsonValueKind.String) node.Tag = v.GetString(); else problems.Add(at, "expected a text"); break;
                case "layer": if (v.ValueKind == JsonValueKind.String) node.Layer = v.GetString(); else problems.Add(at, "expected a layer name"); break;
                case "active":
                    if (v.ValueKind is JsonValueKind.True or JsonValueKind.False) node.Active = v.GetBoolean();
                    else problems.Add(at, "expected true or false");
                    break;
                case "rotation":
                    if (v.ValueKind == JsonValueKind.Number) node.Rotation = v.GetSingle(); else problems.Add(at, "expected a number of degrees");
                    break;
                case "position":
                case "scale":
                    if (JsonFiles.TryVector(v, out var vec)) { if (p.Name == "position") node.Position = vec; else node.Scale = vec; }
                    else problems.Add(at, $"expected [x, y], found {FieldValueReader.Show(v)}");
                    break;
                case "behaviours":
                    if (v.ValueKind != JsonValueKind.Array) { problems.Add(at, "expected a list of behaviours"); break; }
                    foreach (var b in v.EnumerateArray()) ReadBehaviour(b, node, place, problems);
                    break;
                case "children":
                    if (v.ValueKind != JsonValueKind.Array) { problems.Add(at, "expected a list of objects"); break; }
                    foreach (var c in v.EnumerateArray()) node.AddChild(ReadNode(c, file, path, "Object", problems));
                    break;
                default:
                    problems.Add(at, $"unknown key (an object has {string.Join(", ", NodeKeys)})");
                    break;
            }
        }
        return node;
    }

    private void ReadBehaviour(JsonElement b, ObjectDraft node, DataPlace place, RoomProblems problems)
    {
        if (b.ValueKind != JsonValueKind.Object || !b.TryGetProperty("class", out var cls) || cls.ValueKind != JsonValueKind.String)
        {
            problems.Add(place.WithField("behaviours"), "a behaviour is written as { \"class\": \"Name\", \"fields\": { … } }");
            return;
        }
        var className = cls.GetString();
        if (!catalog.TryFind(className, out var type, out var error))
        {
            problems.Add(place.WithField(className), error);
            return;
        }
        var draft = new BehaviourDraft(type, place.WithField(className));
        foreach (var p in b.EnumerateObject())
        {
            switch (p.Name)
            {
                case "class": break;
                case "enabled":
                    if (p.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) draft.Enabled = p.Value.GetBoolean();
                    else problems.Add(place.WithField(className + ".enabled"), "expected true or false");
                    break;
                case "fields":
                    if (p.Value.ValueKind != JsonValueKind.Object) { problems.Add(place.WithField(className), "\"fields\" is written as { \"field\": value, … }"); break; }
                    foreach (var f in p.Value.EnumerateObject())
                        draft.Set(f.Name, DataValue.FromJson(f.Value, RefScope.Template, place.WithField($"{className}.{f.Name}")));
                    break;
                default:
                    problems.Add(place.WithField(className + "." + p.Name), "unknown key (a behaviour has class, enabled, fields)");
                    break;
            }
        }
        node.Behaviours.Add(draft);
    }
}
