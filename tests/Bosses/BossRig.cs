using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Store;

namespace Heliox.Tests.Bosses;

/// <summary>
/// A boss room played through the program shell, headless, from a fresh save folder: an input script given as
/// text, frames run one by one so a test can look at the room between them.
/// </summary>
public sealed class BossRig : IDisposable
{
    private readonly TempFolder folder = new();

    public BossRig(string room, string input = "", ulong seed = 5, Action<Heliox.Platform.Engine> beforeFirstRoom = null, string store = null)
    {
        File.WriteAllText(folder["input.txt"], input);
        Directory.CreateDirectory(folder["save"]);
        if (store != null) File.WriteAllText(Path.Combine(folder["save"], "store.json"), store);
        var args = new List<string>
        {
            "--headless", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--input", folder["input.txt"], "--save-dir", folder["save"], "--trace", folder["trace.jsonl"],
        };
        // Without a room the run starts as the game does, in the start-up room.
        if (room != null) args.AddRange(new[] { "--room", room });
        Session = new GameSession(RunOptions.Parse(args.ToArray()), TextWriter.Null);
    }

    public GameSession Session { get; }
    public Heliox.Platform.Engine Engine => Session.Engine;
    public Scene Scene => Engine.Scene;
    public HeroVariables Record => Scene.Find("HeroVariables")?.Get<HeroVariables>();
    public SceneObject Hero => Scene.Find("Hero");
    public bool HeroHeld => Hero?.Get<PlayerMovement>().onhold ?? false;
    public string TracePath => folder["trace.jsonl"];
    /// <summary>The save store the run writes.</summary>
    public string StorePath => Path.Combine(folder["save"], "store.json");

    /// <summary>
    /// A small trigger tagged <paramref name="tag"/> (a hero's shot as the bosses see it) put at <paramref name="at"/> for
    /// two frames, then taken away (unless something took it already); returned so a test can see what became of it.
    /// </summary>
    public SceneObject Touch(System.Numerics.Vector2 at, string tag)
    {
        var shot = new SceneObject("Shot") { Tag = tag, Position = at };
        shot.AddBehaviour(new Rigidbody { bodyType = BodyKind.Kinematic, gravityScale = 0 });
        shot.AddBehaviour(new BoxCollider { size = new System.Numerics.Vector2(6, 6), isTrigger = true });
        Scene.Add(shot);
        Run(2);
        if (!shot.IsDestroyed) Scene.Destroy(shot);
        Run(1);
        return shot;
    }

    /// <summary>The room's objects of that name, on or off, not destroyed.</summary>
    public List<SceneObject> All(string name) => Scene.Objects.Where(o => o.Name == name && !o.IsDestroyed).ToList();

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Session.RunFrame(1f / 60f);
    }

    /// <summary>Runs until the condition holds, at most <paramref name="limit"/> frames; returns the frames run.</summary>
    public int RunUntil(Func<bool> condition, int limit)
    {
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return i;
            Session.RunFrame(1f / 60f);
        }
        throw new Xunit.Sdk.XunitException($"not reached in {limit} frames");
    }

    /// <summary>Turns every page of the room's cutscene (as a touch on the dialog box would) until it closes.</summary>
    public void ReadCutscene()
    {
        var cut = Scene.Find("CutManager").Get<CutsceneManager>();
        var box = Scene.FindEvenInactive("DialogBox")?.Get<CutsceneBehavior>();
        RunUntil(() => cut.showCutscene && box != null && box.Owner.ActiveInHierarchy, 300);
        for (int i = 0; i < 40 && cut.showCutscene; i++)
        {
            box.TouchedScreen();
            Run(2);
        }
    }

    public void Dispose()
    {
        Session.Shutdown();
        folder.Dispose();
    }
}
