using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The last choice: two buttons, each fading over to one of the endings. <see cref="goodEnding"/> leads to
/// "scene_master_maria_good_cutscene", <see cref="badEnding"/> to "scene_master_maria_bad_cutscene"; both
/// buttons vanish at the first press, so the choice is made once. Without a <see cref="fade"/> the buttons
/// only vanish.
/// </summary>
public sealed class DestinyBehavior : Behaviour
{
    public const string GoodRoom = "scene_master_maria_good_cutscene";
    public const string BadRoom = "scene_master_maria_bad_cutscene";

    /// <summary>The fade canvas (its <see cref="LocalFadeEffect"/> changes rooms).</summary>
    public SceneObject fade;
    public SceneObject button_f, button_s;

    public void goodEnding() => Choose(GoodRoom);

    public void badEnding() => Choose(BadRoom);

    private void Choose(string room)
    {
        if (button_f != null && !button_f.ActiveSelf && button_s != null && !button_s.ActiveSelf) return;
        button_f?.SetActive(false);
        button_s?.SetActive(false);
        var effect = fade?.Get<LocalFadeEffect>();
        effect?.FadeInAndLoadLastSaved(room);
    }
}
