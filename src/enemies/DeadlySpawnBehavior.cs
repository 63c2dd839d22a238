using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A deadly drop that falls (spinning clockwise at 200 degrees a second with <see cref="rotate"/>) and, on touching
/// anything tagged "Solid", vanishes and makes a fresh copy of <see cref="spawnObject"/> at the drop point
/// <see cref="spawnPos"/>, facing left or right at random: it drips for ever.
///
/// <see cref="spawnObject"/> is the object the copies are made from; it is moved to the landing's x and turned to the
/// drawn facing before each copy. A landed drop is destroyed at the end of the frame, so drips do not pile up. Each
/// landing makes exactly one new drop. When <see cref="spawnObject"/> is the drop itself (the template's way), the
/// drop that landed is that fresh copy: switched off, it comes back at the drop point at rest, so dripping for ever
/// makes no new objects.
/// </summary>
public sealed class DeadlySpawnBehavior : Behaviour
{
    public const float SpinDegreesPerSecond = 200f;

    [Required] public SceneObject spawnObject;
    [Required] public SceneObject spawnPos;
    public bool rotate;

    private bool landed;
    private Rigidbody body;

    protected override void OnEnabled()
    {
        landed = false;
        body ??= Get<Rigidbody>();
    }

    protected override void Tick()
    {
        if (rotate) Owner.Rotation -= SpinDegreesPerSecond * Time.Delta;
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (landed || other.Owner.Tag != "Solid") return;
        landed = true;
        if (Lookup.IsSet(spawnObject))
            spawnObject.Position = new Vector2(Owner.Position.X, spawnObject.Position.Y);
        Owner.SetActive(false);
        if (Lookup.IsSet(spawnObject))
            spawnObject.LocalScale = Random.Range(0, 2) == 0 ? new Vector2(-1, 1) : Vector2.One;
        if (spawnObject == Owner) Respawn();
        else
        {
            spawnNewObject();
            Scene.Destroy(Owner);
        }
    }

    /// <summary>The drop as its own fresh copy: at the drop point, without rotation, at rest, switched on.</summary>
    private void Respawn()
    {
        if (spawnPos != null) Owner.Position = spawnPos.Position;
        Owner.Rotation = 0;
        Owner.SetActive(true);
        if (body != null) { body.Velocity = Vector2.Zero; body.AngularVelocity = 0; }
    }

    /// <summary>An active copy of <see cref="spawnObject"/> at <see cref="spawnPos"/>, without rotation.</summary>
    public void spawnNewObject()
    {
        if (!Lookup.IsSet(spawnObject) || spawnPos == null) return;
        var copy = Scene.Instantiate(spawnObject, spawnPos.Position, spawnObject.Parent);
        copy.Rotation = 0;
        copy.SetActive(true);
    }
}
