using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The game-state record: the one object of a run that holds the hero's equipment, hearts, items,
/// boss and cutscene progress and the visited lists, plays the music and the shared sound cues,
/// counts play time and asks whether to quit on Escape. It sits on the object <see cref="WellKnown.HeroVariables"/>; every other
/// behaviour finds it by that name and reads or writes its fields directly.
///
/// Lifecycle:
/// <list type="number">
/// <item>At creation it marks its object to survive every room load and writes its start-up keys
///   (<see cref="SaveKeys"/>); the main theme starts in its first-frame step, before any per-frame step.
///   It lives to the end of the process; the room that holds it must not be loaded again while it
///   exists (a second record would answer lookups).</item>
/// <item><see cref="StartNewGame"/> and <see cref="ContinueGame"/> reset it from fixed values or from the
///   saved game and end in <see cref="LoadLastSavedRoom"/>, which covers the screen through the room's
///   <see cref="WellKnown.LocalFadeCanvas"/> and loads the saved room 1 s later.</item>
/// <item>Each frame (<see cref="Tick"/>) it finds the hero while it has none, picks the music by the
///   room's name (<see cref="MusicTable"/>) and asks whether to quit when Escape or the pad's Start went down (<see cref="QuitQuestion"/>).</item>
/// <item>The save store changes only at creation, new game, continue and <see cref="savePosition"/>
///   (and through the game clock); everything gained in between lives here until the next save.</item>
/// </list>
/// Health is counted in half hearts: 2 units are one heart, each potion adds 2 to the maximum, 8 is the ceiling.
/// </summary>
public sealed class HeroVariables : Behaviour
{
    /// <summary>The room a new game saves as its room (the intro cutscene room stands in for it until the intro was seen).</summary>
    public const string NewGameRoom = "scene_0";

    // ---- switches and references ----------------------------------------------------------------

    /// <summary>The hero object; looked up by the name <see cref="WellKnown.Hero"/> each frame while empty.</summary>
    public SceneObject player;
    /// <summary>On-screen touch controls are in use.</summary>
    public bool mobileUI;
    /// <summary>Extra visual effects: the screen ripple and the explosion bursts.</summary>
    public bool specialFX;
    /// <summary>Music switch; not stored.</summary>
    public bool soundActive = true;
    /// <summary>Sound-effect switch; every behaviour that plays an effect reads it. Not stored.</summary>
    public bool fxActive = true;

    // ---- equipment and key flags (stored as 1 or 0) ---------------------------------------------

    public bool gunActive;
    public bool potionLvlOneActive;
    public bool potionLvlTwoActive;
    public bool potionLvlThreeActive;
    public bool climbActive;
    public bool doubleJumpActive;
    /// <summary>No item grants it: true only when the saved game already holds it.</summary>
    public bool dashActive;
    public bool gasmaskActive;
    public bool keyGreenActive;
    public bool keyGreenUnlocked;
    public bool keyBlueActive;
    public bool keyBlueUnlocked;
    /// <summary>No item grants it.</summary>
    public bool keyRedActive;
    public bool keyRedUnlocked;

    // ---- hearts (half-heart units) ----------------------------------------------------------------

    public int hearts = 2;
    /// <summary>Health of a fresh hero; set by new game and continue.</summary>
    private int defaultHeart = 2;
    /// <summary>Current maximum health; picks the heart bar's background.</summary>
    public int totalHearts = 2;
    public int defaultTotalHearts = 2;
    /// <summary>Ceiling of <see cref="hearts"/> and <see cref="totalHearts"/> for the heart methods.</summary>
    private int maxHearts = 8;
    /// <summary>The hero has died; shooting and the touch dash are refused while it is set.</summary>
    public bool death;

    // ---- progress -----------------------------------------------------------------------------------

