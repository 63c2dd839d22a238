namespace Heliox.Platform;

/// <summary>
/// One place where something names an operation: a field of the room data, an animation event, or a call in
/// the code. <see cref="ClassName"/> narrows it to one behaviour class (a button meant for the hero's jump);
/// <see cref="WithArgument"/> says a text argument is passed.
/// </summary>
public readonly record struct OperationUse(DataPlace Place, string Name, string ClassName = null, bool WithArgument = false);

/// <summary>
/// Every operation the behaviours of a <see cref="BehaviourCatalog"/> offer to calls by name (see
/// <see cref="Operations"/> for what counts as one), and the check that every name used somewhere has a
/// receiver. Names whose receiver is not built yet are handed in as expected: they pass, and one that has
/// a receiver by now is reported so that it leaves the list.
/// </summary>
public sealed class OperationCatalog
{
    private readonly BehaviourCatalog behaviours;
    private readonly Dictionary<string, List<Type>> receivers = new(StringComparer.Ordinal);

    public OperationCatalog(BehaviourCatalog behaviours)
    {
        this.behaviours = behaviours;
        foreach (var t in behaviours.Types)
            foreach (var name in Operations.NamesOf(t))
            {
                if (!receivers.TryGetValue(name, out var list)) receivers[name] = list = new List<Type>();
                list.Add(t);
            }
    }

    /// <summary>Every operation name, sorted.</summary>
    public IEnumerable<string> Names => receivers.Keys.OrderBy(n => n, StringComparer.Ordinal);

    /// <summary>The classes that have the operation (taking a text argument when <paramref name="withArgument"/>).</summary>
    public IReadOnlyList<Type> Receivers(string name, bool withArgument = false)
    {
        if (!receivers.TryGetValue(name ?? "", out var list)) return Array.Empty<Type>();
        return withArgument ? list.Where(t => Operations.FindWithArgument(t, name) != null).ToArray() : list.Where(t => Operations.Find(t, name) != null).ToArray();
    }

    /// <summary>
    /// Null when the use reaches an operation, or its name is in <paramref name="notBuiltYet"/> and has no
    /// receiver anywhere; otherwise what is wrong, as a checker message ends.
    /// </summary>
    public string Problem(OperationUse use, IReadOnlySet<string> notBuiltYet)
    {
        if (use.ClassName != null)
        {
            if (!behaviours.TryFind(use.ClassName, out var type, out var error)) return error;
            return Operations.Refusal(type, use.Name, use.WithArgument);
        }
        if (Receivers(use.Name, use.WithArgument).Count > 0) return null;
        if (notBuiltYet.Contains(use.Name)) return null;
        // The nearest reason: a class that has a method of the name but not as an operation.
        foreach (var t in behaviours.Types)
        {
            var why = Operations.Refusal(t, use.Name, use.WithArgument);
            if (!why.StartsWith(t.Name + " has no operation", StringComparison.Ordinal)) return why;
        }
        return $"no behaviour has an operation '{use.Name}'" + (notBuiltYet.Count > 0 ? " (nor is it among the operations not built yet)" : "");
    }

    /// <summary>
    /// The names of <paramref name="notBuiltYet"/> (all called without an argument) that have a receiver now,
    /// each with one class that has it.
    /// </summary>
    public IEnumerable<(string Name, Type Receiver)> BuiltSince(IEnumerable<string> notBuiltYet)
    {
        foreach (var name in notBuiltYet.OrderBy(n => n, StringComparer.Ordinal))
        {
            var list = Receivers(name);
            if (list.Count > 0) yield return (name, list[0]);
        }
    }
}
