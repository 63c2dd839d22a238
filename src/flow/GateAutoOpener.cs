using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A sliding door of two halves (<see cref="gateTop"/> and <see cref="gateBottom"/>, each with a
/// <see cref="GateMoverBehavior"/>) that opens while the player stands in its trigger area and closes when the
/// player leaves. Entering sends both halves to their open places and plays <see cref="open"/>; leaving sends
/// them back to their closed places and plays <see cref="close"/> — at once, wherever the halves are. Sounds
/// play only while <see cref="fx"/> is on, which is copied from the record's sound-effect switch when the door
/// is first enabled without a <see cref="variables"/> reference.
/// </summary>
public sealed class GateAutoOpener : Behaviour
{
    /// <summary>The game-state record; looked up by <see cref="WellKnown.HeroVariables"/> when first enabled while empty.</summary>
    public SceneObject variables;
    /// <summary>Sound effects on.</summary>
    public bool fx;
    public SceneObject gateTop;
    public SceneObject gateBottom;
    public AudioSource audio;
    public SoundClip open;
    public SoundClip close;

    private GateMoverBehavior top, bottom;
    protected override void OnFirstEnabled()
    {
        top = gateTop?.Get<GateMoverBehavior>();
        bottom = gateBottom?.Get<GateMoverBehavior>();
        if (Lookup.IsSet(variables)) return;
        var record = WellKnown.HeroVariables.FindIn(Scene, ref variables);
        if (record != null) fx = record.fxActive;
    }

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner?.Tag != "Player") return;
        top?.gateOpen();
        bottom?.gateOpen();
        soundOpen();
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (other?.Owner?.Tag != "Player") return;
        top?.gateClose();
        bottom?.gateClose();
        soundClose();
    }

    public void soundOpen() => Play(open);

    public void soundClose() => Play(close);

    private void Play(SoundClip clip)
    {
        if (!fx || audio == null) return;
        audio.clip = clip;
        audio.Play();
    }
}
