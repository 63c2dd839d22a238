namespace Heliox.Game;

/// <summary>The boost readout: a number floating up beside its sign (<see cref="NumberReadout"/>), for triggers and events.</summary>
public sealed class BoostTextbar : NumberReadout
{
    /// <summary>Shows <paramref name="boost"/> (0 to 999).</summary>
    public void showBoost(int boost) => Show(boost);
}
