using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Decides where the title fade leads: each frame it sets the <see cref="Fading.nextLevelName"/> of
/// the title fade (<see cref="WellKnown.FadeCanvas"/>) to <see cref="level"/>, overriding whatever a title button set. It looks for the object
/// when enabled and again each frame while it is missing.
/// </summary>
public sealed class proceedToLvl : Behaviour
{
    /// <summary>The title fade's object; found by name when empty.</summary>
    public SceneObject fadeCanvas;
    /// <summary>The room the title fade must lead to.</summary>
    [RoomName] public string level = "";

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
        if (fading.nextLevelName != level) fading.nextLevelName = level;
    }
}
