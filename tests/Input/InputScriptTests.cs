/*
 * Checks input scripts from their text to the game: a script is parsed, played through a running
 * engine, and compared with what a behaviour in the room sees. InputRun.Frames builds a one-object
 * room around InputProbe, whose Tick adds one line of text per frame to a list shared with the
 * caller. The first test compares those lines with a hand-written table, so the probe's wording is
 * part of the expected result. The other tests stop before the engine: they give bad text or paths
 * to Parse and Load and check the exception's message.
 */
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Input;

using Engine = Heliox.Platform.Engine;

/// <summary>Writes what the game sees of the input each frame, as one short line.</summary>
public sealed class InputProbe : Behaviour
{
    /// <summary>
    /// Owned by the caller, which reads it after the run. It must be set before the first Tick,
    /// which adds to it without a null check.
    /// </summary>
    public List<string> seen;
    /// <summary>Write numbers exactly (round-trip) instead of to two decimals.</summary>
    public bool exact;

    /// <summary>
    /// The invariant culture keeps a decimal point whatever the machine's settings; a decimal comma
    /// would blur with the comma between X and Y. The short form drops trailing zeros: 0.75 stays
    /// 0.75, and 1 is written 1, not 1.00.
    /// </summary>
    private string N(float v) => exact ? v.ToString("R", System.Globalization.CultureInfo.InvariantCulture) : v.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture);

    protected internal override void Tick()
    {
        var i = Input;
        // The frame number and the three axes are always written; the other parts are empty while
        // idle and are filtered out before joining, so an idle frame is just "f1 h0 v0 j0". The
        // pointer's position is added only while it is held, so its release reads "ptr-up" alone.
        seen.Add(string.Join(" ", new[]
        {
            $"f{Time.FrameCount}",
            "h" + N(i.Horizontal),
            "v" + N(i.Vertical),
            "j" + N(i.Joystick),
            Flags("jump", i.ButtonDown(Button.Jump), i.ButtonHeld(Button.Jump), i.ButtonUp(Button.Jump)),
            Flags("fire", i.ButtonDown(Button.Fire3), i.ButtonHeld(Button.Fire3), i.ButtonUp(Button.Fire3)),
            Flags("E", i.KeyDown(Key.E), i.KeyHeld(Key.E), i.KeyUp(Key.E)),
            Flags("pad1", i.PadDown(1), i.PadHeld(1), i.PadUp(1)),
            Flags("ptr", i.PointerDown, i.PointerHeld, i.PointerUp) + (i.PointerHeld ? "@" + N(i.PointerX) + "," + N(i.PointerY) : ""),
            Fingers(i),
            Keys(i),
        }.Where(s => s.Length > 0)));
    }

    /// <summary>Each finger that touches or was just lifted: "t2-down@10,20", "t2@11,20", "t2-up@11,20".</summary>
    private string Fingers(InputState i)
    {
        var parts = new List<string>();
        // Starts at 1, so pointer 0 is left out and finger 1 of a script prints as t1. A lifted
        // finger is no longer held, so Up is tested too, or its last entry would be lost.
        for (int n = 1; n < InputState.PointerCount; n++)
        {
            var p = i.Pointer(n);
            if (p.Held || p.Up) parts.Add(Flags("t" + n, p.Down, p.Held, p.Up) + "@" + N(p.X) + "," + N(p.Y));
        }
        return string.Join(" ", parts);
    }

    /// <summary>In exact mode, every key held (the short form above only shows E).</summary>
    private string Keys(InputState i)
    {
        if (!exact) return "";
        var held = new List<string>();
        // Stepping through the values relies on Key.A coming first and Count last; a key numbered
        // outside that span would not be listed.
        for (var k = Key.A; k < Key.Count; k++) if (i.KeyHeld(k)) held.Add(k.ToString());
        return held.Count == 0 ? "" : "keys:" + string.Join(",", held);
    }

    /// <summary>
    /// Down wins over up, and up over held, so a press reads "jump-down" even if the button also
    /// counts as held in that frame. An idle control gives an empty string, which Tick drops.
    /// </summary>
    private static string Flags(string name, bool down, bool held, bool up) =>
        down ? name + "-down" : up ? name + "-up" : held ? name : "";
}

public static class InputRun
{
    /// <summary>Runs a room with an input probe for some frames, reading from <paramref name="source"/>.</summary>
    public static List<string> Frames(IInputSource source, int frames, bool exact = false)
    {
        var seen = new List<string>();
        // The room's only object carries the probe, which fills the very list returned below.
        var rooms = new CodeRooms().Add("probe_room", s =>
        {
            var o = new SceneObject("Probe");
            o.AddBehaviour(new InputProbe { seen = seen, exact = exact });
            s.Add(o);
        });
        var engine = new Engine(rooms) { InputSource = source };
        Assert.True(engine.LoadRoomNow("probe_room"));
        // The frame counter already reads 1 in the first Tick, so seen[0] describes frame 1 and
        // the script's frame numbers match those in the output.
        for (int i = 0; i < frames; i++) engine.RunFrame(1f / 60f);
        return seen;
    }
}

