using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Uncovers the title fade once: when enabled it looks up "FadeCanvas" and, if there is one, starts the
/// uncovering of its <see cref="Fading"/>. Nothing happens in a room without that object.
/// </summary>
public sealed class FadeIn : Behaviour
{
    /// <summary>The "FadeCanvas" object, looked up when enabled.</summary>
    public SceneObject fadeCanvas;

    protected override void OnEnabled()
    {
        fadeCanvas = Find("FadeCanvas");
        fadeCanvas?.Get<Fading>()?.FadeOut();
    }
}
