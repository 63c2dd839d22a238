using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Rooms;

/// <summary>Compiled room plans are kept, made again when a file they came from changes, and prepared ahead without changing a run.</summary>
public class PlanCacheTests
{
    public static TheoryData<string, bool> Touches => new()
    {
        { "", false },                              // nothing changed: the kept plan
        { "rooms/scene_1.tmj", true },               // the room's own file
        { "templates/Hero.json", true },             // a template the room uses
        { "rooms/tilesets/tiles_alpha.tsj", true },  // the tileset its layers draw from
        { "templates/BossDrone.json", false },       // a template it does not use
    };

    [Theory, MemberData(nameof(Touches))]
    public void A_room_is_compiled_once_and_again_only_after_a_file_it_came_from_changes(string touched, bool compiledAgain)
    {
        using var temp = new TempContent();
        temp.CopyRoom("scene_1");
        var rooms = temp.Source();
        var first = rooms.Prepare("scene_1");
        if (touched != "") File.SetLastWriteTimeUtc(temp.PathOf(touched), DateTime.UtcNow.AddSeconds(5));
        var second = rooms.Prepare("scene_1");
        Assert.Equal(compiledAgain, !ReferenceEquals(first, second));

        // Either way the plan builds the room, again and again.
        var e = new Heliox.Platform.Engine(rooms, content: temp.Content);
        Assert.True(e.LoadRoomNow("scene_1"), e.LastRoomError);
        Assert.True(e.LoadRoomNow("scene_1"), e.LastRoomError);
        Assert.NotNull(e.Scene.Find("Hero"));
    }

    [Fact]
    public void A_room_loaded_with_preparing_ahead_on_has_the_rooms_its_gates_lead_to_compiled_in_the_background()
    {
        using var temp = new TempContent(withRooms: true);
        var rooms = temp.Source();
        var e = new Heliox.Platform.Engine(rooms, content: temp.Content) { PrepareRoomsAhead = true };
        Assert.True(e.LoadRoomNow("scene_0"), e.LastRoomError);
        Assert.True(rooms.Ahead.Wait(TimeSpan.FromSeconds(30)));
        Assert.True(rooms.IsPrepared("scene_1"), "scene_0's gate leads to scene_1");
        Assert.False(rooms.IsPrepared("scene_9"), "no gate of scene_0 leads there");

        // A load inside the frame loop leaves its own frame and the next to the game: the work starts at the end of the next.
        var before = rooms.Ahead;
        Assert.True(e.LoadRoom("scene_1"), e.LastRoomError);
        e.RunFrame(1f / 60);
        Assert.Equal("scene_1", e.RoomName);
        Assert.Same(before, rooms.Ahead);
        e.RunFrame(1f / 60);
        Assert.NotSame(before, rooms.Ahead);
        Assert.True(rooms.Ahead.Wait(TimeSpan.FromSeconds(30)));
        // The window collects the heap only once that work (and the code warming after it) is over: it must end.
        var until = DateTime.UtcNow.AddSeconds(30);
        while (rooms.PreparingAhead && DateTime.UtcNow < until) Thread.Sleep(20);
        Assert.False(rooms.PreparingAhead);
        Assert.False(new RoomSources(new CodeRooms(), rooms).PreparingAhead);
    }

    [Fact]
    public void A_prepared_room_names_the_rooms_it_leads_to_and_the_classes_pictures_and_sounds_it_uses()
    {
        var content = new Content(TempContent.RealRoot);
        var rooms = new TiledRoomSource(content, TempContent.Catalog);
        Assert.Empty(rooms.RoomsAhead("scene_1"));
        Assert.Null(rooms.UsesOf("scene_1"));   // not prepared yet

        rooms.Prepare("scene_1");
        Assert.Contains("scene_0", rooms.RoomsAhead("scene_1"));
        var uses = rooms.UsesOf("scene_1");
        Assert.Contains(uses.Types, t => t.Name == "PlayerMovement");   // from the hero's template
        Assert.Contains(typeof(TileGrid), uses.Types);
        Assert.Contains(content.Textures.Handle("sprites/tiles_alpha.png"), uses.Textures);   // the tile layers' tileset
        Assert.Contains(AnimationController.Get(content, "hero").States[0].Frames[0].Texture, uses.Textures);
        Assert.Contains(content.GetClip("hero_jump"), uses.Clips);
        Assert.Equal(uses.Clips.Count, uses.Clips.Distinct().Count());
        Assert.Same(uses, rooms.UsesOf("scene_1"));
    }

    [Fact]
    public void A_recorded_run_through_gates_writes_the_same_trace_with_rooms_prepared_ahead()
    {
        using var plain = PlaythroughRig.Play("alpha_start.txt", "scene_enter", 2600);
        using var ahead = PlaythroughRig.Play("alpha_start.txt", "scene_enter", 2600, setup: s => s.Engine.PrepareRoomsAhead = true);
        Assert.Contains("scene_4", ahead.Rooms());
        Assert.Equal(plain.TraceText, ahead.TraceText);
    }
}
