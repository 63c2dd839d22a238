using System.Numerics;

namespace Heliox.Platform;

/// <summary>An object of a prepared room: everything checked, every name resolved.</summary>
internal sealed class PlanObject
{
    public string Name;
    public string Tag;
    public int Layer;
    public Vector2 Position;
    public float Rotation;
    public Vector2 Scale;
    public bool Active;
    public PlanBehaviour[] Behaviours;
    public readonly List<PlanObject> Children = new();
}

internal sealed class PlanBehaviour
{
    public Type Type;
    public bool Enabled;
    public FieldSetting[] Settings;
}

internal readonly record struct FieldSetting(AuthoredField Field, PlanValue Value);

/// <summary>A template named by a field: its prepared tree, built outside the scene for the field.</summary>
internal sealed class PlanTemplate
{
    public string Name;
    public PlanObject Root;
}

/// <summary>
/// A room read, checked and resolved by <see cref="TiledRoomSource"/>. <see cref="Build"/> makes fresh objects
/// each time and cannot fail on the data: it creates every object and behaviour first, then fills the fields
/// (so references reach objects made later in the file), then puts the roots into the scene together, where
/// they wake in file order.
/// </summary>
internal sealed class RoomPlan : IRoomPlan
{
    public RoomPlan(string name, IReadOnlyList<PlanObject> roots)
    {
        Name = name;
        Roots = roots;
    }

    public string Name { get; }
    public IReadOnlyList<PlanObject> Roots { get; }

    public void Build(Scene scene)
    {
        var build = new BuildContext();
        var made = new List<SceneObject>(Roots.Count);
        foreach (var r in Roots) made.Add(build.Create(r, null));
        build.FillFields();
        scene.AddMany(made);
    }
}
