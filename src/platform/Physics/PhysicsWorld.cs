namespace Heliox.Platform;

/// <summary>
/// The 2D physics world of the engine. The frame loop calls <see cref="Step"/> once per due physics
/// step and then <see cref="DeliverContacts"/>.
/// </summary>
public sealed partial class PhysicsWorld
{
    internal PhysicsWorld(Engine engine) { Engine = engine; }

    public Engine Engine { get; }

    /// <summary>Advances the simulation by one fixed step.</summary>
    internal void Step(float dt) { }

    /// <summary>Sends the contact events found by the last step to the behaviours of both objects.</summary>
    internal void DeliverContacts() { }
}
