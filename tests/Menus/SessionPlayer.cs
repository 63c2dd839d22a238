using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Store;
using Xunit;

namespace Heliox.Tests.Menus;

/// <summary>Keys, pad buttons and the d-pad, held as the test says.</summary>
public sealed class HeldInput : IInputSource
{
    public readonly HashSet<Key> Keys = new();
    public readonly HashSet<int> Pads = new();
    public float DpadX, DpadY;
    public bool Pad = true;

    public void Read(long frame, RawInput into)
    {
        foreach (var k in Keys) into.Keys[(int)k] = true;
        foreach (var p in Pads) into.Pad[p] = true;
        into.PadDpadX = DpadX;
        into.PadDpadY = DpadY;
        into.PadConnected = Pad;
    }
}

/// <summary>A headless session of the real game with its own save folder, played by <see cref="HeldInput"/> frame by frame.</summary>
public sealed class SessionPlayer
{
    public readonly GameSession Session;
    public readonly HeldInput Player = new();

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
        int slash = path.IndexOf('/');
        var o = Engine.Scene.FindEvenInactive(path[..slash])?.FindByPath(path[(slash + 1)..]);
        Assert.True(o != null, $"no object '{path}'");
        return o;
    }

    public string Text(string path) => At(path).Get<UIText>().ShownText;

    public string Selected => Engine.Scene.Find("EventSystem")?.Get<UIEventSystem>()?.selected?.Name;
}

