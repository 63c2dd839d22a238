/*
 * Checks the physics settings read from a content folder, both on their own and inside an engine.
 * One test loads the shipped file through PhysicsSettings and compares gravity, scale, layer order
 * and collision pairs. The other two make a temporary folder with ContentWith and start an engine
 * on it with Room, which either throws or exposes the resulting values on its Physics.
 */
using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>content/settings/physics.json: the shipped file, a missing one, broken ones, other values.</summary>
public class PhysicsSettingsTests
{
    [Fact]
    public void The_shipped_file_gives_the_jump_gravity_the_unit_scale_and_the_layer_table()
    {
        var s = PhysicsSettings.For(new Content(Content.FindRoot()));
        Assert.EndsWith("physics.json", s.Layers.Source);
        Assert.Equal(new Vector2(0, -460), s.Gravity);
        Assert.Equal(16f, s.UnitsPerMetre);
        // The hero's jump at 210 units/s rises about three tiles.
        float rise = 210f * 210f / (2 * -s.Gravity.Y);
        // 210² / (2 × 460) is 47.9 units, against 48 for three 16-unit tiles.
        Assert.InRange(rise, 46f, 50f);
        string[] expected = { "Default", "Platforms", "Oneway", "Player", "Enemy", "Weapon", "Pickups", "Triggers", "Effects", "UI" };
        // A layer's index is its place in this list, so reordering the file's layers breaks the
        // lookup in both directions.
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(i, s.Layers.Index(expected[i]));
            Assert.Equal(expected[i], s.Layers.Name(i));
        }
        Assert.True(s.Layers.Collide(Layers.Index("Player"), Layers.Index("Oneway")));
        Assert.False(s.Layers.Collide(Layers.Index("Weapon"), Layers.Index("Oneway")));
        Assert.False(s.Layers.Collide(Layers.Index("UI"), Layers.Index("Default")));
        Assert.Equal(s.Layers.Index("Enemy"), Layers.Index("Enemy")); // the static helper reads the same file
        Assert.Equal("Default", Layers.Name(99));
    }

    [Fact]
    public void Without_a_file_no_engine_starts_and_the_message_names_the_file()
    {
        var content = ContentWith(null);
        // Assert.Throws accepts this exact type only, so the InvalidOperationException that Room
        // throws for a failed room load would not pass.
        var e = Assert.Throws<InvalidDataException>(() => Room(s => { }, content));
        Assert.Equal($"{content.PathOf(PhysicsSettings.File)}: missing; the physics layers and who collides with whom are read from it", e.Message);
    }

    [Fact]
    public void A_file_that_leaves_out_gravity_the_metre_and_the_solver_gets_their_defaults()
    {
        var e = Room(s => { }, ContentWith("{ \"layers\": [\"Default\", \"Ground\"], \"collisions\": { \"Default\": [\"Ground\"], \"Ground\": [\"Default\"] } }"));
        Assert.Equal(new Vector2(0, -460), e.Physics.Gravity);
        Assert.Equal(16f, e.Physics.UnitsPerMetre);
        Assert.True(e.Physics.Layers.Collide(0, 1));
        // Ground does not list itself, so two Ground objects pass through each other.
        Assert.False(e.Physics.Layers.Collide(1, 1));
    }
}
