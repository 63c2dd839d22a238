/*
 * Gives the drawing tests a working engine in one call and short ways to step it and read its
 * picture. Build registers the caller's room, installs the RenderSystem and loads the room; Run
 * then advances fixed frames, and Picture or Sorted reads what the last one drew. Content folders
 * are found by walking up from the test binaries, so the tests do not depend on the working
 * directory.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Graphics;

using Engine = Heliox.Platform.Engine;

/// <summary>Engines for the drawing tests: a room built by code over the fixture content, with the drawing system installed.</summary>
public static class GfxWorld
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Filled on first use. Two threads racing here would only search twice and find the same path.
    /// </summary>
    private static string fixtureRoot;

    /// <summary>tests/Graphics/fixtures/content, found from the test binaries upward.</summary>
    public static string FixtureContent => fixtureRoot ??= FindUp(Path.Combine("tests", "Graphics", "fixtures", "content"));

    /// <summary>The game's real content folder.</summary>
    public static string RealContent => FindUp("content", Path.Combine("sprites", "hero.json"));

    public static string RepoRoot => Path.GetDirectoryName(RealContent);

    /// <summary>
    /// Returns the nearest match going upward. mustContain passes over a folder that has the right
    /// name but lacks the given file.
    /// </summary>
    private static string FindUp(string relative, string mustContain = null)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            var p = Path.Combine(d.FullName, relative);
            if (Directory.Exists(p) && (mustContain == null || File.Exists(Path.Combine(p, mustContain)))) return p;
        }
        throw new DirectoryNotFoundException($"{relative} not found above {AppContext.BaseDirectory}");
    }

    /// <summary>
    /// The room callback runs during the load, so variables it assigns are set once Build returns.
    /// A failed load stops the test with the engine's own error text.
    /// </summary>
    public static Engine Build(Action<Scene> room, ulong seed = 1, string content = null)
    {
        var rooms = new CodeRooms().Add("gfx_room", room);
        var e = new Engine(rooms, seed: seed, content: new Content(content ?? FixtureContent));
        RenderSystem.AddTo(e);
        Assert.True(e.LoadRoomNow("gfx_room"), e.LastRoomError);
        return e;
    }

    public static void Run(this Engine e, int frames)
    {
        for (int i = 0; i < frames; i++) e.RunFrame(Frame);
    }

    /// <summary>
    /// This is the live list that the next frame refills; copy its items to compare two frames.
    /// </summary>
    public static DrawList Picture(this Engine e) => e.GetSystem<RenderSystem>().List;

    /// <summary>The commands of the last frame in drawing order.</summary>
    public static List<DrawCommand> Sorted(this Engine e)
    {
        var list = e.Picture();
        var items = list.Items;
        var result = new List<DrawCommand>();
        // Order holds indices into Items, not commands.
        foreach (var i in list.Order) result.Add(items[i]);
        return result;
    }

    public static SceneObject Add(this Scene s, string name, params Behaviour[] behaviours)
    {
        var o = new SceneObject(name);
        foreach (var b in behaviours) o.AddBehaviour(b);
        s.Add(o);
        return o;
    }
}

/// <summary>Counts the operations an animation event calls on it.</summary>
public sealed class EventCounter : Behaviour
{
    public int booms, gones;
    /// <summary>
    /// Entries look like "boom@12", so tests can check the order and frame of calls as well as
    /// their number.
    /// </summary>
    public List<string> calls = new();
    public void boom() { booms++; calls.Add($"boom@{Time.FrameCount}"); }
    public void gone() { gones++; calls.Add($"gone@{Time.FrameCount}"); }
}
