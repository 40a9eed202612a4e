/*
 * Writes a parsed level's tables as indented JSON, with sorted keys and rounded numbers so that
 * equal results give equal text. ToJson lists the filled cells itself and hands each table to
 * WriteMap or WriteTrees, which open a named object, sort the entries and write the values through
 * a callback or through WriteNodes. One Utf8JsonWriter goes through all these helpers, so each
 * must close whatever it opens. SortedByCell and CellOf also serve LevelRenderer, which reads the
 * same "row_lane" keys.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vexibeat.Level;

namespace Vexibeat.LevelTool;

/// <summary>
/// The compiler's results as one JSON object, for diffs between compiler versions and for tests. Every key is
/// always present; map keys come sorted by row, then lane, so two dumps of one level line up.
/// </summary>
public static class LevelDump
{
    /// <summary>
    /// Decimals kept for every float: 1.23456 is written as 1.2346, so differences too small to
    /// matter do not show up in a diff.
    /// </summary>
    private const int FloatDigits = 4;

    private static readonly JsonWriterOptions Options = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson(ParseDataManager pdm)
    {
        using var buffer = new MemoryStream();
        // The writer buffers its output, so this block has to end, which disposes and flushes it,
        // before the stream is turned into a string below.
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteNumber("rows", pdm.RowCount);

            w.WriteStartObject("cells");
            // Walking rows and then lanes upward already gives the order SortedByCell gives the
            // other maps, so no sort is needed here.
            for (int row = 0; row < pdm.RowCount; row++)
            {
                for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                {
                    var cell = pdm.GetBlockAtttribute(row, lane);
                    // Missing and empty cells are left out, so a key that disappears between two
                    // dumps means its cell became empty.
                    if (cell is null || cell.isEmpty) continue;
                    w.WriteString(MapCellKey.Of(row, lane), CellText(cell));
                }
            }
            w.WriteEndObject();

            WriteMap(w, "bounds", pdm.dicBounds, (bounds) =>
            {
                w.WriteStartArray();
                foreach (var b in bounds) w.WriteStringValue(b.ToString());
                w.WriteEndArray();
            });
            WriteMap(w, "tiles", pdm.dicTiles, (tiles) =>
            {
                w.WriteStartArray();
                // Each piece is a flat array of eight values: index, position x, y, z, rotation x,
                // y, z, and 1 or 0 for a black body. Tools that read the dump depend on this
                // order.
                foreach (var t in tiles)
                {
                    w.WriteStartArray();
                    w.WriteNumberValue(t.idx);
                    WriteFloat(w, t.pos.X); WriteFloat(w, t.pos.Y); WriteFloat(w, t.pos.Z);
                    WriteFloat(w, t.euler.X); WriteFloat(w, t.euler.Y); WriteFloat(w, t.euler.Z);
                    w.WriteNumberValue(t.isBodyBlack ? 1 : 0);
                    w.WriteEndArray();
                }
                w.WriteEndArray();
            });
            // These two tables are keyed by BlockInfo instead of a string, so they need WriteTrees
            // and its own sort.
            WriteTrees(w, "multi", pdm.dicMutiRelationship);
            WriteTrees(w, "single", pdm.dicSingleRelationship);
            WriteMap(w, "arrowsPassive", pdm.dicArrowsPassive, v => WriteVector(w, v));
            WriteMap(w, "jumpGroups", pdm.dicJumpGroup, lanes =>
            {
                w.WriteStartArray();
                foreach (var l in lanes) w.WriteNumberValue(l);
                w.WriteEndArray();
            });
            WriteMap(w, "walls", pdm.dicWallStatic, wall =>
            {
                w.WriteStartArray();
                w.WriteStringValue(wall.type.ToString());
                w.WriteStringValue(wall.dir.ToString());
                w.WriteNumberValue(wall.leght);
                w.WriteEndArray();
            });
            WriteMap(w, "hammerStrike", pdm.dicHammerStrike, v => WriteFloat(w, v));
            WriteMap(w, "hammerSwing", pdm.dicHammerSwing, v => WriteFloat(w, v));
            WriteMap(w, "lasers", pdm.dicLasers, v => WriteFloat(w, v));
            WriteMap(w, "portalSides", pdm.dicPortalSidesSetupMap, v => w.WriteNumberValue(v));
            WriteMap(w, "portalSetup", pdm.dicPortalSetup, v => w.WriteNumberValue(v));
            WriteMap(w, "portal", pdm.dicPortal, v => w.WriteStringValue(v));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The object printed for a table that does not read: every problem, each naming its line.</summary>
    public static string ErrorsJson(IEnumerable<string> errors)
    {
        // Errors keep the order they are given in; an empty sequence still yields an object with
        // an empty "errors" array.
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteStartArray("errors");
            foreach (var e in errors) w.WriteStringValue(e);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>"TILE,STATUS,MOVEMENT,RANGE,ACCEL,RELATIONSHIP"; a code without a name shows as its number.</summary>
    public static string CellText(MapAttribute cell)
        => string.Join(',', cell.tile.ToString(), cell.status.ToString(), cell.movement.ToString(),
            cell.range.ToString(), cell.acceleration.ToString(), cell.relationship.full);

    /// <summary>Orders cell keys by row, then lane; anything that is not a cell key goes last, in text order.</summary>
    public static IEnumerable<KeyValuePair<string, T>> SortedByCell<T>(IEnumerable<KeyValuePair<string, T>> entries)
        => entries.OrderBy(e => CellOf(e.Key) is null ? 1 : 0)
            .ThenBy(e => CellOf(e.Key)?.Row ?? 0)
            .ThenBy(e => CellOf(e.Key)?.Lane ?? 0)
            .ThenBy(e => e.Key, StringComparer.Ordinal);

    /// <summary>The row and lane of a cell key "row_lane"; null for anything else.</summary>
    public static (int Row, int Lane)? CellOf(string key)
    {
        // "12_-3" gives row 12, lane -3. A key with no underscore (cut is -1) or nothing before it
        // (cut is 0) is refused.
        int cut = key.IndexOf('_');
        if (cut <= 0) return null;
        if (!int.TryParse(key.AsSpan(0, cut), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int row)) return null;
        // All text after the first underscore must be one integer, so "1_2_3" yields null because
        // "2_3" does not parse.
        if (!int.TryParse(key.AsSpan(cut + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int lane)) return null;
        return (row, lane);
    }

    /// <summary>
    /// The callback must write exactly one JSON value, since it runs right after the property name;
    /// arrays therefore open and close inside the callback.
    /// </summary>
    private static void WriteMap<T>(Utf8JsonWriter w, string name, Dictionary<string, T> map, Action<T> writeValue)
    {
        w.WriteStartObject(name);
        foreach (var (key, value) in SortedByCell(map))
        {
            w.WritePropertyName(key);
            writeValue(value);
        }
        w.WriteEndObject();
    }

    private static void WriteTrees(Utf8JsonWriter w, string name, Dictionary<BlockInfo, MapAttributeInfo> trees)
    {
        w.WriteStartObject(name);
        // Sorting by indexNode and then indexBlock replaces the dictionary's enumeration order,
        // which is not guaranteed.
        foreach (var (key, root) in trees.OrderBy(e => e.Key.indexNode).ThenBy(e => e.Key.indexBlock))
        {
            w.WritePropertyName(key.ToString());
            WriteNodes(w, root.listChilds);
        }
        w.WriteEndObject();
    }

    // A node is [cellKey, [children…]]; the root stands for the key's own cell, so a tree prints as its children.
    private static void WriteNodes(Utf8JsonWriter w, List<MapAttributeInfo> nodes)
    {
        w.WriteStartArray();
        // A node without children prints as its key and an empty array. The recursion ends only at
        // an empty listChilds, so the relationships must not contain a cycle.
        foreach (var node in nodes)
        {
            w.WriteStartArray();
            w.WriteStringValue(MapCellKey.Of(node.attribute.indexNode, node.attribute.indexOfBlock));
            WriteNodes(w, node.listChilds);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v)
    {
        w.WriteStartArray();
        WriteFloat(w, v.X); WriteFloat(w, v.Y); WriteFloat(w, v.Z);
        w.WriteEndArray();
    }

    private static void WriteFloat(Utf8JsonWriter w, float value)
    {
        // The float is widened to double before rounding; a tie goes away from zero, so results
        // mirror each other for positive and negative values.
        double rounded = Math.Round((double)value, FloatDigits, MidpointRounding.AwayFromZero);
        if (rounded == 0) rounded = 0; // no "-0" in the dump
        // JSON has no number for NaN or infinity and the writer throws on them, so they are
        // written as strings.
        if (double.IsFinite(rounded)) w.WriteNumberValue(rounded); else w.WriteStringValue(value.ToString(CultureInfo.InvariantCulture));
    }
}
