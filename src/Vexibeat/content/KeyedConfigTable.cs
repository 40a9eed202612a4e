using Vexibeat.Level;

namespace Vexibeat.Content;

/// <summary>
/// A content table looked up by one key column. Every completed load rebuilds the index on that column, so
/// <see cref="GetItem"/> always sees the records just loaded.
/// </summary>
public abstract class KeyedConfigTable<T, TKey> : GConfigDataTable<T> where T : class, new() where TKey : notnull
{
    protected KeyedConfigTable(string name, string indexColumn) : base(name)
    {
        IndexColumn = indexColumn;
    }

    /// <summary>The column the table is indexed on.</summary>
    public string IndexColumn { get; }

    /// <summary>All records in file order (the list itself, not a copy).</summary>
    public List<T> GetAllItem() => records;

    /// <summary>The record with this key (the first of several); null when there is none.</summary>
    public T? GetItem(TKey id) => FindRecordByIndex(IndexColumn, id);

    protected override void OnDataLoaded() => RebuildIndexField<TKey>(IndexColumn);
}
