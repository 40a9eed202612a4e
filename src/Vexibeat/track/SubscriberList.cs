namespace Vexibeat.Track;

/// <summary>
/// The subscribers of an event that thousands of cells join and leave as rows stream by, with the
/// semantics of a multicast delegate: subscribers are called in the order they joined, a raise sees the
/// subscribers of its start (those that join during it wait for the next raise, those that leave during it
/// are still called by it), and leaving takes the last equal entry.
/// </summary>
/// <remarks>
/// A delegate copies its whole invocation list on every join and leave, and the first version of this list
/// scanned for the entry to take out: with 2,000 cells listening, each row that left cost 40 scans of 2,000
/// entries. Here every entry keeps its slot. A table from handler to its chain of equal entries (the chain's
/// newest slot, and each slot's previous equal one) finds the entry to take out at once; the slot is left empty and
/// the slots are packed again once there are as many empty ones as live ones, so a raise walks at most twice
/// the live subscribers and nothing is copied per join or leave. An entry that leaves while a raise is under
/// way is only marked with that raise's number, so raises that began before still call it and later ones
/// (a raise inside a subscriber) do not; the slot is emptied when the outermost raise ends.
/// </remarks>
internal sealed class SubscriberList<T> where T : Delegate
{
    private const int InitialCapacity = 64;
    private const long Live = long.MaxValue;

    private struct Slot
    {
        public T? Handler;
        // The raise number at which it left (raises up to that number still call it); Live while subscribed.
        public long LeftAt;
        // The previous slot holding an equal handler, -1 for none: the chain a removal walks back along.
        public int PreviousEqual;
        // Which chain of equal handlers the slot belongs to.
        public int Chain;
    }

    private Slot[] _slots = new Slot[InitialCapacity];
    // Slots in use: live ones, empty ones and ones waiting for the raises under way to end.
    private int _end;
    private int _count;
    private int _empty;
    // Equal handlers form a chain: the table gives a handler's chain, the chain's newest slot is kept by
    // number, so packing the slots renumbers the chains without hashing a single delegate.
    private readonly Dictionary<T, int> _chainOf = new();
    private int[] _chainNewest = new int[InitialCapacity];
    private readonly Stack<int> _freeChains = new();
    private int _chains;
    private readonly List<int> _leftDuringRaise = new();
    private long _raiseNumber;
    private int _raising;

    public int Count => _count;

    public void Add(T? handler)
    {
        if (handler is null) return;
        if (_end == _slots.Length)
        {
            if (_raising == 0 && _empty * 2 >= _end) Pack();
            else Array.Resize(ref _slots, _slots.Length * 2);
        }
        int previous = -1;
        if (_chainOf.TryGetValue(handler, out int chain)) previous = _chainNewest[chain];
        else _chainOf[handler] = chain = NewChain();
        int slot = _end++;
        _slots[slot] = new Slot { Handler = handler, LeftAt = Live, PreviousEqual = previous, Chain = chain };
        _chainNewest[chain] = slot;
        _count++;
    }

    public void Remove(T? handler)
    {
        if (handler is null || !_chainOf.TryGetValue(handler, out int chain)) return;
        int slot = _chainNewest[chain];
        ref var entry = ref _slots[slot];
        if (entry.PreviousEqual >= 0) _chainNewest[chain] = entry.PreviousEqual;
        else
        {
            _chainOf.Remove(handler);
            _freeChains.Push(chain);
        }
        _count--;
        if (_raising > 0)
        {
            entry.LeftAt = _raiseNumber;
            _leftDuringRaise.Add(slot);
            return;
        }
        Empty(ref entry);
        if (_empty > InitialCapacity && _empty >= _count) Pack();
    }

    private int NewChain()
    {
        if (_freeChains.Count > 0) return _freeChains.Pop();
        if (_chains == _chainNewest.Length) Array.Resize(ref _chainNewest, _chainNewest.Length * 2);
        return _chains++;
    }

    public void Clear()
    {
        _slots = new Slot[InitialCapacity];
        _end = 0;
        _count = 0;
        _empty = 0;
        _chainOf.Clear();
        _chainNewest = new int[InitialCapacity];
        _freeChains.Clear();
        _chains = 0;
        _leftDuringRaise.Clear();
    }

    /// <summary>
    /// Starts a raise. Call <see cref="Next"/> with the returned state until it returns null, then
    /// <see cref="EndRaise"/> (in a finally).
    /// </summary>
    public RaiseState BeginRaise()
    {
        _raising++;
        return new RaiseState(++_raiseNumber, _end);
    }

    /// <summary>The next subscriber this raise calls, or null when it has called them all.</summary>
    public T? Next(ref RaiseState state)
    {
        // Slots are never moved while a raise is under way, so the raise's position stays valid; slots
        // added after its start lie at or beyond its end.
        while (state.Position < state.End)
        {
            ref var entry = ref _slots[state.Position++];
            if (entry.Handler is not null && entry.LeftAt >= state.Number) return entry.Handler;
        }
        return null;
    }

    public void EndRaise()
    {
        if (--_raising > 0) return;
        if (_leftDuringRaise.Count > 0)
        {
            foreach (int slot in _leftDuringRaise) Empty(ref _slots[slot]);
            _leftDuringRaise.Clear();
        }
        if (_empty > InitialCapacity && _empty >= _count) Pack();
    }

    private void Empty(ref Slot entry)
    {
        entry = default;
        entry.LeftAt = Live;
        entry.PreviousEqual = -1;
        _empty++;
    }

    // Moves the live entries to the front, keeping their order, and relinks the chains in the same pass: a
    // chain's newest slot so far is the previous equal entry of the next one met.
    private void Pack()
    {
        Array.Fill(_chainNewest, -1, 0, _chains);
        int w = 0;
        for (int r = 0; r < _end; r++)
        {
            ref var entry = ref _slots[r];
            if (entry.Handler is null) continue;
            int chain = entry.Chain;
            _slots[w] = new Slot { Handler = entry.Handler, LeftAt = Live, PreviousEqual = _chainNewest[chain], Chain = chain };
            _chainNewest[chain] = w;
            w++;
        }
        Array.Clear(_slots, w, _end - w);
        _end = w;
        _empty = 0;
    }

    /// <summary>Where one raise stands: its number, the end of the slots at its start, the next slot to call.</summary>
    public struct RaiseState
    {
        internal RaiseState(long number, int end)
        {
            Number = number;
            End = end;
            Position = 0;
        }

        internal readonly long Number;
        internal readonly int End;
        internal int Position;
    }
}
