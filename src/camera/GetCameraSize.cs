using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Gives the camera on its object the size the room asks for: when enabled and every frame, if the room
/// holds an object "CameraSize" whose <see cref="CameraSize.setSize"/> is on, the view becomes
/// twice its <see cref="CameraSize.size"/> high. Otherwise the size is left as it is.
/// </summary>
public sealed class GetCameraSize : Behaviour
{
    /// <summary>The object "CameraSize"; looked up again once the one found is gone.</summary>
    public SceneObject cameraSize;

    private Camera cam;
    private CameraSize size;

    protected override void OnEnabled()
    {
        cam = Get<Camera>();
        Apply();
    }

    protected override void Tick() => Apply();

    private void Apply()
    {
        var before = cameraSize;
        var o = Lookup.Named(Scene, ref cameraSize, "CameraSize");
        if (o == null) return;
        if (o != before || !Lookup.IsSet(size)) size = o.Get<CameraSize>();
        if (cam != null && size != null && size.setSize) cam.viewHeight = size.size * 2f;
    }
}
