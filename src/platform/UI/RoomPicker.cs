namespace Heliox.Platform;

/// <summary>
/// The room picker of debug runs: <see cref="OpenKey"/> opens a list of every room over the game, which stands still
/// meanwhile (as under the quit question). Up and down (keys, d-pad, stick) move the selection, left and right a page,
/// Enter, Space or the pad's A go to the selected room (as any room load: a room that cannot be read is refused with
/// its message and the game stays); Escape, the open key or the pad's B close it. It opens on the current room.
/// </summary>
public sealed class RoomPicker
{
    public const Key OpenKey = Key.F6;
    /// <summary>Rooms shown at once.</summary>
    public const int Page = 12;

    private string[] rooms = Array.Empty<string>();
    private int lastStep;

    /// <summary>Whether the open key works (the program's debug mode).</summary>
    public bool Enabled { get; set; }

    public bool IsOpen { get; private set; }

    /// <summary>The rooms listed, in name order.</summary>
    public IReadOnlyList<string> Rooms => rooms;

    public int Selected { get; private set; }

    /// <summary>The first room shown (the list scrolls to keep the selection in view).</summary>
    public int First { get; private set; }

    /// <summary>Opens it when enabled and this frame's input asks (the open key went down, not taken by a rebinding).</summary>
    public void OpenIfAsked(Engine engine)
    {
        if (!Enabled || IsOpen || engine.Input.Captured || !engine.Input.KeyDown(OpenKey)) return;
        rooms = engine.Rooms.Names.OrderBy(n => n, StringComparer.Ordinal).ToArray();
        if (rooms.Length == 0) return;
        IsOpen = true;
        Selected = Math.Max(0, Array.IndexOf(rooms, engine.RoomName));
        lastStep = 1; // a direction already held moves nothing until it is let go
        Scroll();
    }

    /// <summary>Reads this frame's input while open.</summary>
    public void Update(Engine engine)
    {
        if (!IsOpen) return;
        var input = engine.Input;
        if (input.KeyDown(Key.Escape) || input.KeyDown(OpenKey) || input.PadDown(1)) { IsOpen = false; return; }
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space) || input.PadDown(0))
        {
            IsOpen = false;
            engine.LoadRoom(rooms[Selected]);
            return;
        }
        int step = input.Vertical > 0.5f ? -1 : input.Vertical < -0.5f ? 1 : input.Horizontal < -0.5f ? -Page : input.Horizontal > 0.5f ? Page : 0;
        if (step != 0 && step != lastStep) Selected = Math.Clamp(Selected + step, 0, rooms.Length - 1);
        lastStep = step;
        Scroll();
    }

    private void Scroll()
    {
        if (Selected < First) First = Selected;
        if (Selected >= First + Page) First = Selected - Page + 1;
        First = Math.Clamp(First, 0, Math.Max(0, rooms.Length - Page));
    }
}
