using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Shows the hero's dash effect where a dash starts. <see cref="dash"/> is an effect object of the
/// room (not a child of the hero, so it stays where the dash began); it hides itself when its clip
/// has played.
/// </summary>
public sealed class EffectBehavior : Behaviour
{
    /// <summary>The dash effect object.</summary>
    public SceneObject dash;

    /// <summary>Moves the dash effect to the hero and shows it (restarting its clip if it still shows).</summary>
    public void dashEffect()
    {
        if (dash == null || dash.IsDestroyed) return;
        dash.Position = Owner.Position;
        dash.SetActive(false);
        dash.SetActive(true);
    }
}
