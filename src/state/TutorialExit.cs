using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The way out of the tutorial: when the hero (an object tagged "Player") walks into this object's trigger area,
/// the <see cref="LevelChanger"/> on the same object covers the screen and loads <see cref="nextScene"/> 1 s later.
/// It fires once per room.
/// </summary>
public sealed class TutorialExit : Behaviour
{
    [RoomName] public string nextScene = "scene_enter_double";

    private bool used;

    protected override void OnAreaEnter(Collider other)
    {
        if (used || other.Owner.Tag != "Player") return;
        var changer = Get<LevelChanger>();
        if (changer == null)
        {
            Log.Warn($"TutorialExit on '{Owner.Name}': the object has no LevelChanger");
            return;
        }
        used = true;
        changer.nextLevel(nextScene);
    }
}
