using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The record's flags that the saved game keeps, one row each: the key, the field, and what a new game, a
/// continue and a save do with it. <see cref="HeroVariables.StartNewGame"/>, <see cref="HeroVariables.ContinueGame"/>
/// and <see cref="HeroVariables.savePosition"/> are loops over this table.
///
/// The rules: an integer flag is stored as 1 or 0, a boss flag as "true" or "false" (only exactly "true" counts).
/// A new game writes every row's "off" value (the gun's "on") and sets the field to match, except where the row
/// says the record keeps its own value. A continue sets the field to what its key holds. A save writes "on" for
/// a set flag and nothing for a cleared one, so a saved flag stays set until the next new game.
///
/// The exceptions, beside the table:
/// <list type="bullet">
/// <item>the gun starts owned: a new game writes 1;</item>
/// <item>the six key flags and the two intro cutscene flags keep the record's value on a new game (only their keys go to 0);</item>
/// <item>a continue sets the intro cutscene flags, the three boss cutscene flags and the master's hall's
///   (<c>cutscene_4</c>) when their keys hold 1 but never clears them (a boss's cutscene seen in this run stays seen
///   through a continue, as there need be no save between a boss room's door and its fight, so a fight lost and
///   tried again starts without it);</item>
/// <item>each saved potion raises both maxima by one heart on a continue (<see cref="Row.Potion"/>);</item>
/// <item>the final disk (<c>finalItem</c>) is cleared by all three and only a new game writes its key;</item>
/// <item>the bonfire (<c>door_trig_1</c>) is cleared by a new game and neither restored nor saved.</item>
/// </list>
/// The flags that are not stored at all (<c>cutscene_fail</c>, <c>cutscene_endgame</c>, <c>mapshown</c>) and the
/// other keys (room, position, items, visited lists, counters) are written by the record's operations themselves.
/// </summary>
internal static class StoredFlags
{
    public enum Form { Int, Boss }

    /// <summary>What a new game does with the field (its key always gets the new-game value).</summary>
    public enum OnNewGame { Clear, Grant, KeepField }

    /// <summary>What a continue does with the field.</summary>
    public enum OnContinue { Read, SetOnly, Clear, Keep }

    /// <summary>What a save does with the flag.</summary>
    public enum OnSave { WriteWhenSet, Clear, Nothing }

    public sealed record Row(
        string Key, Func<HeroVariables, bool> Get, Action<HeroVariables, bool> Set, Form Form = Form.Int,
        OnNewGame NewGame = OnNewGame.Clear, OnContinue Continue = OnContinue.Read, OnSave Save = OnSave.WriteWhenSet,
        bool Potion = false);

