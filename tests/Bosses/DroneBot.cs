using System.Numerics;
using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

using Engine = Heliox.Platform.Engine;

/// <summary>
/// Fights the drone like a player, reading the running game between frames, so that the session's recorder
/// writes the input file the drone's recorded fight replays (re-record it after the hangar, the drone or the
/// hero's moves change: <c>HELIOX_RECORD_BOSSES=1 dotnet test --filter DroneRecordedFight</c>). From the save's
/// spawn on the west ledge: walk into the pit, read the cutscene, then, while the drone patrols, trail it at a
/// shot's reach on the floor and shoot it from the top of a jump; while it goes for its laser, wait under the
/// nearer shelter; step aside from a bomb rolling close by.
/// </summary>
public sealed class DroneBot : IInputSource
{
    private readonly Engine engine;
    private readonly IEnumerator<int> route;
    private readonly HashSet<Key> held = new();

    public DroneBot(Engine engine)
    {
        this.engine = engine;
        route = Route().GetEnumerator();
    }

    public bool Done { get; private set; }
    public string Failure { get; private set; }

    public void Read(long frame, RawInput into)
    {
        if (!Done && !route.MoveNext()) { Done = true; held.Clear(); }
        foreach (var k in held) into.Keys[(int)k] = true;
    }

    private SceneObject Hero => engine.Scene.Find("Hero");
    private Vector2 At => Hero?.Position ?? Vector2.Zero;
    private PlayerMovement Movement => Hero?.Get<PlayerMovement>();
    private BossDroneBehavior Drone => engine.Scene.Find("Boss")?.Get<BossDroneBehavior>();

    /// <summary>The middles of the two shelters and the floor's height.</summary>
    private const float ShelterWest = 248, ShelterEast = 392, Floor = 80;

    private void Walk(float dx, float within)
    {
        if (MathF.Abs(dx) > within) held.Add(dx > 0 ? Key.Right : Key.Left);
    }

    private Vector2? NearestBomb()
    {
        Vector2? best = null;
        foreach (var o in engine.Scene.Objects)
        {
            if (!o.ActiveInHierarchy || o.Get<SphereBehavior>() == null) continue;
            if (best == null || MathF.Abs(o.Position.X - At.X) < MathF.Abs(best.Value.X - At.X)) best = o.Position;
        }
        return best;
    }

    private IEnumerable<int> Route()
    {
        for (int i = 0; engine.RoomName != "scene_44_bossfight" || Hero == null; i++)
        {
            if (i > 600) { Failure = "the hangar did not open"; yield break; }
            yield return 0;
        }
        for (int i = 0; i < 30; i++) yield return 0;
        // Into the pit: the fight trigger holds the hero and the cutscene opens.
        held.Add(Key.Right);
        for (int i = 0; Movement is { onhold: false }; i++)
        {
            if (i > 300) { Failure = "the fight did not start"; yield break; }
            yield return 0;
        }
        held.Clear();
        for (int i = 0; engine.Scene.Find("DialogBox") == null; i++)
        {
            if (i > 200) { Failure = "no cutscene"; yield break; }
            yield return 0;
        }
        while (engine.Scene.Find("DialogBox") != null)
        {
            held.Add(Key.Space); yield return 0;
            held.Remove(Key.Space);
            for (int i = 0; i < 12; i++) yield return 0;
        }
        while (Movement is { onhold: true }) yield return 0;

        int jumpFrames = 0;
        bool fired = false;
        for (int frame = 0; Drone != null; frame++)
        {
            if (frame > 60 * 60 * 5) { Failure = "the drone still flies after five minutes"; yield break; }
            var drone = Drone;
            if (Movement is { onhold: true } || drone.death) { held.Clear(); yield return 0; continue; }
            bool patrol = drone.currentPos == drone.breakNegX || drone.currentPos == drone.breakPosX || drone.currentPos == drone.idlePos;
            held.Remove(Key.X);
            if (jumpFrames > 0)
            {
                // In the air: fire once near the top of the jump, facing the drone.
                jumpFrames--;
                var v = Hero.Get<Rigidbody>().Velocity;
                if (!fired && v.Y < 60) { held.Add(Key.X); fired = true; }
                if (jumpFrames < 8) held.Remove(Key.Space);
                yield return 0;
                continue;
            }
            held.Remove(Key.Space);
            held.Remove(Key.Left); held.Remove(Key.Right);
            float toDrone = drone.Owner.Position.X - At.X;
            var bomb = NearestBomb();
            if (!patrol)
            {
                float shelter = MathF.Abs(At.X - ShelterWest) < MathF.Abs(At.X - ShelterEast) ? ShelterWest : ShelterEast;
                Walk(shelter - At.X, 3);
            }
            else if (bomb is { } b && MathF.Abs(b.X - At.X) < 40 && b.Y < Floor + 40)
                Walk(At.X > b.X ? (At.X > 400 ? -60 : 60) : (At.X < 240 ? 60 : -60), 0);
            else if (MathF.Abs(toDrone) is > 34 and < 66 && MathF.Abs(drone.Owner.Position.Y - (Floor + 64)) < 10)
            {
                // In reach: face the drone, then jump and shoot from the top of the jump.
                bool faceRight = toDrone > 0;
                if ((Hero.LocalScale.X > 0) != faceRight) held.Add(faceRight ? Key.Right : Key.Left);
                else if (Movement.standing && At.Y < Floor + 2)
                {
                    held.Add(Key.Space);
                    jumpFrames = 40;
                    fired = false;
                }
            }
            else
            {
                // Trail the drone on the side it flies away from, a shot's reach behind.
                float dir = drone.currentPos?.Position.X > drone.Owner.Position.X ? 1 : -1;
                float goal = Math.Clamp(drone.Owner.Position.X - 48 * dir, 216, 424);
                Walk(goal - At.X, 3);
            }
            yield return 0;
        }
        held.Clear();
        // The death sequence's explosions, then the open gates.
        for (int i = 0; i < 120; i++) yield return 0;
    }
}
