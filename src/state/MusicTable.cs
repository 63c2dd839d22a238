namespace Heliox.Game;

/// <summary>
/// Which music a room asks for, by the room's name (its <c>LevelDetails.currentSceneName</c>).
/// The record reads it every frame; a name that is not listed leaves the music alone, so a room
/// keeps the theme and volume it inherited.
/// </summary>
public static class MusicTable
{
    public enum Rule : byte
    {
        /// <summary>Leave the clip and the volume alone.</summary>
        Keep,
        /// <summary>Make sure the room's theme plays and fade it in (title rooms, the intro cutscene room).</summary>
        Theme,
        /// <summary>Like <see cref="Theme"/>, but once the final disk is taken the escape theme plays instead.</summary>
        Area,
        /// <summary>The gas room: the research theme with the gas mask; without it, keep the current clip and fade in.</summary>
        GasRoom,
        /// <summary>A boss room: the music dies away until the boss starts its own theme.</summary>
        BossRoom,
        /// <summary>One fade-out step each frame.</summary>
        FadeOut,
    }

    /// <summary>The themes a room can name.</summary>
    public enum Theme : byte { None, Title, Main, Alpha, Beta, Gamma, GammaInside, Research }

    /// <summary>The three bosses whose rooms silence the music.</summary>
    public enum Boss : byte { None, Drone, Larva, Eggshell }

    public readonly record struct Entry(Rule Rule, Theme Theme = Theme.None, Boss Boss = Boss.None);

    private static readonly Dictionary<string, Entry> byRoom = Build();

    /// <summary>The music of a room; <see cref="Rule.Keep"/> for names that are not listed (and for null).</summary>
    public static Entry For(string roomName)
    {
        if (roomName != null && byRoom.TryGetValue(roomName, out var e)) return e;
        return default;
    }

    private static Dictionary<string, Entry> Build()
    {
        var t = new Dictionary<string, Entry>(StringComparer.Ordinal);
        void Add(Entry e, params string[] rooms) { foreach (var r in rooms) t.Add(r, e); }

        Add(new Entry(Rule.Theme, Theme.Title), "scene_enter_double", "scene_enter");
        Add(new Entry(Rule.Theme, Theme.Main), "scene_intro_cutscene");
        Add(new Entry(Rule.Area, Theme.Main), "scene_28", "scene_32");
        Add(new Entry(Rule.Area, Theme.Alpha), "scene_0", "scene_4", "scene_6", "scene_7", "scene_9", "scene_11");
        Add(new Entry(Rule.Area, Theme.Beta), "scene_30", "scene_31", "scene_33", "scene_38", "scene_39", "scene_41");
        Add(new Entry(Rule.Area, Theme.Gamma), "scene_12", "scene_15", "scene_42", "scene_43", "scene_56");
        Add(new Entry(Rule.Area, Theme.GammaInside), "scene_48", "scene_51", "scene_57", "scene_58");
        Add(new Entry(Rule.Area, Theme.Research), "scene_18", "scene_20", "scene_21", "scene_22");
        Add(new Entry(Rule.GasRoom, Theme.Research), "scene_17");
        Add(new Entry(Rule.BossRoom, Boss: Boss.Drone), "scene_44_bossfight");
        Add(new Entry(Rule.BossRoom, Boss: Boss.Larva), "scene_39_bossfight");
        Add(new Entry(Rule.BossRoom, Boss: Boss.Eggshell), "scene_21_bossfight");
        Add(new Entry(Rule.FadeOut), "scene_45");
        return t;
    }
}
