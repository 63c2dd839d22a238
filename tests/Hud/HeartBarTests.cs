using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hud;

/// <summary>The heart bar of the HUD canvas: the filled hearts and the containers follow the record.</summary>
public class HeartBarTests
{
    private static HudRig.World Room(Action<HeroVariables> setUp) =>
        HudRig.Start(new CodeRooms().Add("scene_9", HudRig.HudRoom("scene_9")), "scene_9", setUp: setUp);

    private static string Picture(HudRig.World w, string path) => w.At(path).Get<UIImage>().sprite?.Name;

    [Theory]
    [InlineData(2, 2, "hud:hearts_2", "hud:containers_1", 11)]   // a fresh hero: one heart
    [InlineData(3, 6, "hud:hearts_3", "hud:containers_3", 35)]
    [InlineData(1, 7, "hud:hearts_1", "hud:containers_4", 47)]   // half a heart of maximum past three containers
    [InlineData(0, 8, "hud:hearts_0", "hud:containers_4", 47)]
    [InlineData(10, 10, "hud:hearts_8", "hud:containers_4", 47)] // past the last picture: the fullest one
    public void The_bar_shows_the_health_and_the_containers_the_maximum(int hearts, int total, string bar, string containers, int width)
    {
        var w = Room(r => { r.hearts = hearts; r.totalHearts = total; });
        w.Run(1);
        Assert.Equal((bar, containers), (Picture(w, "Canvas/Awatar/HeartsBar"), Picture(w, "Canvas/Awatar/HeartsBg")));
        // The containers keep their picture's own width, from the left edge of the bar.
        Assert.Equal(new Vector2(width, 10), w.At("Canvas/Awatar/HeartsBg").Get<UIRect>().size);
    }

    [Fact]
    public void A_potion_raises_the_bar_and_the_containers_in_the_next_frame_and_a_hit_lowers_the_bar()
    {
        var w = Room(r => { r.hearts = 3; r.totalHearts = 6; });
        w.Run(2);
        Assert.Equal(("hud:hearts_3", "hud:containers_3"), (Picture(w, "Canvas/Awatar/HeartsBar"), Picture(w, "Canvas/Awatar/HeartsBg")));

        // What a potion grants: one more full heart of maximum and of health.
        w.Record.potionLvlTwoActive = true;
        w.Record.totalHearts += 2;
        w.Record.hearts += 2;
        w.Run(1);
        Assert.Equal(("hud:hearts_5", "hud:containers_4"), (Picture(w, "Canvas/Awatar/HeartsBar"), Picture(w, "Canvas/Awatar/HeartsBg")));

        w.Record.decreaseLifes();
        w.Run(1);
        Assert.Equal(("hud:hearts_4", "hud:containers_4"), (Picture(w, "Canvas/Awatar/HeartsBar"), Picture(w, "Canvas/Awatar/HeartsBg")));
    }

    [Fact]
    public void Without_a_record_the_bar_waits_and_follows_the_record_once_it_exists()
    {
        var w = HudRig.Start(new CodeRooms().Add("scene_9", HudRig.HudRoom("scene_9")), "scene_9", withRecord: false);
        w.Run(3);
        Assert.Equal("hud:hearts_2", Picture(w, "Canvas/Awatar/HeartsBar"));

        var record = RecordBootstrap.EnsureRecord(w.Engine);
        record.hearts = 6;
        record.totalHearts = 8;
        w.Run(1); // the lookup finds it
        w.Run(1);
        Assert.Equal(("hud:hearts_6", "hud:containers_4"), (Picture(w, "Canvas/Awatar/HeartsBar"), Picture(w, "Canvas/Awatar/HeartsBg")));
    }
}
