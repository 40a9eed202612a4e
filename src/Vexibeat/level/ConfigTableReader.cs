/*
 * Parses tab-separated text in one forward pass over spans, using the schema's column order to
 * decide which record field each value fills. Read cuts the text into lines, ReadRecord cuts a
 * line into fields, and Fill converts a field and stores it through the column's compiled setter.
 * The first bad value ends the read with an exception from Fault, which carries the table, line
 * and field. The Describe methods run only after a parse has failed, to find the wording for it.
 */
using System.Globalization;

namespace Vexibeat.Level;

/// <summary>
/// Turns one table text into records. The whole text is read before anything is handed back, so a fault
/// anywhere leaves the caller's table as it was.
/// </summary>
internal static class ConfigTableReader<T> where T : class, new()
{
    private const NumberStyles NumberRules = NumberStyles.Number; // blanks, leading/trailing sign, "," groups, "." point; no exponent
    private const int LongestQuotedField = 60;

    public static List<T> Read(string content, string table, string? resource)
    {
        var schema = ConfigTableSchema<T>.Instance;
        var records = new List<T>();
        var texts = new TextPool();
        ReadOnlySpan<char> rest = content;
        int lineNumber = 0;
        while (true)
        {
            lineNumber++;
            int end = rest.IndexOfAny('\r', '\n');
            var line = end < 0 ? rest : rest[..end];
            // The header is line 1 and is never read, whatever it holds.
            if (lineNumber > 1 && !IsSkipped(line))
                records.Add(ReadRecord(schema, line, lineNumber, table, resource, texts));
            if (end < 0) break;
            // "\r\n" must be taken as one break; cut in two, it would add an empty line and push
            // later line numbers up by one.
            int lineBreak = rest[end] == '\r' && end + 1 < rest.Length && rest[end + 1] == '\n' ? 2 : 1;
            rest = rest[(end + lineBreak)..];
        }
        return records;
    }

    private static bool IsSkipped(ReadOnlySpan<char> line)
    {
        if (line.IsWhiteSpace()) return true;
        // The test looks at the raw line, so a record whose first field begins with "//" is
        // skipped as well.
        return line.TrimStart().StartsWith("//", StringComparison.Ordinal);
    }

    /// <summary>
    /// Fields match columns by position alone; header names play no part. An optional column may be
    /// left off the end of a line, and then keeps the value the new record came with, but if its
    /// field is present it is parsed like any other, so a blank number there is a fault.
    /// </summary>
    private static T ReadRecord(ConfigTableSchema<T> schema, ReadOnlySpan<char> line, int lineNumber, string table, string? resource, TextPool texts)
    {
        var columns = schema.Columns;
        var record = schema.Create();
        var rest = line;
        int field = 0;
        while (true)
        {
            int tab = rest.IndexOf('\t');
            var value = tab < 0 ? rest : rest[..tab];
            if (field < columns.Length)
            {
                Fill(columns[field], record, value, lineNumber, field, table, resource, texts);
            }
            else if (!value.IsWhiteSpace())
            {
                // Blank trailing fields (a spreadsheet's stray tabs) are harmless; text beyond the last
                // column is refused rather than dropped, since it usually means a shifted or extra column.
                throw Fault(table, resource, lineNumber, field + 1, null,
                    $"{Quote(value)} lies beyond the last column {columns[^1].Name} ({columns.Length} columns)");
            }
            field++;
            if (tab < 0) break;
            rest = rest[(tab + 1)..];
        }
        // By now field holds the number of fields found. With three required columns, "7\tA" ends
        // at 2 and column 3 is reported missing. Only the count is checked, so the required
        // columns have to come first in the schema.
        if (field < schema.RequiredCount)
        {
            throw Fault(table, resource, lineNumber, 0, null,
                $"{field} {(field == 1 ? "field" : "fields")}, {schema.RequiredCount} expected; column {field + 1} ({columns[field].Name}) is missing");
        }
        return record;
    }

