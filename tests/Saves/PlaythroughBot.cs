using System.Numerics;
using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Saves;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// Plays the game like a player, from the title screen, reading the running game between frames, so that the
/// session's recorder writes the input file the playthrough test replays (re-record it after the rooms on the
/// way change: <c>HELIOX_RECORD_PLAYTHROUGH=1 dotnet test --filter Playthrough</c>). The route: new game,
/// both intro scenes and the first room's cutscene, the street, the hub, the root shaft (its cutscene), the
/// green key in the vault, back to the hub to save, the green lock in the east passage, back through the hub
/// into the shaft's spike pit until the hero dies, and the continue from the game-over screen.
///
/// Each step of <see cref="Route"/> yields once per frame after setting the keys it holds for that frame. A step
/// that cannot finish within its frame limit stops the run with a message naming it (<see cref="Failure"/>).
/// Room coordinates: a cell (column c, row r from the top) of a map H tiles high has its centre at
/// x = 16 c + 8, and feet standing on top of row r are at y = 16 (H − r).
/// </summary>
public sealed class PlaythroughBot : IInputSource
{
    private readonly Engine engine;
    private readonly IEnumerator<int> route;
    private readonly HashSet<Key> held = new();

    public PlaythroughBot(Engine engine)
    {
        this.engine = engine;
        route = Route().GetEnumerator();
    }

    /// <summary>Set when a step gave up: what it was waiting for.</summary>
    public string Failure { get; private set; }

    /// <summary>The route is over (played to the end, or given up).</summary>
    public bool Done { get; private set; }

    public void Read(long frame, RawInput into)
    {
        if (!Done && !route.MoveNext()) { Done = true; held.Clear(); }
        foreach (var k in held) into.Keys[(int)k] = true;
    }

    // ---- what the bot sees ------------------------------------------------------------------------

    private string Room => engine.RoomName;
    private SceneObject Hero => engine.Scene.Find("Hero");
    private Vector2 At => Hero?.Position ?? new Vector2(float.NaN);
    private Vector2 Velocity => Hero?.Get<Rigidbody>()?.Velocity ?? Vector2.Zero;
    private bool Standing => Hero?.Get<PlayerMovement>() is { standing: true };
    private bool HeroHeld => Hero?.Get<PlayerMovement>() is { onhold: true };
    private HeroVariables Record => engine.Scene.Find("HeroVariables")?.Get<HeroVariables>();
    private bool Shown(string name) => engine.Scene.Find(name) != null;

    // ---- steps ------------------------------------------------------------------------------------

    private IEnumerable<int> Fail(string what)
    {
        Failure = $"{what} (room {Room}, hero at {At}, frame {engine.Time.FrameCount})";
        held.Clear();
        Done = true;
        yield break;
    }

    private IEnumerable<int> Wait(int frames)
    {
        for (int i = 0; i < frames; i++) yield return 0;
    }

    private IEnumerable<int> Until(Func<bool> done, int limit, string what)
    {
        for (int i = 0; !done(); i++)
        {
            if (i >= limit) { foreach (var f in Fail("gave up waiting: " + what)) yield return f; yield break; }
            yield return 0;
        }
    }

    private IEnumerable<int> Tap(Key key)
    {
        held.Add(key);
        yield return 0;
        held.Remove(key);
        yield return 0;
    }

    /// <summary>Waits for a dialog box to open, then presses Space until it closes.</summary>
    private IEnumerable<int> ReadDialog(int openLimit = 300)
    {
        foreach (var f in Until(() => Shown("DialogBox"), openLimit, "a dialog box")) yield return f;
        for (int i = 0; Shown("DialogBox"); i++)
        {
            if (i > 200) { foreach (var f in Fail("the dialog box does not close")) yield return f; yield break; }
            foreach (var f in Tap(Key.Space)) yield return f;
            foreach (var f in Wait(10)) yield return f;
        }
    }

    /// <summary>Waits until the room is <paramref name="room"/> and its fade has uncovered it.</summary>
    private IEnumerable<int> Arrive(string room)
    {
        foreach (var f in Until(() => Room == room, 400, "the room " + room)) yield return f;
        foreach (var f in Wait(20)) yield return f;
    }

    private IEnumerable<int> Settle()
    {
        foreach (var f in Until(() => Standing && MathF.Abs(Velocity.Y) < 1f && MathF.Abs(Velocity.X) < 1f, 240, "the hero to come to rest")) yield return f;
        foreach (var f in Wait(2)) yield return f;
    }

