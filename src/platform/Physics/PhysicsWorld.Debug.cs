using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Heliox.Platform;

/// <summary>
/// The physics debug view's data: the outline of every collider in the world and the line casts of the
/// current frame. Casts are recorded as they are made (at most <see cref="MaxRecordedCasts"/> a frame; the
/// record starts over with each frame). Nothing is allocated beyond the list growing to the room's needs.
/// </summary>
public sealed partial class PhysicsWorld
{
    public const int MaxRecordedCasts = 256;

    /// <summary>Segments drawn for a circle's outline.</summary>
    private const int CircleSegments = 16;

    private struct CastRecord
    {
        public Vector2 From, To, Point;
        public bool Hit;
    }

    private readonly CastRecord[] casts = new CastRecord[MaxRecordedCasts];
    private int castCount;
    private long castFrame = -1;

    private void RecordCast(Vector2 from, Vector2 to, in LineHit hit)
    {
        long frame = Engine.Time.FrameCount;
        if (frame != castFrame)
        {
            castFrame = frame;
            castCount = 0;
        }
        if (castCount == casts.Length) return;
        casts[castCount++] = new CastRecord { From = from, To = to, Point = hit.Point, Hit = hit.Hit };
    }

    /// <summary>Line casts made so far in the current frame.</summary>
    public int CastsThisFrame => castFrame == Engine.Time.FrameCount ? castCount : 0;

    /// <summary>
    /// Adds the debug view's segments (world units) to <paramref name="into"/>: every collider's outline
    /// (solid, trigger or one-way), then this frame's line casts (start to hit point, or start to end for a miss).
    /// </summary>
    public void GetDebugLines(List<DebugLine> into)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            var f = c.fixture;
            if (f == null || !f.Body.Enabled) continue;
            var kind = c.isTrigger ? DebugLineKind.Trigger : c.isOneWay ? DebugLineKind.OneWay : DebugLineKind.Solid;
            f.Body.GetTransform(out var xf);
            switch (f.Shape)
            {
                case PolygonShape polygon:
                    Outline(polygon.Vertices, true, ref xf, kind, into);
                    break;
                case ChainShape chain:
                    Outline(chain.Vertices, false, ref xf, kind, into);
                    break;
                case CircleShape circle:
                {
                    var centre = Transform.Multiply(circle.Position, ref xf);
                    float r = circle.Radius;
                    Vector2 previous = default;
                    for (int k = 0; k <= CircleSegments; k++)
                    {
                        float a = k * (MathF.Tau / CircleSegments);
                        var p = ToUnits(centre + new AVec(MathF.Cos(a) * r, MathF.Sin(a) * r));
                        if (k > 0) into.Add(new DebugLine(previous, p, kind));
                        previous = p;
                    }
                    // A spoke shows how the circle has turned.
                    var rim = Transform.Multiply(circle.Position + new AVec(r, 0), ref xf);
                    into.Add(new DebugLine(ToUnits(centre), ToUnits(rim), kind));
                    break;
                }
            }
        }
        int count = CastsThisFrame;
        for (int i = 0; i < count; i++)
        {
            ref var cast = ref casts[i];
            into.Add(cast.Hit
                ? new DebugLine(cast.From, cast.Point, DebugLineKind.CastHit)
                : new DebugLine(cast.From, cast.To, DebugLineKind.CastMiss));
        }
    }

    private void Outline(Vertices v, bool closed, ref Transform xf, DebugLineKind kind, List<DebugLine> into)
    {
        int n = v.Count;
        for (int k = 0; k < (closed ? n : n - 1); k++)
        {
            var a = ToUnits(Transform.Multiply(v[k], ref xf));
            var b = ToUnits(Transform.Multiply(v[(k + 1) % n], ref xf));
            into.Add(new DebugLine(a, b, kind));
        }
    }
}
