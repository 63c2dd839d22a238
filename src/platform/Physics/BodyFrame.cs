using System.Numerics;

namespace Heliox.Platform;

/// <summary>
/// The place of a physics body in the world (its object's world position and rotation) and the scale to metres:
/// turns world points (units) into the body's own space (metres), where its shapes are kept.
/// </summary>
internal readonly struct BodyFrame
{
    private readonly Vector2 origin;
    private readonly float cos, sin, toMetres;

    public BodyFrame(Vector2 origin, float rotationDegrees, float toMetres)
    {
        this.origin = origin;
        double r = rotationDegrees * Math.PI / 180.0;
        cos = (float)Math.Cos(r);
        sin = (float)Math.Sin(r);
        this.toMetres = toMetres;
    }

    public float ToMetres => toMetres;

    /// <summary>A world point (units) in body space (metres).</summary>
    public Vector2 ToBody(Vector2 world)
    {
        float dx = world.X - origin.X, dy = world.Y - origin.Y;
        return new Vector2((dx * cos + dy * sin) * toMetres, (-dx * sin + dy * cos) * toMetres);
    }
}