    /// <summary>Walks to <paramref name="x"/> and stops there (within a frame's step).</summary>
    private IEnumerable<int> WalkTo(float x, int limit = 900)
    {
        for (int i = 0; ; i++)
        {
            float dx = x - At.X;
            if (MathF.Abs(dx) <= 0.9f) break;
            if (i > limit) { foreach (var f in Fail($"walking to x = {x}")) yield return f; yield break; }
            held.Remove(dx > 0 ? Key.Left : Key.Right);
            held.Add(dx > 0 ? Key.Right : Key.Left);
            yield return 0;
            if (MathF.Sign(x - At.X) != MathF.Sign(dx)) break; // went past it this frame
        }
        held.Remove(Key.Left);
        held.Remove(Key.Right);
        foreach (var f in Settle()) yield return f;
    }

    /// <summary>
    /// Walks to the take-off point <paramref name="from"/>, jumps towards <paramref name="x"/>, holding the direction
    /// until over it, and lands; fails unless the feet end up at <paramref name="feetY"/>.
    /// </summary>
    private IEnumerable<int> JumpTo(float from, float x, float feetY, string what)
    {
        foreach (var f in WalkTo(from)) yield return f;
        if (Done) yield break;
        var dir = x > At.X ? Key.Right : Key.Left;
        held.Add(Key.Z);
        bool steering = true;
        for (int i = 0; i < 180; i++)
        {
            if (steering && MathF.Abs(x - At.X) <= 0.9f) { held.Remove(dir); steering = false; }
            else if (steering) held.Add(dir);
            if (Velocity.Y <= 0 && i > 3) held.Remove(Key.Z);
            yield return 0;
            if (steering && MathF.Sign(x - At.X) != (dir == Key.Right ? 1 : -1)) { held.Remove(dir); steering = false; }
            if (i > 6 && Standing && MathF.Abs(Velocity.Y) < 1f) break;
        }
        held.Remove(Key.Z);
        held.Remove(dir);
        foreach (var f in Settle()) yield return f;
        if (MathF.Abs(At.Y - feetY) > 1.5f) foreach (var f in Fail($"jumping onto {what} (feet at y = {feetY})")) yield return f;
    }

    /// <summary>
    /// Walks one way until the room changes to <paramref name="next"/>, jumping over what blocks the way
    /// (a wall too high to climb backs the hero off a little first, to jump from further away).
    /// </summary>
    private IEnumerable<int> WalkOut(Key dir, string next, int limit = 3600)
    {
        var back = dir == Key.Right ? Key.Left : Key.Right;
        float lastX = At.X;
        int stuck = 0, jumps = 0;
        for (int i = 0; Room != next; i++)
        {
            if (i > limit) { foreach (var f in Fail($"walking out to {next}")) yield return f; yield break; }
            held.Add(dir);
            yield return 0;
            if (Room == next || HeroHeld) continue;
            stuck = MathF.Abs(At.X - lastX) < 0.2f && Standing ? stuck + 1 : 0;
            lastX = At.X;
            if (stuck < 8) continue;
            stuck = 0;
            held.Remove(dir);
            if (jumps++ % 2 == 1)
            {
                held.Add(back);
                foreach (var f in Wait(14)) yield return f;
                held.Remove(back);
            }
            held.Add(Key.Z);
            held.Add(dir);
            for (int k = 0; k < 40 && Room != next; k++)
            {
                if (k > 3 && Velocity.Y <= 0) held.Remove(Key.Z);
                yield return 0;
            }
            held.Remove(Key.Z);
        }
        held.Clear();
        foreach (var f in Wait(2)) yield return f;
    }

    // ---- the route ---------------------------------------------------------------------------------

    private static float Col(int c) => c * 16 + 8;
    private static float Top(int row, int mapRows) => (mapRows - row) * 16;

    private IEnumerable<int> Route()
    {
        IEnumerable<int>[] steps =
        {
            Title(), Intro(), StartRoom(), Street(), HubToShaft(), ShaftToVault(), TheKey(), VaultToHub(), Save(),
            HubToPassage(), TheLock(), PassageToShaft(), TheSpikes(), ContinueAfterDeath(),
        };
        foreach (var step in steps)
            foreach (var f in step)
            {
                if (Done) yield break;
                yield return f;
            }
    }