    /// <summary>The item words joined by "," in the order taken (saved under "items").</summary>
    public string inventory = "";
    public bool bossDroneDefeated;
    public bool bossLarvaDefeated;
    public bool bossEggshellDefeated;
    /// <summary>The final disk has been taken: the escape theme plays; never stored, cleared by a save.</summary>
    public bool finalItem;
    /// <summary>Visited lists: a leading "0" and each room number of the area, in order of first entry.</summary>
    public string visited_alpha = "";
    public string visited_beta = "";
    public string visited_gamma = "";
    /// <summary>The bonfire "door_trig_1" has been lit; kept for the process, never restored.</summary>
    public bool door_trig_1;
    public bool mapshown;

    public bool cutscene_intro;
    public bool cutscene_intro_sec;
    public bool cutscene_fail;
    public bool cutscene_endgame;
    public bool cutscene_0;
    public bool cutscene_1;
    public bool cutscene_2;
    public bool cutscene_3;
    public bool cutscene_4;
    public bool cutscene_5;
    public bool cutscene_6;
    public bool cutscene_7;
    public bool cutscene_gassmask;
    public bool cutscene_boss_drone;
    public bool cutscene_boss_larva;
    public bool cutscene_boss_eggshell;

    // ---- music, cues and the game clock -------------------------------------------------------

    /// <summary>Plays the music themes; it carries across rooms with the record.</summary>
    public AudioSource backgroundMusic;
    /// <summary>Plays the shared sound cues; a new cue cuts off the one playing.</summary>
    public AudioSource audio;

    public SoundClip bgTitle;
    public SoundClip bgMain;
    public SoundClip alpha_intro;
    public SoundClip beta_intro;
    public SoundClip gamma_intro;
    public SoundClip gamma_inside;
    public SoundClip research_inside;
    public SoundClip bossfight_theme;
    public SoundClip escape_theme;
    public SoundClip damage;
    public SoundClip explode;
    public SoundClip jump;
    public SoundClip collected;
    public SoundClip open;
    public SoundClip morph;
    public SoundClip backpack;

    /// <summary>Set whenever a theme starts at full volume.</summary>
    public bool bgPlaying;
    /// <summary>Whole seconds counted by the game clock.</summary>
    public int gameTimer;
    /// <summary>The game clock is running.</summary>
    public bool activeTimer;

    /// <summary>Music fades move by this much per second.</summary>
    private const float FadeRate = 0.4f;
    /// <summary>A faded-in theme comes back this far.</summary>
    private const float FadeInVolume = 0.7f;

    private readonly Known<LevelDetails> levelDetails = new(WellKnown.LevelDetails);
    private readonly Known<SceneObject> hero = new(WellKnown.Hero);
    private string musicRoom;
    private MusicTable.Entry musicEntry;
    private Routine clock;

