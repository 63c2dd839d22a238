using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The flames a creature breathes: its breathing animation calls <see cref="breathe"/> at each puff, which has the
/// pool ("ObjectPool") send one flame out of <see cref="mouth"/>, facing the creature's way, and plays the flame sound
/// when sound effects are on. Without a pool there is only the sound.
/// </summary>
public sealed class EnemyFlameBreath : Behaviour
{
    [Required] public SceneObject mouth;
    public AudioSource audio;
    public SoundClip sound;

    private SceneObject poolObject;
    private PoolCache pool;
    private SceneObject variables;
    private RecordCache record;

    /// <summary>One flame out of the mouth (an animation event).</summary>
    public void breathe()
    {
        if (!Lookup.IsSet(variables)) variables = Find("HeroVariables");
        EnemyHits.Sound(record.Of(variables), audio, sound);
        if (mouth != null) pool.Of(Lookup.Named(Scene, ref poolObject, "ObjectPool"))?.createFlameProjectile(mouth, Owner);
    }
}
