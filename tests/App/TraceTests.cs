/*
 * Checks the JSON line that TraceWriter produces for each frame, against a small room built in
 * code. TraceRoom puts a record, a switched-off hero and a TraceDirector in the room, and the
 * director changes hero and hearts at fixed frame numbers, so each expected line can be worked out
 * by hand. Lines runs the engine and writes one line after each frame, which means a line shows
 * the state the frame ended with. Further tests cover fields registered through TraceFields and
 * the memory used while writing.
 */
using System.Numerics;
using System.Text;
using Heliox.Game;
using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.CommandLine;

using Engine = Heliox.Platform.Engine;

/// <summary>Switches the hero on at frame 3, pushes it each frame and loses a heart at frame 4.</summary>
public sealed class TraceDirector : Behaviour
{
    /// <summary>
    /// Both references must be set before the first frame: Tick uses hero in every frame and record
    /// in frame 4.
    /// </summary>
    public SceneObject hero;
    public HeroVariables record;

    protected internal override void Tick()
    {
        // Switching on comes before the move, so the hero already moves in frame 3: from (10, 20)
        // to (11.25, 19.5), the first position in the trace.
        if (Time.FrameCount == 3) hero.SetActive(true);
        if (hero.ActiveSelf) hero.LocalPosition += new Vector2(1.25f, -0.5f);
        if (Time.FrameCount == 4) record.hearts--;
        if (Time.FrameCount == 5) hero.LocalScale = new Vector2(-1, 1);
    }
}

/// <summary>
/// TraceFields is shared by the whole process; xunit does not run classes of one collection in
/// parallel, so a field registered here cannot show up in the lines of another class in it.
/// </summary>
[Collection(SharedRegistries.Name)]
public class TraceTests
{
    private static Engine TraceRoom()
    {
        var rooms = new CodeRooms().Add("trace_room", s =>
        {
            var record = new SceneObject("HeroVariables");
            var hv = new HeroVariables { hearts = 6, totalHearts = 8 };
            record.AddBehaviour(hv);
            var hero = new SceneObject("Hero") { LocalPosition = new Vector2(10, 20) };
            // Out of the simulation, the body keeps the velocity it was given and the director alone moves the hero.
            hero.AddBehaviour(new Rigidbody { simulated = false, Velocity = new Vector2(3.5f, -9.81f) });
            // Off from the start, so that frames 1 and 2 trace the hero as null.
            hero.SetActive(false);
            var director = new SceneObject("Director");
            director.AddBehaviour(new TraceDirector { hero = hero, record = hv });
            s.AddMany(new[] { record, hero, director });
        });
        var engine = new Engine(rooms);
        Assert.True(engine.LoadRoomNow("trace_room"));
        return engine;
    }

    private static string[] Lines(Engine engine, int frames)
    {
        var stream = new MemoryStream();
        using (var trace = new TraceWriter(stream))
        {
            for (int i = 0; i < frames; i++)
            {
                engine.RunFrame(1f / 60f);
                trace.WriteFrame(engine);
            }
            // The text is read while the writer is still open, so buffered lines have to be pushed
            // into the stream first.
            trace.Flush();
            return Encoding.UTF8.GetString(stream.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
    }

    [Fact]
    public void Lines_show_the_hero_when_it_switches_on_its_body_speed_and_the_records_hearts()
    {
        var lines = Lines(TraceRoom(), 5);
        Assert.Equal(new[]
        {
            """{"frame":1,"time":0.0167,"room":"trace_room","hero":null,"hearts":6,"totalHearts":8}""",
            """{"frame":2,"time":0.0333,"room":"trace_room","hero":null,"hearts":6,"totalHearts":8}""",
            """{"frame":3,"time":0.0500,"room":"trace_room","hero":{"x":11.2500,"y":19.5000,"vx":3.5000,"vy":-9.8100,"anim":0,"scaleX":1.0000},"hearts":6,"totalHearts":8}""",
            """{"frame":4,"time":0.0667,"room":"trace_room","hero":{"x":12.5000,"y":19.0000,"vx":3.5000,"vy":-9.8100,"anim":0,"scaleX":1.0000},"hearts":5,"totalHearts":8}""",
            """{"frame":5,"time":0.0833,"room":"trace_room","hero":{"x":13.7500,"y":18.5000,"vx":3.5000,"vy":-9.8100,"anim":0,"scaleX":-1.0000},"hearts":5,"totalHearts":8}""",
        }, lines);
    }

    [Fact]
    public void Registered_fields_follow_the_built_in_ones_with_their_values_escaped_and_fixed()
    {
        // Covers a quote and a line break, which must come out escaped, an accented letter, which
        // must come out as itself, and from frame 2 on a null.
        TraceFields.Add("probe_text", e => e.Time.FrameCount == 1 ? "say \"hi\"\n\u00e9" : null);
        // At four decimals -0.00001 rounds to zero, and it must print as 0.0000 without a minus
        // sign.
        TraceFields.Add("probe_where", e => new Vector2(-0.00001f, 2.5f));
        // This overload writes its value straight to the line. The count is 3 although the hero is
        // off in both frames: switched-off objects stay in the list.
        TraceFields.Add("probe_count", (e, line) => line.Int(e.Scene.Objects.Count));
        try
        {
            // The name of a built-in field is refused, which keeps a line from holding the same
            // key twice.
            Assert.Throws<ArgumentException>(() => TraceFields.Add("hero", e => 1));
            var lines = Lines(TraceRoom(), 2);
            Assert.EndsWith(""","totalHearts":8,"probe_text":"say \"hi\"\né","probe_where":{"x":0.0000,"y":2.5000},"probe_count":3}""", lines[0]);
            Assert.EndsWith(""","probe_text":null,"probe_where":{"x":0.0000,"y":2.5000},"probe_count":3}""", lines[1]);
        }
        finally
        {
            // Removed even when an assertion fails, as the fields would otherwise stay in the
            // lines of later tests.
            TraceFields.Remove("probe_text");
            TraceFields.Remove("probe_where");
            TraceFields.Remove("probe_count");
        }
    }

    [Fact]
    public void Writing_a_line_allocates_nothing_once_running()
    {
        var engine = TraceRoom();
        using var trace = new TraceWriter(Stream.Null);
        // The first frames are left unmeasured, so one-time allocations at start-up do not count.
        for (int i = 0; i < 10; i++) { engine.RunFrame(1f / 60f); trace.WriteFrame(engine); }

        long allocated = 0;
        for (int i = 0; i < 200; i++)
        {
            engine.RunFrame(1f / 60f);
            // Read after RunFrame, so that what the engine allocates is left out and the sum
            // covers WriteFrame alone.
            long before = GC.GetAllocatedBytesForCurrentThread();
            trace.WriteFrame(engine);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Equal(0, allocated);
    }
}