    private static void Fill(ConfigColumn<T> column, T record, ReadOnlySpan<char> value, int lineNumber, int field, string table, string? resource, TextPool texts)
    {
        // Each setter is non-null for its own kind, as ConfigColumn's constructor sets it. A new
        // kind needs a case in both places, or its fields would be passed over silently.
        switch (column.Kind)
        {
            case ConfigColumnKind.Text:
                column.SetText!(record, texts.Get(value));
                break;
            case ConfigColumnKind.Int:
                if (!TryParseInt(value, out int i))
                    throw Fault(table, resource, lineNumber, field + 1, column.Name, DescribeBadInt(value));
                column.SetInt!(record, i);
                break;
            case ConfigColumnKind.Float:
                // The finite check is needed because TryParse succeeds with infinity for a number
                // that is too large, and also accepts the words NaN and Infinity.
                if (!float.TryParse(value, NumberRules, CultureInfo.InvariantCulture, out float f) || !float.IsFinite(f))
                    throw Fault(table, resource, lineNumber, field + 1, column.Name, DescribeBadFloat(value));
                column.SetFloat!(record, f);
                break;
        }
    }

    /// <summary>Plain digits with an optional leading minus are the common case and skip the general parser.</summary>
    private static bool TryParseInt(ReadOnlySpan<char> s, out int value)
    {
        const int SafeLength = 9; // nine digits never overflow an int
        int i = 0;
        // A lone "-" is not taken as a sign; it fails the digit test below and then the general
        // parser.
        bool negative = s.Length > 1 && s[0] == '-';
        if (negative) i = 1;
        if (s.Length > i && s.Length - i <= SafeLength)
        {
            int v = 0;
            for (; i < s.Length; i++)
            {
                // A character below '0' wraps round to a huge unsigned value, so one comparison
                // rejects both sides of the digit range.
                uint d = (uint)(s[i] - '0');
                if (d > 9) break;
                v = v * 10 + (int)d;
            }
            // Stopping early, as "1,000" does at the comma, leaves i short of the end and hands
            // the whole text to the general parser, which reads 1000.
            if (i == s.Length)
            {
                value = negative ? -v : v;
                return true;
            }
        }
        // Fractions of zero ("12.0") are accepted by the general parser; any other fraction fails here.
        return int.TryParse(s, NumberRules, CultureInfo.InvariantCulture, out value);
    }

    private static string DescribeBadInt(ReadOnlySpan<char> value)
    {
        if (value.IsWhiteSpace()) return "empty; an integer is expected";
        // Decimal keeps the fraction exact enough to tell "12.5" from "3000000000", which is whole
        // but too large.
        if (decimal.TryParse(value, NumberRules, CultureInfo.InvariantCulture, out var d))
        {
            return d != decimal.Truncate(d)
                ? $"{Quote(value)} has a fractional part; an integer is expected"
                : $"{Quote(value)} is outside the 32-bit integer range";
        }
        // Whole numbers beyond decimal's range, about 29 digits, still get the range message
        // through double.
        if (double.TryParse(value, NumberRules, CultureInfo.InvariantCulture, out var big) && double.IsFinite(big))
            return $"{Quote(value)} is outside the 32-bit integer range";
        return $"{Quote(value)} is not an integer";
    }

    private static string DescribeBadFloat(ReadOnlySpan<char> value)
    {
        if (value.IsWhiteSpace()) return "empty; a number is expected";
        // Digits tell an overflowing number from the word "Infinity", which also parses to
        // infinity but is reported as not a number.
        if (float.TryParse(value, NumberRules, CultureInfo.InvariantCulture, out var f) && float.IsInfinity(f) && ContainsDigit(value))
            return $"{Quote(value)} is outside the 32-bit float range";
        return $"{Quote(value)} is not a number";
    }

    private static bool ContainsDigit(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
            if (char.IsAsciiDigit(c)) return true;
        return false;
    }

    private static string Quote(ReadOnlySpan<char> value)
        => value.Length <= LongestQuotedField ? $"\"{value}\"" : $"\"{value[..LongestQuotedField]}…\"";

    /// <summary>
    /// Returns the exception instead of throwing it, so the throw at each call site shows the
    /// compiler that the path ends there. Field 0 means the whole line, and a null column means a
    /// field past the last one.
    /// </summary>
    private static ConfigTableFormatException Fault(string table, string? resource, int line, int field, string? column, string problem)
    {
        string where = resource is null ? table : $"{table} ({resource})";
        string at = field == 0 ? $"line {line}" : column is null ? $"line {line}, field {field}" : $"line {line}, field {field} ({column})";
        return new ConfigTableFormatException($"{where}: {at}: {problem}", table, resource, line, field, column);
    }
}
