/*
 * Plays the spider nest through a BossRig with scripted input, to show that its fight area carries
 * the boss label yet leaves the hero free to walk.
 */
using Heliox.Game;
using Xunit;

namespace Heliox.Tests.Bosses;

/// <summary>The spider nest's floor is a boss encounter that never holds the hero.</summary>
public class BossLabelTests
{
    [Fact]
    public void The_spider_nest_walks_in_over_a_fight_area_labelled_boss_spider_and_stays_free()
    {
        // Walks left from frame 10 to 130; the 140 frames run below cover the whole walk and the
        // stop.
        using var rig = new BossRig("scene_36", "10 Horizontal -1\n130 Horizontal 0\n");
        var area = rig.Scene.Find("BossTrigger");
        Assert.Equal("boss_spider", area.Get<bossTrigger>().scene_name);
        float start = rig.Hero.Position.X;
        rig.Run(140);
        Assert.True(rig.Hero.Position.X < start - 64, $"the hero walked from {start} only to {rig.Hero.Position.X}");
        Assert.False(rig.HeroHeld);
    }
}
