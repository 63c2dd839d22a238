using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>The screen ripple of a boss's death, from its place on screen (the main camera's ripple effect).</summary>
internal static class BossRipple
{
    public static void Emit(Scene scene, Vector2 at)
    {
        var cameraObject = WellKnown.MainCamera.ObjectIn(scene);
        var camera = cameraObject?.Get<Camera>();
        var ripple = cameraObject?.Get<ScreenRipple>();
        if (camera != null && ripple != null) ripple.Emit(camera.WorldToViewport(at));
    }
}
