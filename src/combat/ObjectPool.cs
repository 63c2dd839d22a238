using System.Numerics;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The room's store of short-lived objects, on the object <see cref="WellKnown.ObjectPool"/>: for each kind (blood pieces,
/// explosions, arrows, hit flashes, sphere flashes, hero shots, sphere bombs, flames) a template and a
/// first-in, first-out list of inactive objects ready for reuse. Everything that spawns such objects
/// finds the pool by name and calls a create operation; the objects come back through a disable
/// operation, called by themselves or by whatever they hit.
///
/// A create takes the object at the front of its kind's list, places it, resets it and activates it;
/// with the list empty it copies the kind's template at the place and makes the copy a child of the pool
/// (nothing is made when the room data gives no template). A disable switches the object off and appends
/// it to the back of its list. The pool never destroys a pooled object (only the target of
/// <see cref="createExplosionEffect"/>), and its lists grow only through returns: an object returned twice
/// is listed once, and an entry destroyed by something else is passed over when its turn comes.
///
/// Positions and scales are taken from the objects handed in (their world position, their facing).
/// Lifecycle: when first enabled it copies the record's sound-effect switch (off without a record), so the
/// collapse sound follows the switch as it was when the room started. The lists live as long as the room.
/// </summary>
public sealed class ObjectPool : Behaviour
{
    [Template] public SceneObject blood;
    public List<SceneObject> bloodPool = new();
    [Template] public SceneObject explosion;
    public List<SceneObject> explosionPool = new();
    [Template] public SceneObject arrow;
    public List<SceneObject> arrowPool = new();
    [Template] public SceneObject arrowEffect;
    public List<SceneObject> arrowEffectPool = new();
    [Template] public SceneObject sphereEffect;
    public List<SceneObject> sphereEffectPool = new();
    [Template] public SceneObject fireball;
    public List<SceneObject> fireballPool = new();
    [Template] public SceneObject sphere;
    public List<SceneObject> spherePool = new();
    [Template] public SceneObject flame;
    [Template] public SceneObject flameAlternate;
    /// <summary>One list for both flame looks: a reused flame keeps whichever look it was made with.</summary>
    public List<SceneObject> flamePool = new();
    /// <summary>Plays the sphere collapse sound.</summary>
    public AudioSource audio;
    public SoundClip bang;

    private bool fx;

    /// <summary>Horizontal and upward push of a sphere bomb.</summary>
    private const float SpherePushX = 3500f, SpherePushY = 7500f;

    protected override void OnFirstEnabled()
    {
        var hv = WellKnown.HeroVariables.FindIn(Scene);
        fx = hv != null && hv.fxActive;
    }

    // ---- blood and explosions --------------------------------------------------------------------

    /// <summary>A burst of 3 to 5 blood pieces at <paramref name="pos"/>, each pushed sideways and up.</summary>
    public void createBloodDebris(SceneObject pos)
    {
        if (pos == null) return;
        var at = pos.Position;
        int n = Random.Range(3, 6);
        for (int i = 0; i < n; i++)
        {
            var piece = Take(bloodPool);
            if (piece == null)
            {
                // A fresh copy starts its own life timer when first enabled.
                if (blood == null) continue;
                piece = CopyAt(blood, at);
            }
            else
            {
                Reuse(piece, at);
                piece.Get<BloodBehavior>()?.restartLifeCicle();
            }
            Push(piece, Random.Range(-2000, 2000), 0);
            Push(piece, 0, Random.Range(5000, 10000));
        }
    }

    /// <summary>One explosion at <paramref name="pos"/>.</summary>
    public void createExplosion(SceneObject pos)
    {
        if (pos == null) return;
        var piece = Take(explosionPool);
        if (piece != null) Reuse(piece, pos.Position);
        else if (explosion != null) CopyAt(explosion, pos.Position).SetActive(true);
    }

    public void disableBloodDebris(SceneObject target) => Return(target, bloodPool);

    public void disableExplosionDebris(SceneObject target) => Return(target, explosionPool);

    // ---- shots that take their shooter's facing ----------------------------------------------------

    /// <summary>One enemy arrow at <paramref name="pos"/>, facing as <paramref name="self"/> faces.</summary>
    public void createArrowProjectile(SceneObject pos, SceneObject self) => Shot(arrow, arrowPool, pos, self);

    /// <summary>One hero shot at <paramref name="pos"/>, facing as <paramref name="self"/> faces.</summary>
    public void createFireballProjectile(SceneObject pos, SceneObject self) => Shot(fireball, fireballPool, pos, self);

    /// <summary>One flame at <paramref name="pos"/>; a new one is made from <see cref="flame"/>.</summary>
    public void createFlameProjectile(SceneObject pos, SceneObject self) => Shot(flame, flamePool, pos, self);

    /// <summary>One flame at <paramref name="pos"/>; a new one is made from <see cref="flameAlternate"/>.</summary>
    public void createAlterFlameProjectile(SceneObject pos, SceneObject self) => Shot(flameAlternate, flamePool, pos, self);

    /// <summary>Shows a hit flash where the arrow is, then takes the arrow back.</summary>
    public void disableArrow(SceneObject target)
    {
        if (target == null) return;
        Flash(arrowEffect, arrowEffectPool, target.Position);
        Return(target, arrowPool);
    }

    /// <summary>Shows a hit flash where the shot is, then takes the shot back.</summary>
    public void disableFireball(SceneObject target)
    {
        if (target == null) return;
        Flash(arrowEffect, arrowEffectPool, target.Position);
        Return(target, fireballPool);
    }

    public void disableFlameProjectile(SceneObject target) => Return(target, flamePool);

