using System.Globalization;
using System.Text.Json;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.LevelTool;

namespace Vexibeat.Tests.Level;

/// <summary>
/// The shipped "Test" level, section by section, against what the compiler's rules make of it. The expected
/// entries were worked out by hand (Fixtures/TestLevelExpectations.txt, reasoning in docs/test-level.md) and are
/// compared with the level tool's JSON dump, so both the compiler and its dump answer for them.
/// </summary>
public sealed class TestLevelSectionTests : IClassFixture<TestLevelSectionTests.CompiledTestLevel>
{
    private static readonly string ExpectationsPath = Path.Combine(AppContext.BaseDirectory, "Level", "Fixtures", "TestLevelExpectations.txt");

    private readonly CompiledTestLevel _level;

    public TestLevelSectionTests(CompiledTestLevel level) => _level = level;

    public static TheoryData<string> Sections()
    {
        var data = new TheoryData<string>();
        foreach (var section in Expectations.Read(ExpectationsPath)) data.Add(section.Title);
        return data;
    }

    [Theory]
    [MemberData(nameof(Sections))]
    public void Section_compiles_to_the_derived_entries(string title)
    {
        var sections = Expectations.Read(ExpectationsPath);
        var section = sections.Single(s => s.Title == title);
        var wrong = new List<string>();

        int noteAt = _level.SectionRows.TryGetValue(title, out int row) ? row : -1;
        if (noteAt != section.FirstRow)
            wrong.Add(noteAt < 0
                ? $"the level has no \"// Section: {title}\" note"
                : $"the section starts at row {noteAt}, the expectations were derived for row {section.FirstRow}: derive them again");

        int next = sections.Where(s => s.FirstRow > section.FirstRow).Select(s => s.FirstRow).DefaultIfEmpty(_level.Rows).Min();
        foreach (var e in section.Entries)
        {
            string got = e.Key switch
            {
                "*" => _level.EntriesInRows(e.Table, section.FirstRow, next, withValues: true),
                "keys" => _level.EntriesInRows(e.Table, section.FirstRow, next, withValues: false),
                _ => _level.Render(e.Table, e.Key),
            };
            if (got != e.Value) wrong.Add($"line {e.Line}: {e.Table} {e.Key}: expected [{e.Value}] got [{got}]");
        }
        Assert.True(wrong.Count == 0, $"section \"{title}\":\n" + string.Join("\n", wrong));
    }

    [Fact]
    public void Every_section_of_the_level_has_derived_entries_and_the_level_compiles_cleanly()
    {
        var derived = Expectations.Read(ExpectationsPath).Select(s => s.Title).ToList();

        // A new section needs its own derivation; one that went away leaves stale expectations behind.
        Assert.Equal(_level.SectionRows.Keys.ToList(), derived);
        Assert.Empty(_level.Errors);
        Assert.Empty(_level.CompileWarnings);
    }

    /// <summary>The level, compiled once for all sections and dumped as the level tool dumps it.</summary>
    public sealed class CompiledTestLevel : IDisposable
    {
        private readonly JsonDocument _dump;

        public CompiledTestLevel()
        {
            World.Reset();
            Log.ToConsole = false;
            // Passive arrow groups are sized by the row length, which a song's tempo sets; no song here.
            GameConstance.ResetTempo();
            string path = Path.Combine(AppContext.BaseDirectory, "Resources", ConfigPaths.CheckTilesLevel + ".txt");
            string text = File.ReadAllText(path);
            SectionRows = SectionNotes(text);

            // What `compile <level> --json` does: the tool's reader, the game's compiler, the tool's dump.
            var source = LevelSource.FromText(path, text);
            if (source.HasParseErrors) throw new InvalidOperationException($"{path} does not read: {source.ParseErrors[0].Format(path)}");
            var compiled = CompiledLevel.Compile(source.Rows);
            _dump = JsonDocument.Parse(LevelDump.ToJson(compiled.Compiler));
            Rows = _dump.RootElement.GetProperty("rows").GetInt32();
            Errors = compiled.Messages.Where(m => m.Level == LogLevel.Error).Select(m => m.Message).ToList();
            CompileWarnings = compiled.CompileWarnings().ToList();
        }

        public int Rows { get; }

        /// <summary>Section titles in level order, each with the index of the first row after its note.</summary>
        public Dictionary<string, int> SectionRows { get; }

        public List<string> Errors { get; }

        public List<string> CompileWarnings { get; }

        public void Dispose() => _dump.Dispose();

        /// <summary>One cell's entry in one dump table, in the expectations' notation; "-" when it has none.</summary>
        public string Render(string table, string key)
            => Table(table).TryGetProperty(key, out var value) ? Value(table, value) : "-";

