/*
 * Walks a hero through rooms of pickups and checks what they change: the record's flags, hearts
 * and inventory, the objects shown, the sound and the screen ripple. PickupRoom lays out the
 * templates and Start opens the room with a new store. The tests then hold the Right key, either
 * for a fixed time or until a flag turns true. The record holds the running game and the store the
 * saved one, so comparing them shows that a pickup alone saves nothing.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Items;

/// <summary>Pickups from their templates: the hero walks into them and the record is granted the item.</summary>
public class PickupTests
{
    private static CodeRooms PickupRoom(params string[] templates) => new CodeRooms().Add("scene_9", PropsRig.Room("scene_9", 9, s =>
    {
        s.Place("MainCamera", 0, 40);
        // Templates stand 30 units apart from X 40 in argument order: three of them are at 40, 70
        // and 100, so a hero walking right meets them in that order.
        for (int i = 0; i < templates.Length; i++) s.Place(templates[i], 40 + 30 * i, 0);
    }));

    /// <summary>A run whose saved game and record hold the gun only.</summary>
    private static PropsRig.World Start(CodeRooms rooms, Action<HeroVariables> setUp = null)
    {
        // A new store for each call, so the tests share no saved state.
        var store = new KeyValueStore();
        store.SetString("items", "gun");
        // setUp runs after the inventory is set, so a test can replace that too.
        return PropsRig.Start(rooms, "scene_9", r => { r.inventory = "gun"; setUp?.Invoke(r); }, store);
    }

    /// <summary>
    /// Attribute arguments must be constants, so a theory row names its flag and this table turns
    /// the name into a read of the record. A row whose name is missing here fails with a
    /// KeyNotFoundException.
    /// </summary>
    private static readonly Dictionary<string, Func<HeroVariables, bool>> Flags = new()
    {
        ["potionLvlOneActive"] = r => r.potionLvlOneActive,
        ["keyGreenActive"] = r => r.keyGreenActive,
        ["keyBlueActive"] = r => r.keyBlueActive,
        ["doubleJumpActive"] = r => r.doubleJumpActive,
        ["climbActive"] = r => r.climbActive,
        ["gasmaskActive"] = r => r.gasmaskActive,
    };

    [Theory]
    [InlineData("PotionLvlOne", "potionLvlOneActive", "gun,potion")]
    [InlineData("GreenKey", "keyGreenActive", "gun,green_key")]
    [InlineData("BlueKey", "keyBlueActive", "gun,blue_key")]
    [InlineData("DoubleJump", "doubleJumpActive", "gun,double_jump")]
    [InlineData("WallSlide", "climbActive", "gun,wall_slide")]
    [InlineData("GasMask", "gasmaskActive", "gun,resist")]
    public void A_pickup_sets_its_flag_and_joins_the_items_once(string template, string flag, string items)
    {
        var w = Start(PickupRoom(template));
        var item = w.Part(template + "/Item");
        Assert.True(item.ActiveSelf);
        w.Hold(Key.Right, 1.5f);
        Assert.True(Flags[flag](w.Record));
        Assert.Equal(items, w.Record.inventory);
        Assert.False(item.ActiveSelf);
        Assert.True(w.Part(template + "/Burst").ActiveSelf);
        var burst = w.Part(template + "/Burst").Position; // where the bobbing item was, 12 units up give or take 1/0.6
        Assert.Equal(40, burst.X);
        // 1 / 0.6 is about 1.67, so with the 0.01 margin Y must lie between about 10.32 and 13.68.
        Assert.InRange(burst.Y, 12 - 1 / 0.6f - 0.01f, 12 + 1 / 0.6f + 0.01f);
        Assert.True(w.Part(template + "/Sign").ActiveSelf);
        Assert.Equal(1, w.Sounds.Count("collected"));

        // Two more passes over the same spot: a second grant would show as a repeated word in the
        // inventory or a sound count above 1.
        w.Hold(Key.Left, 1.5f); // back over the empty place
        w.Hold(Key.Right, 1.5f);
        Assert.Equal(items, w.Record.inventory);
        Assert.Equal(1, w.Sounds.Count("collected"));
        Assert.Equal("gun", w.Store.GetString("items")); // nothing is saved by a pickup
    }

    [Fact]
    public void Potions_raise_both_hearts_by_one_heart_each_with_no_ceiling_and_add_the_word_potion_once()
    {
        // The levels stand out of order (two, one, three), so each flag is shown to belong to its
        // own potion and not to the order of taking.
        var w = Start(PickupRoom("PotionLvlTwo", "PotionLvlOne", "PotionLvlThree"), r => r.hearts = 1);
        w.Keys.Held.Add(Key.Right);
        // RunUntil gives -1 when the condition does not come true within the given frames, so this
        // line both waits and checks. A potion adds 2 to both counts: hearts go 1, 3, 5, while
        // totalHearts reads 4 and then 6.
        Assert.NotEqual(-1, w.RunUntil(() => w.Record.potionLvlTwoActive, 120));
        Assert.Equal((3, 4, "gun,potion"), (w.Record.hearts, w.Record.totalHearts, w.Record.inventory));
        Assert.NotEqual(-1, w.RunUntil(() => w.Record.potionLvlOneActive, 120));
        Assert.Equal((5, 6, "gun,potion"), (w.Record.hearts, w.Record.totalHearts, w.Record.inventory));
        // No frame runs between the check above and these two writes, so the third potion starts
        // from exactly 8 and 8 and must give 10 and 10.
        w.Record.hearts = 8; // already at the ceiling of the heart methods: a potion still adds its heart
        w.Record.totalHearts = 8;
        Assert.NotEqual(-1, w.RunUntil(() => w.Record.potionLvlThreeActive, 120));
        Assert.Equal((10, 10, "gun,potion"), (w.Record.hearts, w.Record.totalHearts, w.Record.inventory));
    }

    [Fact]
    public void An_item_already_owned_is_not_in_its_room_and_the_sign_goes_3_s_after_a_pickup_while_the_burst_stays()
    {
        // Only the blue key's flag is set and the inventory stays "gun", so its item must be
        // hidden because of the flag, not the item list.
        var w = Start(PickupRoom("GreenKey", "BlueKey"), r => r.keyBlueActive = true);
        Assert.True(w.Part("GreenKey/Item").ActiveSelf);
        Assert.False(w.Part("BlueKey/Item").ActiveSelf);
        Assert.False(w.Part("BlueKey/Burst").ActiveSelf);

        w.Keys.Held.Add(Key.Right);
        Assert.NotEqual(-1, w.RunUntil(() => w.Record.keyGreenActive, 120));
        w.Keys.Held.Remove(Key.Right);
        long takenAt = w.Engine.Time.FrameCount;
        Assert.NotEqual(-1, w.RunUntil(() => !w.Part("GreenKey/Sign").ActiveSelf, 240));
        // 3 s at 60 frames a second is 180 frames, counted from the frame in which the flag turned
        // true, with one frame of leeway.
        Assert.Equal(180, w.Engine.Time.FrameCount - takenAt, 1f);
        Assert.True(w.Part("GreenKey/Burst").ActiveSelf);
        Assert.Equal("gun,green_key", w.Record.inventory); // walking over the owned key's place grants nothing

        // Loading the same room again builds its objects anew while the record lives on, so the
        // green key now counts as owned. Its burst must stay hidden as well, since nothing was
        // picked up on this visit.
        w.Engine.LoadRoomNow("scene_9");
        w.Run(1);
        Assert.False(w.Part("GreenKey/Item").ActiveSelf);
        Assert.False(w.Part("GreenKey/Burst").ActiveSelf);
    }

    [Theory]
    [InlineData(true, true, 1, 1)]
    [InlineData(false, false, 0, 0)]
    public void A_pickup_ripples_the_screen_with_extra_effects_and_sounds_only_with_sound_effects(bool specialFX, bool fx, int ripples, int sounds)
    {
        var w = Start(PickupRoom("DoubleJump"), r => { r.specialFX = specialFX; r.fxActive = fx; });
        var ripple = w.Find("Main Camera").Get<ScreenRipple>();
        w.Keys.Held.Add(Key.Right);
        // The flag must turn true in both rows: the settings govern the effects, not the grant.
        // The ripple is counted as soon as the pickup happens.
        Assert.NotEqual(-1, w.RunUntil(() => w.Record.doubleJumpActive, 120));
        Assert.Equal(ripples, ripple.ActiveCount);
        Assert.Equal(sounds, w.Sounds.Count("collected"));
    }

    [Fact]
    public void A_pickup_without_a_manager_or_with_a_name_outside_the_table_stays_out_of_play()
    {
        var w = Start(new CodeRooms().Add("scene_9", PropsRig.Room("scene_9", 9, s =>
        {
            // Both objects are altered before they join the scene, so the changed fields are in
            // place when the room starts.
            var loose = PropsRig.Template("GreenKey", new Vector2(40, 0));
            loose.FindChild("Item").Get<ItemBehavior>().manager = null;
            s.Add(loose);
            var unknown = PropsRig.Template("BlueKey", new Vector2(70, 0));
            unknown.Get<ItemsManager>().name = "key_red";
            s.Add(unknown);
        })));
        // The two cases differ: without a manager the item stays visible but grants nothing, while
        // a name outside the table hides the item from the start.
        Assert.True(w.Part("GreenKey/Item").ActiveSelf);
        Assert.False(w.Part("BlueKey/Item").ActiveSelf);
        w.Hold(Key.Right, 2f);
        Assert.Equal("gun", w.Record.inventory);
        Assert.False(w.Record.keyGreenActive);
        Assert.True(w.Part("GreenKey/Item").ActiveSelf);
    }
}
