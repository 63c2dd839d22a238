using System.Numerics;
using Heliox.Platform;

namespace Heliox.Tests.Physics;

using Engine = Heliox.Platform.Engine;

/// <summary>Builds small physics rooms and runs them by physics steps (frames of exactly one step, 0.02 s).</summary>
internal static class PhysicsRig
{
    public static int Platforms => Layers.Index("Platforms");
    public static int Player => Layers.Index("Player");

    /// <summary>An engine on the game's content folder with a room built by <paramref name="build"/>.</summary>
    public static Engine Room(Action<Scene> build, Content content = null)
    {
        var rooms = new CodeRooms().Add("physics_test", build);
        var engine = new Engine(rooms, content: content);
        if (!engine.LoadRoomNow("physics_test")) throw new InvalidOperationException(engine.LastRoomError);
        return engine;
    }

    /// <summary>Runs <paramref name="steps"/> frames of one physics step each.</summary>
    public static void Steps(this Engine engine, int steps)
    {
        for (int i = 0; i < steps; i++) engine.RunFrame(GameTime.PhysicsStep);
    }

    /// <summary>A content folder holding only a physics settings file (or none).</summary>
    public static Content ContentWith(string json)
    {
        var root = Path.Combine(Path.GetTempPath(), "heliox-physics-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        if (json != null) File.WriteAllText(Path.Combine(root, "settings", "physics.json"), json);
        return new Content(root);
    }

    /// <summary>A static box (a wall, a floor, a zone) centred at <paramref name="centre"/>.</summary>
    public static SceneObject Block(string name, Vector2 centre, Vector2 size, int layer, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer, LocalPosition = centre };
        var box = o.AddBehaviour<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return o;
    }

    /// <summary>A dynamic body with a box whose bottom edge sits on the object's position (like the hero's pivot at its feet).</summary>
    public static SceneObject Body(string name, Vector2 feet, Vector2 size, int layer, float friction = 0.4f)
    {
        var o = new SceneObject(name) { Layer = layer, LocalPosition = feet };
        var rb = o.AddBehaviour<Rigidbody>();
        rb.freezeRotation = true;
        var box = o.AddBehaviour<BoxCollider>();
        box.size = size;
        box.offset = new Vector2(0, size.Y / 2);
        box.friction = friction;
        return o;
    }

    /// <summary>A row of separate 16-unit tile boxes with their top at <paramref name="top"/>, starting at x = <paramref name="left"/>.</summary>
    public static SceneObject TileRow(string name, float left, float top, int count, int layer)
    {
        var row = new SceneObject(name);
        for (int i = 0; i < count; i++)
            Block($"{name}{i}", new Vector2(left + 8 + 16 * i, top - 8), new Vector2(16, 16), layer).AttachTo(row);
        return row;
    }
}

/// <summary>Collects log lines while it lives (and passes them on); use it in the <see cref="PhysicsLogLines"/> collection.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string> previous = Log.Sink;
    public readonly List<string> Lines = new();

    public LogCapture()
    {
        Log.Sink = l =>
        {
            lock (Lines) Lines.Add(l);
            previous?.Invoke(l);
        };
    }

    public bool Has(params string[] parts)
    {
        lock (Lines) return Lines.Any(l => parts.All(p => l.Contains(p, StringComparison.Ordinal)));
    }

    public void Dispose() => Log.Sink = previous;
}

/// <summary>Writes every contact event its object hears as "kind:other" ("enter:Zone", "hit:Floor").</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> log = new();
    /// <summary>Copies of the normals of hit begins, in order.</summary>
    public List<Vector2> normals = new();

    protected internal override void OnAreaEnter(Collider other) => log.Add("enter:" + other.Owner.Name);
    protected internal override void OnAreaStay(Collider other) => log.Add("stay:" + other.Owner.Name);
    protected internal override void OnAreaLeave(Collider other) => log.Add("leave:" + other.Owner.Name);

    protected internal override void OnHitBegin(Contact contact)
    {
        log.Add("hit:" + contact.Other.Owner.Name);
        normals.Add(contact.Normal);
    }

    protected internal override void OnHitEnd(Contact contact) => log.Add("unhit:" + contact.Other.Owner.Name);

    public int Count(string entry) => log.Count(e => e == entry);
}