public class InputScriptTests
{
    [Fact]
    public void A_script_drives_the_game_frame_by_frame_and_controls_hold_their_values()
    {
        // A value holds until a later line changes it: Horizontal is 1 on frames 2 to 4, then -0.5
        // on frames 5 to 7. A click takes no value and presses the pointer for one frame: down on
        // 8, up on 9.
        var script = InputScript.Parse("""
            # walk right, tap E, jump with the key and the button, fire, click
            2 Horizontal 1        # held from frame 2
            2 key:e 1
            3 KEY:E 0
            4 key:Space 1
            5 key:space 0
            5 Horizontal -0.5
            6 Jump 1
            7 Jump 0
            7 Fire3 1
            7 pad:1 1

            8 click:100,40
            8 Horizontal 0
            9 Fire3 0
            9 pad:1 0
            9 Vertical 0.75
            10 pointer:12.5,20 1
            12 pointer:30,20 1
            13 pointer:30,20 0
            13 joystick -1
            14 touch:1:40,100 1   # two fingers, each a pointer of its own beside the mouse's
            15 touch:3:200,120 1
            15 touch:1:44,100 1
            16 touch:3:0,0 0      # lifted where it last touched
            17 TOUCH:1:44,100 0
            """, "walk.txt");

        // Runs one frame past the script's last line, to show that Vertical and Joystick still
        // hold while the lifted finger 1 has left the output.
        var seen = InputRun.Frames(new ScriptedInput(script), 18);

        Assert.Equal(new[]
        {
            "f1 h0 v0 j0",
            "f2 h1 v0 j0 E-down",
            "f3 h1 v0 j0 E-up",
            "f4 h1 v0 j0 jump-down",           // Space is one of the jump keys
            "f5 h-0.5 v0 j0 jump-up",
            "f6 h-0.5 v0 j0 jump-down",
            "f7 h-0.5 v0 j0 jump-up fire-down pad1-down",
            "f8 h0 v0 j0 fire pad1 ptr-down@100,40",
            "f9 h0 v0.75 j0 fire-up pad1-up ptr-up",
            "f10 h0 v0.75 j0 ptr-down@12.5,20",
            "f11 h0 v0.75 j0 ptr@12.5,20",
            "f12 h0 v0.75 j0 ptr@30,20",
            "f13 h0 v0.75 j-1 ptr-up",
            "f14 h0 v0.75 j-1 t1-down@40,100",
            "f15 h0 v0.75 j-1 t1@44,100 t3-down@200,120",
            "f16 h0 v0.75 j-1 t1@44,100 t3-up@200,120",
            "f17 h0 v0.75 j-1 t1-up@44,100",
            "f18 h0 v0.75 j-1",
        }, seen);
    }

    public static TheoryData<string, int, string> BadLines => new()
    {
        { "1 Horizontal 1\n\n3 Horizontal 2", 3, "bad value '2'" },
        { "0 Jump 1", 1, "bad frame '0'" },
        { "x Jump 1", 1, "bad frame 'x'" },
        { "# ok\n5 key:Banana 1", 2, "unknown key 'Banana'" },
        { "5 key: 1", 1, "unknown key ''" },
        { "5 Jump 2", 1, "bad value '2'" },
        { "5 Jump", 1, "missing value" },
        { "5 pad:16 1", 1, "bad gamepad button '16'" },
        { "5 click:300,10", 1, "off the 256x144 screen" },
        { "5 click:10", 1, "bad point '10'" },
        { "5 click:10,10 0", 1, "bad value '0'" },
        { "5 Teleport 1", 1, "unknown control 'Teleport'" },
        { "5 Horizontal 1 extra", 1, "expected FRAME CONTROL VALUE" },
        { "9 Jump 1\n4 Jump 0", 2, "frame 4 comes after frame 9" },
        { "5 Horizontal NaN", 1, "bad value 'NaN'" },
        { "5 touch:0:10,10 1", 1, "bad finger in 'touch:0:10,10'" },
        { "5 touch:6:10,10 1", 1, "bad finger in 'touch:6:10,10'" },
        { "5 touch:10,10 1", 1, "bad finger" },
        { "5 touch:2:10 1", 1, "bad point '10'" },
        { "5 touch:2:10,200 1", 1, "off the 256x144 screen" },
        { "5 touch:2:10,10", 1, "missing value" },
    };

    [Theory]
    [MemberData(nameof(BadLines))]
    public void A_bad_line_is_refused_with_the_file_the_line_number_and_its_text(string text, int line, string problem)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "moves.txt"));
        Assert.StartsWith($"moves.txt:{line}: ", e.Message);
        Assert.Contains(problem, e.Message);
        // The message must also quote the offending line. Line numbers start at 1 and the array at
        // 0, hence the minus one.
        Assert.Contains(text.Split('\n')[line - 1].Trim(), e.Message);
    }

    [Fact]
    public void A_line_too_long_is_refused_with_its_number_and_a_cut_start_even_from_an_endless_file()
    {
        // The second line holds ten million extra characters, so the message may quote only its
        // start to stay under 200 characters.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 Jump 1\n2 Jump 0 " + new string('x', 10_000_000), "moves.txt"));
        Assert.StartsWith("moves.txt:2: the line is longer than 1000 characters (it starts \"2 Jump 0 xxx", e.Message);
        Assert.True(e.Message.Length < 200, e.Message);

        // /dev/zero gives zero bytes without end and without a line break, so Load has to stop at
        // the limit while reading; collecting the whole line first would never finish. Where the
        // device does not exist, this half is skipped.
        if (!File.Exists("/dev/zero")) return;
        e = Assert.Throws<InputScriptException>(() => InputScript.Load("/dev/zero"));
        Assert.StartsWith("/dev/zero:1: the line is longer than", e.Message);
        // The zero characters are quoted as question marks, which keeps the message printable.
        Assert.Contains("\"????", e.Message);
    }

    [Fact]
    public void A_missing_script_file_is_reported_by_name()
    {
        // A fresh GUID in the name makes sure that no such file exists.
        var path = Path.Combine(Path.GetTempPath(), "heliox-no-such-script-" + Guid.NewGuid().ToString("N") + ".txt");
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(path));
        Assert.Contains(path, e.Message);
    }
}
