using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// Smooth motion for drawing. Physics steps every 0.02 s but frames last 1/60 s, so a body moves in five
/// frames of six and stands still in the sixth. Drawing therefore shows every body between the positions it
/// had after the last two physics steps, <c>previous + (current − previous) × </c><see cref="GameTime.PhysicsAlpha"/>,
/// one step behind the simulation and evenly spaced from frame to frame. Only drawing uses this: the objects,
/// the bodies and every rule of the game keep the physics positions.
///
/// What rides on a body: an object with a <see cref="Rigidbody"/> of any kind, and every object under it
/// down to the next Rigidbody (the hero's gun, an effect carried along), is drawn shifted by that body's
/// offset. Objects under no body are drawn where they are.
///
/// Lifecycle:
/// <list type="number">
/// <item>A body is tracked from the first time something asks where it is drawn (a drawable under it, or
///   <see cref="DrawnPosition"/>). Its record is made once and kept while the Rigidbody exists.</item>
/// <item>After each physics step (after contact handlers and the routines waiting for the step) every tracked
///   body that is live records its object's world position: the old current one becomes the previous one.</item>
/// <item>No smear: a body that was not recorded in the step before (just tracked, switched on again from a
///   pool, or after a room load) or that moved further than <see cref="TeleportDistance"/> in one step starts
///   again from where it is; and a body whose object code has moved since the last step, or that was not
///   recorded in the last step, is drawn exactly where it is.</item>
/// <item>A destroyed Rigidbody's record is dropped after the next physics step or room load.</item>
/// </list>
/// Nothing is allocated per frame: the records live in a list that grows once per body.
/// </summary>
public sealed class Interpolation : IFrameSystem
{
    /// <summary>A move longer than this in one physics step (world units) is a jump, drawn at once.</summary>
    public const float TeleportDistance = 16f;

    private readonly GameTime time;
    private readonly List<BodyTrack> tracks = new();
    private readonly Dictionary<Rigidbody, BodyTrack> byBody = new();

    internal Interpolation(GameTime time) { this.time = time; }

    /// <summary>Changes whenever a cached link from a drawable to its body may have gone stale.</summary>
    internal int Version { get; private set; }

    /// <summary>Bodies tracked now.</summary>
    public int TrackedBodies => tracks.Count;

    /// <summary>
    /// Where <paramref name="o"/> is drawn this frame. Finds the body it rides on each call; code that asks
    /// every frame keeps a <see cref="DrawnPositionSlot"/> instead.
    /// </summary>
    public Vector2 DrawnPosition(SceneObject o)
    {
        var slot = default(DrawnPositionSlot);
        return slot.Of(o);
    }

    /// <summary>The record of the body <paramref name="o"/> rides on (itself or the nearest ancestor with a Rigidbody), or null.</summary>
    internal BodyTrack TrackFor(SceneObject o)
    {
        for (var a = o; a != null; a = a.Parent)
        {
            var body = a.Get<Rigidbody>();
            if (body == null) continue;
            if (!byBody.TryGetValue(body, out var track))
            {
                track = new BodyTrack(body);
                byBody.Add(body, track);
                tracks.Add(track);
            }
            return track;
        }
        return null;
    }

    /// <summary>How far from its object's position a body is drawn this frame.</summary>
    internal Vector2 OffsetOf(BodyTrack track)
    {
        if (track.Step != time.PhysicsStepCount) return Vector2.Zero;
        if (track.Body.Owner.Position != track.Current) return Vector2.Zero;
        return (track.Previous - track.Current) * (1f - time.PhysicsAlpha);
    }

    void IFrameSystem.AfterPhysicsStep(Engine engine)
    {
        long step = time.PhysicsStepCount;
        DropDestroyed();
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (!t.Body.IsLive) continue;
            var p = t.Body.Owner.Position;
            bool continues = t.Step == step - 1 && Vector2.DistanceSquared(p, t.Current) <= TeleportDistance * TeleportDistance;
            t.Previous = continues ? t.Current : p;
            t.Current = p;
            t.Step = step;
        }
    }

    void IFrameSystem.EndOfFrame(Engine engine) { }

    /// <summary>A room load places everything anew: every record starts again at the next step.</summary>
    void IFrameSystem.RoomUnloaded(Engine engine)
    {
        DropDestroyed();
        for (int i = 0; i < tracks.Count; i++) tracks[i].Step = -1;
        Version++;
    }

    private void DropDestroyed()
    {
        int write = 0;
        for (int i = 0; i < tracks.Count; i++)
        {
            var t = tracks[i];
            if (t.Body.IsDestroyed) byBody.Remove(t.Body);
            else tracks[write++] = t;
        }
        if (write == tracks.Count) return;
        tracks.RemoveRange(write, tracks.Count - write);
        Version++;
    }
}

/// <summary>A tracked body: its object's world positions after the last two physics steps it was live in.</summary>
internal sealed class BodyTrack
{
    public readonly Rigidbody Body;
    public Vector2 Previous, Current;
    /// <summary>The physics step <see cref="Current"/> was recorded in (−1: not since tracking began or the room loaded).</summary>
    public long Step = -1;

    public BodyTrack(Rigidbody body) { Body = body; }
}
