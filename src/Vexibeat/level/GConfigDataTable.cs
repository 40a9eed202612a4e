using System.Collections;
using Vexibeat.Engine;

namespace Vexibeat.Level;

/// <summary>
/// A content table: the records of one record type, in load order, read from tab-separated text whose
/// columns fill the record's public fields by position. Several texts can be appended into one table, and
/// named columns can be indexed for lookups. Concrete tables fix the record type and name and build their
/// index in <see cref="OnDataLoaded"/>.
/// </summary>
public class GConfigDataTable<T> : IConfigDataTable, IEnumerable<T> where T : class, new()
{
    public List<T> records = new();
    public string name;
    public bool isLoaded;
    public bool isAppendLoading;
    public Dictionary<string, IndexField>? indices;

    // Where the text being read came from, so format errors can point at the file.
    private string? _resource;

    public GConfigDataTable()
    {
        name = DisplayNameOf(GetType());
    }

    public GConfigDataTable(string name)
    {
        this.name = name;
    }

    public bool isEmpty => records.Count == 0;
    public int count => records.Count;

    public virtual string GetName() => name;

    public virtual void BeginLoadAppend()
    {
        isAppendLoading = true;
    }

    public virtual void EndLoadAppend()
    {
        if (!isAppendLoading) return;
        isLoaded = true;
        OnDataLoaded();
        isAppendLoading = false;
    }

    public virtual void LoadFromString(string content)
    {
        if (string.IsNullOrEmpty(content)) throw new ArgumentException("Content is null or empty");
        // Read everything first: a text that fails must leave the table exactly as it was, including the
        // records a plain reload would otherwise have cleared away.
        var read = ConfigTableReader<T>.Read(content, name, _resource);
        if (!isAppendLoading && isLoaded) Clear();
        records.AddRange(read);
        if (isAppendLoading) return;
        isLoaded = true;
        OnDataLoaded();
    }

    public virtual void LoadFromAsset(TextAsset? asset)
    {
        if (asset is null) throw new ArgumentException("Asset data is invalid");
        var outer = _resource;
        _resource ??= string.IsNullOrEmpty(asset.Path) ? NullIfEmpty(asset.Name) : asset.Path;
        try
        {
            LoadFromString(asset.Text);
        }
        finally
        {
            _resource = outer;
        }
    }

    public virtual void LoadFromAssetPath(string assetPath)
    {
        if (string.IsNullOrEmpty(assetPath)) throw new ArgumentException("Asset path is null or empty");
        var outer = _resource;
        _resource = assetPath;
        try
        {
            LoadFromAsset(LoadBuiltInText(assetPath));
        }
        finally
        {
            _resource = outer;
        }
    }

    public virtual void LoadFromAssetBundle(IAssetBundle? bundle, string bundleName)
    {
        if (bundle is null) throw new ArgumentException("Asset bundle is null or empty");
        var outer = _resource;
        _resource = bundleName;
        try
        {
            LoadFromAsset(bundle.LoadAsset(bundleName) as TextAsset);
        }
        finally
        {
            _resource = outer;
        }
    }

    public virtual void Clear()
    {
        records.Clear();
        isLoaded = false;
    }

    public virtual IEnumerator<T> GetEnumerator() => records.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>Runs once after every completed load or append phase; concrete tables rebuild their index here.</summary>
    protected virtual void OnDataLoaded()
    {
    }

    /// <summary>Indexes the records on the column <paramref name="fieldName"/>, whose type must be <typeparamref name="TKey"/> (int or string).</summary>
    public void RebuildIndexField<TKey>(string fieldName) where TKey : notnull
    {
        if (isEmpty)
        {
            Log.Error("EMPTY RebuildIndexField " + fieldName + "-" + name);
            return;
        }
        var column = ConfigTableSchema<T>.Instance.Find(fieldName);
        if (column is null) throw new ArgumentException("Field [" + fieldName + "] not found");
        if (column.Field.FieldType != typeof(TKey))
            throw new ArgumentException("Field [" + fieldName + "] holds " + column.Field.FieldType.Name + " values, not " + typeof(TKey).Name);

        var getKey = column.CompileGetter<TKey>();
        var index = new IndexField<TKey>();
        foreach (var record in records)
        {
            var key = getKey(record);
            // An optional column left out keeps a null text; such records cannot be found by it.
            if (key is not null) index.Add(key, record);
        }
        indices ??= new Dictionary<string, IndexField>();
        indices[fieldName] = index;
    }

    public bool IsFieldIndexed(string fieldName) => indices is not null && fieldName is not null && indices.ContainsKey(fieldName);

    /// <summary>The record with this key, or the first of several; null when the key is absent.</summary>
    public T? FindRecordByIndex<TKey>(string indexName, TKey value) where TKey : notnull
    {
        if (string.IsNullOrEmpty(indexName) || indices is null || !indices.TryGetValue(indexName, out var stored))
        {
            Log.Error(string.IsNullOrEmpty(indexName) ? "Index not found null" : "Index not found: " + indexName);
            return null;
        }
        if (stored is not IndexField<TKey> index) throw new ArgumentException("Index type and search key mismatch");
        if (value is null || !index.TryGetEntry(value, out var entry)) return null;
        return entry as T ?? ((List<T>)entry)[0];
    }

    /// <summary>Every record with this key in load order; null when the key is absent.</summary>
    public List<T>? FindRecordsByIndex<TKey>(string indexName, TKey value) where TKey : notnull
    {
        if (string.IsNullOrEmpty(indexName) || indices is null || !indices.TryGetValue(indexName, out var stored))
            throw new InvalidOperationException(string.IsNullOrEmpty(indexName) ? "Index not found 2." : "Index not found 2" + indexName);
        if (stored is not IndexField<TKey> index) throw new ArgumentException("Index type mismatch");
        if (value is null || !index.TryGetEntry(value, out var entry)) return null;
        return entry as List<T> ?? new List<T> { (T)entry };
    }

    /// <summary>Text assets of the game's own resources; null when there is none (a store failure is logged, not thrown).</summary>
    private static TextAsset? LoadBuiltInText(string path)
    {
        try
        {
            return ResourceStore.Current.Load<TextAsset>(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Info("Cannot load text asset " + path + "with error " + ex.Message);
            return null;
        }
    }

    private static string? NullIfEmpty(string s) => s.Length == 0 ? null : s;

    private static string DisplayNameOf(Type t)
    {
        var n = t.Name;
        int tick = n.IndexOf('`');
        return tick < 0 ? n : n[..tick];
    }
}
