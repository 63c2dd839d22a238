namespace Heliox.Platform;

/// <summary>
/// The question asked before the game quits: "QUIT? progress since the last save is lost" with YES and NO,
/// so one stray press of Escape (or a gamepad's Start) never loses a run. While it is open the game stands
/// still (the engine runs only the clocks, the input and this question) and the input goes to the question
/// alone. NO is selected first; left and right (keys, d-pad, stick) change the choice, Enter, Space or the
/// pad's A answer it, Escape, Start or the pad's B answer no, and a click or a touch on a button answers it
/// at once. YES quits the game.
/// </summary>
public sealed class QuitQuestion
{
    public const string Text = "QUIT? progress since the last save is lost";
    public const int PadA = 0, PadB = 1, PadStart = 7;

    /// <summary>The buttons on the 256 × 144 screen, from the top-left.</summary>
    public static readonly ScreenRect Yes = new(84, 84, 36, 12), No = new(136, 84, 36, 12);

    private int lastStep;

    public bool IsOpen { get; private set; }

    /// <summary>Whether YES is the selected button (else NO).</summary>
    public bool YesSelected { get; private set; }

    /// <summary>Whether this frame's input asks to quit (Escape or the pad's Start went down, not taken by a rebinding).</summary>
    public static bool Asked(InputState input) => !input.Captured && (input.KeyDown(Key.Escape) || input.PadDown(PadStart));

    public void Open()
    {
        if (IsOpen) return;
        IsOpen = true;
        YesSelected = false;
        lastStep = 1;  // an axis already held when the question opens changes nothing until it is let go
    }

    /// <summary>Reads this frame's input; quits the engine on YES.</summary>
    public void Update(Engine engine)
    {
        if (!IsOpen) return;
        var input = engine.Input;
        for (int n = 0; n < InputState.PointerCount; n++)
        {
            var p = input.Pointer(n);
            if (!p.Down) continue;
            if (Yes.Contains(p.X, p.Y)) { Answer(engine, true); return; }
            if (No.Contains(p.X, p.Y)) { Answer(engine, false); return; }
        }
        if (input.KeyDown(Key.Escape) || input.PadDown(PadStart) || input.PadDown(PadB)) { Answer(engine, false); return; }
        if (input.KeyDown(Key.Enter) || input.KeyDown(Key.Space) || input.PadDown(PadA)) { Answer(engine, YesSelected); return; }

        int step = input.Horizontal < -0.5f ? -1 : input.Horizontal > 0.5f ? 1 : 0;
        if (input.KeyDown(Key.Left) || input.KeyDown(Key.A) || (step < 0 && lastStep == 0)) YesSelected = true;
        if (input.KeyDown(Key.Right) || input.KeyDown(Key.D) || (step > 0 && lastStep == 0)) YesSelected = false;
        lastStep = step;
    }

    private void Answer(Engine engine, bool yes)
    {
        IsOpen = false;
        if (yes) engine.Quit();
    }
}
