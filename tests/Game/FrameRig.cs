using Heliox.Platform;

namespace Heliox.Tests.Game;

/// <summary>
/// What every headless rig does with its engine: frames of 1/60 s, a number of them, for some seconds, until a
/// condition holds or until the room changes, and the lookups of the current room.
/// </summary>
public abstract class FrameRig
{
    public const float Frame = 1f / 60f;

    public Heliox.Platform.Engine Engine { get; set; }

    public string Room => Engine.RoomName;

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Engine.RunFrame(Frame);
    }

    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds * 60f));

    /// <summary>Runs frames until <paramref name="done"/> holds (at most <paramref name="limit"/>); returns how many ran, or −1.</summary>
    public int RunUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 1; i <= limit; i++)
        {
            Engine.RunFrame(Frame);
            if (done()) return i;
        }
        return -1;
    }

    /// <summary>Runs frames until the room changes (at most <paramref name="limit"/>); returns how many ran, or −1.</summary>
    public int RunUntilRoomChanges(int limit = 600)
    {
        int loads = Engine.RoomLoads;
        return RunUntil(() => Engine.RoomLoads != loads, limit);
    }

    /// <summary>Holds <paramref name="key"/> on <paramref name="input"/> for one frame, then lets it go for one.</summary>
    protected void TapKey(MenuInput input, Key key)
    {
        input.Keys.Add(key);
        Run(1);
        input.Keys.Remove(key);
        Run(1);
    }

    /// <summary>Holds gamepad button <paramref name="button"/> on <paramref name="input"/> for one frame, then lets it go for one.</summary>
    protected void TapPadButton(MenuInput input, int button)
    {
        input.Pads.Add(button);
        Run(1);
        input.Pads.Remove(button);
        Run(1);
    }

    public SceneObject Find(string name) => Engine.Scene.Find(name);
    public SceneObject FindEvenInactive(string name) => Engine.Scene.FindEvenInactive(name);
}
