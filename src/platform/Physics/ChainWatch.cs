namespace Heliox.Platform;

/// <summary>
/// Listens to transform changes of an object and of every ancestor, so the physics world learns that a
/// collider or body was moved (directly, or by a parent) without looking at every object every step.
/// <see cref="Watch"/> subscribes the handler along the chain; <see cref="Matches"/> tells whether the chain
/// is still the object's (a parent changed when it is not); <see cref="Unwatch"/> drops every subscription.
/// Subscribing allocates; it happens when a collider or body joins the world or its parents change, never per step.
/// </summary>
internal sealed class ChainWatch
{
    private readonly Action<SceneObject> handler;
    private SceneObject[] chain = new SceneObject[4];
    private TransformWatchers.Slot[] slots = new TransformWatchers.Slot[4];
    private int count;

    public ChainWatch(Action<SceneObject> handler) { this.handler = handler; }

    public void Watch(SceneObject from)
    {
        Unwatch();
        for (var o = from; o != null; o = o.Parent)
        {
            if (count == chain.Length)
            {
                Array.Resize(ref chain, count * 2);
                Array.Resize(ref slots, count * 2);
            }
            var slot = slots[count] ??= new TransformWatchers.Slot { Handler = handler };
            (o.TransformWatchers ??= new TransformWatchers()).Add(slot);
            chain[count++] = o;
        }
    }

    public void Unwatch()
    {
        for (int i = 0; i < count; i++)
        {
            chain[i].TransformWatchers?.Remove(slots[i]);
            chain[i] = null;
        }
        count = 0;
    }

    /// <summary>True when the watched chain is still <paramref name="from"/> and its parents.</summary>
    public bool Matches(SceneObject from)
    {
        int i = 0;
        for (var o = from; o != null; o = o.Parent, i++)
            if (i >= count || chain[i] != o) return false;
        return i == count;
    }
}
