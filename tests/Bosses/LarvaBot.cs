using Heliox.Game;
using Heliox.Platform;

namespace Heliox.Tests.Bosses;

/// <summary>
/// Fights the larva (tests/Playthrough/inputs/larva_fight.txt; re-record it after the burrow, the larva or the
/// hero's moves change: <c>HELIOX_RECORD_BOSSES=1 dotnet test --filter LarvaRecordedFight</c>): stand a shot's
/// reach from the larva facing it with the fire button held, shoot a cell that comes down to the hero's height,
/// and jump over a spore or a climber about to reach him.
/// </summary>
public sealed class LarvaBot : FightBot
{
    public LarvaBot(Heliox.Platform.Engine engine) : base(engine, "scene_39_bossfight", Key.Right) { }

    private BossLarvaBehavior Larva => engine.Scene.Find("Boss")?.Get<BossLarvaBehavior>();

    private const float Floor = 80, Stand = 336;

    protected override IEnumerable<int> Fight()
    {
        int airborne = 0;
        for (int frame = 0; Larva != null; frame++)
        {
            if (frame > 60 * 60 * 5) { Failure = "the larva still lives after five minutes"; yield break; }
            var larva = Larva;
            if (Movement is { onhold: true } || larva.death) { held.Clear(); yield return 0; continue; }
            held.Remove(Key.Left); held.Remove(Key.Right);
            if (airborne > 0)
            {
                if (--airborne < 6) held.Remove(Key.Space);
                yield return 0;
                continue;
            }
            held.Remove(Key.Space);
            // Something low coming at the hero: jump it.
            var low = Nearest(o => o.Tag == "Enemy" && (o.Name.StartsWith("LarvaSpore") || o.Get<RailClimber>() != null)
                && o.Position.Y < Floor + 26 && MathF.Abs(o.Position.X - At.X) < 34);
            var cell = Nearest(o => o.Get<CellBehavior>() != null && MathF.Abs(o.Position.Y - (At.Y + 12)) < 14 && MathF.Abs(o.Position.X - At.X) < 70);
            if (low != null && Movement.standing)
            {
                held.Add(Key.Space);
                airborne = 30;
                held.Add(Key.X);
            }
            else if (cell != null)
            {
                bool right = cell.Position.X > At.X;
                if (FacingRight != right) held.Add(right ? Key.Right : Key.Left);
                held.Add(Key.X);
            }
            else
            {
                Walk(Stand - At.X, 3);
                if (MathF.Abs(Stand - At.X) <= 3 && !FacingRight) held.Add(Key.Right);
                held.Add(Key.X);
            }
            yield return 0;
        }
    }
}
