using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A room's wish for the camera's size, on an object named <see cref="WellKnown.CameraSize"/>. The size is the orthographic
/// size: half the view's height in world units (72 shows the standard 144 units). <see cref="GetCameraSize"/>
/// applies it while <see cref="setSize"/> is on.
/// </summary>
public sealed class CameraSize : Behaviour
{
    /// <summary>Half the view's height, in world units.</summary>
    public float size;
    /// <summary>The room wants <see cref="size"/> applied.</summary>
    public bool setSize;

    /// <summary>Asks for a new size (for triggers and events of the room data).</summary>
    public void SetCameraSize(float newSize)
    {
        setSize = true;
        size = newSize;
    }
}
