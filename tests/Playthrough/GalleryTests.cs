using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// The recorded run through the traps gallery (inputs/gallery_traps.txt), replayed headless through the
/// program shell: the laser and the knife crossed on their timing, the elevator ridden up, the vent crossed as
/// the cat and the gate taken back to the hall, without a hit.
/// </summary>
public class GalleryTests
{
    [Fact]
    public void The_gallery_run_crosses_the_laser_and_the_knife_rides_the_elevator_and_takes_the_cat_vent_without_a_hit()
    {
        using var run = PlaythroughRig.Play("gallery_traps.txt", "gallery_traps", 1500);
        Assert.Equal(new[] { "gallery_traps", "gallery_traps_vent", "gallery_traps" }, run.Rooms());

        var hall = run.Visit("gallery_traps").ToList();
        // Waiting short of the laser (x 264) while it fires, then past it and the knife's reach (to x 370).
        Assert.All(hall.Where(f => f.Number is > 100 and < 360), f => Assert.InRange(f.Hero.X, 240f, 250f));
        Assert.Contains(hall, f => f.Number < 560 && f.Hero.X > 380);
        // On the car (x 408), carried up before the room changes.
        var ride = hall.Where(f => f.Number > 580).ToList();
        Assert.All(ride, f => Assert.Equal(408f, f.Hero.X, 1f));
        Assert.True(ride[^1].Hero.Y > ride[0].Hero.Y + 30);

        // The vent is played as the cat: no "Hero" while it lasts.
        Assert.All(run.Visit("gallery_traps_vent"), f => Assert.Null(f.Hero));

        // Back in the hall at its left entry point, facing right, and never hurt.
        var back = run.Visit("gallery_traps", 2).First(f => f.Hero != null).Hero;
        Assert.Equal((184f, 1f), (back.X, back.ScaleX));
        Assert.Equal(2, run.Record.hearts);
        Assert.False(run.Record.death);
    }
}
