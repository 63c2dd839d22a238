/*
 * Tests two behaviours that handle the whip object: whipCollider, which shows, hides and places
 * it, and WhipAttack, which tracks the gun, the hold and the fire key. Both are added after the
 * rig has started, and the tests then switch between direct calls and a few frames to tell what
 * happens at once from what happens in an update.
 */
using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Combat;

/// <summary>The whip's hit area: hidden at first, shown facing as the hero does, kept at its holder, and gone for good once destroyed.</summary>
public class WhipTests
{
    [Fact]
    public void The_whip_shows_where_its_holder_is_follows_it_and_hides_and_a_destroyed_whip_is_left_alone()
    {
        var whip = new SceneObject("Whip") { Tag = "Weapon", Layer = Layers.Index("Weapon") };
        whip.AddBehaviour(new BoxCollider { size = new Vector2(20, 4), isTrigger = true });
        var holder = new SceneObject("WhipHolder") { LocalPosition = new Vector2(50, 20) };
        var rig = CombatRig.Start(new[] { whip, holder });
        var holding = new whipCollider { whip = whip, hero = rig.Hero };
        holder.AddBehaviour(holding);
        // No frame has run since the behaviour was added, so the whip must be hidden by the adding
        // itself.
        Assert.False(whip.ActiveSelf);

        // The facing is set before the call because showWhipCollider is expected to give the whip
        // the hero's direction.
        rig.Hero.LocalScale = new Vector2(-1, 1);
        holding.showWhipCollider();
        Assert.True(whip.ActiveSelf);
        // Again no frame has passed: the call itself must put the whip in place, or it would show
        // at an old position first.
        Assert.Equal(holder.Position, whip.Position);
        Assert.Equal(new Vector2(-1, 1), whip.LossyScale);

        holder.Position = new Vector2(80, 30);
        rig.Run(3);
        Assert.Equal(holder.Position, whip.Position);

        holding.hideWhipCollider();
        Assert.False(whip.ActiveSelf);
        holder.Position = new Vector2(90, 30);
        rig.Run(3);
        Assert.Equal(holder.Position, whip.Position); // kept in place while hidden too

        rig.Scene.Destroy(whip); // a torch burnt it
        rig.Run(1);
        // Showing a destroyed whip must neither throw nor bring it back, and the frames after it
        // put the following to the same test.
        holding.showWhipCollider();
        rig.Run(3);
        Assert.True(whip.IsDestroyed);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_whip_attack_follows_the_gun_and_the_hold_and_reads_fire_but_starts_no_lash(bool gun)
    {
        var whip = new SceneObject("Whip") { Tag = "Weapon" };
        whip.SetActive(false);
        var rig = CombatRig.Start(new[] { whip }, gun: gun);
        var attack = rig.Hero.AddBehaviour(new WhipAttack { whip = whip }) as WhipAttack;
        // The state is read after two frames, which give the behaviour time to pick up the gun and
        // the hold.
        rig.Run(2);
        Assert.Equal(gun, attack.CanAttack);
        Assert.False(attack.OnHold);

        rig.Hero.Get<PlayerMovement>().onhold = true;
        rig.Keys.Fire = true;
        rig.Run(10);
        // Fire is asked for both by key and by this call while the hero is held. FirePressed still
        // becomes true, so the hold does not stop the reading of the key, yet the whip stays
        // hidden with or without the gun.
        attack.touchShoot();
        rig.Run(2);
        Assert.True(attack.OnHold);
        Assert.True(attack.FirePressed);
        Assert.False(attack.WhipActive);
        Assert.False(whip.ActiveSelf);
    }
}
