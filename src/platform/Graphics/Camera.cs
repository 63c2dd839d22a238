using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// The view onto the world. Its object's position is the centre of the view; <see cref="viewHeight"/>
/// world units fill the screen's height (144 at the standard view, so one unit is one pixel) and the
/// width follows from the 16:9 screen. The object named <see cref="MainName"/> is the one the picture is drawn
/// with (see <see cref="Main"/>).
///
/// Screen coordinates are pixels of the 256 × 144 low-resolution screen from its top-left, y down
/// (like UI commands and the pointer). Viewport coordinates run from (0, 0) at the bottom-left of the
/// view to (1, 1) at its top-right.
///
/// Pixel-perfect: the picture is drawn from <see cref="DrawCentre"/>, the centre plus the shake offset
/// snapped to whole screen pixels, so sprites never shimmer between pixels as the camera glides.
/// The conversions below use that same snapped centre, so they agree with what is on screen.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainName = "Main Camera";

    /// <summary>World units the view shows from bottom to top.</summary>
    public float viewHeight = ScreenSize.Height;

    /// <summary>Moves the view for this frame without moving the object; camera-shake behaviours set it.</summary>
    public Vector2 shakeOffset;

    public float ViewWidth => viewHeight * ScreenSize.Width / ScreenSize.Height;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => viewHeight > 0 ? ScreenSize.Height / viewHeight : 1f;

    /// <summary>The centre the picture is drawn from: position plus shake, snapped to whole screen pixels.</summary>
    public Vector2 DrawCentre
    {
        get
        {
            var c = Owner.Position + shakeOffset;
            float ppu = PixelsPerUnit;
            return new Vector2(MathF.Round(c.X * ppu) / ppu, MathF.Round(c.Y * ppu) / ppu);
        }
    }

    /// <summary>The camera the picture is drawn with (the live one named <see cref="MainName"/>), or null. Resolved by the drawing system, not searched.</summary>
    public static Camera Main(Engine engine) => engine.GetSystem<RenderSystem>()?.MainCamera;

    public Vector2 WorldToScreen(Vector2 world)
    {
        var c = DrawCentre;
        float ppu = PixelsPerUnit;
        return new Vector2((world.X - c.X) * ppu + ScreenSize.Width * 0.5f, ScreenSize.Height * 0.5f - (world.Y - c.Y) * ppu);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        var c = DrawCentre;
        float ppu = PixelsPerUnit;
        return new Vector2(c.X + (screen.X - ScreenSize.Width * 0.5f) / ppu, c.Y + (ScreenSize.Height * 0.5f - screen.Y) / ppu);
    }

    public Vector2 ViewportToWorld(Vector2 viewport)
    {
        var c = DrawCentre;
        return new Vector2(c.X + (viewport.X - 0.5f) * ViewWidth, c.Y + (viewport.Y - 0.5f) * viewHeight);
    }

    public Vector2 WorldToViewport(Vector2 world)
    {
        var c = DrawCentre;
        return new Vector2((world.X - c.X) / ViewWidth + 0.5f, (world.Y - c.Y) / viewHeight + 0.5f);
    }

    protected internal override void OnEnabled()
    {
        if (Owner.Name == MainName) Engine.GetSystem<RenderSystem>()?.CameraChanged(this, live: true);
    }

    protected internal override void OnDisabled()
    {
        Engine.GetSystem<RenderSystem>()?.CameraChanged(this, live: false);
    }
}
