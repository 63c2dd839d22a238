using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Playthrough;

/// <summary>The end of the game from the ship's escape, recorded (inputs/ending_good.txt, inputs/ending_bad.txt): the escape scene, the spell in the cabin, the choice, an ending, the credits.</summary>
public class EndingPlaythroughTests
{
    [Theory]
    [InlineData("ending_good.txt", "scene_master_maria_good_cutscene")]
    [InlineData("ending_bad.txt", "scene_master_maria_bad_cutscene")]
    public void From_the_escape_through_the_choice_to_an_ending_and_the_credits(string input, string ending)
    {
        using var run = PlaythroughRig.Play(input, "scene_endgame_cutscene", 1800);

        Assert.Equal(new[] { "scene_endgame_cutscene", "scene_maria_killing_cutscene", ending, "scene_credits_1" }, run.Rooms());
        // The ending's stage plays its 13 s before its panels are read.
        Assert.InRange(run.Visit(ending).Count, 13 * 60, 20 * 60);
        Assert.True(run.Record.cutscene_endgame);
        Assert.Equal(new[] { "ACH_ESCAPED" }, new AchievementClient(run.SaveDir, ServiceSettings.For(run.Engine.Content)).Unlocked);
    }
}
