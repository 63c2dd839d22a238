using System.Linq.Expressions;
using System.Numerics;
using System.Reflection;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Keeps track, for the trace, of the active object named "Hero" (its position, horizontal scale, its
/// rigid body's velocity and its animation's "AnimState") and of the game-state record on the object
/// "HeroVariables" (its "hearts" and "totalHearts").
///
/// The objects are looked up after every room load and whenever an object of that name switches on,
/// or the one held switches off — never per frame. The rigid body (any behaviour whose class name
/// starts with "Rigidbody", read through its Vector2 "velocity"/"Velocity"/"linearVelocity"/"LinearVelocity")
/// and the record's fields are found by reflection once per class and read through compiled getters, so
/// reading them allocates nothing. Missing parts read 0.
/// </summary>
internal sealed class HeroWatch : IDisposable
{
    public const string HeroName = "Hero";
    public const string RecordName = "HeroVariables";

    private static readonly Dictionary<Type, Func<Behaviour, Vector2>> velocityGetters = new();
    private static readonly Dictionary<(Type, string), Func<Behaviour, int>> intGetters = new();
    private static readonly string[] velocityNames = { "velocity", "Velocity", "linearVelocity", "LinearVelocity" };

    private readonly Engine engine;
    private int roomLoads = -1;
    private bool searchHero = true, searchRecord = true;

    private SceneObject hero;
    private Behaviour body;
    private Func<Behaviour, Vector2> velocity;
    private Animator animator;
    private int animIndex = -1;

    private SceneObject record;
    private Behaviour recordBehaviour;
    private Func<Behaviour, int> hearts, totalHearts;

    public HeroWatch(Engine engine)
    {
        this.engine = engine;
        engine.Scene.ObjectTurnedOn += TurnedOn;
        engine.Scene.ObjectTurnedOff += TurnedOff;
    }

    public SceneObject Hero { get { Refresh(); return hero; } }

    public Vector2 Velocity => body != null && !body.IsDestroyed ? velocity(body) : Vector2.Zero;

    public int AnimState => animator != null && animIndex >= 0 && !animator.IsDestroyed ? animator.GetInt(animIndex) : 0;

    /// <summary>True when the record with both heart fields is there.</summary>
    public bool HasRecord { get { Refresh(); return recordBehaviour != null && !recordBehaviour.IsDestroyed; } }

    public int Hearts => hearts(recordBehaviour);
    public int TotalHearts => totalHearts(recordBehaviour);

    private void TurnedOn(SceneObject o)
    {
        if (hero == null && o.Name == HeroName) searchHero = true;
        if (record == null && o.Name == RecordName) searchRecord = true;
    }

    private void TurnedOff(SceneObject o)
    {
        if (o == hero) searchHero = true;
        if (o == record) searchRecord = true;
    }

    private void Refresh()
    {
        if (engine.RoomLoads != roomLoads)
        {
            roomLoads = engine.RoomLoads;
            searchHero = searchRecord = true;
        }
        if (searchHero) BindHero(engine.Scene.Find(HeroName));
        if (searchRecord) BindRecord(engine.Scene.Find(RecordName));
    }

    private void BindHero(SceneObject o)
    {
        searchHero = false;
        hero = o;
        body = null;
        velocity = null;
        animator = null;
        animIndex = -1;
        if (o == null) return;
        foreach (var b in o.Behaviours)
        {
            if (!b.GetType().Name.StartsWith("Rigidbody", StringComparison.Ordinal)) continue;
            var getter = VelocityGetter(b.GetType());
            if (getter == null) continue;
            body = b;
            velocity = getter;
            break;
        }
        animator = o.Get<Animator>();
        if (animator != null) animIndex = animator.ParameterIndex("AnimState");
    }

    private void BindRecord(SceneObject o)
    {
        searchRecord = false;
        record = o;
        recordBehaviour = null;
        if (o == null) return;
        foreach (var b in o.Behaviours)
        {
            if (b.GetType().Name != RecordName) continue;
            var h = IntGetter(b.GetType(), "hearts");
            var t = IntGetter(b.GetType(), "totalHearts");
            if (h == null || t == null) continue;
            recordBehaviour = b;
            hearts = h;
            totalHearts = t;
            break;
        }
    }

    private static Func<Behaviour, Vector2> VelocityGetter(Type type)
    {
        lock (velocityGetters)
        {
            if (velocityGetters.TryGetValue(type, out var g)) return g;
            g = null;
            foreach (var name in velocityNames)
            {
                g = Getter<Vector2>(type, name);
                if (g != null) break;
            }
            velocityGetters[type] = g;
            return g;
        }
    }

    private static Func<Behaviour, int> IntGetter(Type type, string name)
    {
        lock (intGetters)
        {
            if (intGetters.TryGetValue((type, name), out var g)) return g;
            g = Getter<int>(type, name);
            intGetters[(type, name)] = g;
            return g;
        }
    }

    /// <summary>A compiled getter of a public instance field or readable property of type T, or null.</summary>
    private static Func<Behaviour, T> Getter<T>(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance;
        MemberInfo member = type.GetField(name, flags) is { } f && f.FieldType == typeof(T) ? f
            : type.GetProperty(name, flags) is { CanRead: true } p && p.PropertyType == typeof(T) && p.GetIndexParameters().Length == 0 ? p
            : null;
        if (member == null) return null;
        var arg = Expression.Parameter(typeof(Behaviour), "b");
        var body = Expression.MakeMemberAccess(Expression.Convert(arg, type), member);
        return Expression.Lambda<Func<Behaviour, T>>(body, arg).Compile();
    }

    public void Dispose()
    {
        engine.Scene.ObjectTurnedOn -= TurnedOn;
        engine.Scene.ObjectTurnedOff -= TurnedOff;
    }
}
