using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>The screen ripple of the room's camera (<see cref="WellKnown.MainCamera"/>), sent from a place in the world.</summary>
public static class ScreenRipples
{
    /// <summary>Emits a ripple from where <paramref name="world"/> shows on screen; nothing without the camera or its ripple.</summary>
    public static void At(Scene scene, Vector2 world)
    {
        var cameraObject = WellKnown.MainCamera.ObjectIn(scene);
        var camera = cameraObject?.Get<Camera>();
        var ripple = cameraObject?.Get<ScreenRipple>();
        if (camera != null && ripple != null) ripple.Emit(camera.WorldToViewport(world));
    }
}
