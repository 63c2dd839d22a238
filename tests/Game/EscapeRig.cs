using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Game;

/// <summary>
/// The game's own rooms run through the program shell (headless, a store kept in memory), started with
/// --room as a run from the command line is (so with the record and the escape countdown made first), and
/// played by keys, gamepad buttons and a touch the test holds between frames. The hero can be put down at an
/// object of the room (a terminal, a gate, a ship's hatch), standing on the floor under it.
/// </summary>
public sealed class EscapeRig : FrameRig, IDisposable
{
    public readonly MenuInput Held = new();

    private EscapeRig(GameSession session)
    {
        Session = session;
        Engine = session.Engine;
    }

    public GameSession Session { get; }

    /// <summary>Starts in <paramref name="room"/>; <paramref name="record"/> sets the record up before the room is entered.</summary>
    public static EscapeRig Start(string room, Action<HeroVariables> record = null)
    {
        var session = new GameSession(RunOptions.Parse(new[] { "--headless", "--room", room, "--seed", "5" }), TextWriter.Null, keepStoreInMemory: true);
        var rig = new EscapeRig(session);
        session.InputSource = rig.Held;
        if (record != null)
        {
            // The room's behaviours read the record as they wake: set it, then enter the room again.
            record(rig.Record);
            Assert.True(rig.Engine.LoadRoomNow(room), rig.Engine.LastRoomError);
        }
        // The room's fade has uncovered the screen (and stopped catching touches) after 1 s.
        rig.Run(65);
        return rig;
    }

    public HeroVariables Record => Engine.Scene.Find("HeroVariables").Get<HeroVariables>();
    public SceneObject Hero => Engine.Scene.Find("Hero");
    public CountdownTimeBehavior Countdown => Engine.Scene.FindEvenInactive("CanvasTimer").Get<CountdownTimeBehavior>();
    public SceneObject Display => Engine.Scene.FindEvenInactive("TimerCountdown");
    public string Clock => Display.FindChild("Text").Get<UIText>().text;
    public CutsceneManager Cutscenes => Engine.Scene.Find("CutManager").Get<CutsceneManager>();
    public string Music => Record.backgroundMusic.IsPlaying ? Record.backgroundMusic.clip?.Name : null;

    /// <summary>Presses a key for one frame, then lets go for one.</summary>
    public void Tap(Key key) => TapKey(Held, key);

    /// <summary>Presses a gamepad button for one frame, then lets go for one.</summary>
    public void TapPad(int button) => TapPadButton(Held, button);

    /// <summary>Touches the middle of an on-screen control for one frame, then lifts the finger for one.</summary>
    public void Touch(SceneObject control)
    {
        var at = control.Get<UIElement>().Rect.Centre;
        (Held.X, Held.Y, Held.Held) = (at.X, at.Y, true);
        Run(1);
        Held.Held = false;
        Run(1);
    }

    /// <summary>Pages through the open cutscene with Z until it closes.</summary>
    public void ReadCutscene()
    {
        Assert.NotEqual(-1, RunUntil(() => Engine.Scene.Find("DialogBox") != null, 180));
        for (int i = 0; i < 40 && Cutscenes.showCutscene; i++)
        {
            Tap(Key.Z);
            Run(10);
        }
        Assert.False(Cutscenes.showCutscene, "the cutscene did not close");
    }

    /// <summary>Puts the player down on the floor under <paramref name="where"/> (its trigger, or the object itself) and lets it settle.</summary>
    public void PutAt(SceneObject where, SceneObject who = null)
    {
        who ??= Hero;
        var box = where.Get<BoxCollider>();
        var at = where.Position + (box?.offset ?? Vector2.Zero);
        who.Position = new Vector2(at.X, at.Y + 2);
        var body = who.Get<Rigidbody>();
        if (body != null) body.Velocity = Vector2.Zero;
        Run(30);
    }

    /// <summary>Steps the player into the first gate of the room that leads to <paramref name="room"/> and runs until that room has loaded.</summary>
    public void TakeGateTo(string room)
    {
        var gate = Engine.Scene.Objects.FirstOrDefault(o => o.Get<GateBehavior>()?.nextLevelName == room);
        Assert.True(gate != null, $"{Room} has no gate to {room}");
        PutAt(gate);
        Assert.NotEqual(-1, RunUntil(() => Room == room, 300));
        Run(70);
    }

    public void Dispose() => Session.Shutdown();
}
