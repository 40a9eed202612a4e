using System.Globalization;
using System.Text;

namespace Vexibeat.Util;

/// <summary>
/// Writes JSON by hand in the one compact form the save files use: no whitespace, fields in the order they
/// are written, true/false, integers in plain decimal. Only quotes, backslashes and control characters are
/// escaped, so the bytes of a line never depend on a serializer's escaping defaults.
/// </summary>
public sealed class CompactJsonWriter
{
    private readonly StringBuilder _sb = new();
    // One entry per open object or array: whether a value has been written in it yet.
    private readonly Stack<bool> _hasValue = new();
    private bool _afterName;

    public CompactJsonWriter BeginObject() { BeforeValue(); _sb.Append('{'); _hasValue.Push(false); return this; }
    public CompactJsonWriter EndObject() { _hasValue.Pop(); _sb.Append('}'); return this; }
    public CompactJsonWriter BeginArray() { BeforeValue(); _sb.Append('['); _hasValue.Push(false); return this; }
    public CompactJsonWriter EndArray() { _hasValue.Pop(); _sb.Append(']'); return this; }

    public CompactJsonWriter Name(string name)
    {
        BeforeValue();
        AppendString(name);
        _sb.Append(':');
        _afterName = true;
        return this;
    }

    public CompactJsonWriter Value(string value) { BeforeValue(); AppendString(value); return this; }
    public CompactJsonWriter Value(int value) { BeforeValue(); _sb.Append(value.ToString(CultureInfo.InvariantCulture)); return this; }
    public CompactJsonWriter Value(bool value) { BeforeValue(); _sb.Append(value ? "true" : "false"); return this; }

    /// <summary>The shortest text that reads back as the same float; a value JSON cannot hold is written as 0.</summary>
    public CompactJsonWriter Value(float value)
    {
        BeforeValue();
        _sb.Append(float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "0");
        return this;
    }

    public CompactJsonWriter Property(string name, string value) => Name(name).Value(value);
    public CompactJsonWriter Property(string name, int value) => Name(name).Value(value);
    public CompactJsonWriter Property(string name, bool value) => Name(name).Value(value);
    public CompactJsonWriter Property(string name, float value) => Name(name).Value(value);

    public CompactJsonWriter Array(string name, IEnumerable<string> values)
    {
        Name(name).BeginArray();
        foreach (var v in values) Value(v);
        return EndArray();
    }

    public CompactJsonWriter Array(string name, IEnumerable<int> values)
    {
        Name(name).BeginArray();
        foreach (var v in values) Value(v);
        return EndArray();
    }

    public override string ToString() => _sb.ToString();

    private void BeforeValue()
    {
        if (_afterName)
        {
            _afterName = false;
            return;
        }
        if (_hasValue.Count == 0) return;
        if (_hasValue.Peek()) _sb.Append(',');
        _hasValue.Pop();
        _hasValue.Push(true);
    }

    private void AppendString(string s)
    {
        _sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '"': _sb.Append("\\\""); break;
                case '\\': _sb.Append("\\\\"); break;
                case '\n': _sb.Append("\\n"); break;
                case '\r': _sb.Append("\\r"); break;
                case '\t': _sb.Append("\\t"); break;
                case '\b': _sb.Append("\\b"); break;
                case '\f': _sb.Append("\\f"); break;
                default:
                    if (c < ' ') _sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else _sb.Append(c);
                    break;
            }
        }
        _sb.Append('"');
    }
}
