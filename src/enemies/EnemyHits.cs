using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// What a hit does to an ordinary enemy, shared by the hit-point keepers (<see cref="standartEnemyBehavior"/>,
/// the gunner and the flyer): the blood and the hurt picture of a hit it survives, and the explosion, its sound
/// and the screen ripple of the killing one.
/// </summary>
internal static class EnemyHits
{
    /// <summary>
    /// One weapon hit on an enemy that keeps its own lives: the hit that takes the last life blows it up
    /// (<see cref="Explode"/>); any other plays its hit sound, throws blood, shows the hurt picture
    /// (<paramref name="hurtState"/> of "AnimState") and takes a life.
    /// </summary>
    public static void Take(Behaviour enemy, ref int lifes, ref bool dead, ObjectPool pool, HeroVariables record, Animator animator,
        int hurtState, bool ripple, Action soundHit)
    {
        if (lifes - 1 <= 0)
        {
            lifes = 0;
            dead = true;
            Explode(enemy, pool, record, ripple);
            return;
        }
        soundHit();
        Bleed(enemy, pool, animator, hurtState);
        lifes--;
    }

    /// <summary>Blood at the enemy and its hurt picture (<paramref name="hurtState"/> of "AnimState").</summary>
    public static void Bleed(Behaviour enemy, ObjectPool pool, Animator animator, int hurtState)
    {
        pool?.createBloodDebris(enemy.Owner);
        animator?.SetInt("AnimState", hurtState);
    }

    /// <summary>
    /// The killing hit: the shared explosion sound, an explosion at the enemy and, when <paramref name="ripple"/>
    /// and the record's special effects are on, a ripple from the enemy's place on screen; then the enemy goes (one its maker keeps is switched off).
    /// </summary>
    public static void Explode(Behaviour enemy, ObjectPool pool, HeroVariables record, bool ripple)
    {
        record?.soundExplosion();
        pool?.createExplosion(enemy.Owner);
        if (ripple && record != null && record.specialFX) Ripple(enemy);
        if (enemy is IKeptCopy { Kept: true }) enemy.Owner.SetActive(false);
        else enemy.Scene.Destroy(enemy.Owner);
    }

    /// <summary>A screen ripple from where <paramref name="at"/> stands, through the ripple of the <see cref="WellKnown.MainCamera"/>.</summary>
    public static void Ripple(Behaviour at)
    {
        var cameraObject = WellKnown.MainCamera.FindIn(at.Scene);
        var camera = cameraObject?.Get<Camera>();
        var ripple = cameraObject?.Get<ScreenRipple>();
        if (camera == null || ripple == null) return;
        ripple.Emit(camera.WorldToViewport(at.Owner.Position));
    }

    /// <summary>Plays <paramref name="clip"/> on <paramref name="audio"/> when <paramref name="fx"/> (a kept copy of the sound switch) is on.</summary>
    public static void PlayIf(bool fx, AudioSource audio, SoundClip clip)
    {
        if (!fx || audio == null) return;
        audio.clip = clip;
        audio.Play();
    }

    /// <summary>Plays <paramref name="clip"/> on <paramref name="audio"/> when sound effects are on; returns the switch.</summary>
    public static bool Sound(HeroVariables record, AudioSource audio, SoundClip clip)
    {
        bool fx = record != null && record.fxActive;
        if (fx && audio != null)
        {
            audio.clip = clip;
            audio.Play();
        }
        return fx;
    }

    /// <summary>
    /// The active object of a well-known name: one kept that has been switched off (the hero in its morph form or
    /// after its death) is let go and the name looked up again, as a lookup by name finds only active objects.
    /// </summary>
    public static SceneObject ActiveHero(Known<SceneObject> known, Scene scene)
    {
        var h = known.Get(scene);
        if (h == null || h.ActiveInHierarchy) return h;
        known.Forget();
        h = known.Get(scene);
        return h != null && h.ActiveInHierarchy ? h : null;
    }

    /// <summary>Turns an object around: scale.x becomes −1 if it is exactly 1, else 1; y keeps its value.</summary>
    public static void TurnAround(SceneObject o)
    {
        var s = o.LocalScale;
        o.LocalScale = new System.Numerics.Vector2(s.X == 1f ? -1f : 1f, s.Y);
    }

    /// <summary>Faces an object right (1) or left (−1) with a scale of (±1, 1).</summary>
    public static void Face(SceneObject o, float x) => o.LocalScale = new System.Numerics.Vector2(x, 1f);
}
