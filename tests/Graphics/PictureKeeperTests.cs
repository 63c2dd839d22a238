/*
 * Drives PictureKeeper, which decides what textures should be loaded or let go, without any
 * graphics device. The tests act as the renderer: they ask NextToLoad or NextToRelease, where -1
 * means nothing to do, and answer with Loaded or Released, while Drawn and Missed report use. Time
 * passes for the keeper only through AfterFrame. After a room load it must first settle, as the
 * uses of the rooms ahead are worked out in the background.
 */
using Heliox.Platform;
using Heliox.Tests.Rooms;
using Xunit;

namespace Heliox.Tests.Graphics;

public class PictureKeeperTests
{
    /// <summary>
    /// An engine over the real content together with the keeper that watches it. releaseAfterFrames
    /// is the number of undrawn frames a picture survives, kept small so tests can outwait it.
    /// </summary>
    private sealed class World
    {
        public readonly Content Content = new(TempContent.RealRoot);
        public readonly Heliox.Platform.Engine Engine;
        public readonly PictureKeeper Keeper;

        public World(int releaseAfterFrames = 50)
        {
            Engine = new Heliox.Platform.Engine(new TiledRoomSource(Content, TempContent.Catalog), content: Content) { PrepareRoomsAhead = true };
            Keeper = new PictureKeeper(Engine, releaseAfterFrames);
        }

        public void Enter(string room)
        {
            Assert.True(Engine.LoadRoomNow(room), Engine.LastRoomError);
            var end = DateTime.UtcNow.AddSeconds(30);
            // AfterFrame has to run at least once before Settled is trusted, since the keeper
            // notices the new room there. The passes of this loop also count as undrawn frames for
            // the pictures already loaded.
            do { Keeper.AfterFrame(); if (!Keeper.Settled) Thread.Sleep(2); }
            while (!Keeper.Settled && DateTime.UtcNow < end);
            Assert.True(Keeper.Settled, "the rooms ahead were compiled in the background");
        }

        /// <summary>Loads what the keeper asks for, in its order, until it asks for none.</summary>
        public List<int> LoadAll()
        {
            var order = new List<int>();
            // Each answer is reported as loaded before the next question; without that the keeper
            // would have no reason to move on to another handle.
            for (int h = Keeper.NextToLoad(); h >= 0; h = Keeper.NextToLoad()) { Keeper.Loaded(h); order.Add(h); }
            return order;
        }

        public int Picture(string path) => Content.Textures.Handle(path);

        public IEnumerable<int> UsesOf(string room) => Engine.Rooms.UsesOf(room).Textures;
    }

    [Fact]
    public void The_rooms_own_pictures_load_first_then_those_of_the_rooms_it_leads_to_and_no_others_are_wanted()
    {
        var w = new World();
        w.Enter("scene_1");
        var own = w.UsesOf("scene_1").ToHashSet();
        var ahead = w.Engine.Rooms.RoomsAhead("scene_1");
        Assert.Contains("scene_0", ahead);
        // The rooms ahead do not include the room itself, so its own pictures are joined in; the
        // set removes those that several rooms share.
        var near = ahead.SelectMany(w.UsesOf).Concat(own).ToHashSet();
        Assert.Contains(w.Picture("sprites/hero.png"), own);

        var order = w.LoadAll();
        // The first own.Count handles must all be the room's own, so no neighbour's picture is
        // loaded before them.
        Assert.All(order.Take(own.Count), h => Assert.Contains(h, own));
        // Assert.Subset takes the superset first: every nearby picture must have been loaded,
        // while the order may hold extras such as the font that the keeper names itself.
        Assert.Subset(order.ToHashSet(), near);
        Assert.All(near, h => Assert.True(w.Keeper.IsWanted(h)));
        Assert.Equal(-1, w.Keeper.NextToLoad());
        Assert.False(w.Keeper.IsWanted(w.Picture("sprites/endings.png")));
    }

    [Fact]
    public void Nothing_loads_ahead_in_the_frame_of_a_room_load_nor_the_next()
    {
        var w = new World();
        w.Enter("scene_1");
        var settling = new List<bool>();
        Assert.True(w.Engine.LoadRoomNow("scene_0"), w.Engine.LastRoomError);
        // Enter is not used here because its waiting would swallow the very frames being examined.
        // The first AfterFrame belongs to the frame of the load.
        for (int f = 0; f < 4; f++) { w.Keeper.AfterFrame(); settling.Add(w.Keeper.Settling); }
        Assert.Equal(new[] { true, true, false, false }, settling);
    }

    [Fact]
    public void A_picture_no_nearby_room_uses_goes_once_it_was_not_drawn_for_a_while_and_one_that_comes_back_in_a_draw_stays()
    {
        var w = new World(releaseAfterFrames: 50);
        w.Enter("scene_1");
        w.LoadAll();
        int endings = w.Picture("sprites/endings.png"), hero = w.Picture("sprites/hero.png");
        w.Keeper.Loaded(endings);   // left over from a room far away

        // Drawing it in each frame restarts its wait, so 50 frames pass without making it due.
        for (int f = 0; f < 50; f++) { w.Keeper.Drawn(endings); w.Keeper.AfterFrame(); }
        Assert.Equal(-1, w.Keeper.NextToRelease());   // drawn until now
        // One frame more than the wait of 50, now without any draw.
        for (int f = 0; f < 51; f++) w.Keeper.AfterFrame();
        Assert.Equal(endings, w.Keeper.NextToRelease());
        w.Keeper.Released(endings);
        // Nothing wanted goes, drawn or not.
        Assert.Equal(-1, w.Keeper.NextToRelease());
        Assert.True(w.Keeper.IsLoaded(hero));

        // Drawn again after it went: it was loaded in that frame, and it stays from then on.
        w.Keeper.Missed(endings);
        w.Keeper.Loaded(endings);
        // Four times the wait without a single draw: only the earlier miss can be what keeps the
        // picture.
        for (int f = 0; f < 200; f++) w.Keeper.AfterFrame();
        Assert.Equal(-1, w.Keeper.NextToRelease());
        Assert.Equal(1, w.Keeper.Misses);
    }

