using Heliox.Platform;

namespace Heliox.Game;

/// <summary>
/// The <see cref="ObjectPool"/> behind a <c>pool</c> reference, fetched once per referenced object instead
/// of at every use. An empty or destroyed reference gives null.
/// </summary>
[Obsolete("Keep a Known<ObjectPool> of WellKnown.ObjectPool instead; this stays until every branch has moved over.")]
internal struct PoolCache
{
    private SceneObject owner;
    private ObjectPool pool;

    public ObjectPool Of(SceneObject poolObject)
    {
        if (!Lookup.IsSet(poolObject)) { owner = null; pool = null; return null; }
        if (owner != poolObject)
        {
            owner = poolObject;
            pool = poolObject.Get<ObjectPool>();
        }
        return pool;
    }
}
