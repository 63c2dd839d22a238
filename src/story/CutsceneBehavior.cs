using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The typewriter of the cutscene dialog box: types the pages of <see cref="strings"/> into
/// <see cref="textarea"/> one character every 0.04 s, shows <see cref="arrow"/> and plays <see cref="click"/>
/// once when a page is complete, and moves on when the player presses Space, Z or Jump, or touches the box
/// (<see cref="TouchedScreen"/>). After the last page it tells the manager on <see cref="cutsceneManager"/>
/// to close the cutscene: the room's <see cref="CutsceneManager"/>, or the <see cref="LightCutsceneBehavior"/>
/// of a story room when <see cref="light_cutscene"/> is set.
///
/// Lifecycle:
/// <list type="number">
/// <item>At creation (the first time the box is shown) the pages are read from the page file
///   <see cref="textFile"/> when one is named.</item>
/// <item>The first time it is enabled: the sound-effect switch is copied from the record, the arrow is
///   hidden, the box's own audio source is taken, and the typing routine starts. It waits 1 s, then types
///   one character per tick; the first tick of a page shows nothing, so a page of n characters is whole at
///   its (n + 1)-th tick. The routine ends for good when the box is switched off: a box shown again in the
///   same visit keeps its last page and types nothing.</item>
/// <item>Each frame: the arrow and the click follow the page's state (the arrow shows, and the click plays,
///   only once the whole page is on screen), then a key press and then a touch each advance once — ignored
///   during the lead-in second, else show the page whole at once, or (a page seen whole) go to the next
///   page or close.</item>
/// </list>
/// "NEWLINE" in a page stands for a line break; every page has it replaced before typing starts.
/// </summary>
public sealed class CutsceneBehavior : Behaviour
{
    /// <summary>The room whose dialog clicks are silent.</summary>
    public const string SilentRoom = "scene_maria_killing_cutscene";

    public UIText textarea;
    /// <summary>The pages, in order; "NEWLINE" inside a page is a line break.</summary>
    public string[] strings = Array.Empty<string>();
    /// <summary>Name of a page file under content/texts (without ".txt") whose pages replace <see cref="strings"/> at creation; empty keeps them.</summary>
    public string textFile = "";
    public int stringIndex;
    public int charIndex;
    /// <summary>Replaced by the box's own audio source when it has one.</summary>
    public AudioSource audio;
    /// <summary>Played once when a page is complete.</summary>
    public SoundClip click;
    /// <summary>Shown while the current page is complete.</summary>
    public SceneObject arrow;
    /// <summary>The object whose manager closes the cutscene after the last page.</summary>
    public SceneObject cutsceneManager;
    /// <summary>A touch on the box has arrived and is not handled yet.</summary>
    public bool toched;
    /// <summary>Close through the light-cutscene manager of a story room instead of the room's cutscene manager.</summary>
    public bool light_cutscene;

    private float speed = 0.04f;
    private bool clicked_sound;
    private SceneObject variables;
    private bool fx = true;
    private readonly Known<LevelDetails> level = new(WellKnown.LevelDetails);
    /// <summary>The lead-in second is over and the typing has begun.</summary>
    private bool typing;
    /// <summary>The whole current page is on screen.</summary>
    private bool pageShown;

    /// <summary>Seconds per typed character.</summary>
    public float Speed => speed;

    /// <summary>Seconds from the box's first showing to the first tick of typing.</summary>
    public const float StartDelay = 1f;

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
        var record = WellKnown.HeroVariables.FindIn(Scene, ref variables);
        if (record != null) fx = record.fxActive;
        arrow?.SetActive(false);
        var own = Get<AudioSource>();
        if (own != null) audio = own;
        strings ??= Array.Empty<string>();
        // A skip during the first second must meet the page at its typed length.
        for (int i = 0; i < strings.Length; i++) strings[i] = Typed(strings[i]);
        StartRoutine(displayTimer());
    }

    /// <summary>
    /// The typing: 1 s, then one tick every <see cref="Speed"/> seconds for as long as the box is shown. The
    /// ticks keep that pace whatever the frame rate (two may fall in one long frame), so a page of n characters
    /// is whole (n + 1) × 0.04 s after the first second.
    /// </summary>
    public IEnumerator<Wait> displayTimer()
    {
        yield return Wait.Seconds(StartDelay);
        typing = true;
        float owed = 0f;
        while (true)
        {
            if (HasPage) strings[stringIndex] = Typed(strings[stringIndex]);
            yield return Wait.NextFrame;
            owed += Time.Delta;
            while (owed >= speed - TickSlack)
            {
                owed -= speed;
                TypeOne();
                if (HasPage) strings[stringIndex] = Typed(strings[stringIndex]);
            }
        }
    }

    /// <summary>Sums of frame times land a hair short of a tick; this keeps a tick on the frame that reaches it.</summary>
    internal const float TickSlack = 1e-5f;

    private void TypeOne()
    {
        if (!HasPage) return;
        var page = strings[stringIndex];
        if (charIndex > page.Length) return;
        textarea?.ShowPart(page, Math.Max(0, charIndex));
        if (charIndex == page.Length) pageShown = true;
        charIndex++;
    }

    protected override void Tick()
    {
        if (HasPage)
        {
            if (!pageShown)
            {
                arrow?.SetActive(false);
                clicked_sound = false;
            }
            else
            {
                arrow?.SetActive(true);
                if (fx && !clicked_sound && RoomName() != SilentRoom)
                {
                    clicked_sound = true;
                    if (audio != null && click != null && audio.IsLive)
                    {
                        audio.clip = click;
                        audio.Play();
                    }
                }
            }
        }

        if (Input.KeyDown(Key.Space) || Input.KeyDown(Key.Z) || Input.ButtonDown(Button.Jump)) Advance();
        // Closing switches the box off; a touch in the same frame must not close it a second time.
        if (toched && IsLive)
        {
            toched = false;
            Advance();
        }
    }

    /// <summary>A touch on the dialog box (bound to its touch area).</summary>
    public void TouchedScreen() => toched = true;

    private bool HasPage => strings != null && stringIndex >= 0 && stringIndex < strings.Length && strings[stringIndex] != null;

    /// <summary>A press (see <see cref="DialogPress"/>); after the last page seen whole, the manager closes the cutscene.</summary>
    private void Advance()
    {
        if (DialogPress.Apply(strings, ref stringIndex, ref charIndex, ref pageShown, typing, textarea) != DialogPressResult.Last) return;
        if (cutsceneManager == null) return;
        if (light_cutscene) cutsceneManager.Get<LightCutsceneBehavior>()?.hideCutscene();
        else cutsceneManager.Get<CutsceneManager>()?.hideCutscene();
    }

    /// <summary>The current room as the room's descriptor names it, looked up when first needed.</summary>
    private string RoomName()
    {
        return level.Get(Scene)?.currentSceneName ?? "";
    }

    internal static string Typed(string page) => page?.Replace("NEWLINE", "\n");
}
