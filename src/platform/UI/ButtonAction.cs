namespace Heliox.Platform;

/// <summary>
/// One call a control makes when it fires: the named <see cref="operation"/> on every behaviour of
/// <see cref="target"/> that has it, with <see cref="argument"/> as its text argument when one is given
/// (see <see cref="Operations"/>). The target may be switched off; a target or operation that is missing
/// is reported in the log and skipped, and the control's other calls still happen.
/// </summary>
public sealed class ButtonAction
{
    public SceneObject target;
    public string operation = "";
    /// <summary>Text for an operation with one argument; null or empty calls it without one.</summary>
    public string argument;

    public ButtonAction() { }

    public ButtonAction(SceneObject target, string operation, string argument = null)
    {
        this.target = target;
        this.operation = operation;
        this.argument = argument;
    }

    /// <summary>Makes the call; <paramref name="from"/> names the control in log lines.</summary>
    public void Invoke(Behaviour from)
    {
        if (target == null || target.IsDestroyed)
        {
            Log.Warn($"{Describe(from)}: a call to '{operation}' has no target object");
            return;
        }
        // A missing operation is logged by the object, once.
        if (string.IsNullOrEmpty(argument)) target.Send(operation, from);
        else target.Send(operation, argument, from);
    }

    /// <summary>Runs every call of a list in order.</summary>
    public static void InvokeAll(List<ButtonAction> actions, Behaviour from)
    {
        if (actions == null) return;
        // Index loop: a call may add to the list (it then runs the new call too).
        for (int i = 0; i < actions.Count; i++) actions[i]?.Invoke(from);
    }

    /// <summary>A copy of a list of calls for a template copy: targets inside the template point into the copy.</summary>
    internal static List<ButtonAction> CopyAll(List<ButtonAction> actions, Func<object, object> remap)
    {
        if (actions == null) return null;
        var copy = new List<ButtonAction>(actions.Count);
        foreach (var a in actions)
            copy.Add(a == null ? null : new ButtonAction((SceneObject)remap(a.target), a.operation, a.argument));
        return copy;
    }

    private static string Describe(Behaviour from) => from?.Owner != null ? $"{from.GetType().Name} on '{from.Owner.Name}'" : "control";

    public override string ToString() => $"{target?.Name ?? "(none)"}.{operation}({argument})";
}
