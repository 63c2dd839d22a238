using Heliox.Game;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Playthrough;

/// <summary>The street's three walkers met in a recorded crossing (inputs/street_walkers.txt), replayed headless through the program shell.</summary>
public class StreetWalkersTests
{
    [Fact]
    public void The_street_is_crossed_to_the_hubs_door_killing_its_three_walkers_with_the_gun_and_taking_one_hit()
    {
        var killed = new List<string>();
        using var run = PlaythroughRig.Play("street_walkers.txt", "scene_1", 1420, setup: s =>
            s.Engine.Scene.ObjectTurnedOff += o =>
            {
                if (o.Get<standartEnemyBehavior>() is { dead: true }) killed.Add(o.Name);
            });

        Assert.Equal(new[] { "scene_1", "scene_4" }, run.Rooms());
        Assert.Equal(new[] { "Walker_1", "Walker_2", "Walker_3" }, killed.Order());
        // The hearts in the trace: the start, one half heart less after the one hit, and nothing else.
        var hearts = run.Frames.Select(f => f.Hearts).Distinct().ToList();
        Assert.Equal(2, hearts.Count);
        Assert.Equal(hearts[0] - 1, hearts[1]);
        // Arrived in the hub by its street door.
        Assert.Equal(184, run.Visit("scene_4").First(f => f.Hero != null).Hero.X, 0.01f);
    }
}
