using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The flames a creature breathes: its breathing animation calls <see cref="breathe"/> at each puff, which has the
/// pool (<see cref="WellKnown.ObjectPool"/>) send one flame out of <see cref="mouth"/>, facing the creature's way, and plays the flame sound
/// when sound effects are on. Without a pool there is only the sound.
/// </summary>
public sealed class EnemyFlameBreath : Behaviour
{
    [Required] public SceneObject mouth;
    public AudioSource audio;
    public SoundClip sound;

    private readonly Known<ObjectPool> pool = new(WellKnown.ObjectPool);
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>One flame out of the mouth (an animation event).</summary>
    public void breathe()
    {
        EnemyHits.Sound(record.Get(Scene), audio, sound);
        if (mouth != null) pool.Get(Scene)?.createFlameProjectile(mouth, Owner);
    }
}
