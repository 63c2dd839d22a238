using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A homing sword. Once it has a <see cref="target"/> it turns towards it (each physics step a share of
/// <c>turnSpeed</c> × the step of the way round), and half a second after it first saw it, it keeps its heading and
/// flies: its position follows the spherical interpolation, about the world origin, from where it is to the
/// target's current place by the share of 1.5 s that has passed, so it arrives 1.5 s after launch and follows a
/// moving target after that. 2 s after launch it bursts (an explosion from the pool, <see cref="WellKnown.ObjectPool"/>, when there is
/// one) and is gone. Without a target it never turns, flies or bursts.
///
/// The master boss makes these swords and gives each its target (<see cref="setTarget"/>); it keeps the swords it
/// made and throws them again (<see cref="Rearm"/>), so a sword it owns is switched off at its burst instead of
/// destroyed. The two waits are countdowns checked each physics step, so a throw makes no new objects.
/// </summary>
public sealed class EnemySwordBehavior : Behaviour
{
    public const float AimSeconds = 0.5f, BurstSeconds = 2f;

    public SceneObject target;
    public SceneObject idlePos;
    public SceneObject eyePos;

    private float turnSpeed = 10f;
    private bool catched;
    private bool canMove;
    private bool angleCatched;
    private float journeyTime = 1.5f;
    private float startTime;
    private Countdown launch, burst;
    private ObjectPool burstPool;
    private bool kept;

    public bool Flying => canMove;

    /// <summary>
    /// Made ready for another throw by the one that keeps it: no target, level, not yet turning; at its burst it will
    /// be switched off for the next throw rather than destroyed.
    /// </summary>
    public void Rearm()
    {
        kept = true;
        target = null;
        catched = canMove = angleCatched = false;
        launch.Stop();
        burst.Stop();
        Owner.Rotation = 0f;
    }

    /// <summary>Gives the sword the point it homes on.</summary>
    public void setTarget(SceneObject targetObject) => target = targetObject;

    protected override void PhysicsStep()
    {
        float dt = Time.PhysicsDelta;
        if (Lookup.IsSet(target) && !angleCatched)
        {
            var d = target.Position - Owner.Position;
            float a = MathF.Atan2(d.Y, d.X) * 57.29578f;
            float current = Owner.Rotation;
            Owner.Rotation = current + DeltaAngle(current, a) * Math.Clamp(turnSpeed * dt, 0f, 1f);
            if (!catched)
            {
                catched = true;
                launch.Start(Time, AimSeconds);
            }
        }
        if (launch.Done(Time)) StartMovement();
        if (burst.Done(Time)) DestroySelf();
        if (canMove && Lookup.IsSet(target))
        {
            float share = Math.Clamp((Time.Now - startTime) / journeyTime, 0f, 1f);
            Owner.Position = Slerp(Owner.Position, target.Position, share);
        }
    }

    /// <summary>Half a second after it first saw its target: it keeps its heading and flies; the burst is 2 s away.</summary>
    private void StartMovement()
    {
        startTime = Time.Now;
        canMove = true;
        angleCatched = true;
        burstPool = WellKnown.ObjectPool.FindIn(Scene);
        burst.Start(Time, BurstSeconds);
    }

    /// <summary>The burst: an explosion from the pool found at launch, when there was one; then the sword is gone.</summary>
    private void DestroySelf()
    {
        if (Lookup.IsSet(burstPool)) burstPool.createExplosion(Owner);
        burstPool = null;
        if (kept) Owner.SetActive(false);
        else Scene.Destroy(Owner);
    }

    /// <summary>The shortest signed turn from <paramref name="from"/> to <paramref name="to"/>, in degrees (−180 to 180).</summary>
    private static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>
    /// Spherical interpolation of two positions as vectors from the world origin: the direction turns from
    /// <paramref name="a"/>'s towards <paramref name="b"/>'s by <paramref name="t"/> of the angle between them and the
    /// length goes linearly from one length to the other.
    /// </summary>
    public static Vector2 Slerp(Vector2 a, Vector2 b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float la = a.Length(), lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f) return Vector2.Lerp(a, b, t);
        var da = a / la;
        var db = b / lb;
        float angle = MathF.Acos(Math.Clamp(Vector2.Dot(da, db), -1f, 1f));
        float cross = da.X * db.Y - da.Y * db.X;
        float turn = (cross < 0 ? -angle : angle) * t;
        float c = MathF.Cos(turn), s = MathF.Sin(turn);
        var dir = new Vector2(da.X * c - da.Y * s, da.X * s + da.Y * c);
        return dir * (la + (lb - la) * t);
    }
}
