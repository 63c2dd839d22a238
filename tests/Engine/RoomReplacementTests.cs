using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Engine;

/// <summary>Asks for another room while its own room is being built (in its creation step).</summary>
public sealed class ReplaceRoomOnCreate : Behaviour
{
    public string room = "";
    protected internal override void OnCreate() => Engine.LoadRoom(room);
}

/// <summary>Asks for another room in its first-frame step (too late to replace the room it stands in).</summary>
public sealed class LoadRoomOnFirstFrame : Behaviour
{
    public string room = "";
    protected internal override void OnFirstFrame() => Engine.LoadRoom(room);
}

/// <summary>An engine system that writes down, at the points of a frame and of room loads, which room it sees.</summary>
public sealed class RoomWatch : IFrameSystem
{
    public readonly List<string> log = new();
    public void EndOfFrame(Heliox.Platform.Engine engine) =>
        log.Add("drawn:" + engine.RoomName + ":" + string.Join(",", engine.Scene.Roots.Select(r => r.Name)));
    public void RoomBuilt(Heliox.Platform.Engine engine) => log.Add("built:" + engine.RoomName);
}

public class RoomReplacementTests
{
    private static (Heliox.Platform.Engine engine, List<string> log, RoomWatch watch, List<string> loaded) Rig(CodeRooms rooms)
    {
        var e = new Heliox.Platform.Engine(rooms);
        var watch = new RoomWatch();
        e.AddSystem(watch);
        var loaded = new List<string>();
        e.RoomLoaded += loaded.Add;
        return (e, new List<string>(), watch, loaded);
    }

    private static Action<Scene> Room(string name, List<string> log, Func<Behaviour> extra = null) => s =>
    {
        var o = new SceneObject(name);
        o.AddBehaviour(new Recorder { log = log, label = name });
        if (extra != null) o.AddBehaviour(extra());
        s.Add(o);
    };

    [Theory]
    [InlineData(false)] // the program starts in the ordinary room
    [InlineData(true)]  // a door of another room leads to it, during play
    public void A_room_that_asks_for_another_while_it_is_built_is_replaced_before_its_first_frame(bool fromAnotherRoom)
    {
        var rooms = new CodeRooms();
        var (e, log, watch, loaded) = Rig(rooms);
        rooms.Add("door", Room("Door", log))
            .Add("plain", Room("Plain", log, () => new ReplaceRoomOnCreate { room = "fight" }))
            .Add("fight", Room("Fight", log));

        if (fromAnotherRoom)
        {
            Assert.True(e.LoadRoomNow("door"));
            e.Run(2);
            log.Clear(); watch.log.Clear(); loaded.Clear();
            Assert.True(e.LoadRoom("plain"));
            e.Run(1); // the door's last frame, then the load at its end
        }
        else Assert.True(e.LoadRoomNow("plain"));

        Assert.Equal("fight", e.RoomName);
        e.Run(3);
        // The ordinary room was created and taken down again, and never had a first frame, a frame step or a picture.
        Assert.Equal(new[] { "Plain:create", "Plain:enable", "Plain:disable", "Plain:destroy" }, log.Where(l => l.StartsWith("Plain:")));
        Assert.Contains("Fight:first", log);
        Assert.Equal(3, log.Count(l => l == "Fight:tick"));
        Assert.Equal(new[] { "fight" }, loaded);
        Assert.DoesNotContain(watch.log, l => l.Contains("plain") || l.Contains("Plain"));
        Assert.Equal("built:fight", watch.log.First(l => l.StartsWith("built:")));
        Assert.Null(e.LastRoomError);
    }

    [Fact]
    public void Rooms_that_replace_one_another_forever_stop_with_an_error_and_the_last_one_built_stays()
    {
        var rooms = new CodeRooms();
        var (e, log, _, loaded) = Rig(rooms);
        rooms.Add("ping", Room("Ping", log, () => new ReplaceRoomOnCreate { room = "pong" }))
            .Add("pong", Room("Pong", log, () => new ReplaceRoomOnCreate { room = "ping" }));

        Assert.True(e.LoadRoomNow("ping"));

        Assert.Contains("replaced one another", e.LastRoomError);
        Assert.Single(loaded);
        Assert.Equal(e.RoomName, loaded[0]);
        Assert.Single(e.Scene.Roots); // only the room that stays is left
        e.Run(1);
        Assert.Equal(e.RoomName, e.Scene.Roots[0].Name.ToLowerInvariant());
    }

    [Fact]
    public void A_load_asked_for_in_a_first_frame_step_still_waits_for_the_end_of_that_frame()
    {
        var rooms = new CodeRooms();
        var (e, log, watch, loaded) = Rig(rooms);
        rooms.Add("plain", Room("Plain", log, () => new LoadRoomOnFirstFrame { room = "next" }))
            .Add("next", Room("Next", log));

        Assert.True(e.LoadRoomNow("plain"));
        e.Run(1);

        Assert.Equal("next", e.RoomName);
        Assert.Contains("Plain:tick", log);
        Assert.Equal(new[] { "plain", "next" }, loaded);
        Assert.Contains("drawn:plain:Plain", watch.log);
    }
}
