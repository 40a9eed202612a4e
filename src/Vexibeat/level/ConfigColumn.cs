/*
 * Binds one public field of a record type to typed delegates built from expression trees. The
 * constructor compiles the one setter that fits the column's kind, and a loader picks the setter
 * by that same kind and calls it for each value. Compiling is the costly step, so a column is
 * meant to be built once and reused.
 */
using System.Linq.Expressions;
using System.Reflection;

namespace Vexibeat.Level;

/// <summary>One column of a record type: a public field, with a compiled setter so loading does not go through reflection per value.</summary>
internal sealed class ConfigColumn<T> where T : class
{
    public ConfigColumn(FieldInfo field, ConfigColumnKind kind, bool optional)
    {
        Field = field;
        Kind = kind;
        IsOptional = optional;
        // The other two setters stay null, so callers must check Kind before they call one.
        switch (kind)
        {
            case ConfigColumnKind.Text: SetText = CompileSetter<string>(field); break;
            case ConfigColumnKind.Int: SetInt = CompileSetter<int>(field); break;
            case ConfigColumnKind.Float: SetFloat = CompileSetter<float>(field); break;
        }
    }

    public FieldInfo Field { get; }
    public string Name => Field.Name;
    public ConfigColumnKind Kind { get; }
    public bool IsOptional { get; }
    public Action<T, string>? SetText { get; }
    public Action<T, int>? SetInt { get; }
    public Action<T, float>? SetFloat { get; }

    public Func<T, TValue> CompileGetter<TValue>()
    {
        var record = Expression.Parameter(typeof(T), "record");
        return Expression.Lambda<Func<T, TValue>>(Expression.Field(record, Field), record).Compile();
    }

    /// <summary>
    /// Assign does not convert: an int setter for a float field throws here, while the column is
    /// built.
    /// </summary>
    private static Action<T, TValue> CompileSetter<TValue>(FieldInfo field)
    {
        var record = Expression.Parameter(typeof(T), "record");
        var value = Expression.Parameter(typeof(TValue), "value");
        var body = Expression.Assign(Expression.Field(record, field), value);
        return Expression.Lambda<Action<T, TValue>>(body, record, value).Compile();
    }
}
