using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Playthrough;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// The escape, played from the command room's station (scene_23): the disk taken at the terminal and its
/// cutscene read; then either the dash for the ship (up the wall-slide shaft and over the divider, down onto the
/// core labs' ledge, west through the labs' corridor, the gas room and the gas lock, up to its high door, across
/// the hangar deck to the ship), the engines started and the ending scenes read through to the last choice and
/// its ending (the credits); or, with <see cref="Dawdle"/>, no escape at all: the hero waits in the command room
/// until the time is up, reads the failure scene and continues in the command room.
/// </summary>
public sealed class EscapeBot : RouteBot
{
    public enum Ending { Good, Bad }

    private readonly Ending ending;
    private readonly bool dawdle;

    public EscapeBot(Engine engine, IReadOnlyList<int> roomSeeds, Ending ending = Ending.Good, bool dawdle = false) : base(engine, roomSeeds)
    {
        this.ending = ending;
        this.dawdle = dawdle;
        Unhurt = false;
        PauseOnlyWhenRetrying = true;
        // Sitting out the clock, the hero has nothing to shoot at.
        shooting = !dawdle;
    }

    public bool Dawdle => dawdle;

    protected override IEnumerable<int> Route()
    {
        if (engine.RoomName != "Scene_enter_restart")
        {
            // Started as the game starts: the start-up video plays out, and on the title the menu's continue
            // (one down from the new game it opens on).
            foreach (var f in WaitFor("scene_enter", 60 * 60)) yield return f;
            foreach (var f in Wait(90)) yield return f;
            foreach (var f in Tap(Key.Down)) yield return f;
            foreach (var f in Tap(Key.Enter)) yield return f;
            foreach (var f in WaitFor("scene_23", 60 * 10)) yield return f;
        }
        foreach (var f in Enter("scene_23")) yield return f;
        // The terminal, right of the station; its cutscene comes 3 s after the disk is taken.
        foreach (var f in To(280)) yield return f;
        foreach (var f in Use()) yield return f;
        foreach (var f in WaitWhileHeld()) yield return f;
        if (dawdle)
        {
            // Sit out the clock by the terminal, read the failure scene, and continue.
            foreach (var f in Story("scene_fail_cutscene", 60 * 200)) yield return f;
            foreach (var f in Enter("scene_23")) yield return f;
            foreach (var f in Wait(60)) yield return f;
            yield break;
        }
        // Into the shaft between the inner wall and the divider, up by wall jumps, over the divider into the bay.
        foreach (var f in To(362)) yield return f;
        foreach (var f in ShaftClimb(246)) yield return f;
        foreach (var f in Land()) yield return f;
        foreach (var f in Leave(1, "scene_20")) yield return f;
        // Off the ledge onto the plank below it, off the plank's west end to the floor, and west.
        foreach (var f in To(242)) yield return f;
        foreach (var f in Land()) yield return f;
        foreach (var f in To(200)) yield return f;
        foreach (var f in Land()) yield return f;
        foreach (var f in Leave(-1, "scene_18")) yield return f;
        // The labs' corridor: the laser by the door, onto the block (a double jump) and over the knife's sheath
        // while its blade is in, down past the two lasers on the striped floor, onto the west block and over its
        // knife, and off to the west door.
        foreach (var f in ShootBack("Gunner")) yield return f;
        foreach (var f in Cross(() => Nearest<laserBeamBehavior>(680).BeamOn, 650)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in RunTo(614)) yield return f;
        foreach (var f in OverKnife(584)) yield return f;
        foreach (var f in RunTo(515)) yield return f;
        foreach (var f in Land()) yield return f;
        foreach (var f in Cross(() => Nearest<laserBeamBehavior>(488).BeamOn, 450)) yield return f;
        foreach (var f in Cross(() => Nearest<laserBeamBehavior>(408).BeamOn, 382)) yield return f;
        foreach (var f in Jump(-1, 22)) yield return f;
        foreach (var f in RunTo(348)) yield return f;
        foreach (var f in OverKnife(312)) yield return f;
        foreach (var f in Leave(-1, "scene_17")) yield return f;
        // The gas room: past the floor's flamethrower while it idles and onto the block (a double jump), down,
        // and over the west block while its flamethrower idles.
        foreach (var f in RunTo(606)) yield return f;
        foreach (var f in Cross(() => Nearest<FlamethroverBehavior>(536).Firing, 512)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in RunTo(420)) yield return f;
        foreach (var f in Land()) yield return f;
        foreach (var f in RunTo(372)) yield return f;
        foreach (var f in Cross(() => Nearest<FlamethroverBehavior>(312).Firing, 372, run: false)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in RunTo(250)) yield return f;
        foreach (var f in Leave(-1, "scene_7")) yield return f;
        // The gas lock's stair: out from under the step, a double jump up onto it, then up the blocks, the plank
        // and the ledge, each a double jump to the west, and the high door.
        foreach (var f in RunTo(436)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        foreach (var f in RunTo(472)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in RunTo(392)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in RunTo(296)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        // That double jump may carry the hero past the plank onto the ledge; if not, once more from the plank.
        if (At.Y < 260)
        {
            foreach (var f in RunTo(262)) yield return f;
            foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        }
        foreach (var f in Leave(-1, "scene_28")) yield return f;
        // The hangar deck: onto the block west of the door (a double jump), the plank east of it, the upper deck,
        // and east through the open shutter to the hangar.
        foreach (var f in RunTo(612)) yield return f;
        foreach (var f in Jump(-1, 22, second: 22)) yield return f;
        foreach (var f in RunTo(560)) yield return f;
        foreach (var f in Jump(1, 22, second: 22)) yield return f;
        foreach (var f in Leave(1, "scene_32")) yield return f;
        // The ship's hatch.
        foreach (var f in To(313)) yield return f;
        foreach (var f in Use()) yield return f;
        foreach (var f in Story("scene_endgame_cutscene", 60 * 40)) yield return f;
        foreach (var f in Story("scene_maria_killing_cutscene", 60 * 40)) yield return f;
        foreach (var f in Choose()) yield return f;
        foreach (var f in Story(ending == Ending.Good ? "scene_master_maria_good_cutscene" : "scene_master_maria_bad_cutscene", 60 * 40)) yield return f;
        foreach (var f in WaitFor("scene_credits_1", 60 * 40)) yield return f;
        foreach (var f in Wait(60)) yield return f;
    }

    /// <summary>The behaviour of that kind in the room standing nearest <paramref name="x"/>.</summary>
    private T Nearest<T>(float x) where T : Behaviour
    {
        T best = null;
        foreach (var o in engine.Scene.Objects)
            if (o.Get<T>() is { } b && (best == null || MathF.Abs(o.Position.X - x) < MathF.Abs(best.Owner.Position.X - x))) best = b;
        return best;
    }

    /// <summary>Runs straight to <paramref name="x"/>, stopping for nothing (the hazards on the way are timed by the steps around it).</summary>
    private IEnumerable<int> RunTo(float x, int limit = 60 * 10)
    {
        held.Remove(Key.Left); held.Remove(Key.Right);
        for (int i = 0; MathF.Abs(x - At.X) > 2; i++)
        {
            if (i > limit) { foreach (var f in Fail($"did not run to x {x}")) yield return f; yield break; }
            held.Remove(Key.Left); held.Remove(Key.Right);
            held.Add(x > At.X ? Key.Right : Key.Left);
            yield return 0;
        }
        held.Remove(Key.Left); held.Remove(Key.Right);
        yield return 0;
    }

    /// <summary>
    /// Waits where the hero stands for a hazard to be on and then off again, so that a whole quiet spell lies
    /// ahead, and (with <paramref name="run"/>) runs through to <paramref name="to"/>.
    /// </summary>
    private IEnumerable<int> Cross(Func<bool> on, float to, bool run = true)
    {
        held.Remove(Key.Left); held.Remove(Key.Right);
        for (int i = 0; i < 60 * 8 && !on(); i++) yield return 0;
        for (int i = 0; i < 60 * 8 && on(); i++) yield return 0;
        if (run) foreach (var f in RunTo(to)) yield return f;
    }

    /// <summary>Turns to face right and stands (the gun firing) until no <paramref name="name"/> is left awake in the room, 4 s at most.</summary>
    private IEnumerable<int> ShootBack(string name)
    {
        held.Add(Key.Right);
        yield return 0;
        held.Remove(Key.Right);
        for (int i = 0; i < 60 * 4 && engine.Scene.Find(name) is { ActiveInHierarchy: true }; i++) yield return 0;
    }

    /// <summary>Over a knife's sheath on the left: waits for its blade to thrust and pull back in, then jumps west onto the sheath and off it.</summary>
    private IEnumerable<int> OverKnife(float x)
    {
        var knife = Nearest<knifeObstacleBehavior>(x);
        var blade = knife.Owner.FindChild("Blade");
        var inside = knife.Owner.FindChild("In");
        Func<bool> bladeOut = () => blade.Position.X > inside.Position.X + 4;
        foreach (var f in Cross(bladeOut, 0, run: false)) yield return f;
        foreach (var f in Jump(-1, 22)) yield return f;
        foreach (var f in RunTo(knife.Owner.Position.X - 36)) yield return f;
    }

    /// <summary>
    /// From the foot of a shaft a jump onto its right wall, where the hero clings, then wall jumps with no
    /// direction held (each one turns the hero to the other wall) until its feet are above <paramref name="top"/>,
    /// and on to the right over the right wall's top.
    /// </summary>
    private IEnumerable<int> ShaftClimb(float top)
    {
        held.Add(Key.Right);
        held.Add(Key.Space);
        for (int i = 0; i < 20; i++) yield return 0;
        held.Remove(Key.Space);
        for (int i = 0; i < 20; i++) yield return 0;
        held.Remove(Key.Right);
        for (int i = 0; i < 60 * 20; i++)
        {
            if (At.Y > top) break;
            held.Add(Key.Space);
            for (int k = 0; k < 12; k++) yield return 0;
            held.Remove(Key.Space);
            for (int k = 0; k < 12 && !(At.Y > top); k++) yield return 0;
        }
        if (At.Y <= top) { foreach (var f in Fail($"did not climb above y {top}")) yield return f; yield break; }
        held.Add(Key.Right);
        for (int i = 0; i < 40; i++) yield return 0;
    }

    private IEnumerable<int> Tap(Key key)
    {
        held.Add(key);
        yield return 0;
        held.Remove(key);
        foreach (var f in Wait(20)) yield return f;
    }

    private IEnumerable<int> WaitWhileHeld()
    {
        for (int i = 0; i < 60 * 20 && (Movement?.onhold ?? false); i++) yield return 0;
    }

    /// <summary>Waits for <paramref name="room"/> (a story room has no hero); its pages are turned as they open.</summary>
    private IEnumerable<int> WaitFor(string room, int limit)
    {
        held.Clear();
        for (int i = 0; engine.RoomName != room; i++)
        {
            if (i > limit) { foreach (var f in Fail($"{room} did not open")) yield return f; yield break; }
            yield return 0;
        }
    }

    /// <summary>A story room: waits for it and then until it leads on (the pages are turned as they open).</summary>
    private IEnumerable<int> Story(string room, int limit)
    {
        foreach (var f in WaitFor(room, limit)) yield return f;
        for (int i = 0; engine.RoomName == room; i++)
        {
            if (i > 60 * 60) { foreach (var f in Fail($"{room} never led on")) yield return f; yield break; }
            yield return 0;
            if (engine.Scene.Find("Choice") is { ActiveInHierarchy: true }) yield break;
        }
    }

    /// <summary>The last choice: the first button fights the spell, the second gives in (Down selects it); Enter presses.</summary>
    private IEnumerable<int> Choose()
    {
        for (int i = 0; !(engine.Scene.Find("Choice") is { ActiveInHierarchy: true }); i++)
        {
            if (i > 60 * 60) { foreach (var f in Fail("the choice never came")) yield return f; yield break; }
            yield return 0;
        }
        foreach (var f in Wait(30)) yield return f;
        if (ending == Ending.Bad)
        {
            held.Add(Key.Down);
            yield return 0;
            held.Remove(Key.Down);
            foreach (var f in Wait(20)) yield return f;
        }
        held.Add(Key.Enter);
        yield return 0;
        held.Remove(Key.Enter);
        yield return 0;
    }
}
