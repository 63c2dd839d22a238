using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// Grants the item of a pickup and shows the pickup's aftermath. One manager goes with each pickup: it knows
/// the item's <see cref="name"/>, the pickup object <see cref="item"/>, its burst <see cref="effect"/>, its
/// <see cref="sign"/> and its sound.
///
/// When first enabled it hides the burst and the pickup, and shows the pickup again only when the record exists,
/// the name is one of the table below and its flag is still false — so an item already owned is not in its room
/// any more. A pickup taken after the last save is lost on death and lies in its room again after a continue.
///
/// The item table (name → record flag, word appended to the items string, what it grants):
/// <list type="table">
/// <item>"potion_lvl_one", "potion_lvl_two", "potion_lvl_three" → <c>potionLvlOneActive</c>... ; "potion" on the
///   first potion only; one more heart: 2 added to <c>totalHearts</c> and to <c>hearts</c>, with no ceiling.</item>
/// <item>"green_key" → <c>keyGreenActive</c>, "green_key"; "blue_key" → <c>keyBlueActive</c>, "blue_key".</item>
/// <item>"double_jump" → <c>doubleJumpActive</c>, "double_jump"; "wall_slide" → <c>climbActive</c>, "wall_slide".</item>
/// <item>"gas_mask" → <c>gasmaskActive</c>, "resist".</item>
/// </list>
/// The grant changes only the record; the flags and the items string reach the saved game at the next save.
/// </summary>
public sealed class ItemsManager : Behaviour
{
    /// <summary>Shown for 3 s after a pickup.</summary>
    public SceneObject sign;
    /// <summary>The burst shown where the pickup was; it stays.</summary>
    public SceneObject effect;
    /// <summary>The pickup object, shown at room start only while its item is not owned.</summary>
    public SceneObject item;
    /// <summary>The item's name in the table.</summary>
    public string name = "";
    public AudioSource audio;
    public SoundClip sound;

    /// <summary>Seconds the sign stays up.</summary>
    public const float SignTime = 3f;

    private readonly Known<HeroVariables> record = new(WellKnown.HeroVariables);
    private bool fx;

    private sealed record Entry(string Name, string Word, bool Potion, Func<HeroVariables, bool> Owned, Action<HeroVariables> Grant);

    private static readonly Entry[] table =
    {
        new("potion_lvl_one", "potion", true, r => r.potionLvlOneActive, r => r.potionLvlOneActive = true),
        new("potion_lvl_two", "potion", true, r => r.potionLvlTwoActive, r => r.potionLvlTwoActive = true),
        new("potion_lvl_three", "potion", true, r => r.potionLvlThreeActive, r => r.potionLvlThreeActive = true),
        new("green_key", "green_key", false, r => r.keyGreenActive, r => r.keyGreenActive = true),
        new("blue_key", "blue_key", false, r => r.keyBlueActive, r => r.keyBlueActive = true),
        new("double_jump", "double_jump", false, r => r.doubleJumpActive, r => r.doubleJumpActive = true),
        new("wall_slide", "wall_slide", false, r => r.climbActive, r => r.climbActive = true),
        new("gas_mask", "resist", false, r => r.gasmaskActive, r => r.gasmaskActive = true),
    };

    /// <summary>Whether <paramref name="itemName"/> is an item of the table.</summary>
    public static bool IsItem(string itemName) => EntryOf(itemName) != null;

    private static Entry EntryOf(string itemName)
    {
        foreach (var e in table)
            if (e.Name == itemName) return e;
        return null;
    }

    protected override void OnFirstEnabled()
    {
        effect?.SetActive(false);
        item?.SetActive(false);
        var record = Record();
        if (record == null || string.IsNullOrEmpty(name)) return;
        var entry = EntryOf(name);
        if (entry == null) return;
        if (!entry.Owned(record)) item?.SetActive(true);
    }

    /// <summary>
    /// The hero took <paramref name="item"/>: grants <paramref name="name"/> (once), leaves the burst where the
    /// pickup was, hides the pickup, raises the sign, plays the pickup sound and sends a ripple across the screen.
    /// </summary>
    public void manageItems(SceneObject item, string name)
    {
        var record = Record();
        if (record != null) Grant(record, EntryOf(name));

        if (effect != null && item != null) effect.Position = item.Position;
        item?.SetActive(false);
        effect?.SetActive(true);
        showSign();
        soundPick();
        if (record != null && record.specialFX) Ripple();
    }

    private static void Grant(HeroVariables record, Entry entry)
    {
        if (entry == null || entry.Owned(record)) return;
        if (entry.Potion)
        {
            bool hadPotion = record.potionLvlOneActive || record.potionLvlTwoActive || record.potionLvlThreeActive;
            record.totalHearts += 2;
            record.hearts += 2;
            entry.Grant(record);
            if (!hadPotion) record.manageItems(entry.Word);
            return;
        }
        entry.Grant(record);
        record.manageItems(entry.Word);
    }

    /// <summary>Shows the sign and hides it again 3 s later.</summary>
    public void showSign()
    {
        if (sign == null) return;
        sign.SetActive(true);
        StartRoutine(hideSign());
    }

    public IEnumerator<Wait> hideSign() => signHiding.Steps();

    private readonly KeptRoutine signHiding;

    public ItemsManager() => signHiding = new KeptRoutine(SignTime, () => sign?.SetActive(false));

    /// <summary>Plays the pickup sound when the record's sound effects are on.</summary>
    public void soundPick()
    {
        var record = Record();
        fx = record != null && record.fxActive;
        if (!fx || audio == null) return;
        audio.clip = sound;
        audio.Play();
    }

    /// <summary>A screen ripple from the burst's place on screen, through the <see cref="WellKnown.MainCamera"/>.</summary>
    private void Ripple()
    {
        var cameraObject = WellKnown.MainCamera.FindIn(Scene);
        var camera = cameraObject?.Get<Camera>();
        var ripple = cameraObject?.Get<ScreenRipple>();
        if (camera == null || ripple == null) return;
        var at = effect != null ? effect.Position : Owner.Position;
        ripple.Emit(camera.WorldToViewport(at));
    }

    private HeroVariables Record() => record.Get(Scene);
}
