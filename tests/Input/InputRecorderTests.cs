using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Input;

/// <summary>Pretend devices: a function fills the raw input of each frame.</summary>
public sealed class FakeDevices : IInputSource
{
    private readonly Action<long, RawInput> fill;
    public FakeDevices(Action<long, RawInput> fill) { this.fill = fill; }
    public void Read(long frame, RawInput into) => fill(frame, into);
}

public class InputRecorderTests
{
    /// <summary>A busy session: keys, a stick inside and past its dead zone, the d-pad, touch buttons, a dragged pointer, two fingers.</summary>
    private static void Session(long f, RawInput r)
    {
        var noise = new Random((int)f);                       // the same values for the same frame
        r.Keys[(int)Key.D] = f is >= 3 and < 20;
        r.Keys[(int)Key.A] = f is >= 15 and < 30;             // both held for a while
        r.Keys[(int)Key.Space] = f % 11 == 0;
        r.Keys[(int)Key.LeftControl] = f is >= 40 and < 44;
        r.StickX = f is >= 30 and < 60 ? (float)(noise.NextDouble() * 2 - 1) : 0;  // often under the dead zone
        r.StickY = f is >= 50 and < 55 ? -0.9f : 0.1f;
        r.PadDpadX = f is >= 60 and < 64 ? 1 : 0;
        r.Pad[0] = f is 70 or 71;
        r.Pad[3] = f >= 72;
        r.Joystick = f is >= 80 and < 90 ? (float)noise.NextDouble() : 0;
        r.JumpHeld = f is 81 or 82;
        r.FireHeld = f == 85;
        r.PointerHeld = f is >= 90 and < 96;
        r.PointerX = r.PointerHeld ? 10 + f * 1.37f : 0;
        r.PointerY = r.PointerHeld ? 300 : 0;                 // off the bottom edge: written at the edge
        if (f is >= 92 and < 100) r.Touches[0] = new RawTouch { Held = true, X = 20 + f * 0.5f, Y = 100 };  // dragged
        if (f is >= 94 and < 97) r.Touches[4] = new RawTouch { Held = true, X = 230.25f, Y = 120 };         // a tap meanwhile
    }

    [Fact]
    public void A_recorded_session_plays_back_to_the_same_input_every_frame()
    {
        const int frames = 110;
        var text = new StringWriter();
        var recorder = new InputRecorder(text, "test session\nseed 1") { Inner = new FakeDevices(Session) };
        var live = InputRun.Frames(recorder, frames, exact: true);
        recorder.Dispose();

        var script = InputScript.Parse(text.ToString(), "recorded.txt");
        var replay = InputRun.Frames(new ScriptedInput(script), frames, exact: true);

        // The pointer below the screen comes back at the screen's edge; everything else is exact.
        var expected = live.Select(l => l.Replace(",300", ",144")).ToList();
        Assert.Equal(expected, replay);
        Assert.StartsWith("# test session\n# seed 1\n", text.ToString().ReplaceLineEndings("\n"));
        Assert.DoesNotContain(script.Events, e => e.Frame < 3);       // only changes are written
    }
}
