using System.Globalization;

namespace Vexibeat.Profile;

/// <summary>
/// The text form of the dates kept in the stored settings: local wall-clock time as
/// "yyyy-MM-ddTHH:mm:ss.fffffff" (invariant culture, no offset), for example "2025-03-09T18:04:05.1234567".
/// Seven fraction digits keep every tick, so a date reads back exactly as it was written, whatever the
/// machine's language or time zone settings. Text of any other form reads as the caller's default.
/// </summary>
public static class StoredDate
{
    public const string Format = "yyyy-MM-dd'T'HH:mm:ss.fffffff";

    /// <summary>The zero date-time (year 1, January 1, midnight) in stored form.</summary>
    public static readonly string Zero = ToText(DateTime.MinValue);

    public static string ToText(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out DateTime value)
    {
        if (DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out var parsed))
        {
            value = DateTime.SpecifyKind(parsed, DateTimeKind.Local);
            return true;
        }
        value = default;
        return false;
    }

    public static DateTime ParseOr(string? text, DateTime fallback) => TryParse(text, out var v) ? v : fallback;
}
