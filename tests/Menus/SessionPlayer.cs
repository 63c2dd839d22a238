/*
 * Drives a headless GameSession for menu tests: the constructor starts it in the given room with a
 * save folder under the test's TempFolder and makes Player its input source. The input helpers set
 * a key, button or direction, run one frame, clear it and run another, so that a repeated press
 * counts as a new one. The lookups read the scene as the last frame left it.
 */
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>A headless session of the real game with its own save folder, played by <see cref="MenuInput"/> frame by frame.</summary>
public sealed class SessionPlayer
{
    public readonly GameSession Session;
    public readonly MenuInput Player = new();

    public SessionPlayer(TempFolder dir, string room)
    {
        Session = new GameSession(new RunOptions { Headless = true, Room = room, SaveDir = dir["save"] }, TextWriter.Null);
        Session.InputSource = Player;
    }

    public Heliox.Platform.Engine Engine => Session.Engine;

    public void Frames(int n) { for (int i = 0; i < n; i++) Session.RunFrame(1f / 60f); }

    public void Key(Key k) { Player.Keys.Add(k); Frames(1); Player.Keys.Remove(k); Frames(1); }

    public void Pad(int b) { Player.Pads.Add(b); Frames(1); Player.Pads.Remove(b); Frames(1); }

    public void Dpad(float x, float y) { Player.DpadX = x; Player.DpadY = y; Frames(1); Player.DpadX = Player.DpadY = 0; Frames(1); }

    public SceneObject At(string path)
    {
        // The path needs a slash: for 'A/B/C', A is looked up in the scene, inactive or not, and
        // B/C below it.
        int slash = path.IndexOf('/');
        var o = Engine.Scene.FindEvenInactive(path[..slash])?.FindByPath(path[(slash + 1)..]);
        Assert.True(o != null, $"no object '{path}'");
        return o;
    }

    public string Text(string path) => At(path).Get<UIText>().ShownText;

    public string Selected => Engine.Scene.Find("EventSystem")?.Get<UIEventSystem>()?.selected?.Name;
}