    /// <summary>
    /// The shot kinds: from the list, placed, reset (its flight clock and returned flag, through
    /// <c>resetProjectile</c>) and turned; or a new copy, turned and activated, under the pool. Either way it
    /// faces as the shooter does, which mirrors its aim marker to the shooter's side.
    /// </summary>
    private void Shot(SceneObject template, List<SceneObject> list, SceneObject pos, SceneObject self)
    {
        if (pos == null) return;
        var scale = self != null ? self.LossyScale : Vector2.One;
        var shot = Take(list);
        if (shot == null)
        {
            if (template == null) return;
            shot = CopyAt(template, pos.Position);
            WorldScale.Set(shot, scale);
            shot.SetActive(true);
            return;
        }
        shot.Position = pos.Position;
        var flight = shot.Get<StraightShot>();
        if (flight != null) flight.resetProjectile();
        else shot.Send("resetProjectile"); // the flames' own mover
        WorldScale.Set(shot, scale);
        shot.SetActive(true);
    }

    // ---- sphere bombs -----------------------------------------------------------------------------

    /// <summary>One sphere bomb thrown from <paramref name="pos"/>: a reused one left or right at random, a new one to the right.</summary>
    public void createSphereProjectile(SceneObject pos)
    {
        if (pos == null) return;
        var bomb = Take(spherePool);
        if (bomb == null)
        {
            if (sphere == null) return;
            bomb = CopyAt(sphere, pos.Position);
            Push(bomb, SpherePushX, 0);
            Push(bomb, 0, SpherePushY);
            return;
        }
        Reuse(bomb, pos.Position);
        bomb.Send("restartLifeCicle");
        Push(bomb, Random.Range(0, 2) == 1 ? -SpherePushX : SpherePushX, 0);
        Push(bomb, 0, SpherePushY);
    }

    /// <summary>Two sphere bombs from <paramref name="pos"/>, the first thrown right, the second left.</summary>
    public void createDoubleSphereProjectile(SceneObject pos)
    {
        if (pos == null) return;
        ThrowSphere(pos.Position, SpherePushX);
        ThrowSphere(pos.Position, -SpherePushX);
    }

    private void ThrowSphere(Vector2 at, float pushX)
    {
        var bomb = Take(spherePool);
        if (bomb == null)
        {
            if (sphere == null) return;
            bomb = CopyAt(sphere, at);
        }
        else
        {
            Reuse(bomb, at);
            bomb.Send("restartLifeCicle");
        }
        Push(bomb, pushX, 0);
        Push(bomb, 0, SpherePushY);
    }

    /// <summary>A sphere flash and the collapse sound where the bomb is; the bomb goes back under the pool.</summary>
    public void disableSphereProjectile(SceneObject target)
    {
        if (target == null) return;
        Flash(sphereEffect, sphereEffectPool, target.Position);
        soundSphereCollapse();
        Return(target, spherePool);
        // In flight it may have been carried under another parent.
        if (!target.IsDestroyed) target.SetParent(Owner);
    }

    /// <summary>A sphere flash where <paramref name="target"/> is, then <paramref name="target"/> is destroyed.</summary>
    public void createExplosionEffect(SceneObject target)
    {
        if (target == null) return;
        Flash(sphereEffect, sphereEffectPool, target.Position);
        Scene.Destroy(target);
    }

    /// <summary>A sphere flash where <paramref name="target"/> is, leaving <paramref name="target"/> as it is (a reused spread shot).</summary>
    public void showSphereEffect(SceneObject target)
    {
        if (target != null) Flash(sphereEffect, sphereEffectPool, target.Position);
    }

    public void disableArrowEffect(SceneObject target) => Return(target, arrowEffectPool);

    public void disableSphereEffect(SceneObject target) => Return(target, sphereEffectPool);

    /// <summary>Plays <see cref="bang"/> on <see cref="audio"/>, when sound effects were on as the room started.</summary>
    public void soundSphereCollapse()
    {
        if (!fx || audio == null) return;
        audio.clip = bang;
        audio.Play();
    }

    // ---- the lists ------------------------------------------------------------------------------

    /// <summary>A flash at <paramref name="at"/>: the first of the list, or a new copy under the pool.</summary>
    private void Flash(SceneObject template, List<SceneObject> list, Vector2 at)
    {
        var flash = Take(list);
        if (flash != null) Reuse(flash, at);
        else if (template != null) CopyAt(template, at);
    }

    /// <summary>Removes and returns the front of the list, passing over entries that were destroyed; null when none is left.</summary>
    private static SceneObject Take(List<SceneObject> list)
    {
        while (list.Count > 0)
        {
            var o = list[0];
            list.RemoveAt(0);
            if (Lookup.IsSet(o)) return o;
        }
        return null;
    }

    /// <summary>Switches the object off and appends it to the list (once).</summary>
    private static void Return(SceneObject target, List<SceneObject> list)
    {
        if (!Lookup.IsSet(target)) return;
        target.SetActive(false);
        if (!list.Contains(target)) list.Add(target);
    }

    /// <summary>
    /// Places a listed object and switches it on. A pushed piece starts from rest, not with the speed it
    /// had when it was taken back.
    /// </summary>
    private static void Reuse(SceneObject o, Vector2 at)
    {
        o.Position = at;
        var body = o.Get<Rigidbody>();
        if (body != null) { body.Velocity = Vector2.Zero; body.AngularVelocity = 0; }
        o.SetActive(true);
    }

    /// <summary>A new copy of <paramref name="template"/> at <paramref name="at"/> with no rotation, a child of the pool.</summary>
    private SceneObject CopyAt(SceneObject template, Vector2 at)
    {
        var copy = Scene.Instantiate(template, at, Owner);
        copy.Rotation = 0;
        return copy;
    }

    private static void Push(SceneObject o, float x, float y) => o.Get<Rigidbody>()?.AddForce(new Vector2(x, y));
}
