using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The typewriter of the title sequence's dialog: types <see cref="strings"/> into <see cref="textarea"/> like
/// the cutscene dialog box (<see cref="CutsceneBehavior"/>), and after its last page fades over to the next
/// room of the title flow: the <see cref="NextSceneBehavior.next_scene"/> of the object <see cref="WellKnown.NextScene"/> becomes
/// the target of the title fade <see cref="WellKnown.FadeCanvas"/>, whose panel is shown and whose fade starts. Pressing again at
/// the end starts that fade again. It has no sound-effect switch and answers Space, Z and touches only.
///
/// Lifecycle: at creation the pages are read from <see cref="textFile"/> when one is named. The first time
/// it is enabled the arrow is hidden, the object's own audio source taken, and the typing routine started:
/// 1 s, then one character every 0.04 s (the first tick of a page shows nothing); each tick hands
/// <see cref="click"/> to the audio source without starting it, so the typing is silent. The routine ends
/// for good when the object is switched off. Each frame the arrow shows exactly while the whole page is on
/// screen; then a key press and then a touch each advance once (not during the lead-in second: a page is
/// shown whole before a press can move past it).
/// </summary>
public sealed class IntroDialog : Behaviour
{
    public UIText textarea;
    /// <summary>The pages, in order; "NEWLINE" inside a page is a line break.</summary>
    public string[] strings = Array.Empty<string>();
    /// <summary>Name of a page file under content/texts (without ".txt") whose pages replace <see cref="strings"/> at creation; empty keeps them.</summary>
    public string textFile = "";
    public int stringIndex;
    public int charIndex;
    /// <summary>Replaced by the object's own audio source when it has one.</summary>
    public AudioSource audio;
    public SoundClip click;
    /// <summary>Shown while the current page is complete.</summary>
    public SceneObject arrow;
    /// <summary>A touch has arrived and is not handled yet.</summary>
    public bool toched;

    private float speed = 0.04f;
    /// <summary>The lead-in second is over and the typing has begun.</summary>
    private bool typing;
    /// <summary>The whole current page is on screen.</summary>
    private bool pageShown;

    // The pages are read with the room, so the dialog's first showing reads no file.
    protected override void OnRoomBuilt() => LoadPages();

    protected override void OnCreate() => LoadPages();

    private void LoadPages()
    {
        if (pagesRead) return;
        pagesRead = true;
        strings = CutscenePages.LoadFor(this, textFile) ?? strings;
    }

    private bool pagesRead;

    protected override void OnFirstEnabled()
    {
        arrow?.SetActive(false);
        var own = Get<AudioSource>();
        if (own != null) audio = own;
        strings ??= Array.Empty<string>();
        // A skip during the first second must meet the page at its typed length.
        for (int i = 0; i < strings.Length; i++) strings[i] = CutsceneBehavior.Typed(strings[i]);
        StartRoutine(displayTimer());
    }

    /// <summary>The typing: 1 s, then one tick every 0.04 s (kept whatever the frame rate) for as long as the dialog is shown.</summary>
    public IEnumerator<Wait> displayTimer()
    {
        yield return Wait.Seconds(CutsceneBehavior.StartDelay);
        typing = true;
        float owed = 0f;
        while (true)
        {
            if (HasPage) strings[stringIndex] = CutsceneBehavior.Typed(strings[stringIndex]);
            yield return Wait.NextFrame;
            owed += Time.Delta;
            while (owed >= speed - CutsceneBehavior.TickSlack)
            {
                owed -= speed;
                TypeOne();
                if (HasPage) strings[stringIndex] = CutsceneBehavior.Typed(strings[stringIndex]);
            }
        }
    }

    private void TypeOne()
    {
        if (!HasPage) return;
        var page = strings[stringIndex];
        if (charIndex > page.Length) return;
        textarea?.ShowPart(page, Math.Max(0, charIndex));
        if (charIndex == page.Length) pageShown = true;
        if (audio != null) audio.clip = click;
        charIndex++;
    }

    protected override void Tick()
    {
        if (HasPage) arrow?.SetActive(pageShown);
        if (Input.KeyDown(Key.Space) || Input.KeyDown(Key.Z)) Advance();
        if (toched)
        {
            toched = false;
            Advance();
        }
    }

    /// <summary>A touch on the dialog (bound to its touch area).</summary>
    public void TouchedScreen() => toched = true;

    private bool HasPage => strings != null && stringIndex >= 0 && stringIndex < strings.Length && strings[stringIndex] != null;

    /// <summary>A press (see <see cref="DialogPress"/>); after the last page seen whole, the title fade moves on.</summary>
    private void Advance()
    {
        if (DialogPress.Apply(strings, ref stringIndex, ref charIndex, ref pageShown, typing, textarea) != DialogPressResult.Last) return;
        var fade = WellKnown.FadeCanvas.FindIn(Scene);
        if (fade == null) return;
        var next = WellKnown.NextScene.FindIn(Scene);
        if (next != null) fade.nextLevelName = next.next_scene;
        fade.panel?.SetActive(true);
        fade.FadeIn();
    }
}