    [Fact]
    public void Walking_on_to_the_next_room_lets_go_only_of_the_pictures_neither_it_nor_its_neighbours_use()
    {
        var w = new World(releaseAfterFrames: 10);
        w.Enter("scene_4");   // the hub: its gates lead to alpha and beta rooms
        w.LoadAll();
        // Handles run from 0 to Count - 1, so this lists everything loaded while at the hub.
        var before = Enumerable.Range(0, w.Content.Textures.Count).Where(w.Keeper.IsLoaded).ToList();

        w.Enter("scene_1");   // the alpha street: no beta room is near
        var near = w.Engine.Rooms.RoomsAhead("scene_1").SelectMany(w.UsesOf).Concat(w.UsesOf("scene_1")).ToHashSet();
        w.LoadAll();
        for (int f = 0; f < 11; f++) w.Keeper.AfterFrame();
        var gone = new List<int>();
        for (int h = w.Keeper.NextToRelease(); h >= 0; h = w.Keeper.NextToRelease()) { w.Keeper.Released(h); gone.Add(h); }
        Assert.Contains(w.Picture("sprites/tiles_beta.png"), gone);
        Assert.DoesNotContain(w.Picture("sprites/tiles_alpha.png"), gone);
        int font = w.Picture("fonts/pixel.png");
        // What goes must be exactly what was loaded before, less the white pixel, the font and
        // everything used nearby. Both sides are sorted because the order of release does not
        // matter here.
        Assert.Equal(before.Where(h => h != TextureTable.WhitePixel && h != font && !near.Contains(h)).Order(), gone.Order());
    }

    [Fact]
    public void Nothing_goes_after_a_room_load_until_what_the_new_room_and_its_neighbours_use_is_known()
    {
        var w = new World(releaseAfterFrames: 10);
        w.Enter("scene_4");
        w.LoadAll();
        // 20 frames exceed the wait of 10, so age no longer protects any picture and only the
        // unsettled state can hold back a release below.
        for (int f = 0; f < 20; f++) w.Keeper.AfterFrame();   // none drawn for longer than the wait
        int alpha = w.Picture("sprites/tiles_alpha.png");
        Assert.True(w.Keeper.IsLoaded(alpha));

        Assert.True(w.Engine.LoadRoomNow("scene_1"), w.Engine.LastRoomError);
        // A single AfterFrame, not Enter, which would wait until the keeper has settled and miss
        // the state under test.
        w.Keeper.AfterFrame();   // the load is noticed; the question about its uses is only on its way
        Assert.False(w.Keeper.Settled);
        Assert.Equal(-1, w.Keeper.NextToRelease());
        var end = DateTime.UtcNow.AddSeconds(30);
        while (!w.Keeper.Settled && DateTime.UtcNow < end) { w.Keeper.AfterFrame(); Thread.Sleep(2); }
        var gone = new List<int>();
        for (int h = w.Keeper.NextToRelease(); h >= 0; h = w.Keeper.NextToRelease()) { w.Keeper.Released(h); gone.Add(h); }
        // Once settled the beta tiles go at once, which shows that they were due all along and
        // only held back.
        Assert.Contains(w.Picture("sprites/tiles_beta.png"), gone);
        Assert.DoesNotContain(alpha, gone);
    }

    [Fact]
    public void The_fonts_and_a_picture_that_code_draws_in_two_rooms_are_kept_for_good()
    {
        var w = new World(releaseAfterFrames: 10);
        w.Enter("scene_1");
        int font = w.Picture("fonts/pixel.png");
        Assert.Contains(font, w.LoadAll());   // named by the keeper itself, before any text is drawn
        int glyphs = w.Picture("sprites/glyphs.png"), once = w.Picture("sprites/endings.png");
        Assert.False(w.Keeper.IsWanted(glyphs));
        w.Keeper.Loaded(glyphs);
        w.Keeper.Loaded(once);
        // Both pictures are drawn in this first room, but only the glyphs are drawn again in the
        // second, so that second draw is the sole difference between them.
        w.Keeper.Drawn(glyphs);
        w.Keeper.Drawn(once);

        w.Enter("scene_0");
        w.LoadAll();
        w.Keeper.Drawn(glyphs);
        // Five times the wait with nothing drawn, so being recently used cannot explain why the
        // glyphs stay.
        for (int f = 0; f < 50; f++) w.Keeper.AfterFrame();
        var gone = new List<int>();
        for (int h = w.Keeper.NextToRelease(); h >= 0; h = w.Keeper.NextToRelease()) { w.Keeper.Released(h); gone.Add(h); }
        Assert.Contains(once, gone);
        Assert.DoesNotContain(glyphs, gone);
        Assert.DoesNotContain(font, gone);
    }
}
