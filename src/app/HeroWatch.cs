using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Keeps track, for the trace, of the active object named <see cref="WellKnown.Hero"/> (its <see cref="Rigidbody"/> and its
/// <see cref="Animator"/>) and of the game-state record, the <see cref="HeroVariables"/> on the active
/// object <see cref="WellKnown.HeroVariables"/>. The objects are looked up after every room load and whenever an object of
/// one of those names switches on, or one that is held switches off — never per frame. Missing parts read 0.
/// </summary>
internal sealed class HeroWatch : IDisposable
{
    public static string HeroName => WellKnown.Hero.Name;
    public static string RecordName => WellKnown.HeroVariables.Name;

    private readonly Engine engine;
    private int roomLoads = -1;
    private bool searchHero = true, searchRecord = true;

    private SceneObject hero;
    private Rigidbody body;
    private Animator animator;
    private int animIndex = -1;

    private SceneObject recordObject;
    private HeroVariables record;

    public HeroWatch(Engine engine)
    {
        this.engine = engine;
        engine.Scene.ObjectTurnedOn += TurnedOn;
        engine.Scene.ObjectTurnedOff += TurnedOff;
    }

    /// <summary>The hero, or null. Read this first each frame: it brings the other members up to date.</summary>
    public SceneObject Hero
    {
        get
        {
            Refresh();
            return hero;
        }
    }

    public Vector2 Velocity => body != null && !body.IsDestroyed ? body.Velocity : Vector2.Zero;

    public int AnimState => animator != null && animIndex >= 0 && !animator.IsDestroyed ? animator.GetInt(animIndex) : 0;

    /// <summary>The game-state record, or null.</summary>
    public HeroVariables Record => record != null && !record.IsDestroyed ? record : null;

    private void TurnedOn(SceneObject o)
    {
        if (hero == null && o.Name == HeroName) searchHero = true;
        if (recordObject == null && o.Name == RecordName) searchRecord = true;
    }

    private void TurnedOff(SceneObject o)
    {
        if (o == hero) searchHero = true;
        if (o == recordObject) searchRecord = true;
    }

    private void Refresh()
    {
        if (engine.RoomLoads != roomLoads)
        {
            roomLoads = engine.RoomLoads;
            searchHero = searchRecord = true;
        }
        if (searchHero)
        {
            searchHero = false;
            hero = engine.Scene.Find(HeroName);
            body = hero?.Get<Rigidbody>();
            animator = hero?.Get<Animator>();
            animIndex = animator != null ? animator.ParameterIndex("AnimState") : -1;
        }
        if (searchRecord)
        {
            searchRecord = false;
            recordObject = engine.Scene.Find(RecordName);
            record = recordObject?.Get<HeroVariables>();
        }
    }

    public void Dispose()
    {
        engine.Scene.ObjectTurnedOn -= TurnedOn;
        engine.Scene.ObjectTurnedOff -= TurnedOff;
    }
}
