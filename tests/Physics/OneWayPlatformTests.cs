using System.Numerics;
using Heliox.Platform;
using Xunit;
using static Heliox.Tests.Physics.PhysicsRig;

namespace Heliox.Tests.Physics;

/// <summary>Colliders on the "Oneway" layer hold from above only.</summary>
public class OneWayPlatformTests
{
    // A floor with its top at y = 0 and a one-way ledge 8 thick with its top at y = 48.
    private static Heliox.Platform.Engine Ledge(Vector2 heroFeet, out ContactLog heroLog)
    {
        var log = new ContactLog();
        var e = Room(s =>
        {
            s.Add(Block("Floor", new Vector2(0, -8), new Vector2(400, 16), Platforms));
            s.Add(Block("Ledge", new Vector2(0, 44), new Vector2(64, 8), Layers.Index("Oneway")));
            var hero = Body("Hero", heroFeet, new Vector2(12, 22), Player, friction: 0);
            hero.AddBehaviour(log);
            s.Add(hero);
        });
        heroLog = log;
        return e;
    }

    [Fact]
    public void A_body_jumps_up_through_a_one_way_platform_and_then_stands_on_it()
    {
        var e = Ledge(new Vector2(0, 0), out var log);
        var hero = e.Scene.Find("Hero");
        e.Steps(10);
        Assert.Equal(new[] { "hit:Floor" }, log.log);

        hero.Get<Rigidbody>().Velocity = new Vector2(0, 250); // rises about 68 units: well over the ledge
        float highest = 0;
        for (int i = 0; i < 60; i++)
        {
            e.Steps(1);
            highest = MathF.Max(highest, hero.Position.Y);
        }
        Assert.True(highest > 60, $"the ledge stopped the jump at {highest}");
        Assert.InRange(hero.Position.Y, 47.7f, 48.3f);
        Assert.Equal(new[] { "hit:Floor", "unhit:Floor", "hit:Ledge" }, log.log);
        Assert.True(e.Physics.LineCast(hero.Position + new Vector2(0, 1), hero.Position - new Vector2(0, 2), "Oneway"));
    }

    [Fact]
    public void A_body_falling_fast_lands_on_a_one_way_platform()
    {
        var e = Ledge(new Vector2(0, 300), out _);
        var hero = e.Scene.Find("Hero");
        hero.Get<Rigidbody>().Velocity = new Vector2(0, -400); // 8 units a step
        e.Steps(60);
        Assert.InRange(hero.Position.Y, 47.7f, 48.3f);
    }

    [Fact]
    public void A_body_passes_through_from_the_side()
    {
        var e = Ledge(new Vector2(-80, 42), out var log); // feet inside the ledge's band (40..48)
        var hero = e.Scene.Find("Hero");
        var rb = hero.Get<Rigidbody>();
        rb.gravityScale = 0;
        for (int i = 0; i < 100; i++) { rb.Velocity = new Vector2(100, 0); e.Steps(1); }
        Assert.True(hero.Position.X > 100, $"stuck at {hero.Position}");
        Assert.Equal(42f, hero.Position.Y, 2); // not lifted onto the top on the way
        Assert.DoesNotContain("hit:Ledge", log.log);
    }
}
