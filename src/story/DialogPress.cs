using Heliox.Platform;

namespace Heliox.Game;

/// <summary>What a press did to a typed dialog.</summary>
internal enum DialogPressResult
{
    /// <summary>Nothing: there is no page, or the lead-in is not over (the box is still empty).</summary>
    Ignored,
    /// <summary>The page still typing is now shown whole.</summary>
    Shown,
    /// <summary>The page seen whole gave way to the next one.</summary>
    Turned,
    /// <summary>The last page had been seen whole: the dialog is over.</summary>
    Last,
}

/// <summary>
/// The one rule of a press on the typewriter dialogs (<see cref="CutsceneBehavior"/>, <see cref="IntroDialog"/>):
/// presses during the lead-in are not taken; a page still typing shows whole at once; only a page the player has
/// seen whole moves on, so no page is ever passed unseen.
/// </summary>
internal static class DialogPress
{
    public static DialogPressResult Apply(string[] pages, ref int stringIndex, ref int charIndex, ref bool pageShown,
        bool typing, UIText textarea)
    {
        if (!typing || pages == null || stringIndex < 0 || stringIndex >= pages.Length || pages[stringIndex] == null)
            return DialogPressResult.Ignored;
        var page = pages[stringIndex];
        if (!pageShown)
        {
            charIndex = page.Length;
            textarea?.ShowPart(page, -1);
            pageShown = true;
            return DialogPressResult.Shown;
        }
        if (stringIndex + 1 < pages.Length)
        {
            stringIndex++;
            charIndex = 0;
            pageShown = false;
            return DialogPressResult.Turned;
        }
        return DialogPressResult.Last;
    }
}