    // ---- creation --------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        Scene.KeepAcrossRooms(Owner);
        // The main theme starts in the first-frame step, just after this one: the audio sources sit on the
        // record's children, which wake after the record and cannot sound before they are awake.
        Store.SetInt(SaveKeys.GameTime, 0);
        Store.SetInt(SaveKeys.Death, 0);
        Store.SetInt(SaveKeys.Shots, 0);
        if (!Store.HasKey(SaveKeys.LastRun)) Store.SetInt(SaveKeys.LastRun, 0);
        Store.SetInt(SaveKeys.GunActive, gunActive ? 1 : 0);
    }

    protected override void OnFirstFrame() => playBGMain();

    // ---- new game, continue, save ------------------------------------------------------------------

    /// <summary>Overwrites the saved game with a fresh one, resets the record and goes to the first room.</summary>
    public void StartNewGame()
    {
        var s = Store;
        s.SetString(SaveKeys.FirstRun, "true");
        s.SetString(SaveKeys.Position, "");
        s.SetInt(SaveKeys.ManualLeft, 0);

        mapshown = false;
        gameTimer = 0;
        activeTimer = false;
        hearts = defaultHeart = totalHearts = defaultTotalHearts = 2;
        maxHearts = 8;

        StoredFlags.NewGame(this, s);

        s.SetInt(SaveKeys.RoomId, 0);
        s.SetString(SaveKeys.RoomName, NewGameRoom);
        death = false;

        s.SetString(SaveKeys.Items, "gun");
        inventory = s.GetString(SaveKeys.Items);

        s.SetString(SaveKeys.VisitedAlpha, "0"); visited_alpha = "0";
        s.SetString(SaveKeys.VisitedBeta, "0"); visited_beta = "0";
        s.SetString(SaveKeys.VisitedGamma, "0"); visited_gamma = "0";

        cutscene_fail = false;
        cutscene_endgame = false;

        LoadLastSavedRoom();
    }

    /// <summary>
    /// Restores the record from the saved game and goes to the saved room. Without a saved game
    /// ("firstrun" absent) it is a new game. The bonfire flag, the map flag and the clock are not restored.
    /// </summary>
    public void ContinueGame()
    {
        var s = Store;
        if (!s.HasKey(SaveKeys.FirstRun))
        {
            StartNewGame();
            return;
        }

        death = false;
        s.SetInt(SaveKeys.RoomId, 0);
        s.SetString(SaveKeys.Position, "");
        s.SetInt(SaveKeys.ManualLeft, 0);

        hearts = defaultHeart = totalHearts = defaultTotalHearts = 2;

        inventory = s.GetString(SaveKeys.Items);
        // Each saved potion is one more heart of maximum; the hero goes on at full health.
        int potions = StoredFlags.Continue(this, s);
        totalHearts += 2 * potions;
        defaultTotalHearts += 2 * potions;
        hearts = totalHearts;

        visited_alpha = s.GetString(SaveKeys.VisitedAlpha);
        visited_beta = s.GetString(SaveKeys.VisitedBeta);
        visited_gamma = s.GetString(SaveKeys.VisitedGamma);

        cutscene_fail = false;
        cutscene_endgame = false;

        LoadLastSavedRoom();
    }

    /// <summary>
    /// Covers the screen and loads the saved room 1 s later, through the room's <see cref="WellKnown.LocalFadeCanvas"/>
    /// (nothing is loaded in a room without one). A fresh game whose intro has not been watched goes
    /// to the intro cutscene room instead, and the saved visited lists start again.
    /// </summary>
    public void LoadLastSavedRoom()
    {
        var canvas = WellKnown.LocalFadeCanvas.ObjectIn(Scene);
        if (canvas == null) return;
        string room = Store.GetString(SaveKeys.RoomName);
        bool missing = !Engine.Rooms.Has(room);
        if (missing)
        {
            // A renamed room or a hand-edited save: go on from the new game's room, keeping everything saved.
            var message = $"the saved room '{room}' does not exist; continuing from the first room";
            Log.Warn(message);
            Engine.Messages.Show(message);
            room = NewGameRoom;
        }
        if (room == NewGameRoom && !cutscene_intro)
        {
            // The lists in the record are left as they are; a save that only lost its room keeps its lists.
            if (!missing)
            {
                Store.SetString(SaveKeys.VisitedAlpha, "0");
                Store.SetString(SaveKeys.VisitedBeta, "0");
                Store.SetString(SaveKeys.VisitedGamma, "0");
            }
            room = "scene_intro_cutscene";
        }
        var fade = canvas.Get<LocalFadeEffect>();
        fade?.StartRoutine(fade.DoFadeIn(room));
    }

    /// <summary>
    /// A save station: writes the room, every owned flag, the visited lists, the items and the beaten
    /// bosses, clears the final disk and heals the hero fully. A false flag writes nothing, so a saved
    /// flag stays set until the next new game. "position", "manualLeft" and the bonfire are not written.
    /// </summary>
    public void savePosition(string scene)
    {
        var s = Store;
        s.SetString(SaveKeys.RoomName, scene ?? "");

        StoredFlags.Save(this, s);

        s.SetString(SaveKeys.VisitedAlpha, visited_alpha);
        s.SetString(SaveKeys.VisitedBeta, visited_beta);
        s.SetString(SaveKeys.VisitedGamma, visited_gamma);

        if (!string.IsNullOrEmpty(inventory)) s.SetString(SaveKeys.Items, inventory);

        hearts = totalHearts;
    }

    // ---- hearts and items ------------------------------------------------------------------------

    /// <summary>One more heart of maximum and of health, with no ceiling.</summary>
    public void increaseLifes()
    {
        totalHearts += 2;
        hearts += 2;
    }

    /// <summary>Half a heart of health, up to the ceiling; raises the maximum when health passes it.</summary>
    public void addHalfHeart()
    {
        int n = hearts + 1;
        if (n > maxHearts)
        {
            hearts = maxHearts;
            return;
        }
        hearts = n;
        if (totalHearts < n) totalHearts = n;
    }

    /// <summary>A full heart of health; past the ceiling both health and maximum sit at the ceiling.</summary>
    public void addFullHeart()
    {
        int n = hearts + 2;
        if (n > maxHearts)
        {
            hearts = maxHearts;
            totalHearts = maxHearts;
            return;
        }
        hearts = n;
        if (totalHearts < n) totalHearts = n;
    }

    /// <summary>
    /// One hit: half a heart. The hit that would leave less than one unit kills: health 0, <see cref="death"/>
    /// set, and the hero and its morph form (whichever exist) are blown apart with the explosion cue.
    /// </summary>
    public void decreaseLifes()
    {
        if (hearts - 1 >= 1)
        {
            hearts -= 1;
            soundDamage();
            return;
        }
        hearts = 0;
        death = true;
        DestroyForm(WellKnown.Hero);
        DestroyForm(WellKnown.Cat);
    }

    private void DestroyForm(KnownName<SceneObject> name)
    {
        var form = name.FindIn(Scene);
        if (form == null) return;
        form.Send("destroyHero");
        soundExplosion();
    }

    /// <summary>Appends an item word to the items string; the callers guard against doubles.</summary>
    public void manageItems(string val)
    {
        inventory = string.IsNullOrEmpty(inventory) ? val : inventory + "," + val;
    }

    /// <summary>Grants the double jump; it reaches the saved game at the next save.</summary>
    public void activateDoubleJump() => doubleJumpActive = true;

    // ---- each frame --------------------------------------------------------------------------------

    protected override void Tick()
    {
        hero.Get(Scene, ref player);
        if (!soundActive) bgFadeOut();

        var details = CurrentLevelDetails();
        if (details == null || !soundActive)
        {
            // With the music off and a room descriptor, this is the second step of the frame: 0.8 per second.
            bgFadeOut();
        }
        else
        {
            PlayRoomMusic(details.currentSceneName);
        }

        if (QuitQuestion.Asked(Input)) Engine.AskToQuit();
    }

    /// <summary>The room's descriptor, looked up again once the one found is gone.</summary>
    private LevelDetails CurrentLevelDetails() => levelDetails.Get(Scene);

    private void PlayRoomMusic(string roomName)
    {
        if (!ReferenceEquals(roomName, musicRoom))
        {
            musicRoom = roomName;
            musicEntry = MusicTable.For(Engine.Content, roomName);
        }
        switch (musicEntry.Rule)
        {
            case MusicTable.Rule.Theme:
                EnsureClip(ClipOf(musicEntry.Theme));
                bgFadeIn();
                break;
            case MusicTable.Rule.Area:
                AreaRoom(musicEntry.Theme);
                break;
            case MusicTable.Rule.GasRoom:
                if (gasmaskActive) AreaRoom(musicEntry.Theme);
                else bgFadeIn();
                break;
            case MusicTable.Rule.BossRoom:
                // The boss theme starts at full volume when the boss wakes; until then the music dies away,
                // and after the boss is beaten its theme dies away too.
                if (BossDefeated(musicEntry.Boss)) bgFadeOut();
                if (backgroundMusic == null || backgroundMusic.clip != bossfight_theme) bgFadeOut();
                break;
            case MusicTable.Rule.FadeOut:
                bgFadeOut();
                break;
        }
    }

    private void AreaRoom(MusicTable.Theme theme)
    {
        EnsureClip(finalItem ? escape_theme : ClipOf(theme));
        bgFadeIn();
    }

    private bool BossDefeated(MusicTable.Boss boss) => boss switch
    {
        MusicTable.Boss.Drone => bossDroneDefeated,
        MusicTable.Boss.Larva => bossLarvaDefeated,
        MusicTable.Boss.Eggshell => bossEggshellDefeated,
        _ => false,
    };

    private SoundClip ClipOf(MusicTable.Theme theme) => theme switch
    {
        MusicTable.Theme.Title => bgTitle,
        MusicTable.Theme.Main => bgMain,
        MusicTable.Theme.Alpha => alpha_intro,
        MusicTable.Theme.Beta => beta_intro,
        MusicTable.Theme.Gamma => gamma_intro,
        MusicTable.Theme.GammaInside => gamma_inside,
        MusicTable.Theme.Research => research_inside,
        _ => null,
    };

    /// <summary>Switches the music source to a clip unless it already holds it; the volume is kept.</summary>
    private void EnsureClip(SoundClip clip)
    {
        var m = backgroundMusic;
        if (m == null || m.clip == clip) return;
        m.Stop();
        m.clip = clip;
        m.Play();
    }

    // ---- music -------------------------------------------------------------------------------------

    /// <summary>Starts the main theme at full volume.</summary>
    public void playBGMain() => StartTheme(bgMain);

    /// <summary>Starts the boss theme at full volume (only with sound effects on).</summary>
    public void soundBossTheme()
    {
        if (fxActive) StartTheme(bossfight_theme);
    }

    /// <summary>Starts the escape theme at full volume (only with sound effects on).</summary>
    public void soundEscapeTheme()
    {
        if (fxActive) StartTheme(escape_theme);
    }

    private void StartTheme(SoundClip clip)
    {
        bgPlaying = true;
        var m = backgroundMusic;
        if (m == null) return;
        m.volume = 1f;
        m.clip = clip;
        m.Play();
    }

    /// <summary>One step of fading the music up, to 0.7 (0.4 per second when called once a frame).</summary>
    public void bgFadeIn()
    {
        var m = backgroundMusic;
        if (m != null && m.volume < FadeInVolume) m.volume += FadeRate * Time.Delta;
    }

    /// <summary>One step of fading the music down, to silence (0.4 per second when called once a frame).</summary>
    public void bgFadeOut()
    {
        var m = backgroundMusic;
        if (m != null && m.volume > 0) m.volume = MathF.Max(0f, m.volume - FadeRate * Time.Delta);
    }

    // ---- sound cues ----------------------------------------------------------------------------------

    public void soundDamage() => Cue(damage);
    public void soundExplosion() => Cue(explode);
    public void soundJump() => Cue(jump);
    public void soundCollected() => Cue(collected);
    public void soundOpen() => Cue(open);
    public void soundMorph() => Cue(morph);
    public void soundInventory() => Cue(backpack);

    /// <summary>Plays a cue on the shared source, cutting off the one playing; nothing with sound effects off.</summary>
    private void Cue(SoundClip clip)
    {
        if (!fxActive || audio == null) return;
        audio.clip = clip;
        audio.Play();
    }

    // ---- game clock ----------------------------------------------------------------------------------

    /// <summary>Starts counting play time from 0, once a second into "gametime". Does nothing while it runs.</summary>
    public void startGameTimer()
    {
        if (activeTimer) return;
        gameTimer = 0;
        activeTimer = true;
        Store.SetInt(SaveKeys.GameTime, 0);
        // A clock stopped less than a second ago still waits for its last second: drop it, so that one
        // clock counts from the new 0 instead of two clocks counting side by side.
        clock?.Stop();
        clock = StartRoutine(increaseGameTime());
    }

    /// <summary>Stops the clock; the second it is waiting for is still counted.</summary>
    public void stopGameTimer()
    {
        if (activeTimer) activeTimer = false;
    }

    /// <summary>The clock: each second adds 1 to <see cref="gameTimer"/> and writes it, while the clock is active.</summary>
    public IEnumerator<Wait> increaseGameTime()
    {
        do
        {
            yield return Wait.Seconds(1f);
            gameTimer += 1;
            Store.SetInt(SaveKeys.GameTime, gameTimer);
        }
        while (activeTimer);
    }
}
