using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Sizes the camera on its object once, at creation, so that the view shows <see cref="nativeResolution"/>'s
/// height of world units on a screen of any height, and hands that size to the room's <see cref="CameraSize"/>
/// (when <see cref="cameraSize"/> carries one) so that <see cref="GetCameraSize"/> keeps it.
///
/// The screen is the game's 256 × 144 picture, so the view is 144 units high (orthographic size 72).
/// <see cref="pixelToUnits"/> and <see cref="scale"/> are shared by every camera of the process and hold
/// the last sizing; each sizing starts again from one screen pixel per unit, so a camera made in every
/// room sizes the view the same way each time.
/// </summary>
public sealed class PixelPerfectCamera : Behaviour
{
    /// <summary>The room's object carrying <see cref="CameraSize"/>; may be empty.</summary>
    public SceneObject cameraSize;
    /// <summary>The picture size the view shows; only its height is used.</summary>
    public Vector2 nativeResolution = new(160, 144);

    /// <summary>Screen pixels per world unit, from the last sizing.</summary>
    public static float pixelToUnits = 1f;
    /// <summary>Screen height ÷ native height, from the last sizing.</summary>
    public static float scale = 1f;

    /// <summary>Screen pixels per world unit before any sizing.</summary>
    private const float BasePixelToUnits = 1f;

    protected override void OnCreate()
    {
        var cam = Get<Camera>();
        if (cam == null) return;
        float size = SizeFor(ScreenSize.Height);
        cam.viewHeight = size * 2f;
        var wish = cameraSize?.Get<CameraSize>();
        if (wish != null)
        {
            wish.setSize = true;
            wish.size = size;
        }
    }

    /// <summary>Works out the shared values for a screen <paramref name="screenHeight"/> pixels high and returns the orthographic size.</summary>
    internal float SizeFor(float screenHeight)
    {
        scale = screenHeight / nativeResolution.Y;
        pixelToUnits = BasePixelToUnits * scale;
        return screenHeight * 0.5f / pixelToUnits;
    }
}
