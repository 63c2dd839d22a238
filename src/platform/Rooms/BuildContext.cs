using System.Runtime.CompilerServices;

namespace Heliox.Platform;

/// <summary>The objects made by one build, by the plan objects they come from.</summary>
internal sealed class BuildContext
{
    private readonly Dictionary<PlanObject, SceneObject> objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlanObject, Behaviour[]> behaviours = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PlanTemplate, SceneObject> templates = new(ReferenceEqualityComparer.Instance);
    private readonly List<(PlanObject, Behaviour[])> unfilled = new();

    public SceneObject ObjectOf(PlanObject p) => objects[p];
    public Behaviour BehaviourOf(PlanObject p, int index) => behaviours[p][index];

    /// <summary>A template's tree for this build, made on first use; its fields are filled with the rest.</summary>
    public SceneObject TemplateObject(PlanTemplate t)
    {
        if (templates.TryGetValue(t, out var o)) return o;
        o = Create(t.Root, null);
        templates[t] = o;
        return o;
    }

    // Room loading: compiled optimised at once (see Engine.DoRoomLoad).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public SceneObject Create(PlanObject p, SceneObject parent)
    {
        var o = new SceneObject(p.Name) { Tag = p.Tag, Layer = p.Layer };
        o.SetLocalQuiet(p.Position, p.Rotation, p.Scale, p.Active);
        if (parent != null) o.AttachQuiet(parent);
        objects[p] = o;
        var bs = new Behaviour[p.Behaviours.Length];
        for (int i = 0; i < bs.Length; i++)
        {
            var b = (Behaviour)Activator.CreateInstance(p.Behaviours[i].Type, nonPublic: true);
            b.EnabledQuiet = p.Behaviours[i].Enabled;
            o.AddBehaviour(b);
            bs[i] = b;
        }
        behaviours[p] = bs;
        unfilled.Add((p, bs));
        foreach (var c in p.Children) Create(c, o);
        return o;
    }

    /// <summary>Fills the fields of everything made so far, including templates that filling makes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void FillFields()
    {
        // Index loop: a template named by a field is made (and queued) while fields are filled.
        for (int i = 0; i < unfilled.Count; i++)
        {
            var (p, bs) = unfilled[i];
            for (int j = 0; j < bs.Length; j++)
                foreach (var s in p.Behaviours[j].Settings)
                    s.Field.Info.SetValue(bs[j], s.Value.Make(this));
        }
        unfilled.Clear();
    }
}
