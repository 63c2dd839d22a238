using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Uncovers the title fade once, as soon as the object "FadeCanvas" can be found: it looks for it when
/// enabled and again each frame while it is missing, and starts the uncovering of its <see cref="Fading"/> once.
/// </summary>
public sealed class FadeOut : Behaviour
{
    /// <summary>The "FadeCanvas" object.</summary>
    public SceneObject fadeCanvas;

    private bool call;

    protected override void OnEnabled() => fadeCanvas = Find("FadeCanvas");

    protected override void Tick()
    {
        if (!Lookup.IsSet(fadeCanvas))
        {
            fadeCanvas = Find("FadeCanvas");
            return;
        }
        if (call) return;
        call = true;
        fadeCanvas.Get<Fading>()?.FadeOut();
    }
}
