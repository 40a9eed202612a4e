using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// One kind of pooled object: the list of every object made (in creation order) and the idle ones among them,
/// found without walking the list. An object is idle exactly when its own active flag is off, however it got
/// there (released by the pool, or switched off by whoever holds it), so the shelf hears every change of that
/// flag and keeps the idle objects in a queue ordered by creation: the one handed out is the first idle one
/// in creation order, as a walk from the start of the list would find, but in logarithmic time.
/// </summary>
/// <remarks>
/// The queue may hold objects that have been switched on again since they went idle, or destroyed; those are
/// dropped when they come to the front (each object is queued at most once). Objects added to the list
/// directly are taken in on the next request; a list emptied behind the shelf's back empties the shelf.
/// </remarks>
internal sealed class PoolShelf<T> where T : class
{
    private readonly Func<T, GameObject> _objectOf;
    private readonly PriorityQueue<Slot, int> _idle = new();
    // Entries of Items that have a slot; bumped generation makes slots of a forgotten list go quiet.
    private int _adopted;
    private int _generation;

    public PoolShelf(List<T> items, Func<T, GameObject> objectOf)
    {
        Items = items;
        _objectOf = objectOf;
    }

    /// <summary>Every object of this kind, in creation order.</summary>
    public List<T> Items { get; }

    /// <summary>The first idle object in creation order, or null; it is taken off the idle queue.</summary>
    public T? TakeIdle()
    {
        Adopt();
        while (_idle.TryDequeue(out var slot, out _))
        {
            slot.Queued = false;
            if (IsIdle(slot.Object)) return slot.Item;
        }
        return null;
    }

    /// <summary>Records a new object (made in use, so it is not idle yet).</summary>
    public void Add(T item)
    {
        Adopt();
        Items.Add(item);
        Adopt();
    }

    /// <summary>Forgets every object.</summary>
    public void Clear()
    {
        Items.Clear();
        Forget();
    }

    private void Forget()
    {
        _idle.Clear();
        _adopted = 0;
        _generation++;
    }

    private void Adopt()
    {
        if (Items.Count < _adopted) Forget();
        while (_adopted < Items.Count)
        {
            var item = Items[_adopted];
            var slot = new Slot(this, item, _objectOf(item), _adopted, _generation);
            slot.Object.ActiveSelfChanged += slot.OnActiveSelfChanged;
            _adopted++;
            if (IsIdle(slot.Object)) Offer(slot);
        }
    }

    private void Offer(Slot slot)
    {
        if (slot.Queued || slot.Generation != _generation) return;
        slot.Queued = true;
        _idle.Enqueue(slot, slot.Order);
    }

    // An object destroyed behind the pool's back (its scene went without a release) is never handed out.
    private static bool IsIdle(GameObject go) => EngineObject.IsLive(go) && !go.ActiveSelf;

    private sealed class Slot(PoolShelf<T> shelf, T item, GameObject obj, int order, int generation)
    {
        public readonly T Item = item;
        public readonly GameObject Object = obj;
        public readonly int Order = order;
        public readonly int Generation = generation;
        public bool Queued;

        public void OnActiveSelfChanged(GameObject go)
        {
            if (!go.ActiveSelf) shelf.Offer(this);
        }
    }
}
