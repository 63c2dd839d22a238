using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The heart a torch may drop: when a "Player" collider enters its trigger area it gives half a heart back
/// through the record's <c>addHalfHeart</c> (up to the ceiling), plays the pickup cue, lets its
/// <see cref="readout"/> float up from where it lay (the readout's own mover carries it and it hides after
/// <see cref="ReadoutTime"/> s) and is gone.
/// </summary>
public sealed class HeartPickup : Behaviour
{
    /// <summary>The "+½ heart" readout, a child shown once taken.</summary>
    public SceneObject readout;

    /// <summary>Seconds the readout shows.</summary>
    public const float ReadoutTime = 1f;

    private bool taken;

    protected override void OnAreaEnter(Collider other)
    {
        if (taken || other?.Owner?.Tag != "Player") return;
        taken = true;
        var record = WellKnown.HeroVariables.FindIn(Scene);
        if (record != null)
        {
            record.addHalfHeart();
            record.soundCollected();
        }
        if (Lookup.IsSet(readout))
        {
            readout.SetParent(null);
            readout.SetActive(true);
            readout.Get<AnimationBreaker>()?.CallLater(nameof(AnimationBreaker.hideEffect), ReadoutTime);
        }
        Scene.Destroy(Owner);
    }
}
