using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

/// <summary>
/// Fights the drone (tests/Playthrough/inputs/drone_fight.txt; re-record it after the hangar, the drone or the
/// hero's moves change: <c>HELIOX_RECORD_BOSSES=1 dotnet test --filter DroneRecordedFight</c>): while the drone
/// patrols, trail it at a shot's reach on the floor and shoot it from the top of a jump; while it goes for its
/// laser, wait under the nearer shelter; step aside from a bomb rolling close by.
/// </summary>
public sealed class DroneBot : FightBot
{
    public DroneBot(Heliox.Platform.Engine engine) : base(engine, "scene_44_bossfight", Key.Right) { }

    private BossDroneBehavior Drone => engine.Scene.Find("Boss")?.Get<BossDroneBehavior>();

    /// <summary>The middles of the two shelters and the floor's height.</summary>
    private const float ShelterWest = 248, ShelterEast = 392, Floor = 80;

    protected override IEnumerable<int> Fight()
    {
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
            var bomb = Nearest(o => o.Get<SphereBehavior>() != null)?.Position;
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
    }
}
