using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The explosion chain of the ending scenes (the station breaking up, the castle falling, the demon torn
/// apart), one step at a time; the behaviours that use it keep the count and the waits:
/// <list type="number">
/// <item>n = amount − 1;</item>
/// <item>while n &gt; 0 (<see cref="Next"/> true): amount := n, an explosion at a random marker, the explosion
///   sound when sound effects are on, then the caller waits its delay and steps again;</item>
/// <item>the last step (<see cref="Next"/> false): an explosion at a random marker k; the caller's own extra
///   action; then <see cref="Finish"/>: the screen ripple at k when the record's special effects are on, the sound.</item>
/// </list>
/// With 24 the chain sets off 24 explosions, the last one 23 delays after the first. A chain with no markers
/// or no explosion template places nothing but keeps its count and its timing.
///
/// The copies of the explosion are made switched off when the behaviour first wakes (<see cref="Prepare"/>, one
/// per explosion of a full count), so the chain itself makes nothing while it plays; should more be asked for
/// (two chains at once), a new copy is made.
/// </summary>
public sealed class ExplosionChain
{
    private readonly List<SceneObject> ready = new();
    private int next;

    /// <summary>Makes <paramref name="count"/> switched-off copies of <paramref name="explosion"/> in the scene.</summary>
    public void Prepare(Scene scene, SceneObject explosion, int count)
    {
        if (explosion == null) return;
        for (int i = 0; i < count; i++)
        {
            var copy = ObjectCopier.Copy(explosion);
            copy.SetActive(false);
            ready.Add(scene.Add(copy));
        }
    }

    /// <summary>One step: counts down <paramref name="amount"/> and sets off an explosion; true when more steps follow.</summary>
    public bool Next(Behaviour at, ref int amount, SceneObject explosion, List<SceneObject> places, out SceneObject place)
    {
        int n = amount - 1;
        place = Blast(at, explosion, places);
        if (n <= 0) return false;
        amount = n;
        return true;
    }

    /// <summary>The end of the last step: the ripple from <paramref name="place"/> (with special effects on) and the explosion sound.</summary>
    public static void Finish(Behaviour at, HeroVariables record, SceneObject place, bool fx, AudioSource audio, SoundClip explode)
    {
        if (place != null && record != null && record.specialFX) Ripple(at, place);
        Sound(fx, audio, explode);
    }

    /// <summary>Plays <paramref name="clip"/> on <paramref name="audio"/> when <paramref name="fx"/> is on.</summary>
    public static void Sound(bool fx, AudioSource audio, SoundClip clip)
    {
        if (!fx || audio == null || clip == null) return;
        audio.PlayOneShot(clip);
    }

    /// <summary>A screen ripple from where <paramref name="place"/> stands.</summary>
    public static void Ripple(Behaviour at, SceneObject place)
    {
        var cameraObject = WellKnown.MainCamera.FindIn(at.Scene);
        var camera = cameraObject?.Get<Camera>();
        var ripple = cameraObject?.Get<ScreenRipple>();
        if (camera != null && ripple != null) ripple.Emit(camera.WorldToViewport(place.Position));
    }

    private SceneObject Blast(Behaviour at, SceneObject explosion, List<SceneObject> places)
    {
        if (places == null || places.Count == 0) return null;
        var place = places[at.Random.Range(0, places.Count)];
        if (explosion == null || place == null) return place;
        // A ready copy no one has used (an explosion that has played is handed back or destroyed), else a new one.
        while (next < ready.Count && (ready[next].IsDestroyed || ready[next].ActiveSelf)) next++;
        if (next < ready.Count)
        {
            var copy = ready[next++];
            copy.Position = place.Position;
            copy.Rotation = 0;
            copy.SetActive(true);
        }
        else at.Scene.Instantiate(explosion, place.Position).SetActive(true);
        return place;
    }
}
