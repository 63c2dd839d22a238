using System.Numerics;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.UI;

using Engine = Heliox.Platform.Engine;

/// <summary>A scripted player: pointer, keys and the gamepad's A button, as they are held this frame.</summary>
public sealed class TestInput : IInputSource
{
    public float X, Y;
    public bool Held;
    public bool PadA;
    public readonly HashSet<Key> Keys = new();

    public void Read(long frame, RawInput into)
    {
        into.PointerX = X;
        into.PointerY = Y;
        into.PointerHeld = Held;
        into.Pad[0] = PadA;
        foreach (var k in Keys) into.Keys[(int)k] = true;
    }
}

/// <summary>Engines over the UI fixture content with the drawing system and a scripted player.</summary>
public static class UIWorld
{
    public const float Frame = 1f / 60f;

    private static string fixture;

    public static string FixtureContent => fixture ??= FindUp(Path.Combine("tests", "UI", "fixtures", "content"));

    /// <summary>The game's own content folder.</summary>
    public static string RealContent => FindUp("content", Path.Combine("settings", "services.json"));

    private static string FindUp(string relative, string mustContain = null)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, relative);
            if (Directory.Exists(p) && (mustContain == null || File.Exists(Path.Combine(p, mustContain)))) return p;
        }
        throw new DirectoryNotFoundException($"{relative} not found above {AppContext.BaseDirectory}");
    }

    public static Engine Build(Action<Scene> room, string content = null, CodeRooms rooms = null, IAudioBackend audio = null)
    {
        rooms ??= new CodeRooms();
        rooms.Add("ui_room", room);
        var e = new Engine(rooms, content: new Content(content ?? FixtureContent)) { InputSource = new TestInput() };
        if (audio != null) e.Audio = audio;
        RenderSystem.AddTo(e);
        Assert.True(e.LoadRoomNow("ui_room"), e.LastRoomError);
        return e;
    }

    public static TestInput Player(this Engine e) => (TestInput)e.InputSource;

    public static void Run(this Engine e, int frames = 1)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(Frame);
    }

    /// <summary>Presses the pointer at one point for a frame and lets it go at another the next frame.</summary>
    public static void Click(this Engine e, float x, float y, float upX = float.NaN, float upY = float.NaN)
    {
        var p = e.Player();
        p.X = x; p.Y = y; p.Held = true;
        e.Run();
        if (!float.IsNaN(upX)) { p.X = upX; p.Y = upY; }
        p.Held = false;
        e.Run();
    }

    /// <summary>Holds a key for one frame, then lets it go.</summary>
    public static void Tap(this Engine e, Key k)
    {
        e.Player().Keys.Add(k);
        e.Run();
        e.Player().Keys.Remove(k);
        e.Run();
    }

    /// <summary>The screen-space commands of the last frame, in drawing order.</summary>
    public static List<DrawCommand> ScreenQuads(this Engine e)
    {
        var list = e.GetSystem<RenderSystem>().List;
        var items = list.Items;
        var result = new List<DrawCommand>();
        foreach (var i in list.Order)
            if (items[i].Space == DrawSpace.Screen) result.Add(items[i]);
        return result;
    }

    /// <summary>A root object holding a canvas.</summary>
    public static SceneObject Canvas(this Scene s, string name = "Canvas", int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddBehaviour(new Canvas { sortOrder = sortOrder });
        s.Add(o);
        return o;
    }

    /// <summary>A child object with behaviours (added in order).</summary>
    public static SceneObject Child(this SceneObject parent, string name, params Behaviour[] behaviours)
    {
        var o = new SceneObject(name);
        foreach (var b in behaviours) o.AddBehaviour(b);
        if (parent.Scene != null) parent.Scene.Add(o, parent);
        else o.AttachTo(parent);
        return o;
    }

    /// <summary>A rectangle at a fixed place of its parent, by its top-left corner and size.</summary>
    public static UIRect At(float x, float y, float w, float h) => new()
    {
        anchorMin = Vector2.Zero, anchorMax = Vector2.Zero, pivot = Vector2.Zero,
        position = new Vector2(x, y), size = new Vector2(w, h),
    };

    /// <summary>Captures log lines for the length of a test.</summary>
    public sealed class LogCapture : IDisposable
    {
        private readonly Action<string> previous = Log.Sink;
        public readonly List<string> Lines = new();
        public LogCapture() { Log.Sink = l => { lock (Lines) Lines.Add(l); previous?.Invoke(l); }; }
        public void Dispose() => Log.Sink = previous;
        public bool Has(string part) { lock (Lines) return Lines.Any(l => l.Contains(part)); }
    }
}

/// <summary>
/// Tests that read log lines. The log is one for the whole program, so these run on their own, after the
/// tests that run side by side, where no other test can swap the log's sink under them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogLines
{
    public const string Name = "UI and sound tests reading log lines";
}

/// <summary>Counts the operations buttons and events call on it, with the frame and argument.</summary>
public sealed class CallLog : Behaviour
{
    public List<string> calls = new();
    public void hit() => calls.Add("hit");
    public void other() => calls.Add("other");
    public void say(string word) => calls.Add("say:" + word);
}

/// <summary>Writes down, in its frame step, what the input showed that frame.</summary>
public sealed class InputReader : Behaviour
{
    public List<float> joystick = new();
    protected internal override void Tick() => joystick.Add(Input.Joystick);
}
