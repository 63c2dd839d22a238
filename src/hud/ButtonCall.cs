using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Binds the control on its own object to an operation of another object, as room data: a menu button
/// (<see cref="UIButton"/>) calls <see cref="operation"/> when it is clicked (by the pointer, or by Enter, Space or
/// gamepad A while selected); an on-screen button (<see cref="OnScreenButton"/>) calls <see cref="operation"/> as
/// it is pressed and <see cref="releaseOperation"/> as it is let go.
///
/// The call goes to <see cref="target"/>, or, while that is empty, to the active object named
/// <see cref="targetName"/>, looked up at each press (a HUD template cannot reference the room's hero); on every
/// behaviour of that object with the operation, or only on those of the class <see cref="behaviour"/> when it is
/// given (the hero's jump and gun both have a <c>buttonPressed</c>). <see cref="argument"/>, when not empty, is passed
/// to an operation that takes one. A missing object or operation is reported in the log and the press is ignored
/// (a missing object of an <see cref="optional"/> call only ignored).
///
/// Lifecycle: at creation it listens to the control of its object (a log line when there is none); a copy listens
/// to its own control.
/// </summary>
public sealed class ButtonCall : Behaviour
{
    public SceneObject target;
    /// <summary>The name of the object called while <see cref="target"/> is empty (the hero, the HUD...).</summary>
    public string targetName = "";
    /// <summary>Called on a click, or as an on-screen button goes down.</summary>
    [OperationName(nameof(behaviour), nameof(argument))] public string operation = "";
    /// <summary>Text for an operation with one argument; empty calls it without one.</summary>
    public string argument = "";
    /// <summary>Called as an on-screen button is let go (empty: nothing).</summary>
    [OperationName(nameof(behaviour), nameof(argument))] public string releaseOperation = "";
    /// <summary>Only behaviours of this class are called (empty: every behaviour with the operation).</summary>
    public string behaviour = "";
    /// <summary>True: no active object named <see cref="targetName"/> is no fault, and the press quietly does nothing
    /// (the jump button calls both forms of the hero, "Hero" and "Cat", of which only one is ever switched on).</summary>
    public bool optional;

    protected override void OnCreate()
    {
        var button = Get<UIButton>();
        if (button != null)
        {
            button.Clicked += Press;
            return;
        }
        var touch = Get<OnScreenButton>();
        if (touch != null)
        {
            touch.Pressed += Press;
            touch.Released += Release;
            return;
        }
        Log.Warn($"ButtonCall on '{Owner.Name}': the object has no UIButton or OnScreenButton to listen to");
    }

    /// <summary>Makes the press call, as the control does.</summary>
    public void Press() => Invoke(operation);

    /// <summary>Makes the release call, as the on-screen button does when it is let go.</summary>
    public void Release() => Invoke(releaseOperation);

    private void Invoke(string op)
    {
        if (string.IsNullOrEmpty(op)) return;
        var to = Lookup.IsSet(target) ? target : string.IsNullOrEmpty(targetName) ? null : Find(targetName);
        if (to == null)
        {
            if (optional && !string.IsNullOrEmpty(targetName)) return;
            Log.Warn($"ButtonCall on '{Owner.Name}': no object to call '{op}' on ({(string.IsNullOrEmpty(targetName) ? "no target" : $"no active object named '{targetName}'")})");
            return;
        }
        bool withArgument = !string.IsNullOrEmpty(argument);
        bool found;
        if (string.IsNullOrEmpty(behaviour))
        {
            found = withArgument ? to.Send(op, argument, this) : to.Send(op, this);
        }
        else
        {
            found = false;
            var list = to.Behaviours;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.IsDestroyed || b.GetType().Name != behaviour) continue;
                if (withArgument)
                {
                    var call = Operations.FindWithArgument(b.GetType(), op);
                    if (call == null) continue;
                    call(b, argument);
                }
                else
                {
                    var call = Operations.Find(b.GetType(), op);
                    if (call == null) continue;
                    call(b);
                }
                found = true;
            }
        }
        // Sending to the whole object logs a missing operation itself.
        if (!found && !string.IsNullOrEmpty(behaviour)) Engine.ReportUnknownOperation(this, to, op, behaviour);
    }
}
