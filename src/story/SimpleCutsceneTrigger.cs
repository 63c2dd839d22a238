using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// A one-shot trigger area: when a collider tagged "Player" enters it, the <see cref="CutsceneManager"/> on
/// <see cref="cutsceneTrigger"/> shows its cutscene (<see cref="CutsceneManager.showNotification"/>) and the
/// trigger's own object is destroyed at the end of the frame.
/// </summary>
public sealed class SimpleCutsceneTrigger : Behaviour
{
    /// <summary>The object carrying the cutscene manager to notify.</summary>
    public SceneObject cutsceneTrigger;

    protected override void OnAreaEnter(Collider other)
    {
        if (other?.Owner == null || other.Owner.Tag != "Player") return;
        cutsceneTrigger?.Get<CutsceneManager>()?.showNotification();
        Scene.Destroy(Owner);
    }
}
