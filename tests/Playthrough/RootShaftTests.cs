using Heliox.Tests.Bosses;
using Xunit;

namespace Heliox.Tests.Playthrough;

/// <summary>
/// The root shaft's high ledge, the only way on to the beta gardens, climbed from the floor with the double jump
/// by a recorded input file (inputs/root_shaft_ledge.txt), through the program shell from a save in the shaft.
/// </summary>
public class RootShaftTests
{
    private const string Save = """
        { "version": 1,
          "ints": { "gunActive": 1, "potionLvlOneActive": 1, "doublejumpActive": 1, "keyGreenActive": 1, "keyGreenUnlocked": 1, "cutscene_0": 1, "cutscene_1": 1, "cutscene_intro": 1, "cutscene_intro_sec": 1 },
          "strings": { "firstrun": "true", "roomname": "scene_2", "items": "gun,potion_lvl_one,green_key,double_jump" } }
        """;

    [Fact]
    public void The_double_jump_climbs_from_the_floor_onto_the_high_ledge_and_through_to_the_beta_gardens()
    {
        string input = File.ReadAllText(Heliox.Tests.Game.PlaythroughRig.InputFile("root_shaft_ledge.txt"));
        using var rig = new BossRig("Scene_enter_restart", input, store: Save);
        rig.RunUntil(() => rig.Engine.RoomName == "scene_2" && rig.Hero != null, 120);

        // From the floor (y 112) the hero stands on the ledge's top (row 11, y 416) right of its edge (x 416).
        Assert.InRange(rig.Hero.Position.Y, 111f, 113f);
        bool onLedge = false;
        for (int i = 0; i < 900 && rig.Engine.RoomName == "scene_2"; i++)
        {
            rig.Run(1);
            var hero = rig.Hero;
            if (hero != null && hero.Position.X > 416 && MathF.Abs(hero.Position.Y - 416.24f) < 0.5f) onLedge = true;
        }
        Assert.True(onLedge, "the hero never stood on the high ledge");
        Assert.Equal("scene_30", rig.Engine.RoomName);
    }
}
