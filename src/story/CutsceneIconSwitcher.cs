using System.Globalization;
using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Shows the speaker's icon on chosen pages of the dialog box beside it. <see cref="switchPos"/> holds one
/// whole number per page, separated by ","; the icon shows on page i exactly when the i-th number is i
/// (so "0,9,2" shows it on pages 0 and 2, hides it on page 1 and from page 3 on). Each frame it reads the
/// sibling <see cref="CutsceneBehavior"/>'s page and decides again only when the page has changed; an empty
/// list leaves the icon alone, and so does an entry that is not a whole number, for that page.
/// </summary>
public sealed class CutsceneIconSwitcher : Behaviour
{
    public SceneObject enemyIcon;
    /// <summary>One whole number per page, separated by ",".</summary>
    public string switchPos = "";

    private int currentPos = 99;
    private int indexPos;
    private CutsceneBehavior dialog;

    protected override void OnCreate() => dialog = Get<CutsceneBehavior>();

    protected override void Tick()
    {
        if (!Lookup.IsSet(dialog)) return;
        indexPos = dialog.stringIndex;
        if (indexPos == currentPos) return;
        currentPos = indexPos;
        if (string.IsNullOrEmpty(switchPos)) return;
        var entries = switchPos.Split(',');
        if (currentPos < 0 || entries.Length < currentPos + 1)
        {
            enemyIcon?.SetActive(false);
            return;
        }
        if (int.TryParse(entries[currentPos].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int entry))
            enemyIcon?.SetActive(entry == indexPos);
    }
}
