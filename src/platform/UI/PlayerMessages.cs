namespace Heliox.Platform;

/// <summary>
/// Messages for the player about problems that matter to them (a save that failed, a room that is missing
/// or damaged, content that cannot be read), shown on screen in the game's own font for a few seconds over
/// whatever is drawn (<see cref="MessageOverlay"/>). Anything may add one through <see cref="Show"/>; the
/// game goes on. The same text again only shows it for longer; at most <see cref="MaxShown"/> are on screen,
/// the oldest goes first. Messages age in real time, so they also fade while the game is paused.
/// </summary>
public sealed class PlayerMessages
{
    public const int MaxShown = 3;
    public const float Seconds = 6f;
    /// <summary>Longer texts are cut to about two lines of the screen (the log keeps the whole line).</summary>
    public const int MaxLength = 84;

    private readonly string[] texts = new string[MaxShown];
    private readonly float[] left = new float[MaxShown];
    private readonly List<string> history = new();

    /// <summary>Messages on screen now, oldest first.</summary>
    public int Count { get; private set; }

    public string this[int index] => (uint)index < (uint)Count ? texts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Seconds the message at <paramref name="index"/> stays on screen.</summary>
    public float SecondsLeft(int index) => (uint)index < (uint)Count ? left[index] : 0;

    /// <summary>Every message shown in this run, in order (for tests and the host's own notes).</summary>
    public IReadOnlyList<string> History => history;

    /// <summary>Changes whenever a message comes or goes; lets a drawer keep its layout while nothing changed.</summary>
    public int Version { get; private set; }

    /// <summary>Shows a message to the player (one line; long ones are cut).</summary>
    public void Show(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        text = text.ReplaceLineEndings(" ").Trim();
        if (text.Length > MaxLength) text = text[..(MaxLength - 1)] + "…";
        for (int i = 0; i < Count; i++)
        {
            if (texts[i] != text) continue;
            left[i] = Seconds;
            return;
        }
        history.Add(text);
        if (Count == MaxShown) RemoveAt(0);
        texts[Count] = text;
        left[Count] = Seconds;
        Count++;
        Version++;
    }

    /// <summary>Ages the messages by real seconds and drops those whose time is up (the engine calls this once a frame).</summary>
    public void Advance(float seconds)
    {
        for (int i = Count - 1; i >= 0; i--)
        {
            left[i] -= seconds;
            if (left[i] <= 0) RemoveAt(i);
        }
    }

    private void RemoveAt(int index)
    {
        for (int i = index; i < Count - 1; i++)
        {
            texts[i] = texts[i + 1];
            left[i] = left[i + 1];
        }
        Count--;
        texts[Count] = null;
        Version++;
    }
}
