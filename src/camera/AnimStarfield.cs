using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Drifts a picture inside its fixed quad at a constant <see cref="speed"/> (texture units per second): a
/// starfield or a slow cloud bank. Lifecycle: when first enabled it takes the object's
/// <see cref="ScrollingTexture"/> and its current "_MainTex" offset.
/// </summary>
public sealed class AnimStarfield : Behaviour
{
    public Vector2 speed;

    private Vector2 offset;
    private ScrollingTexture material;

    protected override void OnFirstEnabled()
    {
        material = Get<ScrollingTexture>();
        if (material != null) offset = material.GetTextureOffset(ScrollingTexture.MainTexture);
    }

    protected override void Tick()
    {
        offset += speed * Time.Delta;
        material?.SetTextureOffset(ScrollingTexture.MainTexture, offset);
    }
}
