using System.Numerics;
using Heliox.Game;
using Heliox.Platform;
using Heliox.Tests.Game;
using Xunit;

namespace Heliox.Tests.Hero;

/// <summary>Where the feet end up on landing, what a one-way plank counts as, and the dash's reported speed.</summary>
public class LandingTests
{
    public static TheoryData<string, float> Landings => new()
    {
        { "tiles", 0f },
        { "tiles", 96f },
        { "solid", 96f },
        { "plank", 96f },
    };

    /// <summary>
    /// A full jump from the floor, or a fall from 6 tiles up: in no frame after touching down are the
    /// feet (as simulated, or as drawn between steps) more than a hair below the floor's top.
    /// </summary>
    [Theory]
    [MemberData(nameof(Landings))]
    public void Landing_never_sinks_the_feet_into_the_floor(string floor, float dropFrom)
    {
        var level = floor switch
        {
            "tiles" => HeroRig.TileFloor(-160, 480).ToList(),
            "solid" => new List<SceneObject> { HeroRig.SolidFloor(-160, 480) },
            _ => new List<SceneObject> { HeroRig.Oneway(-160, 480, 0) },
        };
        var rig = HeroRig.Start(level, new Vector2(0, dropFrom));
        rig.Settle();
        if (dropFrom == 0)
        {
            rig.Pad.Jump = true;
            rig.Run(1);
            Assert.True(rig.Velocity.Y > 200f);
            Assert.NotEqual(-1, rig.RunUntil(() => rig.Velocity.Y < 0));
            rig.Pad.Jump = false;
        }
        else
        {
            rig.Hero.LocalPosition = new Vector2(0, dropFrom);
            rig.Run(1);
        }
        float fastest = 0, lowest = float.MaxValue, lowestDrawn = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            rig.Run(1);
            fastest = MathF.Min(fastest, rig.Velocity.Y);
            lowest = MathF.Min(lowest, rig.Position.Y);
            lowestDrawn = MathF.Min(lowestDrawn, rig.Engine.Interpolation.DrawnPosition(rig.Hero).Y);
        }
        Assert.True(fastest < -150f, $"the fall reaches {fastest} u/s, fast enough to sink a whole step");
        Assert.True(rig.Movement.standing);
        Assert.InRange(lowest, -0.5f, 0.5f);
        Assert.InRange(lowestDrawn, -0.5f, 0.5f);
    }

    /// <summary>
    /// A plank whose top the jump does not quite reach: at the top of the jump the feet are inside it,
    /// not on it. That is not ground — a press there asks for the dash (with the dash owned: a level
    /// flight at full speed) and never gives a third jump.
    /// </summary>
    [Fact]
    public void Inside_a_one_way_plank_is_not_ground()
    {
        var rig = HeroRig.OnFloor(dash: true, more: HeroRig.Oneway(-64, 64, 56));
        rig.Settle();
        rig.Pad.Jump = true;
        rig.Run(1);
        bool groundInside = false;
        for (int i = 0; i < 60 && rig.Velocity.Y > 0; i++)
        {
            rig.Run(1);
            if (rig.Position.Y > 40f && rig.Position.Y < 56f) groundInside |= rig.Movement.standing;
        }
        rig.Pad.Jump = false;
        Assert.InRange(rig.Position.Y, 40f, 56f);
        Assert.False(groundInside, "feet inside the plank stood on it");

        rig.Run(1);
        rig.TapJump();
        Assert.True(rig.Velocity.Y <= 0f, $"a press inside the plank jumped at {rig.Velocity.Y} u/s");
        Assert.True(rig.Movement.DashTimeLeft > 0, "the press asks for the dash");
    }

    /// <summary>
    /// During a dash the body reports the speed it flies with after every frame (what the trace
    /// writes), matching how far the hero really moves each physics step.
    /// </summary>
    [Fact]
    public void A_dash_reports_the_speed_it_flies_with()
    {
        var rig = HeroRig.OnFloor(dash: true);
        rig.Settle();
        rig.Pad.Jump = true;
        rig.Run(1);
        rig.Pad.Jump = false;
        rig.Run(6);
        rig.TapJump();
        Assert.True(rig.Movement.DashTimeLeft > 0);
        int frames = 0;
        while (rig.Movement.DashTimeLeft > 0 && frames < 30)
        {
            long steps = rig.Engine.Time.PhysicsStepCount;
            float x = rig.Position.X;
            rig.Run(1);
            frames++;
            if (rig.Movement.DashTimeLeft <= 0) break;
            Assert.Equal(rig.Movement.dashSpeed, rig.Velocity.X);
            Assert.Equal(0f, rig.Velocity.Y);
            long stepped = rig.Engine.Time.PhysicsStepCount - steps;
            Assert.Equal(rig.Movement.dashSpeed * 0.02f * stepped, rig.Position.X - x, 1);
        }
        Assert.InRange(frames, 10, 14);
    }
}
