using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Decides where the title fade leads: each frame it sets the <see cref="Fading.nextLevelName"/> of
/// "FadeCanvas" to <see cref="level"/>, overriding whatever a title button set. It looks for the object
/// when enabled and again each frame while it is missing.
/// </summary>
public sealed class proceedToLvl : Behaviour
{
    /// <summary>The "FadeCanvas" object.</summary>
    public SceneObject fadeCanvas;
    /// <summary>The room the title fade must lead to.</summary>
    [RoomName] public string level = "";

    private Fading fading;

    protected override void OnEnabled() => fadeCanvas = Find("FadeCanvas");

    protected override void Tick()
    {
        if (!Lookup.IsSet(fadeCanvas))
        {
            fadeCanvas = Find("FadeCanvas");
            return;
        }
        if (!Lookup.IsSet(fading) || fading.Owner != fadeCanvas) fading = fadeCanvas.Get<Fading>();
        if (fading != null && fading.nextLevelName != level) fading.nextLevelName = level;
    }
}
