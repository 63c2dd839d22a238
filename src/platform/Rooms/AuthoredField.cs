using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Heliox.Platform;

/// <summary>What kind of value a behaviour field holds, as far as the room data is concerned.</summary>
public enum FieldKind
{
    /// <summary>A type the room data cannot write (the field is left to the code).</summary>
    Unsupported,
    Int, Float, Bool, String, Enum, Vector2, Color,
    /// <summary>A <see cref="SceneObject"/> of the room.</summary>
    ObjectRef,
    /// <summary>A behaviour of an object of the room: the first one of the field's type on that object.</summary>
    BehaviourRef,
    /// <summary>A <see cref="Platform.Sprite"/> named "sheet:frame".</summary>
    Sprite,
    /// <summary>A <see cref="SoundClip"/> by name.</summary>
    Clip,
    /// <summary>A <see cref="SceneObject"/> field marked <see cref="TemplateAttribute"/>: a template by name.</summary>
    Template,
}

/// <summary>
/// One authored field of a behaviour class (the fields <see cref="ObjectCopier.AuthoredFields"/> gives: public
/// ones and those marked <see cref="AuthoredAttribute"/>), with what the room data may write into it.
/// A list field (an array or a <c>List&lt;T&gt;</c>) has the kind of its items.
/// </summary>
public sealed class AuthoredField
{
    private static readonly Dictionary<Type, AuthoredField[]> cache = new();

    private AuthoredField(FieldInfo info)
    {
        Info = info;
        var t = info.FieldType;
        if (t.IsArray && t.GetArrayRank() == 1) { Container = ListForm.Array; ItemType = t.GetElementType(); }
        else if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) { Container = ListForm.List; ItemType = t.GetGenericArguments()[0]; }
        else ItemType = t;
        Kind = KindOf(ItemType, info.IsDefined(typeof(TemplateAttribute), false));
        RoomName = info.IsDefined(typeof(RoomNameAttribute), false) && Kind == FieldKind.String;
        Required = info.IsDefined(typeof(RequiredAttribute), false);
        EntryPoint = Kind == FieldKind.String ? info.GetCustomAttribute<EntryPointAttribute>() : null;
        Operation = Kind == FieldKind.String ? info.GetCustomAttribute<OperationNameAttribute>() : null;
    }

    public enum ListForm { None, Array, List }

    public FieldInfo Info { get; }
    public string Name => NameOf(Info);

    /// <summary>
    /// The name room data uses for a field: its own, or for the hidden field behind a property marked
    /// <c>[field: Authored]</c> (a value that tells its owner when code sets it), the property's.
    /// </summary>
    public static string NameOf(FieldInfo info)
    {
        string name = info.Name;
        return name.Length > 17 && name[0] == '<' && name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? name[1..^16] : name;
    }
    public FieldKind Kind { get; }
    /// <summary>The type of one value: the field's type, or the item type of a list.</summary>
    public Type ItemType { get; }
    public ListForm Container { get; }
    public bool IsList => Container != ListForm.None;
    /// <summary>The room data must set the field (<see cref="RequiredAttribute"/>).</summary>
    public bool Required { get; }
    /// <summary>The field names rooms (<see cref="RoomNameAttribute"/>).</summary>
    public bool RoomName { get; }
    /// <summary>The field names an entry point (<see cref="EntryPointAttribute"/>), or null.</summary>
    public EntryPointAttribute EntryPoint { get; }
    /// <summary>The field names an operation (<see cref="OperationNameAttribute"/>), or null.</summary>
    public OperationNameAttribute Operation { get; }

    /// <summary>A readable name of the field's type for messages ("float", "list of Sprite").</summary>
    public string TypeLabel => IsList ? "list of " + ItemLabel : ItemLabel;

    /// <summary>A readable name of one value's type.</summary>
    public string ItemLabel => Kind switch
    {
        FieldKind.Int => "whole number",
        FieldKind.Float => "number",
        FieldKind.Bool => "true/false",
        FieldKind.String => "text",
        FieldKind.Enum => $"{ItemType.Name} ({string.Join(", ", Enum.GetNames(ItemType))})",
        FieldKind.Vector2 => "Vector2",
        FieldKind.Color => "colour",
        FieldKind.ObjectRef => "object",
        FieldKind.BehaviourRef => $"object with a {ItemType.Name}",
        FieldKind.Sprite => "sprite",
        FieldKind.Clip => "sound clip",
        FieldKind.Template => "template",
        _ => ItemType.Name,
    };

    /// <summary>The authored fields of a behaviour class, in declaration order (the class's own first, then its bases').</summary>
    public static IReadOnlyList<AuthoredField> Of(Type behaviourType)
    {
        lock (cache)
        {
            if (cache.TryGetValue(behaviourType, out var list)) return list;
            list = ObjectCopier.AuthoredFields(behaviourType).Select(f => new AuthoredField(f)).ToArray();
            cache[behaviourType] = list;
            return list;
        }
    }

    /// <summary>The authored field of that name, or null.</summary>
    public static AuthoredField Find(Type behaviourType, string name)
    {
        foreach (var f in Of(behaviourType))
            if (f.Name == name) return f;
        return null;
    }

    private static FieldKind KindOf(Type t, bool template)
    {
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)) return FieldKind.Int;
        if (t == typeof(float) || t == typeof(double)) return FieldKind.Float;
        if (t == typeof(bool)) return FieldKind.Bool;
        if (t == typeof(string)) return FieldKind.String;
        if (t.IsEnum) return FieldKind.Enum;
        if (t == typeof(Vector2)) return FieldKind.Vector2;
        if (t == typeof(Color)) return FieldKind.Color;
        if (t == typeof(Platform.Sprite)) return FieldKind.Sprite;
        if (t == typeof(SoundClip)) return FieldKind.Clip;
        if (t == typeof(SceneObject)) return template ? FieldKind.Template : FieldKind.ObjectRef;
        if (typeof(Behaviour).IsAssignableFrom(t)) return FieldKind.BehaviourRef;
        return FieldKind.Unsupported;
    }

    /// <summary>A new container of this list field's type holding the items (which are of <see cref="ItemType"/>).</summary>
    internal object MakeContainer(object[] items)
    {
        if (Container == ListForm.Array)
        {
            var a = Array.CreateInstance(ItemType, items.Length);
            for (int i = 0; i < items.Length; i++) a.SetValue(items[i], i);
            return a;
        }
        // The constructor without arguments: made through the runtime's kept activator, where the one taking a
        // capacity goes through reflection's invoke and has code emitted for each new list type.
        var list = (IList)Activator.CreateInstance(Info.FieldType);
        foreach (var item in items) list.Add(item);
        return list;
    }

    public override string ToString() => $"{Info.DeclaringType?.Name}.{Name}";
}
