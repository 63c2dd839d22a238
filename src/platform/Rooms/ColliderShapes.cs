namespace Heliox.Platform;

/// <summary>The collider classes and fields that tile layers and object shapes fill in, by name.</summary>
internal static class ColliderShapes
{
    public const string Box = "BoxCollider", BoxSize = "size", BoxOffset = "offset";
    public const string Circle = "CircleCollider", Radius = "radius";
    public const string Polygon = "PolygonCollider", Edge = "EdgeCollider", PointsField = "points";
}
