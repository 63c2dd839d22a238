namespace Heliox.Platform;

/// <summary>
/// The fixed name of a well-known object and what a behaviour wants from it: the object itself
/// (<typeparamref name="T"/> is <see cref="SceneObject"/>) or one behaviour on it. The game declares each
/// of its well-known objects once, as one of these; behaviours reach them through a <see cref="Known{T}"/>.
/// </summary>
public sealed class KnownName<T> where T : class
{
    public KnownName(string name) { Name = name; }

    public string Name { get; }

    /// <summary>A one-off lookup, for a single call (a button press); kept references use <see cref="Known{T}"/>.</summary>
    public T FindIn(Scene scene) => Known<T>.From(scene?.Find(Name));

    /// <summary>The object itself, found once (null when there is none).</summary>
    public SceneObject ObjectIn(Scene scene) => scene?.Find(Name);

    /// <summary>
    /// A one-off lookup for a behaviour whose room data may name the object in a reference field: an
    /// authored reference that is set and not destroyed is used; otherwise the field is given the object found.
    /// </summary>
    public T FindIn(Scene scene, ref SceneObject authored)
    {
        if (authored == null || authored.IsDestroyed) authored = scene?.Find(Name);
        return Known<T>.From(authored);
    }

    /// <summary>The same object, for another behaviour on it (the HUD object carries two).</summary>
    public KnownName<TOther> With<TOther>() where TOther : class => new(Name);

    public override string ToString() => Name;
}

/// <summary>
/// One behaviour's way to a well-known object, holding the game's rule in one place:
/// <list type="bullet">
/// <item>the object is looked up by its name (the first active object of that name) and kept;</item>
/// <item>while the lookup finds nothing, every later call looks again, so a behaviour that runs before the
///   object exists (or in a room without it) skips its work until it is there; looking again searches the
///   scene only once an object of that name has become active since the last miss (<see cref="LookupMiss"/>),
///   so a call every frame in a room without the object costs no search;</item>
/// <item>a kept object or behaviour that has been destroyed counts as empty, like one never found, so a
///   reference kept across a room load looks again in the new room;</item>
/// <item>the behaviour on the object is fetched once per object, not at every call.</item>
/// </list>
/// A kept object that is switched off, or renamed, stays kept until it is destroyed. The calls allocate
/// nothing; hold one per behaviour in a private field (<c>new(WellKnown.HeroVariables)</c>).
/// </summary>
public sealed class Known<T> where T : class
{
    private readonly string name;
    private SceneObject found;
    private SceneObject from;
    private T behaviour;
    private LookupMiss miss;

    public Known(KnownName<T> which) { name = which.Name; }

    /// <summary>The object's name.</summary>
    public string Name => name;

    /// <summary>The well-known object, or null while there is none.</summary>
    public SceneObject Object(Scene scene)
    {
        if (found == null || found.IsDestroyed) found = Look(scene);
        return found;
    }

    /// <summary>What is wanted of the well-known object, or null while it (or the behaviour on it) is missing.</summary>
    public T Get(Scene scene) => Of(Object(scene));

    /// <summary>
    /// Like <see cref="Get(Scene)"/>, for a behaviour whose room data may name the object in a reference
    /// field: an authored reference that is set and not destroyed is used as it is; otherwise the field is
    /// given the object found by name.
    /// </summary>
    public T Get(Scene scene, ref SceneObject authored)
    {
        if (authored == null || authored.IsDestroyed) authored = Look(scene);
        return Of(authored);
    }

    private SceneObject Look(Scene scene) => scene?.Find(name, ref miss);

    /// <summary>
    /// What was found before, without looking: null when nothing was found yet or it has been destroyed since.
    /// For behaviours whose step, while the object is missing, only looks it up and ends.
    /// </summary>
    public T Held => from == null || from.IsDestroyed || behaviour == null || behaviour is Behaviour { IsDestroyed: true } ? null : behaviour;

    /// <summary>Forgets what was found, so the next call looks again.</summary>
    public void Forget() { found = null; from = null; behaviour = null; miss.Clear(); }

    private T Of(SceneObject o)
    {
        if (o == null) { from = null; behaviour = null; return null; }
        if (from != o || behaviour == null || behaviour is Behaviour { IsDestroyed: true })
        {
            from = o;
            behaviour = From(o);
        }
        return behaviour;
    }

    internal static T From(SceneObject o)
    {
        if (o == null) return null;
        if (typeof(T) == typeof(SceneObject)) return o as T;
        return o.Get<T>();
    }
}