    private IEnumerable<int> Title()
    {
        foreach (var f in Arrive("scene_enter")) yield return f;
        foreach (var f in Wait(70)) yield return f;
        foreach (var f in Tap(Key.Enter)) yield return f;
    }

    private IEnumerable<int> Intro()
    {
        foreach (var f in Arrive("scene_intro_cutscene")) yield return f;
        foreach (var f in ReadDialog()) yield return f;
        foreach (var f in Arrive("scene_intro_second_cutscene")) yield return f;
        foreach (var f in ReadDialog()) yield return f;
    }

    private IEnumerable<int> StartRoom()
    {
        foreach (var f in Arrive("scene_0")) yield return f;
        foreach (var f in ReadDialog()) yield return f;
        foreach (var f in Until(() => !HeroHeld, 60, "the hero to be free")) yield return f;
    }

    /// <summary>The street (22 rows): over the crates and the pit, then up the block and the scaffold plank onto the low building's roof.</summary>
    private IEnumerable<int> Street()
    {
        const int H = 22;
        foreach (var f in WalkOut(Key.Right, "scene_1")) yield return f;
        foreach (var f in Arrive("scene_1")) yield return f;
        foreach (var f in JumpTo(Col(15), Col(17), Top(13, H), "the crates")) yield return f;
        foreach (var f in JumpTo(Col(21) + 1, Col(24) + 2, Top(15, H), "the far side of the street's pit")) yield return f;
        foreach (var f in JumpTo(Col(25), Col(26), Top(14, H), "the street's block")) yield return f;
        foreach (var f in JumpTo(Col(26), Col(28), Top(12, H), "the scaffold plank")) yield return f;
        foreach (var f in JumpTo(Col(29) + 2, Col(32), Top(11, H), "the building's roof")) yield return f;
        foreach (var f in WalkOut(Key.Right, "scene_4")) yield return f;
        foreach (var f in Arrive("scene_4")) yield return f;
    }

    /// <summary>
    /// The hub (28 rows): from its floor up the block and the planks of its left side to the upper walkway,
    /// ending on its west part (the way to the shaft) or on its plank east of the drop.
    /// </summary>
    private IEnumerable<int> ClimbHub(bool west)
    {
        const int H = 28;
        if (At.X < Col(19)) foreach (var f in JumpTo(Col(18) + 2, Col(20), Top(19, H), "the hub's block")) yield return f;
        else foreach (var f in JumpTo(Col(23) + 6, Col(21), Top(19, H), "the hub's block")) yield return f;
        foreach (var f in JumpTo(Col(19) + 2, Col(16), Top(17, H), "the hub's lowest plank")) yield return f;
        foreach (var f in JumpTo(Col(15) + 2, Col(13), Top(15, H), "the hub's second plank")) yield return f;
        foreach (var f in JumpTo(Col(14) - 2, Col(16), Top(13, H), "the hub's third plank")) yield return f;
        if (west) foreach (var f in JumpTo(Col(15) + 2, Col(12), Top(11, H), "the west walkway")) yield return f;
        else foreach (var f in JumpTo(Col(18) - 2, Col(21), Top(11, H), "the walkway's plank")) yield return f;
    }

    private IEnumerable<int> HubToShaft()
    {
        foreach (var f in ClimbHub(west: true)) yield return f;
        foreach (var f in WalkOut(Key.Left, "scene_2")) yield return f;
        foreach (var f in Arrive("scene_2")) yield return f;
        foreach (var f in ReadDialog()) yield return f;
        foreach (var f in Until(() => !HeroHeld, 60, "the hero to be free")) yield return f;
    }

    /// <summary>The root shaft (37 rows), along its floor from the east door to the west door: the step, then the spike pit.</summary>
    private IEnumerable<int> ShaftToVault()
    {
        const int H = 37;
        foreach (var f in JumpTo(Col(26) + 2, Col(24), Top(29, H), "the shaft's step")) yield return f;
        foreach (var f in JumpTo(Col(21) - 1, Col(18) - 2, Top(30, H), "the floor past the spike pit")) yield return f;
        foreach (var f in WalkOut(Key.Left, "scene_9")) yield return f;
        foreach (var f in Arrive("scene_9")) yield return f;
    }

