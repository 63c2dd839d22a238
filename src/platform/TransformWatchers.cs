namespace Heliox.Platform;

/// <summary>
/// The handlers told about changes of one object's transform, in the order they were added. Adding and
/// removing take constant time however many there are (a tile layer carries thousands of colliders that
/// all watch its object): a removed slot is left empty and the list is packed once half of it is empty.
/// </summary>
internal sealed class TransformWatchers
{
    /// <summary>A handler's place in one list; its owner keeps it to remove the handler again.</summary>
    internal sealed class Slot
    {
        public Action<SceneObject> Handler;
        public TransformWatchers List;
        public int Index = -1;
    }

    private Slot[] slots = new Slot[4];
    private int count, empty, raising;

    public int Count => count - empty;

    public void Add(Slot slot)
    {
        if (slot.List != null) throw new InvalidOperationException("the handler already watches an object");
        if (count == slots.Length)
        {
            if (empty > 0 && raising == 0) Pack();
            if (count == slots.Length) Array.Resize(ref slots, slots.Length * 2);
        }
        slot.List = this;
        slot.Index = count;
        slots[count++] = slot;
    }

    public void Remove(Slot slot)
    {
        if (slot.List != this) return;
        slots[slot.Index] = null;
        slot.List = null;
        slot.Index = -1;
        empty++;
        if (raising == 0 && empty * 2 > count) Pack();
    }

    public void Raise(SceneObject sender)
    {
        raising++;
        try
        {
            // Handlers added while raising wait for the next change, as with a delegate.
            int n = count;
            for (int i = 0; i < n; i++) slots[i]?.Handler(sender);
        }
        finally
        {
            raising--;
        }
    }

    private void Pack()
    {
        int write = 0;
        for (int i = 0; i < count; i++)
        {
            var s = slots[i];
            if (s == null) continue;
            s.Index = write;
            slots[write++] = s;
        }
        Array.Clear(slots, write, count - write);
        count = write;
        empty = 0;
    }
}
