using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The fight frame every boss of an arena shares (the drone, the larva, the eggshell and the brain):
/// <list type="bullet">
/// <item>Set-up, before the first frame: the record's sound-effect switch is copied, the record, the pool and the
///   hero are found by name, the own animation controller taken; <see cref="gui"/> defaults to the room's <see cref="WellKnown.Canvas"/>.</item>
/// <item>Hits: a collider of an object tagged "Weapon" entering the boss's trigger area (while the boss is open to
///   hits) shows the boss's hurt look and a burst of blood; it takes one of <see cref="lifes"/> with the hit sound,
///   or, with none left, sets <see cref="death"/>. A boss with N lives dies on hit N + 1.</item>
/// <item>Release: the hero, held since the boss trigger, is given back (with the touch controls) only the first
///   time a boss's release step runs.</item>
/// <item>Death, each frame while <see cref="death"/> is set: the enemy sweep (for the bosses that have one), then
///   16 explosions 0.5 s apart at random places of <see cref="explosionArray"/> with the hero held, the HUD hidden
///   and the camera shaking; after the last, once, the boss's own end (<see cref="EndOfDeath"/>).</item>
/// </list>
/// Each boss's attack cycle is a chain of timed routines that starts its next routine only while the boss lives.
/// </summary>
public abstract class BossBehavior : Behaviour
{
    /// <summary>The record's object, found by <see cref="WellKnown.HeroVariables"/>.</summary>
    public SceneObject variables;
    /// <summary>The room's pool, found by <see cref="WellKnown.ObjectPool"/>.</summary>
    public SceneObject pool;
    /// <summary>The hero, found by <see cref="WellKnown.Hero"/>.</summary>
    public SceneObject hero;
    /// <summary>The HUD (with the game-over behaviour and the touch controls); the room's <see cref="WellKnown.Canvas"/> when left empty.</summary>
    public SceneObject gui;
    /// <summary>Set by the killing hit: starts the death sequence.</summary>
    public bool death;
    /// <summary>Hits the boss can still take before the killing hit.</summary>
    public int lifes;
    /// <summary>Where the death explosions go off.</summary>
    public List<SceneObject> explosionArray = new();
    /// <summary>The boss's own animation controller, taken before the first frame.</summary>
    public Animator animator;
    /// <summary>Plays the boss's sounds.</summary>
    public AudioSource audio;
    /// <summary>The hit sound.</summary>
    public SoundClip hit;

    /// <summary>Explosions of a death sequence.</summary>
    public const int DeathExplosions = 16;

    protected bool fx;
    protected int amount = DeathExplosions;
    protected float explosionDelay = 0.5f;
    protected float lastExplosionTime;
    protected bool explosionSound;
    protected bool isActive;
    protected bool bossThemeActive;

    protected ObjectPool objectPool;
    private PlayerMovement movement;
    private SceneObject movementOf;
    private gameOverBehavior hud;
    private MobileBehavior controls;
    private SceneObject controlsOf;
    private readonly List<SceneObject> swept = new();

    /// <summary>The copies this boss has made of its templates, kept for reuse.</summary>
    protected readonly KeptCopies Copies = new();

    /// <summary>Copies of its templates the boss has made so far (for tests: steady play makes no more).</summary>
    public int CopiesMade => Copies.Count;

    /// <summary>"AnimState" of the hurt look (taken before the life is).</summary>
    protected abstract int HitState { get; }

    /// <summary>Whether a hit counts now (bosses with a vulnerability flag close themselves at times).</summary>
    protected virtual bool OpenToHits => true;

    /// <summary>Whether the death sequence destroys every object tagged "Enemy" (what the boss spawned) each frame.</summary>
    protected virtual bool SweepsEnemies => false;

    /// <summary>True until the boss has given the hero back (or died): the boss trigger holds the hero only meanwhile.</summary>
    public bool WaitingForFight => !isActive && !death;

    /// <summary>Death explosions still to come.</summary>
    public int ExplosionsLeft => amount;

    protected override void OnFirstFrame() => SetUp();

    /// <summary>Set-up of the fight frame: the record's switch, the pool, the hero, the animation controller.</summary>
    protected void SetUp()
    {
        variables = WellKnown.HeroVariables.ObjectIn(Scene);
        var hv = variables?.Get<HeroVariables>();
        fx = hv != null && hv.fxActive;
        pool = WellKnown.ObjectPool.ObjectIn(Scene);
        objectPool = pool?.Get<ObjectPool>();
        hero = WellKnown.Hero.ObjectIn(Scene);
        animator = Get<Animator>();
        if (gui == null) gui = WellKnown.Canvas.ObjectIn(Scene);
    }

    protected HeroVariables Record() => Lookup.IsSet(variables) ? variables.Get<HeroVariables>() : null;

    /// <summary>The hero object is there (and not blown apart).</summary>
    protected bool HeroExists => Lookup.IsSet(hero) && hero.ActiveInHierarchy;

    /// <summary>Sets the boss's look ("AnimState"); the hurt look returns to it when its flash is over.</summary>
    protected void SetAnim(int state)
    {
        look = state;
        animator?.SetInt("AnimState", state);
    }

    private int look;

    /// <summary>The end of the hurt flash (the last frame of its clip): the boss's look comes back.</summary>
    public void endHurtLook() => animator?.SetInt("AnimState", look);

