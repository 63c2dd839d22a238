using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The sounds of a menu: <see cref="move"/> when the keyboard or gamepad moves the selection of the event system
/// (<see cref="WellKnown.EventSystem"/>) from one button to another, <see cref="select"/> when any button under this object fires (by the
/// pointer or a key). Both play on <see cref="source"/>, and only while the record's sound-effect switch is on (or
/// while there is no record yet).
///
/// Lifecycle: at its first frame it listens to every button under its object, shown or not; after every frame's
/// steps it compares the selection with the one of the frame before.
/// </summary>
public sealed class MenuSounds : Behaviour
{
    public AudioSource source;
    public SoundClip move;
    public SoundClip select;

    private readonly List<UIButton> buttons = new();
    private readonly Known<UIEventSystem> events = new(WellKnown.EventSystem);
    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private SceneObject lastSelected;

    protected override void OnFirstFrame()
    {
        Owner.GetAllInChildren(buttons);
        foreach (var b in buttons) b.Clicked += Selected;
    }

    protected override void OnDestroyed()
    {
        foreach (var b in buttons) b.Clicked -= Selected;
        buttons.Clear();
    }

    protected override void AfterTick()
    {
        var now = events.Get(Scene)?.selected;
        if (now != lastSelected && now != null && lastSelected != null) Play(move);
        lastSelected = now;
    }

    private void Selected() => Play(select);

    private void Play(SoundClip clip)
    {
        if (source == null || clip == null) return;
        var hv = record.Get(Scene);
        if (hv != null && !hv.fxActive) return;
        source.clip = clip;
        source.Play();
    }
}
