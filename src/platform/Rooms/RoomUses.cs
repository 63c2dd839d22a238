namespace Heliox.Platform;

/// <summary>
/// What a compiled room uses, for a host that wants it ready before the room is entered: the behaviour classes
/// of its objects and of the templates it names, the pictures (texture handles) of the sprites in its fields, of
/// its tile grids' tilesets and of its animators' controllers, and the sound clips its fields name.
/// </summary>
public sealed class RoomUses
{
    public IReadOnlyList<Type> Types { get; init; }
    public IReadOnlyList<int> Textures { get; init; }
    public IReadOnlyList<SoundClip> Clips { get; init; }

    /// <summary>Walks a plan's objects and templates. Names that cannot be resolved are left out (the room reports them when it loads).</summary>
    internal static RoomUses Of(RoomPlan plan, Content content)
    {
        var textures = new SortedSet<int>();
        var clips = new List<SoundClip>();
        var seen = new HashSet<SoundClip>(ReferenceEqualityComparer.Instance);
        foreach (var b in plan.Behaviours())
        {
            foreach (var s in b.Settings) Note(s.Value, textures, clips, seen);
            if (b.Type == typeof(TileGrid) && TextOf(b, nameof(TileGrid.tileset)) is { Length: > 0 } tileset)
            {
                int t = TilesetTexture(content, tileset);
                if (t >= 0) textures.Add(t);
            }
            else if (b.Type == typeof(Animator) && TextOf(b, nameof(Animator.controller)) is { Length: > 0 } name && RoomNames.IsValid(name)
                     && content.Exists($"anims/{name}.anim.json") && AnimationController.Get(content, name) is { } controller)
            {
                foreach (var state in controller.States)
                    foreach (var frame in state.Frames)
                        if (frame != null) textures.Add(frame.Texture);
            }
        }
        return new RoomUses { Types = plan.BehaviourTypes, Textures = textures.ToArray(), Clips = clips.ToArray() };
    }

    private static void Note(PlanValue value, SortedSet<int> textures, List<SoundClip> clips, HashSet<SoundClip> seen)
    {
        switch (value)
        {
            case PlainValue { Value: Sprite s }: textures.Add(s.Texture); break;
            case PlainValue { Value: SoundClip c }: if (seen.Add(c)) clips.Add(c); break;
            case ListValue list: foreach (var item in list.Items) Note(item, textures, clips, seen); break;
        }
    }

    private static string TextOf(PlanBehaviour b, string field)
    {
        foreach (var s in b.Settings)
            if (s.Field.Info.Name == field && s.Value is PlainValue { Value: string text }) return text;
        return null;
    }

    /// <summary>The texture a tileset name stands for, as a tile grid resolves it, or −1.</summary>
    private static int TilesetTexture(Content content, string tileset)
    {
        if (tileset.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            var path = tileset.Contains('/') ? tileset : "sprites/" + tileset;
            return content.TryPathOf(path, out var full) && File.Exists(full) ? content.Textures.Handle(path) : -1;
        }
        var sheet = RoomNames.IsValid(tileset) ? content.Sheet(tileset) : null;
        return sheet == null || sheet.Count == 0 ? -1 : sheet.Values.First().Texture;
    }
}
