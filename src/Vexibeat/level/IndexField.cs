namespace Vexibeat.Level;

/// <summary>The key-type-independent face of an index, so one table can hold int and string indices side by side.</summary>
public abstract class IndexField
{
    /// <summary>The type of the column the index is built on.</summary>
    public abstract Type KeyType { get; }

    /// <summary>Number of distinct keys.</summary>
    public abstract int Count { get; }
}
