using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// Recorded runs through the first rooms, replayed headless through the program shell (inputs/*.txt): a new
/// game from the title through the two opening scenes and the start room's cutscene, across scene_0, scene_1 and
/// scene_4 and back; and the hub climbed without the wall slide. Checked from the trace (rooms, arrivals, the
/// hero's moves and where it ends), the record and the saved game.
/// </summary>
public class AlphaStartTests
{
    private static bool Standing(PlaythroughRig.Frame f) => f.Hero != null && f.Hero.Vy == 0 && f.Hero.Anim is 0 or 1;

    [Fact]
    public void A_new_game_plays_the_opening_then_crosses_the_first_three_rooms_and_comes_back()
    {
        // The wall slide is owned only after its pickup, late in the game; the recording uses it in the hub.
        using var run = PlaythroughRig.Play("alpha_start.txt", "scene_enter", 4520, setup: s =>
            s.Engine.RoomLoaded += room =>
            {
                if (room == "scene_4") s.Engine.Scene.Find("HeroVariables").Get<HeroVariables>().climbActive = true;
            });

        Assert.Equal(4520, run.Frames.Count);
        Assert.Equal(new[]
        {
            "scene_enter", "scene_intro_cutscene", "scene_intro_second_cutscene",
            "scene_0", "scene_1", "scene_4", "scene_1", "scene_0",
        }, run.Rooms());

        // Each arrival: the spawn after the opening, then the entry point the exit named, facing into the room.
        var arrivals = new (string room, int visit, float x, float scaleX)[]
        {
            ("scene_0", 1, 184, 1),   // the spawn by the pod (column 11)
            ("scene_1", 1, 200, 1),   // pos_0, by the hall's door (column 12)
            ("scene_4", 1, 184, 1),   // pos_1, by the street door (column 11)
            ("scene_1", 2, 696, -1),  // pos_4, by the hub's door (column 43)
            ("scene_0", 2, 568, -1),  // pos_1, by the exit (column 35)
        };
        foreach (var (room, visit, x, scaleX) in arrivals)
        {
            var first = run.Visit(room, visit).First(f => f.Hero != null).Hero;
            Assert.True(MathF.Abs(first.X - x) < 0.01f && first.ScaleX == scaleX,
                $"{room} (visit {visit}): arrived at x {first.X} facing {first.ScaleX}");
        }

        // The start room and the street are crossed without the wall slide; the hub's shaft is climbed with it,
        // clinging to both of its walls (x 486 and 506), up to the walkway on top of them (y 272).
        Assert.DoesNotContain(run.Visit("scene_0").Concat(run.Visit("scene_1")), f => f.Hero?.Anim == 3);
        var hub = run.Visit("scene_4").Where(f => f.Hero != null).ToList();
        var slides = hub.Where(f => f.Hero.Anim == 3).ToList();
        Assert.Contains(slides, f => f.Hero.X < 490);
        Assert.Contains(slides, f => f.Hero.X > 502);
        Assert.Contains(hub, f => Standing(f) && MathF.Abs(f.Hero.Y - 272) < 1 && f.Hero.X is > 448 and < 480);

        // The end: on the start room's machine block (columns 28-31, its top at y 144), at rest.
        var end = run.Frames[^1];
        Assert.Equal("scene_0", end.Room);
        Assert.InRange(end.Hero.X, 448, 512);
        Assert.InRange(end.Hero.Y, 143.5f, 145f);
        Assert.Equal((0f, 0f), (end.Hero.Vx, end.Hero.Vy));

        // One record, which has seen the opening, the second part and the start room's cutscene and each room once.
        Assert.Single(run.Engine.Scene.Objects, o => o.Name == "HeroVariables");
        var record = run.Record;
        Assert.True(record.cutscene_intro && record.cutscene_intro_sec && record.cutscene_0);
        Assert.Equal("0,1,4", record.visited_alpha);
        // The start room asks for the alpha theme by its name (the street keeps whatever plays).
        Assert.Equal(("alpha_intro", true), (record.backgroundMusic.clip?.Name, record.backgroundMusic.IsPlaying));
        // The saved game: the new game's, plus the last exit's entry point and facing.
        var saved = new FileStore(run.SaveDir, _ => { });
        Assert.Equal(("scene_0", "gun", "pos_1", 1), (saved.GetString("roomname"), saved.GetString("items"),
            saved.GetString("position"), saved.GetInt("manualLeft")));
    }

    [Fact]
    public void The_hub_is_climbed_to_its_upper_doors_without_the_wall_slide()
    {
        using var run = PlaythroughRig.Play("hub_stairs.txt", "scene_4", 700);

        Assert.Equal(new[] { "scene_4" }, run.Rooms());
        Assert.False(run.Record.climbActive);
        Assert.DoesNotContain(run.Frames, f => f.Hero?.Anim == 3);
        // It stood on every level on the way up: the floor, the step, the three planks and the upper walkway.
        var levels = run.Frames.Where(Standing).Select(f => (int)MathF.Round(f.Hero.Y)).ToHashSet();
        Assert.Subset(levels, new HashSet<int> { 112, 144, 176, 208, 240, 272 });
        // And it ends over the shaft on the right block, where the door to room 11 is.
        var end = run.Frames[^1].Hero;
        Assert.InRange(end.X, 512, 608);
        Assert.InRange(end.Y, 271.5f, 273f);
    }
}
