using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Gives the camera on its object the size the room asks for: when enabled and every frame, if the room
/// holds an object <see cref="WellKnown.CameraSize"/> whose <see cref="CameraSize.setSize"/> is on, the view becomes
/// twice its <see cref="CameraSize.size"/> high. Otherwise the size is left as it is.
/// </summary>
public sealed class GetCameraSize : Behaviour
{
    /// <summary>The room's camera-size object (<see cref="WellKnown.CameraSize"/>); looked up again once the one found is gone.</summary>
    public SceneObject cameraSize;

    private Camera cam;
    private readonly Known<CameraSize> size = new(WellKnown.CameraSize);

    protected override void OnEnabled()
    {
        cam = Get<Camera>();
        Apply();
    }

    protected override void Tick() => Apply();

    private void Apply()
    {
        var s = size.Get(Scene, ref cameraSize);
        if (cam != null && s != null && s.setSize) cam.viewHeight = s.size * 2f;
    }
}
