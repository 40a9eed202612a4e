using System.Text;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.LevelTool;

namespace Vexibeat.Tests.Level;

/// <summary>
/// The compiler keeps its grid and floor tables flat and makes the dictionaries from them when they are asked
/// for; it also keeps scratch arrays, key texts and shared pieces from one compile to the next. These tests
/// hold it to what that must not change: the flat reads and the dictionaries tell the same story, a compile
/// gives the same whatever was compiled before on the same compiler, and once a dictionary is handed out it
/// is the table.
/// </summary>
public class CompileTableShapeTests
{
    public static TheoryData<int> Seeds => new() { 3, 11, 29 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Flat_reads_match_the_dictionaries_made_from_them(int seed)
    {
        var compiler = Compile(DenseTable(seed, rows: 160));
        var rowsReadFlat = new Dictionary<int, MapAttribute>[compiler.RowCount];
        var pieces = new List<List<TileInfo>?>();
        var bounds = new List<List<ERelationShipBound>?>();
        for (int r = 0; r < compiler.RowCount; r++)
        {
            rowsReadFlat[r] = compiler.RowOf(r)!;
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                var p = new List<TileInfo>();
                pieces.Add(compiler.TilesOf(r, lane, p) ? p : null);
                var b = new List<ERelationShipBound>();
                bounds.Add(compiler.BoundsOf(r, lane, b) ? b : null);
            }
        }
        Assert.Null(compiler.RowOf(compiler.RowCount));

        // Now the dictionaries are made; they must hold exactly what was read flat, and the rows handed out.
        int i = 0;
        for (int r = 0; r < compiler.RowCount; r++)
        {
            Assert.Same(rowsReadFlat[r], compiler.dicNodes[r]);
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++, i++)
            {
                string key = MapCellKey.Of(r, lane);
                Assert.Same(compiler.dicNodes[r][lane], compiler.GetBlockAtttribute(r, lane));
                Assert.Equal(pieces[i], compiler.dicTiles.GetValueOrDefault(key));
                Assert.Equal(bounds[i], compiler.dicBounds.GetValueOrDefault(key));
            }
        }
        Assert.Equal(compiler.dicTiles.Count, pieces.Count(p => p is not null));
        Assert.Equal(compiler.dicBounds.Count, bounds.Count(b => b is not null));
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void A_compile_gives_the_same_whatever_the_compiler_compiled_before(int seed)
    {
        string level = DenseTable(seed, rows: 140);
        string fresh = Snapshot(Compile(level));

        // A longer level first (so scratch is larger than needed), read in every way, then a shorter one.
        var reused = Compile(DenseTable(seed + 100, rows: 190));
        _ = reused.dicBounds.Count + reused.dicTiles.Count + reused.dicNodes.Count;
        foreach (var lanes in reused.dicNodes.Values)
            foreach (var cell in lanes.Values)
                if (!cell.isEmpty && cell.relationship.full != RelationShip.None) reused.FindRelationshipParent(cell);
        reused.Parse(Rows(DenseTable(seed + 200, rows: 40)));
        reused.RowOf(7);
        reused.Parse(Rows(level));

        Assert.Equal(fresh, Snapshot(reused));
    }

    [Theory]
    [InlineData(3, 160, ParseDataManager.MaxRelationshipNodes)]
    [InlineData(11, 160, ParseDataManager.MaxRelationshipNodes)]
    [InlineData(29, 160, 40)]
    [InlineData(7, 900, ParseDataManager.MaxRelationshipNodes)]
    public void Passes_run_side_by_side_give_what_one_thread_gives(int seed, int rows, int nodeBudget)
    {
        // Long levels are read by several tasks, which file the cells for the feature passes block by block,
        // and compile the relationship and feature passes on a second thread; everything they make, log and
        // warn about must come out as from one thread, in the same order. (The small budget makes the trees
        // stop part way, which is logged and warned about.)
        string level = DenseTable(seed, rows);
        string CompileWith(int concurrentFrom)
        {
            var logged = new List<string>();
            void Listen(LogEntry e) => logged.Add(e.Level + " " + e.Message);
            World.Reset();
            Log.ToConsole = false;
            GameConstance.ResetTempo();
            var compiler = new GameObject("Compiler").AddComponent<ParseDataManager>();
            compiler.concurrentPassRows = concurrentFrom;
            compiler.tasksReadGridFrom = concurrentFrom;
            compiler.relationshipNodeBudget = nodeBudget;
            Log.MessageLogged += Listen;
            try
            {
                compiler.Parse(Rows(level));
            }
            finally
            {
                Log.MessageLogged -= Listen;
            }
            return Snapshot(compiler) + "\n" + MapSketch.Trees(compiler.dicMutiRelationship) + "\n" + string.Join("\n", logged);
        }

        string alone = CompileWith(int.MaxValue);
        Assert.Contains("Muti - Relationship", alone);
        Assert.Equal(alone, CompileWith(0));
    }

