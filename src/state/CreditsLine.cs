using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The credits' closing line, chosen by where the credits were opened from: <see cref="fromTitle"/> when the
/// room before was one of <see cref="titleRooms"/> (or there was none), else <see cref="afterPlaying"/> (the
/// endings lead here). Written into <see cref="line"/> each time the object is enabled.
/// </summary>
public sealed class CreditsLine : Behaviour
{
    public UIText line;
    public string fromTitle = "";
    public string afterPlaying = "";
    /// <summary>Rooms that count as the title menu.</summary>
    public List<string> titleRooms = new();

    protected override void OnEnabled()
    {
        if (line == null) return;
        var before = Engine.PreviousRoomName;
        line.text = before.Length == 0 || titleRooms.Contains(before) ? fromTitle : afterPlaying;
    }
}
