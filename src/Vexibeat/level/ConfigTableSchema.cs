/*
 * Turns the public instance fields of a record type into an ordered column list. The private
 * constructor does the reflection and the checks, and runs on the first read of Instance; later
 * reads reuse the stored object. GConfigDataTable calls Find to get from a field name to the
 * column it indexes.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Vexibeat.Level;

/// <summary>
/// The columns of a record type, in declaration order (base class fields first), built once per type.
/// A record type the reader cannot fill is refused here, before any text is read.
/// </summary>
internal sealed class ConfigTableSchema<T> where T : class, new()
{
    private static ConfigTableSchema<T>? s_instance;

    private ConfigTableSchema()
    {
        var columns = new List<ConfigColumn<T>>();
        var chain = new Stack<Type>();
        // Pushing from the derived type upwards makes the pops run base first: for C : B, C then B
        // go in, and B comes out first.
        for (var t = typeof(T); t is not null && t != typeof(object); t = t.BaseType) chain.Push(t);
        while (chain.Count > 0)
        {
            // DeclaredOnly keeps inherited fields from appearing twice. GetFields promises no
            // order, so the token sort fixes the positions that text columns are matched to.
            var declared = chain.Pop()
                .GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
                .OrderBy(f => f.MetadataToken);
            foreach (var f in declared)
            {
                if (f.IsInitOnly)
                    throw new NotSupportedException($"Column {f.Name} of {typeof(T).Name} is read-only; table records need writable fields.");
                var kind = f.FieldType == typeof(string) ? ConfigColumnKind.Text
                    : f.FieldType == typeof(int) ? ConfigColumnKind.Int
                    : f.FieldType == typeof(float) ? ConfigColumnKind.Float
                    : throw new NotSupportedException($"Column {f.Name} of {typeof(T).Name} has type {f.FieldType.Name}; table columns are string, int or float.");
                columns.Add(new ConfigColumn<T>(f, kind, f.IsDefined(typeof(OptionalColumnAttribute), false)));
            }
        }
        if (columns.Count == 0)
            throw new NotSupportedException($"{typeof(T).Name} has no public fields to fill from a table.");
        for (int i = 0; i < columns.Count - 1; i++)
        {
            if (columns[i].IsOptional)
                throw new NotSupportedException($"Column {columns[i].Name} of {typeof(T).Name} is marked optional, but only the last column may be.");
        }
        Columns = columns.ToArray();
        // The empty check above makes [^1] valid. Five columns with the last optional give 4.
        RequiredCount = Columns[^1].IsOptional ? Columns.Length - 1 : Columns.Length;
        Create = Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
    }

    /// <summary>
    /// If the constructor throws, nothing is stored, so the next access checks again and throws
    /// again.
    /// </summary>
    public static ConfigTableSchema<T> Instance => s_instance ??= new ConfigTableSchema<T>();

    public ConfigColumn<T>[] Columns { get; }

    /// <summary>Fields a line must have: all columns, less a trailing optional one.</summary>
    public int RequiredCount { get; }

    public Func<T> Create { get; }

    /// <summary>
    /// Matching is case-sensitive; if a derived field hides a base field of the same name, the base
    /// column wins.
    /// </summary>
    public ConfigColumn<T>? Find(string name)
    {
        foreach (var c in Columns)
            if (c.Name == name) return c;
        return null;
    }
}
