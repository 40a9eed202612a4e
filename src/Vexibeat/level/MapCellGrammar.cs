using System.Globalization;

namespace Vexibeat.Level;

/// <summary>
/// Reads one map cell code: six comma-separated parts, tile, status, movement, range, acceleration and
/// relationship ("JT,ST,NM,R0,NA,FA"). Anything that is not six parts is an empty cell; an unknown name in
/// one of the first five parts reads as that part's code 0.
/// </summary>
public static class MapCellGrammar
{
    private const int PartCount = 6;
    private const int ShortestRelationShip = 2;

    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> s_tiles = NamesOf<ETile>();
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> s_statuses = NamesOf<EStatus>();
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> s_movements = NamesOf<EMovement>();
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> s_ranges = NamesOf<ERange>();
    private static readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> s_accelerations = NamesOf<EAcceleration>();

    // Relationship characters are nearly always ASCII letters and digits; sharing their one-character
    // strings keeps a 200,000-cell level from allocating two tiny strings per cell.
    private static readonly string[] s_asciiChars = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    /// <summary>Parses <paramref name="code"/> into a new cell at row <paramref name="indexNode"/>, lane <paramref name="lane"/>.</summary>
    public static MapAttribute Parse(string? code, int indexNode, int nodeNumber, int lane)
        => Parse(code, indexNode, nodeNumber, lane, out _);

    /// <summary>
    /// As <see cref="Parse(string?, int, int, int)"/>; <paramref name="relationShipDefaulted"/> tells that a filled
    /// cell's relationship code was shorter than two characters and was read as "FA".
    /// </summary>
    public static MapAttribute Parse(string? code, int indexNode, int nodeNumber, int lane, out bool relationShipDefaulted)
    {
        relationShipDefaulted = false;
        var cell = new MapAttribute { indexNode = indexNode, nodeNUmber = nodeNumber, indexOfBlock = lane };
        if (string.IsNullOrEmpty(code)) return cell;

        var upper = code.ToUpperInvariant();
        ReadOnlySpan<char> text = upper;
        if (text.Count(',') != PartCount - 1) return cell;

        Span<Range> parts = stackalloc Range[PartCount];
        text.Split(parts, ',');
        cell.isEmpty = false;
        cell.tile = (ETile)Code(s_tiles, text[parts[0]]);
        cell.status = (EStatus)Code(s_statuses, text[parts[1]]);
        cell.movement = (EMovement)Code(s_movements, text[parts[2]]);
        cell.range = (ERange)Code(s_ranges, text[parts[3]]);
        cell.acceleration = (EAcceleration)Code(s_accelerations, text[parts[4]]);

        var relation = text[parts[5]];
        if (relation.Length < ShortestRelationShip)
        {
            // A one-letter or missing code has no family/pair reading; treat it as no relationship and let
            // the caller report where it happened.
            relationShipDefaulted = true;
            cell.relationship = new RelationShip(RelationShip.None);
        }
        else
        {
            cell.relationship = new RelationShip
            {
                full = relation.SequenceEqual(RelationShip.None) ? RelationShip.None : new string(relation),
                fistChar = CharText(relation[0]),
                lastChar = CharText(relation[1]),
            };
        }
        return cell;
    }

    /// <summary>
    /// Parses through <paramref name="cache"/>: a level repeats a few dozen distinct codes thousands of
    /// times, so each distinct code is read once and later cells copy the result.
    /// </summary>
    public static MapAttribute Parse(string? code, int indexNode, int nodeNumber, int lane, Dictionary<string, (MapAttribute Cell, bool Defaulted)> cache, out bool relationShipDefaulted)
    {
        if (string.IsNullOrEmpty(code))
        {
            relationShipDefaulted = false;
            return new MapAttribute { indexNode = indexNode, nodeNUmber = nodeNumber, indexOfBlock = lane };
        }
        if (!cache.TryGetValue(code, out var proto))
        {
            var first = Parse(code, indexNode, nodeNumber, lane, out relationShipDefaulted);
            cache[code] = (first, relationShipDefaulted);
            return Copy(first, indexNode, nodeNumber, lane);
        }
        relationShipDefaulted = proto.Defaulted;
        return Copy(proto.Cell, indexNode, nodeNumber, lane);
    }

    /// <summary>A new cell at the given place with the parsed content of <paramref name="p"/>.</summary>
    internal static MapAttribute Copy(MapAttribute p, int indexNode, int nodeNumber, int lane) => new()
    {
        isEmpty = p.isEmpty,
        indexNode = indexNode,
        nodeNUmber = nodeNumber,
        indexOfBlock = lane,
        tile = p.tile,
        status = p.status,
        movement = p.movement,
        range = p.range,
        acceleration = p.acceleration,
        // Cells of one code share its relationship record; nothing writes to a parsed relationship.
        relationship = p.relationship,
    };

    private static int Code(Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> names, ReadOnlySpan<char> part)
    {
        part = part.Trim();
        if (names.TryGetValue(part, out int code)) return code;
        if (IsSignedDigits(part) && int.TryParse(part, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out code)) return code;
        return 0;
    }

    private static bool IsSignedDigits(ReadOnlySpan<char> s)
    {
        int i = s.Length > 0 && (s[0] == '+' || s[0] == '-') ? 1 : 0;
        if (i == s.Length) return false;
        for (; i < s.Length; i++)
            if (!char.IsAsciiDigit(s[i])) return false;
        return true;
    }

    private static string CharText(char c) => c < s_asciiChars.Length ? s_asciiChars[c] : c.ToString();

    private static Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>> NamesOf<TEnum>() where TEnum : struct, Enum
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var value in Enum.GetValues<TEnum>())
            names[value.ToString()] = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        return names.GetAlternateLookup<ReadOnlySpan<char>>();
    }
}
