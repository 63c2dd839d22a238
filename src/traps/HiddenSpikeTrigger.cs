using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The area in front of hidden spikes: while a "Player" collider is inside, the spikes rise and their glint
/// hides; when it leaves they sink and the glint shows again at once.
/// </summary>
public sealed class HiddenSpikeTrigger : Behaviour
{
    /// <summary>The spikes (their <see cref="HiddenSpikeBehavior"/>).</summary>
    public SceneObject spike;
    /// <summary>The glint shown while the spikes are hidden.</summary>
    public SceneObject shine;

    private HiddenSpikeBehavior spikes;

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner?.Tag != "Player") return;
        var s = Spikes();
        if (s != null) s.reveal = true;
        shine?.SetActive(false);
    }

    protected override void OnAreaLeave(Collider other)
    {
        if (other?.Owner?.Tag != "Player") return;
        var s = Spikes();
        if (s != null) s.reveal = false;
        shine?.SetActive(true);
    }

    private HiddenSpikeBehavior Spikes()
    {
        if (spikes == null || spikes.Owner != spike) spikes = Lookup.IsSet(spike) ? spike.Get<HiddenSpikeBehavior>() : null;
        return spikes;
    }
}