    /// <summary>Every stored flag, in the order the saved game has always listed them.</summary>
    public static readonly Row[] Rows =
    {
        new(SaveKeys.GunActive, r => r.gunActive, (r, v) => r.gunActive = v, NewGame: OnNewGame.Grant),
        new(SaveKeys.PotionLvlOneActive, r => r.potionLvlOneActive, (r, v) => r.potionLvlOneActive = v, Potion: true),
        new(SaveKeys.PotionLvlTwoActive, r => r.potionLvlTwoActive, (r, v) => r.potionLvlTwoActive = v, Potion: true),
        new(SaveKeys.PotionLvlThreeActive, r => r.potionLvlThreeActive, (r, v) => r.potionLvlThreeActive = v, Potion: true),
        new(SaveKeys.ClimbActive, r => r.climbActive, (r, v) => r.climbActive = v),
        new(SaveKeys.DoubleJumpActive, r => r.doubleJumpActive, (r, v) => r.doubleJumpActive = v),
        new(SaveKeys.DashActive, r => r.dashActive, (r, v) => r.dashActive = v),
        new(SaveKeys.GasmaskActive, r => r.gasmaskActive, (r, v) => r.gasmaskActive = v),
        new(SaveKeys.KeyGreenActive, r => r.keyGreenActive, (r, v) => r.keyGreenActive = v, NewGame: OnNewGame.KeepField),
        new(SaveKeys.KeyGreenUnlocked, r => r.keyGreenUnlocked, (r, v) => r.keyGreenUnlocked = v, NewGame: OnNewGame.KeepField),
        new(SaveKeys.KeyBlueActive, r => r.keyBlueActive, (r, v) => r.keyBlueActive = v, NewGame: OnNewGame.KeepField),
        new(SaveKeys.KeyBlueUnlocked, r => r.keyBlueUnlocked, (r, v) => r.keyBlueUnlocked = v, NewGame: OnNewGame.KeepField),
        new(SaveKeys.KeyRedActive, r => r.keyRedActive, (r, v) => r.keyRedActive = v, NewGame: OnNewGame.KeepField),
        new(SaveKeys.KeyRedUnlocked, r => r.keyRedUnlocked, (r, v) => r.keyRedUnlocked = v, NewGame: OnNewGame.KeepField),

        new(SaveKeys.BossDroneDefeated, r => r.bossDroneDefeated, (r, v) => r.bossDroneDefeated = v, Form.Boss),
        new(SaveKeys.BossLarvaDefeated, r => r.bossLarvaDefeated, (r, v) => r.bossLarvaDefeated = v, Form.Boss),
        new(SaveKeys.BossEggshellDefeated, r => r.bossEggshellDefeated, (r, v) => r.bossEggshellDefeated = v, Form.Boss),
        new(SaveKeys.FinalItem, r => r.finalItem, (r, v) => r.finalItem = v, Continue: OnContinue.Clear, Save: OnSave.Clear),
        new(SaveKeys.DoorTrig1, r => r.door_trig_1, (r, v) => r.door_trig_1 = v, Continue: OnContinue.Keep, Save: OnSave.Nothing),

        new(SaveKeys.CutsceneIntro, r => r.cutscene_intro, (r, v) => r.cutscene_intro = v, NewGame: OnNewGame.KeepField, Continue: OnContinue.SetOnly),
        new(SaveKeys.CutsceneIntroSec, r => r.cutscene_intro_sec, (r, v) => r.cutscene_intro_sec = v, NewGame: OnNewGame.KeepField, Continue: OnContinue.SetOnly),
        new(SaveKeys.Cutscene0, r => r.cutscene_0, (r, v) => r.cutscene_0 = v),
        new(SaveKeys.Cutscene1, r => r.cutscene_1, (r, v) => r.cutscene_1 = v),
        new(SaveKeys.Cutscene2, r => r.cutscene_2, (r, v) => r.cutscene_2 = v),
        new(SaveKeys.Cutscene3, r => r.cutscene_3, (r, v) => r.cutscene_3 = v),
        new(SaveKeys.Cutscene4, r => r.cutscene_4, (r, v) => r.cutscene_4 = v, Continue: OnContinue.SetOnly),
        new(SaveKeys.Cutscene5, r => r.cutscene_5, (r, v) => r.cutscene_5 = v),
        new(SaveKeys.Cutscene6, r => r.cutscene_6, (r, v) => r.cutscene_6 = v),
        new(SaveKeys.Cutscene7, r => r.cutscene_7, (r, v) => r.cutscene_7 = v),
        new(SaveKeys.CutsceneGassmask, r => r.cutscene_gassmask, (r, v) => r.cutscene_gassmask = v),
        new(SaveKeys.CutsceneBossDrone, r => r.cutscene_boss_drone, (r, v) => r.cutscene_boss_drone = v, Continue: OnContinue.SetOnly),
        new(SaveKeys.CutsceneBossLarva, r => r.cutscene_boss_larva, (r, v) => r.cutscene_boss_larva = v, Continue: OnContinue.SetOnly),
        new(SaveKeys.CutsceneBossEggshell, r => r.cutscene_boss_eggshell, (r, v) => r.cutscene_boss_eggshell = v, Continue: OnContinue.SetOnly),
    };

    /// <summary>A new game's rows: every key gets its new-game value, and the field follows unless the row keeps it.</summary>
    public static void NewGame(HeroVariables r, KeyValueStore s)
    {
        foreach (var row in Rows)
        {
            bool on = row.NewGame == OnNewGame.Grant;
            Write(s, row, on);
            if (row.NewGame != OnNewGame.KeepField) row.Set(r, on);
        }
    }

    /// <summary>A continue's rows; returns how many saved potions there were.</summary>
    public static int Continue(HeroVariables r, KeyValueStore s)
    {
        int potions = 0;
        foreach (var row in Rows)
        {
            switch (row.Continue)
            {
                case OnContinue.Read:
                    bool on = Read(s, row);
                    row.Set(r, on);
                    if (row.Potion && on) potions++;
                    break;
                case OnContinue.SetOnly:
                    if (Read(s, row)) row.Set(r, true);
                    break;
                case OnContinue.Clear:
                    row.Set(r, false);
                    break;
            }
        }
        return potions;
    }

    /// <summary>A save's rows: "on" for every set flag, nothing for a cleared one.</summary>
    public static void Save(HeroVariables r, KeyValueStore s)
    {
        foreach (var row in Rows)
        {
            if (row.Save == OnSave.Clear) row.Set(r, false);
            else if (row.Save == OnSave.WriteWhenSet && row.Get(r)) Write(s, row, true);
        }
    }

    private static void Write(KeyValueStore s, Row row, bool on)
    {
        if (row.Form == Form.Boss) s.SetString(row.Key, on ? "true" : "false");
        else s.SetInt(row.Key, on ? 1 : 0);
    }

    private static bool Read(KeyValueStore s, Row row) =>
        row.Form == Form.Boss ? s.GetString(row.Key) == "true" : s.GetInt(row.Key) == 1;
}
