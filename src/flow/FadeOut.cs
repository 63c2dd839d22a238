using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Uncovers the title fade once, as soon as its object (<see cref="WellKnown.FadeCanvas"/>) can be found: it looks for it when
/// enabled and again each frame while it is missing, and starts the uncovering of its <see cref="Fading"/> once.
/// </summary>
public sealed class FadeOut : Behaviour
{
    /// <summary>The title fade's object; found by name when empty.</summary>
    public SceneObject fadeCanvas;

    private bool call;

    private readonly Known<Fading> fade = new(WellKnown.FadeCanvas);

    protected override void OnEnabled() => fade.Get(Scene, ref fadeCanvas);

    protected override void Tick()
    {
        var fading = fade.Held;
        if (fading == null)
        {
            fade.Get(Scene, ref fadeCanvas);
            return;
        }
        if (call) return;
        call = true;
        fading.FadeOut();
    }
}
