namespace Heliox.Platform;

/// <summary>A collision shape on an object: a trigger area or solid.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger area reports overlaps but pushes nothing.</summary>
    public bool isTrigger;
}

/// <summary>A touch between two solid colliders, as seen from one side.</summary>
public sealed class Contact
{
    public Collider Collider { get; internal set; }
    public Collider Other { get; internal set; }
    public SceneObject OtherObject => Other?.Owner;
}
