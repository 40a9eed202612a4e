namespace Vexibeat.Track;

/// <summary>
/// The subscribers of an event that thousands of cells join and leave as rows stream by. A multicast
/// delegate copies its whole invocation list on every join and leave; this list grows in place and only
/// copies when it is changed while being raised, so a raise always sees the subscribers of its start, as a
/// delegate's would. Removing takes the last equal entry, as a delegate's removal does.
/// </summary>
internal sealed class SubscriberList<T> where T : Delegate
{
    private T?[] _items = new T?[64];
    private int _count;
    private int _raising;
    private bool _shared;

    public int Count => _count;

    public void Add(T? handler)
    {
        if (handler is null) return;
        Unshare();
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = handler;
    }

    public void Remove(T? handler)
    {
        if (handler is null) return;
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_items[i], handler) && !handler.Equals(_items[i])) continue;
            Unshare();
            Array.Copy(_items, i + 1, _items, i, _count - i - 1);
            _items[--_count] = null;
            return;
        }
    }

    public void Clear()
    {
        _items = new T?[64];
        _count = 0;
        _shared = false;
    }

    /// <summary>Starts a raise: the subscribers to call, in order. Pair with <see cref="EndRaise"/>.</summary>
    public T?[] BeginRaise(out int count)
    {
        _raising++;
        _shared = true;
        count = _count;
        return _items;
    }

    public void EndRaise()
    {
        if (--_raising == 0) _shared = false;
    }

    // A raise is walking the array: changes go to a copy so the walk sees the list as it was.
    private void Unshare()
    {
        if (!_shared) return;
        _items = (T?[])_items.Clone();
        _shared = false;
    }
}
