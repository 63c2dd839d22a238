using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The physics figures of every benchmark run: physics_steps, physics_ms_per_step and physics_ms_per_frame
/// (time in the simulation and contact delivery over the measured frames, per step and per frame),
/// physics_bodies and physics_colliders (as the run ends).
/// </summary>
public sealed class PhysicsBenchProbe : IBenchProbe
{
    private long steps0;
    private TimeSpan time0;

    public void Begin(Engine engine)
    {
        steps0 = engine.Physics.StepsRun;
        time0 = engine.Physics.StepTime;
    }

    public void End(Engine engine, int frames, Action<string, double> figure)
    {
        var physics = engine.Physics;
        long steps = physics.StepsRun - steps0;
        double ms = (physics.StepTime - time0).TotalMilliseconds;
        figure("physics_steps", steps);
        figure("physics_ms_per_step", steps > 0 ? ms / steps : 0);
        figure("physics_ms_per_frame", frames > 0 ? ms / frames : 0);
        figure("physics_bodies", physics.BodyCount);
        figure("physics_colliders", physics.ColliderCount);
    }
}
