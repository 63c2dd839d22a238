namespace Heliox.Platform;

/// <summary>
/// A checked and resolved field value, ready to be made at every build of a room. Values that are shared
/// safely (numbers, text, vectors, colours, enums, sprites, clips) are kept as they are; references and
/// containers are made anew for each build, so two builds of a room never share an object or a list.
/// </summary>
internal abstract class PlanValue
{
    public abstract object Make(BuildContext build);
}

/// <summary>An immutable value: the same object every build.</summary>
internal sealed class PlainValue : PlanValue
{
    public PlainValue(object value) { Value = value; }
    public object Value { get; }
    public override object Make(BuildContext build) => Value;
}

/// <summary>An array made by the loader (a tile layer's cells): copied at every build, since the game may change it.</summary>
internal sealed class ArrayCopyValue : PlanValue
{
    private readonly Array source;
    public ArrayCopyValue(Array source) { this.source = source; }
    public override object Make(BuildContext build) => source.Clone();
}

/// <summary>An object of the same build (a room object, or a node of the same template tree).</summary>
internal sealed class ObjectRefValue : PlanValue
{
    public ObjectRefValue(PlanObject target) { Target = target; }
    public PlanObject Target { get; }
    public override object Make(BuildContext build) => build.ObjectOf(Target);
}

/// <summary>A behaviour of an object of the same build, by its index among that object's behaviours.</summary>
internal sealed class BehaviourRefValue : PlanValue
{
    public BehaviourRefValue(PlanObject target, int index) { Target = target; Index = index; }
    public PlanObject Target { get; }
    public int Index { get; }
    public override object Make(BuildContext build) => build.BehaviourOf(Target, Index);
}

/// <summary>A template, built outside the scene once per build (every field naming it gets the same tree).</summary>
internal sealed class TemplateValue : PlanValue
{
    public TemplateValue(PlanTemplate template) { Template = template; }
    public PlanTemplate Template { get; }
    public override object Make(BuildContext build) => build.TemplateObject(Template);
}

/// <summary>An array or list field: a new container at every build.</summary>
internal sealed class ListValue : PlanValue
{
    private readonly AuthoredField field;
    private readonly PlanValue[] items;
    public ListValue(AuthoredField field, PlanValue[] items) { this.field = field; this.items = items; }
    public IReadOnlyList<PlanValue> Items => items;
    public override object Make(BuildContext build)
    {
        var made = new object[items.Length];
        for (int i = 0; i < items.Length; i++) made[i] = items[i].Make(build);
        return field.MakeContainer(made);
    }
}
