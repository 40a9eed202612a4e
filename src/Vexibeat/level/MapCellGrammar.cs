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

    private static readonly CodeNames s_tiles = new CodeNames(NamesOf<ETile>());
    private static readonly CodeNames s_statuses = new CodeNames(NamesOf<EStatus>());
    private static readonly CodeNames s_movements = new CodeNames(NamesOf<EMovement>());
    private static readonly CodeNames s_ranges = new CodeNames(NamesOf<ERange>());
    private static readonly CodeNames s_accelerations = new CodeNames(NamesOf<EAcceleration>());

    // Relationship characters are nearly always ASCII letters and digits; sharing their one-character
    // strings keeps a 200,000-cell level from allocating two tiny strings per cell.
    private static readonly string[] s_asciiChars = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    /// <summary>Codes longer than this are upper-cased by the general routine rather than on the stack.</summary>
    private const int LongestStackCode = 64;

    /// <summary>Relationship codes of up to this many ASCII characters are shared between cells.</summary>
    private const int LongestSharedRelationShip = 4;

    private const int MostSharedRelationShips = 4096;

    /// <summary>The shared records' table has twice as many slots as records, so probes stay short.</summary>
    private const int RelationShipSlotBits = 13;

    // A level has a few dozen relationship codes over thousands of cells; cells share the parsed record
    // (nothing writes to one). One table for every thread: the grid read may parse a level's codes on
    // several threads at once, and cells of one code should get one record whichever thread read them.
    // Slots are only ever filled (by compare-and-swap), never changed, so a read needs no lock.
    private static readonly FiledRelationShip?[] s_relationShipSlots = new FiledRelationShip?[1 << RelationShipSlotBits];
    private static int s_sharedRelationShipCount;

    private sealed record FiledRelationShip(uint Key, RelationShip Record);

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
        if (TryParsePlain(code, cell)) return cell;

        // Codes are upper-cased first; the usual short ASCII code is done on the stack.
        Span<char> buffer = stackalloc char[LongestStackCode];
        ReadOnlySpan<char> text = code.Length <= LongestStackCode && TryUpperAscii(code, buffer) ? buffer[..code.Length] : code.ToUpperInvariant();

        Span<Range> parts = stackalloc Range[PartCount];
        if (!TrySplitParts(text, parts)) return cell;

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
            cell.relationship = SharedRelationShip(relation);
        }
        return cell;
    }

    /// <summary>
    /// The usual code read in one walk: six parts, all ASCII, no blanks, names of up to four characters and a
    /// relationship of two to four. Fills <paramref name="cell"/> and returns true only for such a code, with
    /// the very result the general reading gives; anything else is left to it (and the cell untouched).
    /// </summary>
    private static bool TryParsePlain(string code, MapAttribute cell)
    {
        int i = 0;
        if (!TryPlainPart(code, ref i, s_tiles, out int tile)
            || !TryPlainPart(code, ref i, s_statuses, out int status)
            || !TryPlainPart(code, ref i, s_movements, out int movement)
            || !TryPlainPart(code, ref i, s_ranges, out int range)
            || !TryPlainPart(code, ref i, s_accelerations, out int acceleration))
            return false;

        int length = code.Length - i;
        if (length < ShortestRelationShip || length > LongestSharedRelationShip) return false;
        uint key = 0;
        for (; i < code.Length; i++)
        {
            uint c = code[i];
            if (c == ',' || c == 0 || c >= 0x80) return false;
            key = (key << 8) | UpperAscii(c);
        }

        cell.isEmpty = false;
        cell.tile = (ETile)tile;
        cell.status = (EStatus)status;
        cell.movement = (EMovement)movement;
        cell.range = (ERange)range;
        cell.acceleration = (EAcceleration)acceleration;
        cell.relationship = SharedRelationShip(key, length);
        return true;
    }

    /// <summary>One of the first five parts, from <paramref name="i"/> through its comma; false for a part the general reading must do.</summary>
    private static bool TryPlainPart(string code, ref int i, CodeNames names, out int value)
    {
        uint key = 0;
        int start = i;
        for (; i < code.Length; i++)
        {
            uint c = code[i];
            if (c == ',')
            {
                value = PlainCode(names, key, i - start);
                i++;
                return true;
            }
            // Blanks are trimmed, other controls and wider characters take the general routes.
            if (c <= ' ' || c >= 0x80 || i - start == CodeNames.LongestShortName)
            {
                value = 0;
                return false;
            }
            key = (key << 8) | UpperAscii(c);
        }
        // No comma: fewer than six parts.
        value = 0;
        return false;
    }

    private static uint UpperAscii(uint c) => c - 'a' <= 'z' - 'a' ? c - ('a' - 'A') : c;

    private static CodeNames PartNames(int part) => part switch
    {
        0 => s_tiles,
        1 => s_statuses,
        2 => s_movements,
        3 => s_ranges,
        _ => s_accelerations,
    };

    /// <summary>The code of a part of <paramref name="length"/> (≤ 4) plain ASCII characters packed into <paramref name="key"/>, as <see cref="Code"/> reads it.</summary>
    private static int PlainCode(CodeNames names, uint key, int length)
    {
        if (length == 0) return 0;
        if (names.TryGetShort(key, out int code)) return code;
        // Not a name: a signed number of up to four characters, else 0.
        int value = 0, first = 0;
        uint lead = key >> ((length - 1) * 8);
        if (lead == '+' || lead == '-')
        {
            if (length == 1) return 0;
            first = 1;
        }
        for (int k = first; k < length; k++)
        {
            uint digit = ((key >> ((length - 1 - k) * 8)) & 0xFF) - '0';
            if (digit > 9) return 0;
            value = value * 10 + (int)digit;
        }
        return lead == '-' ? -value : value;
    }

    private static RelationShip NewRelationShip(uint key, int length)
    {
        Span<char> relation = stackalloc char[LongestSharedRelationShip];
        for (int k = 0; k < length; k++) relation[k] = (char)((key >> ((length - 1 - k) * 8)) & 0xFF);
        return NewRelationShip(relation[..length]);
    }

    private static RelationShip NewRelationShip(ReadOnlySpan<char> relation) => new()
    {
        full = relation.SequenceEqual(RelationShip.None) ? RelationShip.None : new string(relation),
        fistChar = CharText(relation[0]),
        lastChar = CharText(relation[1]),
    };

    private static RelationShip SharedRelationShip(ReadOnlySpan<char> relation)
        => TryShortKey(relation, LongestSharedRelationShip, out uint key) ? SharedRelationShip(key, relation.Length) : NewRelationShip(relation);

    /// <summary>The shared record of the relationship code of <paramref name="length"/> characters packed into <paramref name="key"/> (see <see cref="TryShortKey"/>).</summary>
    private static RelationShip SharedRelationShip(uint key, int length)
    {
        var slots = s_relationShipSlots;
        int mask = slots.Length - 1;
        for (int i = (int)((key * 0x9E3779B1u) >> (32 - RelationShipSlotBits)); ; i = (i + 1) & mask)
        {
            var filed = Volatile.Read(ref slots[i]);
            if (filed is null)
            {
                var made = NewRelationShip(key, length);
                // The count may overshoot by a racing thread or two; the table has room for twice the most.
                if (Volatile.Read(ref s_sharedRelationShipCount) >= MostSharedRelationShips) return made;
                filed = Interlocked.CompareExchange(ref slots[i], new FiledRelationShip(key, made), null);
                if (filed is null)
                {
                    Interlocked.Increment(ref s_sharedRelationShipCount);
                    return made;
                }
                // Another thread took the slot first: its record if it filed this code, else probe on.
            }
            if (filed.Key == key) return filed.Record;
        }
    }

    /// <summary>Upper-cases an all-ASCII code into <paramref name="into"/>; false (nothing promised) when the code is not all ASCII.</summary>
    private static bool TryUpperAscii(string code, Span<char> into)
    {
        for (int i = 0; i < code.Length; i++)
        {
            char c = code[i];
            if (c >= 0x80) return false;
            into[i] = c is >= 'a' and <= 'z' ? (char)(c - ('a' - 'A')) : c;
        }
        return true;
    }

    /// <summary>The six comma-separated parts, empty ones kept; false when the text does not have exactly six.</summary>
    private static bool TrySplitParts(ReadOnlySpan<char> text, Span<Range> parts)
    {
        int part = 0, start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != ',') continue;
            if (part == PartCount - 1) return false;
            parts[part++] = new Range(start, i);
            start = i + 1;
        }
        if (part != PartCount - 1) return false;
        parts[part] = new Range(start, text.Length);
        return true;
    }

    /// <summary>
    /// A text of at most <paramref name="longest"/> (≤ 4) ASCII characters as one number, a character a byte;
    /// equal texts give equal numbers and the length is part of it (no character is 0 in a code).
    /// </summary>
    private static bool TryShortKey(ReadOnlySpan<char> text, int longest, out uint key)
    {
        key = 0;
        if (text.Length == 0 || text.Length > longest) return false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == 0 || c >= 0x80) return false;
            key = (key << 8) | c;
        }
        return true;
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
            // The first cell of a code serves as the pattern of the later ones, which copy only what was parsed.
            var first = Parse(code, indexNode, nodeNumber, lane, out relationShipDefaulted);
            cache[code] = (first, relationShipDefaulted);
            return first;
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

    private static int Code(CodeNames names, ReadOnlySpan<char> part)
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

    private static Dictionary<string, int> NamesOf<TEnum>() where TEnum : struct, Enum
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var value in Enum.GetValues<TEnum>())
            names[value.ToString()] = Convert.ToInt32(value, CultureInfo.InvariantCulture);
        return names;
    }

    /// <summary>
    /// The names of one code set. Every name is a few ASCII characters, so a part is looked up as one
    /// number: a text lookup of each of the five parts of every cell was most of the cost of reading a grid.
    /// </summary>
    private sealed class CodeNames
    {
        public const int LongestShortName = 4;
        // Short names by their number, in an open-addressed table: key 0 (no name) marks a free slot.
        private readonly uint[] _keys;
        private readonly int[] _codes;
        private readonly int _shift;
        private readonly Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>>? _longNames;

        public CodeNames(Dictionary<string, int> names)
        {
            int bits = 4;
            while ((1 << bits) < names.Count * 3) bits++;
            _keys = new uint[1 << bits];
            _codes = new int[1 << bits];
            _shift = 32 - bits;
            bool allShort = true;
            foreach (var (name, code) in names)
            {
                if (TryShortKey(name, LongestShortName, out uint key)) Put(key, code);
                else allShort = false;
            }
            if (!allShort) _longNames = names.GetAlternateLookup<ReadOnlySpan<char>>();
        }

        private void Put(uint key, int code)
        {
            int mask = _keys.Length - 1;
            int i = SlotOf(key);
            while (_keys[i] != 0 && _keys[i] != key) i = (i + 1) & mask;
            _keys[i] = key;
            _codes[i] = code;
        }

        private int SlotOf(uint key) => (int)((key * 0x9E3779B1u) >> _shift);

        public bool TryGetShort(uint key, out int code)
        {
            var keys = _keys;
            int mask = keys.Length - 1;
            for (int i = SlotOf(key); keys[i] != 0; i = (i + 1) & mask)
            {
                if (keys[i] != key) continue;
                code = _codes[i];
                return true;
            }
            code = 0;
            return false;
        }

        public bool TryGetValue(ReadOnlySpan<char> part, out int code)
        {
            if (TryShortKey(part, LongestShortName, out uint key)) return TryGetShort(key, out code);
            code = 0;
            return _longNames is { } longNames && longNames.TryGetValue(part, out code);
        }
    }
}
