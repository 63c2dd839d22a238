namespace Heliox.Platform;

/// <summary>
/// A named operation that one behaviour sends to an object again and again (every frame): the same as
/// <see cref="SceneObject.Send(string)"/>, but the operation is looked up through <see cref="Operations"/> once per
/// object and set of behaviours, not at every send. Nothing is allocated once the receivers are known.
/// </summary>
public sealed class RepeatedSend
{
    private readonly string operation;
    private SceneObject target;
    private int version = -1;
    private readonly List<Behaviour> receivers = new();
    private readonly List<Action<Behaviour>> calls = new();

    public RepeatedSend(string operation) { this.operation = operation; }

    /// <summary>Calls the operation on every behaviour of <paramref name="o"/> that has it; false when none has.</summary>
    public bool To(SceneObject o)
    {
        if (o == null) return false;
        if (!ReferenceEquals(o, target) || o.BehavioursChanged != version)
        {
            target = o;
            version = o.BehavioursChanged;
            receivers.Clear();
            calls.Clear();
            foreach (var b in o.behaviours)
            {
                var op = Operations.Find(b.GetType(), operation);
                if (op == null) continue;
                receivers.Add(b);
                calls.Add(op);
            }
        }
        bool any = false;
        // Index loop: an operation may add behaviours to the object (they are picked up at the next send).
        for (int i = 0; i < receivers.Count; i++)
        {
            if (receivers[i].IsDestroyed) continue;
            calls[i](receivers[i]);
            any = true;
        }
        return any;
    }
}
