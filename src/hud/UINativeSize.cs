using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Keeps a UI image at its picture's own size: after every frame's steps, when the image's sprite changed, the size
/// of the object's <see cref="UIRect"/> becomes the sprite's width and height (its anchors and pivot stay, so a rect
/// pivoted on its left edge grows to the right). For pictures of varying width swapped by index, like the heart
/// containers.
/// </summary>
public sealed class UINativeSize : Behaviour
{
    private UIImage image;
    private UIRect rect;
    private Sprite sized;

    protected override void AfterTick()
    {
        if (!Lookup.IsSet(image)) image = Get<UIImage>();
        if (!Lookup.IsSet(rect)) rect = Get<UIRect>();
        if (image == null || rect == null) return;
        var s = image.sprite;
        if (s == null || ReferenceEquals(s, sized)) return;
        sized = s;
        rect.size = new Vector2(s.W, s.H);
    }
}
