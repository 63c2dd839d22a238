using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Uncovers the title fade once: when enabled it looks up the title fade (<see cref="WellKnown.FadeCanvas"/>) and, if there is one, starts the
/// uncovering of its <see cref="Fading"/>. Nothing happens in a room without that object.
/// </summary>
public sealed class FadeIn : Behaviour
{
    /// <summary>The title fade's object; found by name when empty.</summary>
    public SceneObject fadeCanvas;

    protected override void OnEnabled()
    {
        WellKnown.FadeCanvas.FindIn(Scene, ref fadeCanvas)?.FadeOut();
    }
}
