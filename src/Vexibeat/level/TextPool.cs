namespace Vexibeat.Level;

/// <summary>
/// Shares the strings of short fields that repeat within one text. Level tables repeat a handful of
/// cell codes hundreds of thousands of times; one string per distinct code is enough.
/// </summary>
internal sealed class TextPool
{
    private const int LongestPooled = 24;
    private const int MostEntries = 4096;

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> _lookup;

    public TextPool()
    {
        _lookup = _strings.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public string Get(ReadOnlySpan<char> value)
    {
        if (value.Length == 0) return string.Empty;
        if (value.Length > LongestPooled) return new string(value);
        if (_lookup.TryGetValue(value, out var shared)) return shared;
        var s = new string(value);
        // Free text (names, localized strings) rarely repeats; stop growing rather than hold every line.
        if (_strings.Count < MostEntries) _strings.Add(s, s);
        return s;
    }
}
