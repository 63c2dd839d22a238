using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.CommandLine;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>
/// The controls panel of the title menu's options, played through a real session with its settings file: a keyboard
/// player rebinds with the keyboard alone, a gamepad player with the pad alone, the hero follows at once, and the
/// bindings survive a restart.
/// </summary>
[Collection(SharedRegistries.Name)]
public class ControlsPanelTests
{
    private const string Panel = "TitleMenu/Controls/Panel/";

    [Fact]
    public void A_keyboard_player_rebinds_jump_with_the_keyboard_alone_and_the_hero_jumps_with_the_new_key_after_a_restart()
    {
        using var dir = new TempFolder();
        var r = new SessionPlayer(dir, "scene_enter_double");
        r.Frames(70);
        // Title menu → OPTIONS → CONTROLS, by keys only.
        for (int i = 0; i < 4; i++) r.Key(Key.Down);
        r.Key(Key.Enter);
        r.Key(Key.Down);
        r.Key(Key.Down);
        Assert.Equal("Back", r.Selected);
        r.Key(Key.Left);
        Assert.Equal("Controls", r.Selected);
        r.Key(Key.Enter);
        Assert.True(r.At("TitleMenu/Controls").ActiveInHierarchy);
        Assert.Equal(("Jump", "SPACE Z K W ↑", "A"), (r.Selected, r.Text(Panel + "Jump/Keys"), r.Text(Panel + "Jump/Pad")));

        // Enter waits for a key; the Enter that armed the wait is not the new key.
        r.Key(Key.Enter);
        Assert.StartsWith("PRESS A KEY OR BUTTON FOR JUMP", r.Text(Panel + "Status"));
        r.Key(Key.L);
        Assert.Equal(("JUMP: L", "L", "A"), (r.Text(Panel + "Status"), r.Text(Panel + "Jump/Keys"), r.Text(Panel + "Jump/Pad")));
        // The input the hero reads follows at once: L jumps, Z no longer does.
        r.Player.Keys.Add(Key.L);
        r.Frames(1);
        Assert.True(r.Engine.Input.ButtonDown(Button.Jump));
        r.Player.Keys.Clear();
        r.Player.Keys.Add(Key.Z);
        r.Frames(1);
        Assert.False(r.Engine.Input.ButtonHeld(Button.Jump));
        r.Player.Keys.Clear();
        r.Frames(1);

        // Escape while waiting gives up without asking to quit; the key of the only-key action is refused.
        r.Key(Key.Down);
        Assert.Equal("Fire", r.Selected);
        r.Key(Key.Enter);
        r.Key(Key.Escape);
        Assert.False(r.Engine.QuitQuestion.IsOpen);
        Assert.Equal((ControlsPanel.Hint, "X J LCTRL"), (r.Text(Panel + "Status"), r.Text(Panel + "Fire/Keys")));
        r.Key(Key.Enter);
        r.Key(Key.E);
        Assert.Equal(("NOT BOUND: E IS THE ONLY KEY FOR USE", "X J LCTRL", "E"),
            (r.Text(Panel + "Status"), r.Text(Panel + "Fire/Keys"), r.Text(Panel + "Use/Keys")));
        r.Session.Shutdown();

        // Restarted in a room with the hero: the binding came back from the settings file, and L jumps.
        var again = new SessionPlayer(dir, "scene_4");
        Assert.Equal("L", again.Engine.Input.Bindings.KeysText(InputAction.Jump));
        again.Frames(60);
        var hero = again.Engine.Scene.Find("Hero");
        float ground = hero.Position.Y;
        again.Player.Keys.Add(Key.Space);
        again.Frames(20);
        Assert.InRange(hero.Position.Y - ground, -0.5f, 0.5f);
        again.Player.Keys.Clear();
        again.Frames(5);
        again.Player.Keys.Add(Key.L);
        again.Frames(20);
        Assert.True(hero.Position.Y - ground > 8f, $"the hero rose {hero.Position.Y - ground} with L");
        again.Session.Shutdown();
    }

    [Fact]
    public void A_gamepad_player_rebinds_with_the_pad_alone_is_refused_a_last_button_and_resets()
    {
        using var dir = new TempFolder();
        var r = new SessionPlayer(dir, "scene_enter_double");
        r.Frames(70);
        for (int i = 0; i < 4; i++) r.Dpad(0, -1);
        r.Pad(0);
        r.Dpad(0, -1);
        r.Dpad(0, -1);
        r.Dpad(-1, 0);
        Assert.Equal("Controls", r.Selected);
        r.Pad(0);
        Assert.Equal("Jump", r.Selected);

        r.Pad(0);
        r.Pad(3);
        Assert.Equal(("JUMP: Y", "Y", "A"), (r.Text(Panel + "Status"), r.Text(Panel + "Jump/Pad"), r.Text(Panel + "Use/Pad")));
        Assert.Equal("SPACE Z K W ↑", r.Text(Panel + "Jump/Keys"));

        // B is the map's only button: refused. Start gives up and does not open the quit question.
        r.Dpad(0, -1);
        r.Pad(0);
        r.Pad(1);
        Assert.Equal(("NOT BOUND: B IS THE ONLY BUTTON FOR MAP", "X"), (r.Text(Panel + "Status"), r.Text(Panel + "Fire/Pad")));
        r.Pad(0);
        r.Pad(InputBindings.PadStart);
        Assert.False(r.Engine.QuitQuestion.IsOpen);
        Assert.Equal(ControlsPanel.Hint, r.Text(Panel + "Status"));

        // Down past the rows and left to RESET: every action has its defaults again, in the panel and the settings file.
        for (int i = 0; i < 3; i++) r.Dpad(0, -1);
        r.Dpad(-1, 0);
        Assert.Equal("Reset", r.Selected);
        r.Pad(0);
        Assert.Equal("A", r.Text(Panel + "Jump/Pad"));
        Assert.True(r.Engine.Input.Bindings.IsDefault);
        r.Session.Shutdown();
        Assert.Contains("\"pad_jump\": \"0\"", File.ReadAllText(dir["save/settings.json"]));
    }
}
