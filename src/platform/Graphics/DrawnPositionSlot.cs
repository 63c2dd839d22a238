using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// Holds the link from an object to the body it rides on, for code that asks every frame where the object is
/// drawn (drawables, the camera). The body is looked up on the first call and again only when the object asked
/// about, its parent, or the engine's set of tracked bodies changed (a body destroyed, a room loaded); every
/// other call is a few reference checks and the interpolation itself. A Rigidbody added later to an object that
/// already had its link, or a re-parenting further up than the object's own parent, is seen after the next room
/// load or when the object's parent changes.
/// </summary>
public struct DrawnPositionSlot
{
    private SceneObject resolvedFor, parentSeen;
    private Interpolation system;
    private BodyTrack track;
    private int version;

    /// <summary>Where <paramref name="o"/> is drawn this frame (see <see cref="Interpolation"/>).</summary>
    public Vector2 Of(SceneObject o)
    {
        var sys = o.Scene?.Engine.Interpolation;
        if (sys == null) return o.Position;
        if (!ReferenceEquals(o, resolvedFor) || !ReferenceEquals(o.Parent, parentSeen) || !ReferenceEquals(sys, system) || version != sys.Version)
        {
            resolvedFor = o;
            parentSeen = o.Parent;
            system = sys;
            version = sys.Version;
            track = sys.TrackFor(o);
        }
        var p = o.Position;
        return track == null ? p : p + sys.OffsetOf(track);
    }
}
