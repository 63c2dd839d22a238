using System.Numerics;
using Heliox.Tests.Bosses;
using Xunit;

namespace Heliox.Tests.Rooms;

/// <summary>
/// The camp's stair down to the hub (scene_33): its door lies in the stair under the rubble, so a hero who
/// steps down from the bonfire's ledge beside the heap stays in the camp until the bonfire has cleared it.
/// </summary>
public class CampStairTests
{
    private const string Save = """
        { "version": 1,
          "ints": { "gunActive": 1, "doublejumpActive": 1, "cutscene_2": 1 },
          "strings": { "firstrun": "true", "roomname": "scene_33", "items": "gun,double_jump" } }
        """;

    [Theory]
    [InlineData(false, "scene_33")]
    [InlineData(true, "scene_4")]
    public void Walking_off_the_bonfires_ledge_towards_the_stair_leads_down_only_once_the_rubble_is_gone(bool lit, string endsIn)
    {
        using var rig = new BossRig("Scene_enter_restart", "1 key:Right 1\n", store: Save);
        rig.RunUntil(() => rig.Engine.RoomName == "scene_33" && rig.Hero != null, 200);
        if (lit) rig.Record.door_trig_1 = true;   // lit in this process: the heap is gone when the room starts again
        rig.Engine.LoadRoomNow("scene_33");
        rig.RunUntil(() => rig.Hero != null, 60);
        rig.Hero.Position = new Vector2(216, 128.25f);   // on the bonfire's ledge, by its east edge
        for (int i = 0; i < 240 && rig.Engine.RoomName == "scene_33"; i++) rig.Run(1);
        Assert.Equal(endsIn, rig.Engine.RoomName);
    }
}