    [Fact]
    public void Once_handed_out_the_dictionaries_are_the_tables()
    {
        var compiler = Compile(DenseTable(5, rows: 60));
        var row = compiler.RowOf(4)!;
        var scratch = new List<TileInfo>();

        // Edits through the dictionaries (and through the writers that take keys) are what the track then reads.
        var mark = new TileInfo { idx = 2 };
        compiler.dicTiles[MapCellKey.Of(4, 0)] = [mark];
        Assert.True(compiler.TilesOf(4, 0, scratch));
        Assert.Same(mark, Assert.Single(scratch));
        compiler.GetFloorType(MapCellKey.Of(4, 1), default, default, TileInfo.NoFloor, false);
        Assert.True(compiler.TilesOf(4, 1, scratch));
        Assert.Equal(TileInfo.NoFloor, Assert.Single(scratch).idx);

        compiler.dicBounds[MapCellKey.Of(4, 2)] = [ERelationShipBound.Front];
        var sides = new List<ERelationShipBound>();
        Assert.True(compiler.BoundsOf(4, 2, sides));
        Assert.Equal([ERelationShipBound.Front], sides);

        var other = new MapAttribute { indexNode = 4, indexOfBlock = 3 };
        compiler.dicNodes[4][3] = other;
        Assert.Same(row, compiler.RowOf(4));
        Assert.Same(other, compiler.GetBlockAtttribute(4, 3));

        // The next compile starts from its own tables again.
        compiler.Parse(Rows(DenseTable(5, rows: 60)));
        Assert.NotSame(other, compiler.GetBlockAtttribute(4, 3));
        Assert.DoesNotContain(mark, compiler.dicTiles.GetValueOrDefault(MapCellKey.Of(4, 0)) ?? []);
    }

    /// <summary>The dump of the level tool plus what it leaves out: the order of every table and the shared jump lists.</summary>
    private static string Snapshot(ParseDataManager compiler)
    {
        var text = new StringBuilder(LevelDump.ToJson(compiler));
        text.Append('\n').AppendJoin(' ', compiler.dicBounds.Keys);
        text.Append('\n').AppendJoin(' ', compiler.dicTiles.Keys);
        text.Append('\n').AppendJoin(' ', compiler.dicMutiRelationship.Keys);
        text.Append('\n').AppendJoin(' ', compiler.dicSingleRelationship.Keys);
        text.Append('\n').AppendJoin(' ', compiler.dicArrowsPassive.Keys);
        text.Append('\n').AppendJoin(' ', compiler.dicJumpGroup.Select(e => e.Key + "#" + RuntimeListNumber(compiler.dicJumpGroup, e.Value)));
        text.Append('\n').AppendJoin(' ', compiler.dicWallStatic.Keys);
        text.Append('\n').AppendJoin(' ', compiler.dicPortal.Keys);
        text.Append('\n').AppendJoin('\n', compiler.compileWarnings);
        text.Append('\n').AppendJoin(',', compiler.lstBoundsPerBlock);
        return text.ToString();
    }

    // Cells of one jump run share one list: number the lists by first appearance.
    private static int RuntimeListNumber(Dictionary<string, List<int>> groups, List<int> list)
    {
        int n = 0;
        var seen = new HashSet<List<int>>(ReferenceEqualityComparer.Instance);
        foreach (var value in groups.Values)
        {
            if (ReferenceEquals(value, list)) return n;
            if (seen.Add(value)) n++;
        }
        return -1;
    }

    private static ParseDataManager Compile(string table)
    {
        World.Reset();
        Log.ToConsole = false;
        GameConstance.ResetTempo();
        var compiler = new GameObject("Compiler").AddComponent<ParseDataManager>();
        compiler.Parse(Rows(table));
        return compiler;
    }

    private static List<ConfigMapItems> Rows(string table)
    {
        var map = new GConfigDataTable<ConfigMapItems>("ConfigMap");
        map.LoadFromString(table);
        return map.records;
    }

    private static readonly string[] s_codes = ["FA", "FA", "FA", "GA", "GB", "GC", "HA", "HB", "1A", "1B", "G"];

    private static readonly string[] s_features =
        ["JT", "J05", "AS", "ST", "A4", "A6", "A3", "A5", "WS", "WR", "XA", "XC", "LL", "PO", "SL", "SR", "AF", "AL"];

    /// <summary>
    /// Every lane filled, in sections whose family borders drift a lane now and then (so stairs and corners are
    /// everywhere), one cell in five a feature, triggers coded with a digit now and then, and a few holes.
    /// </summary>
    private static string DenseTable(int seed, int rows)
    {
        var random = new Random(seed);
        var text = new StringBuilder("NoteID");
        for (int m = 1; m <= GameConstance.NumOfHorizontalLine; m++) text.Append("\tM").Append(m);
        text.Append("\tEffect\n");
        var cuts = new List<int>();
        var codes = new List<string>();
        int left = 0;
        for (int r = 0; r < rows; r++)
        {
            if (left-- == 0)
            {
                left = random.Next(5, 14);
                cuts.Clear();
                codes.Clear();
                for (int lane = random.Next(2, 5); lane < GameConstance.NumOfHorizontalLine; lane += random.Next(2, 7)) cuts.Add(lane);
                for (int i = 0; i <= cuts.Count; i++) codes.Add(s_codes[random.Next(s_codes.Length)]);
            }
            for (int i = 0; i < cuts.Count; i++)
                if (random.Next(3) == 0) cuts[i] = Math.Clamp(cuts[i] + (random.Next(2) == 0 ? -1 : 1), 1, GameConstance.NumOfHorizontalLine - 1);

            text.Append(r * 2 + 1);
            int run = 0;
            for (int lane = 0; lane < GameConstance.NumOfHorizontalLine; lane++)
            {
                while (run < cuts.Count && lane >= cuts[run]) run++;
                if (random.Next(30) == 0)
                {
                    text.Append("\tE");
                    continue;
                }
                string tile = random.Next(5) == 0 ? s_features[random.Next(s_features.Length)] : "FL";
                string code = tile is "AF" or "AL" && random.Next(2) == 0 ? "G1" : codes[run];
                text.Append('\t').Append(tile).Append(",ST,NM,R").Append(random.Next(10)).Append(",NA,").Append(code);
            }
            text.Append("\t0\n");
        }
        return text.ToString();
    }
}
