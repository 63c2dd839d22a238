using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Heliox.Platform;

/// <summary>
/// Where the references of a value are looked up: among the room's objects (Tiled object ids, object names)
/// or inside the template the value was written in (paths of names from the template's root).
/// </summary>
internal enum RefScope { Room, Template }

/// <summary>
/// A value as the data wrote it, before it is checked against the field it goes into: a piece of JSON (from a
/// room, a Tiled template or one of our templates), or a value made by the loader itself (tile layers,
/// shapes). Carries the place it came from for messages.
/// </summary>
internal readonly struct DataValue
{
    public readonly JsonElement Json;
    public readonly object Made;
    public readonly bool IsMade;
    public readonly RefScope Scope;
    public readonly DataPlace Place;

    private DataValue(JsonElement json, object made, bool isMade, RefScope scope, DataPlace place)
    {
        Json = json; Made = made; IsMade = isMade; Scope = scope; Place = place;
    }

    public static DataValue FromJson(JsonElement json, RefScope scope, DataPlace place) => new(json, null, false, scope, place);

    /// <summary>A value of the field's own type, made by the loader (arrays are copied at every build).</summary>
    public static DataValue FromCode(object value, DataPlace place) => new(default, value, true, RefScope.Room, place);
}

/// <summary>A behaviour as the data describes it: its class, its switch, and the fields the data sets (in the order written).</summary>
internal sealed class BehaviourDraft
{
    public BehaviourDraft(Type type, DataPlace place) { Type = type; Place = place; }

    public Type Type { get; }
    public DataPlace Place { get; set; }
    public bool Enabled { get; set; } = true;
    public List<KeyValuePair<string, DataValue>> Fields { get; } = new();

    /// <summary>
    /// Sets a field, replacing a value written earlier (a room object's value replaces its template's). A class
    /// value the editor writes holds only the members that differ ({"x": 32} of a Vector2): it is laid over the
    /// value beneath, member by member.
    /// </summary>
    public void Set(string field, DataValue value)
    {
        for (int i = 0; i < Fields.Count; i++)
        {
            if (Fields[i].Key != field) continue;
            var under = Fields[i].Value;
            if (!value.IsMade && !under.IsMade && value.Json.ValueKind == JsonValueKind.Object && AsObject(under.Json) is { } beneath)
                value = DataValue.FromJson(TiledJson.MergeObjects(beneath, value.Json), value.Scope, value.Place);
            Fields[i] = new(field, value);
            return;
        }
        Fields.Add(new(field, value));
    }

    /// <summary>A value as a JSON object: objects as they are, and a Vector2 written as [x, y] or "x,y" as {"x", "y"}.</summary>
    private static JsonElement? AsObject(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object) return e;
        if (e.ValueKind is JsonValueKind.Array or JsonValueKind.String && JsonFiles.TryVector(e, out var v))
            return JsonFiles.ToElement(new JsonObject { ["x"] = v.X, ["y"] = v.Y });
        return null;
    }

    public bool Has(string field) => Fields.Any(f => f.Key == field);

    public BehaviourDraft Clone()
    {
        var c = new BehaviourDraft(Type, Place) { Enabled = Enabled };
        c.Fields.AddRange(Fields);
        return c;
    }
}

/// <summary>
/// An object as the data describes it (a room object, a template node, or an object the loader makes for a
/// tile layer), before its values are checked and resolved. Positions are local to the parent, in world units, y up.
/// </summary>
internal sealed class ObjectDraft
{
    public string Name = "Object";
    public string Tag = "Untagged";
    public string Layer = "Default";
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale = Vector2.One;
    public bool Active = true;
    public DataPlace Place;
    public readonly List<BehaviourDraft> Behaviours = new();
    public readonly List<ObjectDraft> Children = new();
    public ObjectDraft Parent;

    /// <summary>The root of the template copy this object belongs to (where its template-scoped references are looked up), or null.</summary>
    public ObjectDraft TemplateRoot;

    /// <summary>The Tiled object id (0 for template nodes and made objects).</summary>
    public int TiledId;

    public BehaviourDraft FirstOf(Type t)
    {
        foreach (var b in Behaviours)
            if (t.IsAssignableFrom(b.Type)) return b;
        return null;
    }

    public void AddChild(ObjectDraft child)
    {
        child.Parent = this;
        Children.Add(child);
    }

    /// <summary>The descendant at a path of names ("Gun/Muzzle"); "" or "." is this object.</summary>
    public ObjectDraft FindPath(string path)
    {
        if (string.IsNullOrEmpty(path) || path == ".") return this;
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.Children.FirstOrDefault(c => c.Name == part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>A deep copy; every node of the copy points at the copy's root as its template root.</summary>
    public ObjectDraft CloneAsTemplateCopy() => CloneTree(null, null);

    private ObjectDraft CloneTree(ObjectDraft parent, ObjectDraft root)
    {
        var c = new ObjectDraft
        {
            Name = Name, Tag = Tag, Layer = Layer, Position = Position, Rotation = Rotation, Scale = Scale,
            Active = Active, Place = Place, Parent = parent, TiledId = TiledId,
        };
        c.TemplateRoot = root ?? c;
        foreach (var b in Behaviours) c.Behaviours.Add(b.Clone());
        foreach (var ch in Children) c.Children.Add(ch.CloneTree(c, c.TemplateRoot));
        return c;
    }

    public IEnumerable<ObjectDraft> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in Children)
            foreach (var d in c.SelfAndDescendants()) yield return d;
    }

    public override string ToString() => Name;
}
