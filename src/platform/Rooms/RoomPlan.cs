using System.Runtime.CompilerServices;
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

    /// <summary>Every behaviour of the room's objects and of the templates their fields name (each template once).</summary>
    public IEnumerable<PlanBehaviour> Behaviours()
    {
        var templates = new HashSet<PlanTemplate>(ReferenceEqualityComparer.Instance);
        var objects = new Stack<PlanObject>(Roots.Reverse());
        var values = new Stack<PlanValue>();
        while (objects.Count > 0)
        {
            var o = objects.Pop();
            foreach (var b in o.Behaviours)
            {
                yield return b;
                foreach (var s in b.Settings) values.Push(s.Value);
                while (values.Count > 0)
                {
                    switch (values.Pop())
                    {
                        case TemplateValue t when templates.Add(t.Template): objects.Push(t.Template.Root); break;
                        case ListValue list: foreach (var item in list.Items) values.Push(item); break;
                    }
                }
            }
            for (int i = o.Children.Count - 1; i >= 0; i--) objects.Push(o.Children[i]);
        }
    }

    public bool Holds(string objectName)
    {
        if (objectNames == null)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            var open = new Stack<PlanObject>(Roots);
            while (open.Count > 0)
            {
                var o = open.Pop();
                names.Add(o.Name);
                foreach (var c in o.Children) open.Push(c);
            }
            objectNames = names;
        }
        return objectNames.Contains(objectName);
    }
    private HashSet<string> objectNames;

    /// <summary>The behaviour classes the room uses (see <see cref="Behaviours"/>), each once.</summary>
    public IReadOnlyList<Type> BehaviourTypes => types ??= Behaviours().Select(b => b.Type).Distinct().ToArray();
    private Type[] types;

    // Room loading: compiled optimised at once (see Engine.DoRoomLoad).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Build(Scene scene)
    {
        var build = new BuildContext();
        var made = new List<SceneObject>(Roots.Count);
        foreach (var r in Roots) made.Add(build.Create(r, null));
        build.FillFields();
        scene.AddMany(made);
    }
}
