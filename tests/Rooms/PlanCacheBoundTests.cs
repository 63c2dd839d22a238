using Heliox.Platform;
using Xunit;

namespace Heliox.Tests.Rooms;

public class PlanCacheBoundTests
{
    [Fact]
    public void Every_room_and_the_rooms_it_leads_to_fit_among_the_kept_rooms()
    {
        // The pictures kept ahead of need are worked out from the current room's kept plan: preparing the rooms
        // ahead must never push the current room's plan out.
        var rooms = new TiledRoomSource(new Content(TempContent.RealRoot), TempContent.Catalog);
        var widest = rooms.Names.Select(n => { rooms.Prepare(n); return (Room: n, Count: 1 + rooms.RoomsAhead(n).Distinct().Count(r => r != n)); })
            .MaxBy(x => x.Count);
        Assert.True(widest.Count <= TiledRoomSource.KeptRooms, $"{widest.Room} and the rooms it leads to are {widest.Count}");
    }

    [Fact]
    public void Only_the_rooms_prepared_last_are_kept_and_one_let_go_is_read_again_when_it_comes_back()
    {
        var rooms = new TiledRoomSource(new Content(TempContent.RealRoot), TempContent.Catalog);
        var names = rooms.Names.Where(n => n.StartsWith("scene_", StringComparison.Ordinal)).Take(TiledRoomSource.KeptRooms + 2).ToList();
        Assert.Equal(TiledRoomSource.KeptRooms + 2, names.Count);

        var first = rooms.Prepare(names[0]);
        rooms.Prepare(names[1]);
        foreach (var n in names.Skip(2).Take(TiledRoomSource.KeptRooms - 2)) rooms.Prepare(n);
        Assert.Same(first, rooms.Prepare(names[0]));   // handed out again: now the one prepared last
        rooms.Prepare(names[^2]);
        rooms.Prepare(names[^1]);

        Assert.True(rooms.IsPrepared(names[0]));
        Assert.False(rooms.IsPrepared(names[1]), "prepared longest ago");
        Assert.False(rooms.IsPrepared(names[2]));
        Assert.Equal(TiledRoomSource.KeptRooms, names.Count(rooms.IsPrepared));

        // Let go, it is compiled again from its file and builds the same room.
        rooms.Prepare(names[1]);
        Assert.True(rooms.IsPrepared(names[1]));
        var e = new Heliox.Platform.Engine(rooms, content: new Content(TempContent.RealRoot));
        Assert.True(e.LoadRoomNow(names[1]), e.LastRoomError);
        Assert.NotEmpty(rooms.RoomsAhead(names[1]));
    }
}
