namespace Heliox.Platform;

/// <summary>
/// A behaviour that shows one sprite an <see cref="Animator"/> on the same object can change:
/// <see cref="SpriteRenderer"/> in the world; a UI image can offer the same.
/// </summary>
public interface ISpriteTarget
{
    void ShowSprite(Sprite sprite);
}
