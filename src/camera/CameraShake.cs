using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Shakes the camera for a short time: while <see cref="shakeDuration"/> is above 0, each frame puts the
/// view at a random point within <see cref="shakeAmount"/> units of its place, and the duration runs down
/// by the frame time × <see cref="decreaseFactor"/>; then the view goes back exactly to its place.
///
/// On a camera the shake is the camera's shake offset, so the view moves while the camera object stays
/// where <see cref="CameraFollow"/> puts it. Any other object is moved itself, around the local position
/// it had when the behaviour was enabled.
/// </summary>
public sealed class CameraShake : Behaviour
{
    /// <summary>The object that is shaken; its own object when empty.</summary>
    public SceneObject camTransform;
    /// <summary>Remaining shake time, in seconds.</summary>
    public float shakeDuration;
    /// <summary>Radius of the shake, in world units.</summary>
    public float shakeAmount = 0.7f;
    /// <summary>How fast <see cref="shakeDuration"/> runs down, per second of frame time.</summary>
    public float decreaseFactor = 1f;

    /// <summary>How long <see cref="StartShake"/> shakes.</summary>
    public const float StartDuration = 0.5f;

    private Vector2 originalPos;
    private Camera cam;

    protected override void OnCreate()
    {
        if (camTransform == null) camTransform = Owner;
        cam = camTransform.Get<Camera>();
    }

    protected override void OnEnabled() => originalPos = camTransform.LocalPosition;

    /// <summary>Shakes for half a second (for triggers and animation events).</summary>
    public void StartShake() => shakeDuration = StartDuration;

    protected override void Tick()
    {
        if (shakeDuration > 0 && Engine.Host.ScreenShake)
        {
            Place(InsideUnitCircle() * shakeAmount);
            shakeDuration -= Time.Delta * decreaseFactor;
        }
        else
        {
            shakeDuration = 0;
            Place(Vector2.Zero);
        }
    }

    private void Place(Vector2 offset)
    {
        if (cam != null) cam.shakeOffset = offset;
        else if (Lookup.IsSet(camTransform)) camTransform.LocalPosition = originalPos + offset;
    }

    /// <summary>A point drawn evenly from the unit disc (seeded, so runs repeat).</summary>
    private Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Random.Range(-1f, 1f), Random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }
}
