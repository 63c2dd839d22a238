using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A picture chosen from a list. Two uses share it: a decoration that takes a random look of its
/// <see cref="sprites"/> when it is enabled (<see cref="currentSprite"/> −1: drawn by the object's
/// <see cref="SpriteRenderer"/>), and a UI picture chosen by index (the heart bar and its containers:
/// drawn by the object's <see cref="UIImage"/>, set by <see cref="changeHeartSprite"/> and
/// <see cref="changeHeartsBgSprite"/>).
///
/// Lifecycle: when enabled, a −1 index draws a random entry (in [0, count)) once and keeps it; any other
/// index shows that entry on the UI image. An index past either end of the list shows the nearest entry,
/// so a maximum raised past the last picture shows the fullest one.
/// </summary>
public sealed class RandomSprite : Behaviour
{
    public List<Sprite> sprites = new();
    /// <summary>The entry shown; −1 until a random one is drawn.</summary>
    public int currentSprite = -1;

    private UIImage image;

    protected override void OnEnabled()
    {
        if (sprites == null || sprites.Count == 0) return;
        if (currentSprite == -1)
        {
            currentSprite = Random.Range(0, sprites.Count);
            var renderer = Get<SpriteRenderer>();
            if (renderer != null) renderer.sprite = sprites[currentSprite];
            return;
        }
        ShowOnImage(currentSprite);
    }

    /// <summary>Shows entry <paramref name="value"/> (the hero's health in half hearts) on the UI image.</summary>
    public void changeHeartSprite(int value) => ShowOnImage(value);

    /// <summary>Shows entry <paramref name="value"/> (the maximum health in half hearts) on the UI image.</summary>
    public void changeHeartsBgSprite(int value) => ShowOnImage(value);

    private void ShowOnImage(int index)
    {
        if (sprites == null || sprites.Count == 0) return;
        if (!Lookup.IsSet(image)) image = Get<UIImage>();
        if (image == null) return;
        image.sprite = sprites[Math.Clamp(index, 0, sprites.Count - 1)];
    }
}
