using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A room that hands the hero more health on arrival (a test room full of enemies): when first enabled it raises
/// the record's (<see cref="WellKnown.HeroVariables"/>) health, and with it the maximum, half a heart at a time to
/// <see cref="hearts"/>, never past the record's ceiling. A hero already that healthy keeps what it has; without a
/// record it does nothing.
/// </summary>
public sealed class StartingHearts : Behaviour
{
    /// <summary>Health the hero has at least, in half hearts (2 units are one heart).</summary>
    public int hearts = 2;

    protected override void OnFirstEnabled()
    {
        var record = WellKnown.HeroVariables.FindIn(Scene);
        if (record == null) return;
        while (record.hearts < hearts)
        {
            int before = record.hearts;
            record.addHalfHeart();
            if (record.hearts == before) break; // at the ceiling
        }
    }
}