    /// <summary>The vault (22 rows): onto the step, up two planks and onto the pedestal with the green key.</summary>
    private IEnumerable<int> TheKey()
    {
        const int H = 22;
        foreach (var f in JumpTo(Col(24) + 4, Col(22), Top(14, H), "the vault's step")) yield return f;
        foreach (var f in JumpTo(Col(21) + 2, Col(19) + 4, Top(12, H), "the vault's lower plank")) yield return f;
        foreach (var f in JumpTo(Col(19) + 2, Col(17) + 4, Top(10, H), "the vault's upper plank")) yield return f;
        foreach (var f in WalkTo(Col(14))) yield return f;
        foreach (var f in Until(() => Record?.keyGreenActive == true, 60, "the green key")) yield return f;
    }

    private IEnumerable<int> VaultToHub()
    {
        const int H = 37;
        foreach (var f in WalkOut(Key.Right, "scene_2")) yield return f;
        foreach (var f in Arrive("scene_2")) yield return f;
        foreach (var f in JumpTo(Col(18) + 1, Col(21) + 2, Top(30, H), "the floor past the spike pit")) yield return f;
        foreach (var f in WalkOut(Key.Right, "scene_4")) yield return f;
        foreach (var f in Arrive("scene_4")) yield return f;
    }

    /// <summary>Down from the walkway to the hub's floor and the save station beside the spawn.</summary>
    private IEnumerable<int> Save()
    {
        const int H = 28;
        foreach (var f in WalkTo(Col(17))) yield return f;   // off the walkway, down the planks
        foreach (var f in WalkTo(Col(21))) yield return f;   // onto the block
        foreach (var f in WalkTo(Col(27))) yield return f;   // down to the floor, at the statue
        if (MathF.Abs(At.Y - Top(21, H)) > 1.5f) { foreach (var f in Fail("reaching the hub's floor")) yield return f; yield break; }
        foreach (var f in Tap(Key.E)) yield return f;
        foreach (var f in Until(() => !HeroHeld, 150, "the save to end")) yield return f;
    }

    private IEnumerable<int> HubToPassage()
    {
        const int H = 28;
        foreach (var f in ClimbHub(west: false)) yield return f;
        foreach (var f in JumpTo(Col(29) + 3, Col(33), Top(11, H), "the far side of the hub's shaft")) yield return f;
        foreach (var f in WalkOut(Key.Right, "scene_11")) yield return f;
        foreach (var f in Arrive("scene_11")) yield return f;
    }

    /// <summary>The east passage (22 rows): over the step and through the green lock.</summary>
    private IEnumerable<int> TheLock()
    {
        const int H = 22;
        foreach (var f in JumpTo(Col(13) + 2, Col(15), Top(14, H), "the passage's step")) yield return f;
        foreach (var f in WalkTo(Col(27))) yield return f;
        if (Done) yield break;
        if (Record?.keyGreenUnlocked != true) { foreach (var f in Fail("opening the green lock")) yield return f; yield break; }
        foreach (var f in WalkOut(Key.Left, "scene_4")) yield return f;
        foreach (var f in Arrive("scene_4")) yield return f;
    }

    private IEnumerable<int> PassageToShaft()
    {
        const int H = 28;
        foreach (var f in JumpTo(Col(32) - 3, Col(28), Top(11, H), "the near side of the hub's shaft")) yield return f;
        foreach (var f in WalkTo(Col(16))) yield return f; // down onto the third plank, under the drop
        foreach (var f in JumpTo(Col(15) + 2, Col(12), Top(11, H), "the west walkway")) yield return f;
        foreach (var f in WalkOut(Key.Left, "scene_2")) yield return f;
        foreach (var f in Arrive("scene_2")) yield return f;
    }

    /// <summary>Off the step into the spike pit, and wait there.</summary>
    private IEnumerable<int> TheSpikes()
    {
        const int H = 37;
        foreach (var f in JumpTo(Col(26) + 2, Col(24), Top(29, H), "the shaft's step")) yield return f;
        foreach (var f in WalkTo(Col(19) + 8)) yield return f;
        foreach (var f in Until(() => Record?.death == true, 900, "the hero to die on the spikes")) yield return f;
        foreach (var f in Until(() => Shown("GameOver"), 600, "the game-over screen")) yield return f;
        foreach (var f in Wait(30)) yield return f;
    }

    private IEnumerable<int> ContinueAfterDeath()
    {
        foreach (var f in Tap(Key.Enter)) yield return f;
        foreach (var f in Until(() => Room == "scene_4", 300, "the continue")) yield return f;
        foreach (var f in Wait(90)) yield return f;
    }
}