        /// <summary>"key=value key=value" (or the keys alone) of the table's entries in rows first … end - 1; "-" for none.</summary>
        public string EntriesInRows(string table, int first, int end, bool withValues)
        {
            var entries = Table(table).EnumerateObject()
                .Select(p => (p, Cell: LevelDump.CellOf(p.Name)))
                .Where(e => e.Cell is { } c && c.Row >= first && c.Row < end)
                .OrderBy(e => e.Cell!.Value.Row).ThenBy(e => e.Cell!.Value.Lane)
                .Select(e => withValues ? e.p.Name + "=" + Value(table, e.p.Value) : e.p.Name)
                .ToList();
            return entries.Count == 0 ? "-" : string.Join(' ', entries);
        }

        private JsonElement Table(string table)
            => _dump.RootElement.TryGetProperty(table, out var t) && t.ValueKind == JsonValueKind.Object
                ? t
                : throw new ArgumentException($"the dump has no table \"{table}\"");

        private static string Value(string table, JsonElement v) => table switch
        {
            "cells" or "portal" => v.GetString()!,
            "bounds" => string.Join(',', v.EnumerateArray().Select(b => b.GetString())),
            "tiles" => string.Join(" | ", v.EnumerateArray().Select(Piece)),
            "multi" or "single" => Nodes(v),
            "arrowsPassive" or "jumpGroups" => string.Join(',', v.EnumerateArray().Select(Number)),
            "walls" => string.Join(',', v.EnumerateArray().Select(p => p.ValueKind == JsonValueKind.String ? p.GetString() : Number(p))),
            _ => Number(v),
        };

        // [idx, px, py, pz, ex, ey, ez, dark] as "idx@x,y/angle", the way the expectations and docs/map-compiler.md write pieces.
        private static string Piece(JsonElement p)
        {
            var f = p.EnumerateArray().Select(e => e.GetDouble()).ToArray();
            if (f[0] == TileInfo.NoFloor && f.Skip(1).All(x => x == 0)) return "-1";
            string pos = Math.Abs(f[3] - 0.28) < 1e-6 ? $"{N(f[1])},{N(f[2])}" : $"{N(f[1])},{N(f[2])},{N(f[3])}";
            string turn = f[4] == 0 && f[5] == 180 ? N(f[6]) : $"({N(f[4])},{N(f[5])},{N(f[6])})";
            return $"{N(f[0])}@{pos}/{turn}{(f[7] != 0 ? "d" : "")}";
        }

        private static string Nodes(JsonElement nodes) => string.Join(' ', nodes.EnumerateArray().Select(n =>
        {
            var key = n[0].GetString();
            return n[1].GetArrayLength() == 0 ? key : $"{key}[{Nodes(n[1])}]";
        }));

        private static string Number(JsonElement e) => N(e.GetDouble());

        private static string N(double v) => Math.Round(v, 4).ToString(CultureInfo.InvariantCulture);

        private static Dictionary<string, int> SectionNotes(string text)
        {
            const string Marker = "// Section: ";
            var sections = new Dictionary<string, int>(StringComparer.Ordinal);
            int rows = 0;
            // The table reader's rules: the header line, blank lines and "//" lines are no rows.
            foreach (var line in text.Split('\n').Skip(1))
            {
                var trimmed = line.Trim();
                if (trimmed.Length == 0) continue;
                if (trimmed.StartsWith(Marker, StringComparison.Ordinal)) sections.Add(trimmed[Marker.Length..], rows);
                else if (!trimmed.StartsWith("//", StringComparison.Ordinal)) rows++;
            }
            return sections;
        }
    }

    private sealed record Expectation(int Line, string Table, string Key, string Value);

    private sealed record Section(string Title, int FirstRow, List<Expectation> Entries);

    /// <summary>Reads the expectations file (its format is described at its top).</summary>
    private static class Expectations
    {
        public static List<Section> Read(string path)
        {
            var sections = new List<Section>();
            int n = 0;
            foreach (var raw in File.ReadLines(path))
            {
                n++;
                int note = raw.IndexOf(" #", StringComparison.Ordinal);
                var line = (note >= 0 ? raw[..note] : raw).Trim();
                if (line.Length == 0 || line.StartsWith('#')) continue;
                if (line.StartsWith("section ", StringComparison.Ordinal))
                {
                    var parts = line.Split(' ', 3);
                    sections.Add(new Section(parts[2], int.Parse(parts[1], CultureInfo.InvariantCulture), new List<Expectation>()));
                    continue;
                }
                int eq = line.IndexOf(" = ", StringComparison.Ordinal);
                var head = eq < 0 ? Array.Empty<string>() : line[..eq].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (head.Length != 2 || sections.Count == 0)
                    throw new FormatException($"{path}:{n}: expected \"<table> <key> = <value>\" inside a section, got \"{line}\"");
                sections[^1].Entries.Add(new Expectation(n, head[0], head[1], line[(eq + 3)..].Trim()));
            }
            return sections;
        }
    }
}
