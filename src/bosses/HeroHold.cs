using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Holds and frees whichever form of the hero a boss has in hand: the hero's <see cref="PlayerMovement"/>, or
/// the morph form's <see cref="MorphMovement"/> (both have the hold flag <c>onhold</c>). The movement is fetched
/// once per object, so holding every frame costs no look-up.
/// </summary>
public sealed class HeroHold
{
    private SceneObject of;
    private PlayerMovement movement;
    private MorphMovement morph;

    /// <summary>Sets the hold flag of <paramref name="hero"/>'s movement; nothing without a hero.</summary>
    public void Set(SceneObject hero, bool held)
    {
        if (!Lookup.IsSet(hero)) return;
        if (of != hero)
        {
            of = hero;
            movement = hero.Get<PlayerMovement>();
            morph = movement == null ? hero.Get<MorphMovement>() : null;
        }
        if (movement != null) movement.onhold = held;
        else if (morph != null) morph.onhold = held;
    }
}
