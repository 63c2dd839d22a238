namespace Heliox.Game;

/// <summary>
/// Every key of the saved game, in one place. Integer keys read 0 and string keys "" when absent;
/// integer flags are 0 or 1, boss flags the strings "true" and "false", and the item string and the
/// visited lists are text joined by ",".
///
/// Who writes what:
/// <list type="bullet">
/// <item>The record at its creation: <see cref="GameTime"/>, <see cref="Death"/>, <see cref="Shots"/> (all 0),
///   <see cref="LastRun"/> (0, only when absent) and <see cref="GunActive"/> (the record's own flag).</item>
/// <item>A new game: every key below except the four counters and <see cref="LastRun"/>.</item>
/// <item>A continue: <see cref="RoomId"/>, <see cref="Position"/> and <see cref="ManualLeft"/> only (then it reads the rest).</item>
/// <item>A save station: <see cref="RoomName"/>, ones for owned flags, "true" for beaten bosses, the items
///   and the visited lists. A saved flag stays set until the next new game.</item>
/// <item>Room arrival: <see cref="RoomId"/>. Gates, elevators and the gas-room warp: <see cref="Position"/>
///   and <see cref="ManualLeft"/>. Each death adds 1 to <see cref="Death"/>; the game clock writes <see cref="GameTime"/>.</item>
/// </list>
/// </summary>
public static class SaveKeys
{
    /// <summary>"true" once a game has been started; a continue without it is a new game.</summary>
    public const string FirstRun = "firstrun";
    /// <summary>The room a continue goes to.</summary>
    public const string RoomName = "roomname";
    /// <summary>The number of the room last entered.</summary>
    public const string RoomId = "roomId";
    /// <summary>Name of the entry point the next room puts the hero on ("" keeps the room's own spawn).</summary>
    public const string Position = "position";
    /// <summary>1: arrive facing left; 0: facing right.</summary>
    public const string ManualLeft = "manualLeft";

    public const string GunActive = "gunActive";
    public const string PotionLvlOneActive = "potionLvlOneActive";
    public const string PotionLvlTwoActive = "potionLvlTwoActive";
    public const string PotionLvlThreeActive = "potionLvlThreeActive";
    public const string ClimbActive = "climbActive";
    /// <summary>Spelled with a lower-case j, unlike the record's field.</summary>
    public const string DoubleJumpActive = "doublejumpActive";
    public const string DashActive = "dashActive";
    public const string GasmaskActive = "gasmaskActive";
    public const string KeyGreenActive = "keyGreenActive";
    public const string KeyGreenUnlocked = "keyGreenUnlocked";
    public const string KeyBlueActive = "keyBlueActive";
    public const string KeyBlueUnlocked = "keyBlueUnlocked";
    public const string KeyRedActive = "keyRedActive";
    public const string KeyRedUnlocked = "keyRedUnlocked";

    /// <summary>The item words joined by ",", in the order they were taken.</summary>
    public const string Items = "items";

    public const string BossDroneDefeated = "boss_drone_defeated";
    public const string BossLarvaDefeated = "boss_larva_defeated";
    public const string BossEggshellDefeated = "boss_eggshell_defeated";

    public const string FinalItem = "final_item";

    public const string VisitedAlpha = "visited_alpha";
    public const string VisitedBeta = "visited_beta";
    public const string VisitedGamma = "visited_gamma";

    public const string DoorTrig1 = "door_trig_1";

    public const string CutsceneIntro = "cutscene_intro";
    public const string CutsceneIntroSec = "cutscene_intro_sec";
    public const string Cutscene0 = "cutscene_0";
    public const string Cutscene1 = "cutscene_1";
    public const string Cutscene2 = "cutscene_2";
    public const string Cutscene3 = "cutscene_3";
    public const string Cutscene4 = "cutscene_4";
    public const string Cutscene5 = "cutscene_5";
    public const string Cutscene6 = "cutscene_6";
    public const string Cutscene7 = "cutscene_7";
    public const string CutsceneGassmask = "cutscene_gassmask";
    public const string CutsceneBossDrone = "cutscene_boss_drone";
    public const string CutsceneBossLarva = "cutscene_boss_larva";
    public const string CutsceneBossEggshell = "cutscene_boss_eggshell";

    /// <summary>Seconds counted by the game clock.</summary>
    public const string GameTime = "gametime";
    /// <summary>Deaths since the record was created.</summary>
    public const string Death = "death";
    public const string Shots = "shots";
    public const string LastRun = "lastrun";
}
