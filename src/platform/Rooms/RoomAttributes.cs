namespace Heliox.Platform;

/// <summary>
/// Marks a string field (or a list of strings) whose value names a room ("scene_4"). The room checker
/// reports names of rooms that do not exist; an empty value means "none".
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RoomNameAttribute : Attribute { }

/// <summary>
/// Marks a string field whose value names an entry point: a marker object (usually a point object such as
/// "pos_left") in the room the hero arrives in. With <see cref="RoomField"/> naming the field of the same
/// behaviour that holds that room, the checker looks in that room; without it, any room's marker will do.
/// An empty value means "none".
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class EntryPointAttribute : Attribute
{
    public EntryPointAttribute(string roomField = null) { RoomField = roomField; }

    /// <summary>The name of the sibling field that names the target room, or null.</summary>
    public string RoomField { get; }
}

/// <summary>
/// Marks a <see cref="SceneObject"/> field (or a list of them) whose value is a template, named in the room
/// data ("Bullet"). The loader builds the template as an object tree outside the scene; the behaviour makes
/// copies of it with <see cref="Scene.Instantiate"/>. Without this mark a SceneObject field refers to an
/// object of the room.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class TemplateAttribute : Attribute { }

/// <summary>
/// A reference field (an object, a behaviour, a template or a list of them) that the room data must set: the room
/// checker names an object whose data leaves it empty, as <c>file: object: Class.field: missing</c>.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute { }

/// <summary>
/// Marks a string field whose value names an operation (<see cref="Operations"/>) that the behaviour calls by
/// name, such as a button's call. The room checker reports names that no behaviour has. <see cref="ClassField"/>
/// names the sibling field that narrows the call to one behaviour class, and <see cref="ArgumentField"/> the
/// sibling field whose text, when set, is passed as the operation's argument. An empty value means "none".
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class OperationNameAttribute : Attribute
{
    public OperationNameAttribute(string classField = null, string argumentField = null)
    {
        ClassField = classField;
        ArgumentField = argumentField;
    }

    public string ClassField { get; }
    public string ArgumentField { get; }
}
