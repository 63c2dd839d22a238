using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Keeps the hero (the object tagged "Player") in view. It has no room bounds and no horizontal dead zone.
/// It follows where the hero is drawn (between physics steps, see <see cref="Interpolation"/>), not its physics
/// position, so the camera and the hero glide together.
///
/// Lifecycle:
/// <list type="number">
/// <item>When enabled it places the camera on the hero, rounded to whole units, 32 units above it.</item>
/// <item>After all per-frame steps of every frame (so it sees where the hero ended up this frame):
///   a new room name on <see cref="WellKnown.LevelDetails"/> (including the first one seen) snaps the camera onto the hero,
///   without the lift; then the camera chases at <see cref="Speed"/> units per second — vertically only
///   while the hero is more than <see cref="Band"/> units above or below its centre, horizontally always.</item>
/// </list>
/// The hero is looked up by its tag again whenever the one found is gone or switched off, so a room
/// change or a switch of form is followed at once.
/// </summary>
public sealed class CameraFollow : Behaviour
{
    /// <summary>The hero; found by the tag "Player".</summary>
    public SceneObject target;

    /// <summary>Chasing speed in world units per second, for each of the two moves of a frame.</summary>
    public const float Speed = 100f;
    /// <summary>Half height of the band in which the hero can move up and down without moving the camera.</summary>
    public const float Band = 40f;
    /// <summary>How far above the hero the first placement puts the camera.</summary>
    public const float FirstLift = 32f;

    private string lastSceneName = "";
    private bool reposition;
    private readonly Known<LevelDetails> levelDetails = new(WellKnown.LevelDetails);
    private DrawnPositionSlot drawnHero;
    private LookupMiss noHero;

    protected override void OnEnabled()
    {
        var hero = Lookup.Tagged(Scene, ref target, "Player", ref noHero);
        if (hero == null) return;
        var h = drawnHero.Of(hero);
        Position = new Vector2(Round(h.X), Round(h.Y) + FirstLift);
    }

    protected override void AfterTick()
    {
        var details = CurrentLevelDetails();
        if (details != null)
        {
            string name = details.currentSceneName ?? "";
            if (lastSceneName.Length == 0 || name != lastSceneName)
            {
                lastSceneName = name;
                reposition = true;
            }
        }

        var hero = Lookup.Tagged(Scene, ref target, "Player", ref noHero);
        if (hero == null) return;
        var h = drawnHero.Of(hero);

        if (reposition)
        {
            Position = new Vector2(Round(h.X), Round(h.Y));
            reposition = false;
        }

        var c = Position;
        float step = Speed * Time.Delta;
        if (h.Y < c.Y - Band) Position = Motion.MoveTowards(c, new Vector2(Round(h.X), Round(h.Y) - Band), step);
        else if (h.Y > c.Y + Band) Position = Motion.MoveTowards(c, new Vector2(Round(h.X), Round(h.Y) + Band), step);

        if (h.X != c.X)
        {
            var now = Position;
            Position = Motion.MoveTowards(now, new Vector2(Round(h.X), now.Y), step);
        }
    }

    /// <summary>Rounds to the nearest whole number, halves to the even neighbour (10.5 → 10, 11.5 → 12).</summary>
    private static float Round(float v) => MathF.Round(v, MidpointRounding.ToEven);

    private LevelDetails CurrentLevelDetails() => levelDetails.Get(Scene);
}
