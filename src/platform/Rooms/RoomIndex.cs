namespace Heliox.Platform;

/// <summary>
/// The objects of one room file, by Tiled object id and by name, for references. Names are looked up among
/// the room's own objects (not the children templates bring); a path goes on into a template copy
/// ("Hero/Gun"). "#12" names object id 12.
/// </summary>
internal sealed class RoomIndex
{
    private readonly Dictionary<int, ObjectDraft> byId = new();
    private readonly Dictionary<string, List<ObjectDraft>> byName = new(StringComparer.Ordinal);

    public void Add(ObjectDraft o)
    {
        if (o.TiledId != 0) byId[o.TiledId] = o;
        if (!byName.TryGetValue(o.Name, out var list)) byName[o.Name] = list = new List<ObjectDraft>();
        list.Add(o);
    }

    public ObjectDraft ById(int id) => byId.TryGetValue(id, out var o) ? o : null;

    public bool HasName(string name) => byName.ContainsKey(name);

    public IEnumerable<string> Names => byName.Keys;

    /// <summary>The object a text names, or null with the reason.</summary>
    public ObjectDraft Resolve(string text, out string error)
    {
        error = null;
        text = text.Trim();
        if (text.StartsWith('#'))
        {
            if (int.TryParse(text.AsSpan(1), out var id) && byId.TryGetValue(id, out var o)) return o;
            error = $"refers to object {text}, which is not in the room";
            return null;
        }
        int slash = text.IndexOf('/');
        string first = slash < 0 ? text : text[..slash];
        if (!byName.TryGetValue(first, out var list))
        {
            error = $"refers to an object named '{first}', which is not in the room";
            return null;
        }
        if (list.Count > 1)
        {
            error = $"{list.Count} objects are named '{first}' (ids {string.Join(", ", list.Select(o => o.TiledId))}); name one with #id";
            return null;
        }
        if (slash < 0) return list[0];
        var found = list[0].FindPath(text[(slash + 1)..]);
        if (found == null) error = $"object '{first}' has no child at '{text[(slash + 1)..]}'";
        return found;
    }
}