    /// <summary>Plays one of the boss's sounds when sound effects are on; a sound the room data left out is silence.</summary>
    protected void PlaySound(SoundClip clip)
    {
        if (!fx || audio == null || clip == null) return;
        audio.clip = clip;
        audio.Play();
    }

    public void soundHit() => PlaySound(hit);

    /// <summary>The boss theme, once per fight (the room music gives way to it), when music is on.</summary>
    protected void StartBossTheme()
    {
        if (bossThemeActive) return;
        bossThemeActive = true;
        var hv = Record();
        if (hv != null && hv.soundActive) hv.soundBossTheme();
    }

    protected void HoldHero(bool hold)
    {
        if (!Lookup.IsSet(hero)) return;
        if (movementOf != hero || !Lookup.IsSet(movement)) { movementOf = hero; movement = hero.Get<PlayerMovement>(); }
        if (movement != null) movement.onhold = hold;
    }

    /// <summary>The touch controls come back when the record (found by name) has them on.</summary>
    protected void ShowControls()
    {
        var hv = WellKnown.HeroVariables.FindIn(Scene);
        if (hv == null || !hv.mobileUI) return;
        Gui();
        controls?.showUIStuff();
    }

    private void Gui()
    {
        if (controlsOf == gui && (hud != null || controls != null)) return;
        controlsOf = gui;
        hud = gui?.Get<gameOverBehavior>();
        controls = gui?.Get<MobileBehavior>();
    }

    /// <summary>The hero given back the first time only: free to move, the touch controls shown.</summary>
    protected void ReleaseOnce()
    {
        if (isActive) return;
        isActive = true;
        HoldHero(false);
        ShowControls();
    }

    /// <summary>The screen ripple from the boss's place, when the record has special effects on.</summary>
    protected void Ripple()
    {
        var hv = Record();
        if (hv == null || !hv.specialFX) return;
        ScreenRipples.At(Scene, Owner.Position);
    }

    /// <summary>Opens the arena's gates through the controller on <see cref="WellKnown.BossTrigger"/>.</summary>
    protected void OpenGates() => WellKnown.BossTrigger.ObjectIn(Scene)?.Get<BossGateController>()?.unlockGates();

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner == null || other.Owner.Tag != "Weapon" || !OpenToHits) return;
        animator?.SetInt("AnimState", HitState);
        objectPool?.createBloodDebris(Owner);
        if (death) return;
        if (lifes > 0)
        {
            lifes--;
            soundHit();
        }
        else death = true;
    }

    /// <summary>The death sequence, one frame of it; call it from the boss's frame step.</summary>
    protected void DeathStep()
    {
        if (!death) return;
        if (SweepsEnemies) SweepEnemies();
        if (amount >= 1)
        {
            HoldHero(true);
            Gui();
            hud?.hideAll();
            if (Time.Now > lastExplosionTime + explosionDelay)
            {
                lastExplosionTime = Time.Now;
                amount--;
                soundHit();
                objectPool?.createBloodDebris(Owner);
                objectPool?.createExplosion(explosionArray.Count > 0 ? explosionArray[Random.Range(0, explosionArray.Count)] : Owner);
                WellKnown.MainCamera.ObjectIn(Scene)?.Get<CameraShake>()?.StartShake();
            }
        }
        else if (!explosionSound)
        {
            explosionSound = true;
            EndOfDeath();
        }
    }

    /// <summary>
    /// The end of the death sequence. By default the fight is won: the explosion sound, the hero given back with the
    /// touch controls, the ripple, and, while the hero is there, the gates opened, the defeated flag set and the boss
    /// removed.
    /// </summary>
    protected virtual void EndOfDeath()
    {
        Record()?.soundExplosion();
        HoldHero(false);
        ShowControls();
        Ripple();
        WinFight();
    }

    /// <summary>While the hero is there: the gates opened, the defeated flag set and the boss object removed.</summary>
    protected void WinFight()
    {
        if (!HeroExists) return;
        OpenGates();
        var hv = Record();
        if (hv != null) SetDefeated(hv);
        Scene.Destroy(Owner);
    }

    /// <summary>Sets this boss's defeated flag in the record.</summary>
    protected virtual void SetDefeated(HeroVariables record) { }

    /// <summary>Every object tagged "Enemy" goes, each with a pool explosion where it was.</summary>
    private void SweepEnemies()
    {
        swept.Clear();
        Scene.FindAllWithTag("Enemy", swept);
        for (int i = 0; i < swept.Count; i++)
        {
            objectPool?.createExplosion(swept[i]);
            Scene.Destroy(swept[i]);
        }
        swept.Clear();
    }

    /// <summary>A volley: a switched-on copy of each template at its place (templates and places pair up by index).</summary>
    protected void Volley(List<SceneObject> templates, List<SceneObject> places)
    {
        for (int k = 0; k < places.Count && k < templates.Count; k++)
            if (templates[k] != null && places[k] != null) Copies.Place(Scene, templates[k], places[k].Position);
    }

    /// <summary>Starts a timed routine only while the boss lives (the chain guard of every attack cycle).</summary>
    protected void Continue(IEnumerator<Wait> next)
    {
        if (!death) StartRoutine(next);
    }
}
