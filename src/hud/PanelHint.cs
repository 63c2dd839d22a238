using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Shows a hint while the hero stands by a panel: <see cref="hint"/> (a UI object under its own canvas) is shown
/// while an object tagged "Player" overlaps this object's trigger area, and hidden when the last one leaves.
/// The hint starts hidden.
/// </summary>
public sealed class PanelHint : Behaviour
{
    public SceneObject hint;

    private int inside;

    protected override void OnEnabled()
    {
        inside = 0;
        hint?.SetActive(false);
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (other.Owner.Tag != "Player") return;
        inside++;
        hint?.SetActive(true);
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (other.Owner.Tag != "Player" || inside == 0) return;
        if (--inside == 0) hint?.SetActive(false);
    }
}
