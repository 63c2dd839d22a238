using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Slides a backdrop's picture inside its fixed quad with the player's input (not with the hero's actual
/// motion): each frame the texture offset moves by (a × <see cref="speed"/>.x, <see cref="speed"/>.y) × frame
/// time, where a is the run direction asked for. The keyboard axis counts only while the on-screen
/// <see cref="joystick"/> is untouched (both at once give no slide); the joystick counts as ±1 from 0.2 out
/// and as nothing inside that. The vertical drift is constant.
///
/// Lifecycle: when first enabled it takes the object's picture (its <see cref="ScrollingTexture"/>) and its
/// current "_MainTex" offset.
/// </summary>
public sealed class ParallaxBackground : Behaviour
{
    public OnScreenJoystick joystick;
    /// <summary>Texture units per second for full input (x) and constant drift (y).</summary>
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
        float h = Input.Horizontal;
        float j = joystick != null ? joystick.Horizontal : Input.Joystick;
        float a;
        if (h != 0) a = j == 0 ? h : 0;
        else if (j == 0) a = 0;
        else if (j >= PlayerMovement.JoystickDeadZone) a = 1;
        else if (j <= -PlayerMovement.JoystickDeadZone) a = -1;
        else a = 0;
        offset += new Vector2(a * speed.X, speed.Y) * Time.Delta;
        material?.SetTextureOffset(ScrollingTexture.MainTexture, offset);
    }
}
