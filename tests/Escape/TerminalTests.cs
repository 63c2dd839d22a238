using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Escape;

/// <summary>
/// The final terminal in the command room (scene_23), played: who and what takes the disk, what taking it does
/// to the record and the screen, the sign and the escape cutscene 3 s later, and a terminal that does not answer
/// again once the disk is gone.
/// </summary>
public class TerminalTests
{
    private static SceneObject Terminal(EscapeRig rig) => rig.Find("Terminal");

    public static IEnumerable<object[]> Presses() => new[] { new object[] { "E" }, new object[] { "pad 0" }, new object[] { "touch" } };

    [Theory]
    [MemberData(nameof(Presses))]
    public void The_hero_takes_the_disk_by_E_gamepad_button_0_or_touch_and_the_escape_cutscene_follows_3_s_later(string press)
    {
        using var rig = EscapeRig.Start("scene_23", hv => hv.mobileUI = press == "touch");
        var terminal = Terminal(rig);
        var behaviour = terminal.Get<FinalTerminalBehavior>();
        var button = rig.FindEvenInactive("TakeButton");
        rig.PutAt(terminal);
        Assert.True(behaviour.NearTerminal);
        // The on-screen button only comes with touch controls.
        Assert.Equal(press == "touch", button.ActiveSelf);

        switch (press)
        {
            case "E": rig.Tap(Key.E); break;
            case "pad 0": rig.TapPad(0); break;
            default: rig.Touch(button); break;
        }

        var hv = rig.Record;
        Assert.True(hv.finalItem);
        Assert.Equal(1, hv.inventory.Split(',').Count(i => i == "disk"));
        Assert.True(rig.Hero.Get<PlayerMovement>().onhold);
        Assert.Equal(1, terminal.Get<Animator>().GetInt("AnimState"));
        Assert.False(button.ActiveSelf);
        var sign = terminal.FindChild("Sign");
        Assert.True(sign.ActiveSelf);

        // The sign stands 3 s; the cutscene is asked for as it goes, not before.
        rig.RunSeconds(2.8f);
        Assert.True(sign.ActiveSelf);
        Assert.False(rig.Cutscenes.showCutscene);
        rig.RunSeconds(0.3f);
        Assert.False(sign.ActiveSelf);
        Assert.True(rig.Cutscenes.showCutscene);
        Assert.True(rig.Find("DialogBox").ActiveSelf);

        // The countdown waits for the cutscene's close.
        Assert.False(rig.Display.ActiveSelf);
    }

    [Fact]
    public void The_morph_form_does_not_arm_the_terminal_and_a_second_press_takes_nothing_more()
    {
        using var rig = EscapeRig.Start("scene_23");
        var terminal = Terminal(rig);
        var behaviour = terminal.Get<FinalTerminalBehavior>();

        // The Cat at the terminal: it is a "Player", but not the hero.
        var cat = new TiledRoomSource(rig.Engine.Content, GameCatalog.Behaviours).BuildTemplate("Cat");
        rig.Engine.Scene.Add(cat);
        rig.PutAt(terminal, cat);
        Assert.False(behaviour.NearTerminal);
        rig.Tap(Key.E);
        Assert.False(rig.Record.finalItem);
        rig.Engine.Scene.Destroy(cat);
        rig.Run(2);

        rig.PutAt(terminal);
        rig.Tap(Key.E);
        string items = rig.Record.inventory;
        // Again, by key and by the operation the button calls, at the same visit and after walking off and back.
        rig.Tap(Key.E);
        behaviour.activateTerminal();
        rig.Hero.Get<PlayerMovement>().onhold = false;
        rig.PutAt(rig.Find("SaveStation"));
        rig.PutAt(terminal);
        Assert.False(behaviour.NearTerminal);
        rig.Tap(Key.E);
        Assert.Equal(items, rig.Record.inventory);
        Assert.Equal(1, items.Split(',').Count(i => i == "disk"));
    }

    [Fact]
    public void A_terminal_entered_with_the_disk_already_taken_starts_in_its_taken_state_and_stays_silent()
    {
        using var rig = EscapeRig.Start("scene_23", hv => hv.finalItem = true);
        var terminal = Terminal(rig);
        Assert.Equal(1, terminal.Get<Animator>().GetInt("AnimState"));
        rig.PutAt(terminal);
        rig.Tap(Key.E);
        Assert.DoesNotContain("disk", rig.Record.inventory ?? "");
        rig.RunSeconds(3.5f);
        Assert.False(rig.Cutscenes.showCutscene);
    }
}
