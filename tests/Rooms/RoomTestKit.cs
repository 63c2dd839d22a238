using Heliox.Game;
using System.Numerics;
using System.Text.Json;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

public enum ProbeMood { Calm, Angry }

[Flags]
public enum ProbeFlags { None = 0, Red = 1, Blue = 2 }

/// <summary>A behaviour with a field of every kind room data can set.</summary>
public sealed class RoomProbe : Behaviour
{
    public int number = 1;
    public float speed = 0.5f;
    public bool on;
    public string text = "code";
    public ProbeMood mood;
    public ProbeFlags flags;
    public Vector2 offset;
    public Vector2 size = new(16, 16);
    public Color tint = Color.White;
    public SceneObject target;
    public RoomProbe peer;
    public Sprite sprite;
    public SoundClip clip;
    [Template] public SceneObject prefab;
    public int[] counts;
    public List<string> words;
    public List<Vector2> points;
    public List<SceneObject> marks;
    public Sprite[] frames;
    public List<ProbeMood> moods;
    [RoomName] public string room = "";
    [EntryPoint(nameof(room))] public string entry = "";
    [EntryPoint] public string anyEntry = "";
    public Dictionary<string, int> notAuthorable;
}

/// <summary>A second behaviour, for classes a template lacks.</summary>
public sealed class RoomMarker : Behaviour
{
    public string label = "";
}

/// <summary>
/// A content folder of its own for a test: the real sprites, sounds index, settings, tilesets and
/// templates, plus the room and template files the test writes. Deleted afterwards.
/// </summary>
public sealed class TempContent : IDisposable
{
    public static readonly string RealRoot = Heliox.Platform.Content.FindRoot();
    public static readonly BehaviourCatalog Catalog = GameCatalog.With(typeof(RoomProbe).Assembly);

    public TempContent(bool withRooms = false)
    {
        Root = Path.Combine(Path.GetTempPath(), "heliox-rooms-" + Guid.NewGuid().ToString("N"));
        Copy("sprites");
        Copy("settings");
        Copy("rooms/tilesets");
        Copy("templates");
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
        File.Copy(Path.Combine(RealRoot, "sounds/sounds.json"), Path.Combine(Root, "sounds/sounds.json"));
        if (withRooms)
            foreach (var f in Directory.GetFiles(Path.Combine(RealRoot, "rooms")))
                File.Copy(f, Path.Combine(Root, "rooms", Path.GetFileName(f)));
        Content = new Heliox.Platform.Content(Root);
    }

    public string Root { get; }
    public Heliox.Platform.Content Content { get; }

    public string PathOf(string relative) => Path.Combine(Root, relative);

    /// <summary>Copies one room of the game's content folder into this one.</summary>
    public void CopyRoom(string name) => File.Copy(Path.Combine(RealRoot, $"rooms/{name}.tmj"), PathOf($"rooms/{name}.tmj"), overwrite: true);

    public void Write(string relative, string text)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path));
        File.WriteAllText(path, text);
    }

    /// <summary>Writes a room file from an object (serialised as JSON).</summary>
    public void WriteRoom(string name, object map) => Write($"rooms/{name}.tmj", JsonSerializer.Serialize(map));

    public void WriteTemplate(string name, object template) => Write($"templates/{name}.json", JsonSerializer.Serialize(template));

    public TiledRoomSource Source() => new(Content, Catalog);

    /// <summary>An engine on these rooms with <paramref name="room"/> loaded.</summary>
    public Heliox.Platform.Engine Load(string room)
    {
        var e = new Heliox.Platform.Engine(Source(), content: Content);
        Assert.True(e.LoadRoomNow(room), e.LastRoomError);
        return e;
    }

    private void Copy(string relative)
    {
        var from = Path.Combine(RealRoot, relative);
        var to = Path.Combine(Root, relative);
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}

/// <summary>Small room files written as objects: a map of 16-unit tiles with the real alpha tileset.</summary>
public static class MapJson
{
    public static object Map(int width = 8, int height = 6, object[] layers = null, object[] properties = null, string tileset = "tilesets/tiles_alpha.tsj") => new
    {
        type = "map", version = "1.8", orientation = "orthogonal", renderorder = "right-down", infinite = false,
        width, height, tilewidth = 16, tileheight = 16,
        tilesets = new object[] { new { firstgid = 1, source = tileset } },
        layers = layers ?? Array.Empty<object>(),
        properties = properties ?? Array.Empty<object>(),
    };

    public static object Objects(params object[] objects) => new { type = "objectgroup", name = "Objects", id = 90, objects };

    public static object Tiles(string name, int width, int height, int[] data, object[] properties = null) => new
    {
        type = "tilelayer", name, id = 80, width, height, data, properties = properties ?? Array.Empty<object>(),
    };

    /// <summary>A point object.</summary>
    public static object Point(int id, string name, double x, double y, string cls = "", params object[] properties) =>
        new { id, name, type = cls, x, y, point = true, properties };

    public static object Rect(int id, string name, double x, double y, double width, double height, string cls = "", params object[] properties) =>
        new { id, name, type = cls, x, y, width, height, properties };

    /// <summary>A class property of a behaviour (or, named "Child/Class", of a child's behaviour).</summary>
    public static object Behaviour(string name, object members, string cls = null) =>
        new { name, type = "class", propertytype = cls ?? name[(name.LastIndexOf('/') + 1)..], value = members };

    public static object Prop(string name, string type, object value) => new { name, type, value };
}
