namespace Vexibeat.Level;

/// <summary>
/// Records by the value of one column. An entry is the record itself while its key is unique, and becomes a
/// list of all records with that key, in load order, as soon as a second one turns up.
/// </summary>
public sealed class IndexField<TKey> : IndexField where TKey : notnull
{
    private readonly Dictionary<TKey, object> _entries = new();

    public override Type KeyType => typeof(TKey);
    public override int Count => _entries.Count;

    /// <summary>The entry for <paramref name="key"/>: a single record, or a <c>List</c> of records of the table's type.</summary>
    public bool TryGetEntry(TKey key, out object entry) => _entries.TryGetValue(key, out entry!);

    public IEnumerable<TKey> Keys => _entries.Keys;

    internal void Add<T>(TKey key, T record) where T : class
    {
        if (!_entries.TryGetValue(key, out var existing))
            _entries.Add(key, record);
        else if (existing is List<T> list)
            list.Add(record);
        else
            _entries[key] = new List<T> { (T)existing, record };
    }
}
