namespace Heliox.Game;

/// <summary>The damage readout: a number floating up beside its sign (<see cref="NumberReadout"/>), for triggers and events.</summary>
public sealed class DamageTextbar : NumberReadout
{
    /// <summary>Shows <paramref name="damage"/> (0 to 999).</summary>
    public void showDamage(int damage) => Show(damage);
}
