using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A swinging blade. Each physics step it turns about its pivot by an eased amount that depends on the phase
/// of its swing: out from the bottom to one side slowing down (0), back to the bottom speeding up (1), out to
/// the other side (2), back again (3); a phase lasts until its time passes 1 s, so a full swing takes 4 s. As it
/// passes the bottom at full speed (at the start of phases 0 and 2) the swish plays once, while sound effects
/// were on when the pendulum was first enabled. The room data gives the object its bottom rotation; the blade
/// child carries the "Enemy"-tagged area.
/// </summary>
public sealed class pendulumBehavior : Behaviour
{
    public SceneObject variables;
    public AudioSource audio;
    public SoundClip sound;

    private bool fx;
    private float timer;
    private float speed = 2f;
    private int phase;
    private bool canPlay;
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);

    /// <summary>The phase of the swing, 0 to 3.</summary>
    public int Phase => phase;

    protected override void OnFirstEnabled() => fx = record.Get(Scene, ref variables)?.fxActive ?? false;

    protected override void PhysicsStep()
    {
        timer += Time.PhysicsDelta;
        if (timer > 1f)
        {
            phase = (phase + 1) % 4;
            timer = 0;
        }

        float turn = phase switch
        {
            0 => speed * (1 - timer),
            1 => -speed * timer,
            2 => -speed * (1 - timer),
            _ => speed * timer,
        };
        Owner.LocalRotation += turn;

        if (phase == 1 || phase == 3) canPlay = false;
        else if (fx && !canPlay)
        {
            canPlay = true;
            if (audio != null)
            {
                audio.clip = sound;
                audio.Play();
            }
        }
    }
}
