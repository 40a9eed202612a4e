/*
 * Drives the level compiler with 400 seeded random grids and checks rules that hold for any grid,
 * not exact results. Each seed draws a row count and a grid, turns the grid into level text, reads
 * it back through the table reader and compiles the records. The bound table is then checked on
 * its own, and the floor table against both the grid and the bound table. A failed check is
 * rethrown with its seed and a picture of the grid.
 */
using Vexibeat.Level;

namespace Vexibeat.Tests.Level;

// Random levels (islands of plain and coded floor, diagonal stairs, stray codes of every kind) must
// compile without throwing, and the bound and floor tables must keep their shape whatever the grid.
public class FloorPropertyTests
{
    /// <summary>
    /// Order matters: the first six entries are floor tiles that differ only in their relationship
    /// code, and RandomGrid draws from just those six two times out of three. A new code put among
    /// them changes that mix and the level behind every seed.
    /// </summary>
    private static readonly string[] Codes =
    [
        "FL,ST,NM,R0,NA,FA", "FL,ST,NM,R0,NA,GA", "FL,ST,NM,R0,NA,GB", "FL,ST,NM,R0,NA,GC", "FL,ST,NM,R0,NA,GD",
        "FL,ST,NM,R0,NA,HA", "FL,ST,NM,R0,NA,1A", "FL,ST,NM,R0,NA,1B", "AS,ST,NM,R0,NA,GA", "ST,ST,NM,R0,NA,FA",
        "JT,ST,NM,R0,NA,FA", "J17,FC,RL,R3,AB,GA", "AF,ST,NM,R0,NA,G1", "AL,ST,NM,R0,NA,H1", "A4,ST,NM,R0,NA,GC",
        "A6,ST,NM,R0,NA,GC", "A3,ST,NM,R0,NA,HC", "A5,ST,NM,R0,NA,HA", "LL,ST,NM,R0,NA,FA", "XA,ST,NM,R0,NA,FA",
        "FL,ST,NM,R0,NA,G", "99,ST,NM,R0,NA,ZZ", "FL,ST,NM,R0,NA,éA",
    ];

    /// <summary>
    /// These values share a cell's list with its sides, so CheckBounds needs them named to tell a
    /// marker from a side.
    /// </summary>
    private static readonly ERelationShipBound[] Markers =
    [
        ERelationShipBound.Stair_DirRight_BoundLeft_Start, ERelationShipBound.Stair_DirRight_BoundLeft_Mid,
        ERelationShipBound.Stair_DirLeft_BoundRight_Start, ERelationShipBound.Stair_DirLeft_BoundRight_Mid,
        ERelationShipBound.Stair_DirLeft_BoundLeft_Mid, ERelationShipBound.Stair_DirLeft_BoundLeft_End,
        ERelationShipBound.Stair_DirRight_BoundRight_Mid, ERelationShipBound.Stair_DirRight_BoundRight_End,
    ];

    [Fact]
    public void Random_levels_compile_into_well_formed_tables()
    {
        for (int seed = 1; seed <= 400; seed++)
        {
            // One generator feeds both the row count and the grid, so the seed alone rebuilds a
            // failing level. An extra draw anywhere changes what the existing seeds produce.
            var random = new Random(seed);
            // The upper limit is exclusive, giving 1 to 47 rows. Levels of one or two rows are
            // wanted, since they reach the branch that expects no bounds.
            int rows = random.Next(1, 48);
            var grid = RandomGrid(random, rows);
            var compiler = new ParseDataManager();
            compiler.Parse(Rows(grid));
            try
            {
                CheckBounds(compiler, rows);
                CheckTiles(compiler, grid);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed} ({rows} rows):\n{Picture(grid)}\n{e.Message}");
            }
        }
    }

    private static void CheckBounds(ParseDataManager compiler, int rows)
    {
        // Compares lists by identity. Two cells may hold equal sides, but one list object under
        // two keys would let a change to one cell alter the other.
        var seen = new HashSet<List<ERelationShipBound>>(ReferenceEqualityComparer.Instance);
        foreach (var (key, list) in compiler.dicBounds)
        {
            var (r, lane) = Cell(key);
            Assert.InRange(lane, GameConstance.FirstLane, GameConstance.LastLane);
            // The last two rows never get a list: with 10 rows, keys run from row 0 to row 7.
            Assert.InRange(r, 0, rows - 3);
            Assert.True(seen.Add(list), $"{key}: shares its list with another cell");
            Assert.NotEmpty(list);

            // At most one of each family, in the order Front, Back, Right, Left; a marker only at the end
            // and only after exactly two sides.
            int family = -1, sides = 0;
            // Families must rise strictly from -1. [Front, Right, marker] passes with families 0
            // and 2 and then a marker after two sides; [Right, Back] fails because 1 is not above
            // 2.
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (Markers.Contains(b))
                {
                    Assert.True(i == list.Count - 1 && sides == 2, $"{key}: marker {b} in [{string.Join(",", list)}]");
                    continue;
                }
                int f = FamilyOf(b);
                Assert.True(f > family, $"{key}: [{string.Join(",", list)}] repeats or misorders a side");
                family = f;
                sides++;
            }
            // The first row is stricter than the rest: Back leads, and only the plain Right and
            // Left may follow, so a marker or a Front side fails here.
            if (r == 0)
            {
                Assert.Equal(ERelationShipBound.Back, list[0]);
                Assert.All(list.Skip(1), b => Assert.True(b is ERelationShipBound.Right or ERelationShipBound.Left, $"{key}: {b} in the first row"));
            }
        }
        // From three rows up, each lane of row 0 must have a list, whether its cell is filled or
        // not.
        if (rows >= 3)
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                Assert.True(compiler.dicBounds.ContainsKey(MapCellKey.Of(0, lane)), $"0_{lane} has no list");
        else
            Assert.Empty(compiler.dicBounds);
    }

    private static void CheckTiles(ParseDataManager compiler, string[][] grid)
    {
        foreach (var (key, list) in compiler.dicTiles)
        {
            var (r, lane) = Cell(key);
            Assert.InRange(r, 0, grid.Length - 1);
            Assert.InRange(lane, GameConstance.FirstLane, GameConstance.LastLane);
            Assert.NotEmpty(list);
            // The no-floor marker only ever starts a list: clearing throws away what came before.
            for (int i = 1; i < list.Count; i++) Assert.NotEqual(TileInfo.NoFloor, list[i].idx);
            Assert.All(list, t => Assert.InRange(t.idx, TileInfo.NoFloor, 56));
        }
        // A filled cell without bounds lays the plain piece first, unless a neighbour cleared it before.
        for (int r = 0; r < grid.Length; r++)
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                var key = MapCellKey.Of(r, lane);
                // Empty cells and cells with bounds are skipped, which leaves only filled cells
                // that should carry the plain piece.
                if (compiler.GetBlockAtttribute(r, lane)!.isEmpty || compiler.dicBounds.ContainsKey(key)) continue;
                // The indexer throws when the cell has no list, so this line also checks that a
                // filled cell without bounds got floor at all.
                var pieces = compiler.dicTiles[key];
                Assert.True(pieces[0].idx is 0 or TileInfo.NoFloor, $"{key}: plain cell starts with piece {pieces[0].idx}");
            }
    }

    /// <summary>
    /// Relies on the declared order of the enum: a side's variants must lie between its plain and
    /// its Full member. A value outside the four ranges throws, which fails the seed.
    /// </summary>
    private static int FamilyOf(ERelationShipBound b) => b switch
    {
        >= ERelationShipBound.Front and <= ERelationShipBound.Front_Full => 0,
        >= ERelationShipBound.Back and <= ERelationShipBound.Back_Full => 1,
        >= ERelationShipBound.Right and <= ERelationShipBound.Right_Full => 2,
        >= ERelationShipBound.Left and <= ERelationShipBound.Left_Full => 3,
        _ => throw new Xunit.Sdk.XunitException($"{b} is never a stored side"),
    };

    /// <summary>
    /// Splits a key such as 3_-10 into row 3 and lane -10; the minus sign stays with the lane
    /// because only the underscore separates.
    /// </summary>
    private static (int r, int lane) Cell(string key)
    {
        var parts = key.Split('_');
        return (int.Parse(parts[0]), int.Parse(parts[1]));
    }

    /// <summary>Rectangles of one code, diagonal stairs of one code, then stray single cells.</summary>
    private static string[][] RandomGrid(Random random, int rows)
    {
        const int Lanes = GameConstance.NumOfHorizontalLine;
        var grid = new string[rows][];
        // Each row needs its own array, or painting one row would paint the others too.
        for (int r = 0; r < rows; r++) grid[r] = Enumerable.Repeat("E", Lanes).ToArray();
        string Code() => random.Next(3) == 0 ? Codes[random.Next(Codes.Length)] : Codes[random.Next(6)];

        for (int n = random.Next(0, 8); n > 0; n--)
        {
            string code = Code();
            int r0 = random.Next(rows), l0 = random.Next(Lanes);
            int h = random.Next(1, 12), w = random.Next(1, 9);
            // Rectangles are clipped at the bottom and right edges. Later shapes overwrite earlier
            // ones, so the drawing order decides which code a cell ends up with.
            for (int r = r0; r < Math.Min(rows, r0 + h); r++)
                for (int l = l0; l < Math.Min(Lanes, l0 + w); l++) grid[r][l] = code;
        }
        for (int n = random.Next(0, 4); n > 0; n--)
        {
            // A staircase: each row's run starts one lane further along (up or down).
            string code = Code();
            int r0 = random.Next(rows), l0 = random.Next(Lanes), step = random.Next(2) == 0 ? 1 : -1;
            int width = random.Next(1, 6), length = random.Next(2, 10);
            for (int i = 0; i < length && r0 + i < rows; i++)
                for (int k = 0; k < width; k++)
                {
                    // The run trails behind its leading lane. With l0 = 5, width 3 and i = 2,
                    // stepping up paints 7, 6, 5 and stepping down paints 3, 4, 5.
                    int l = l0 + i * step + (step > 0 ? -k : k);
                    if (l is >= 0 and < Lanes) grid[r0 + i][l] = code;
                }
        }
        // Runs last so that it can break up the shapes; one stray in four erases a cell instead of
        // filling it.
        for (int n = random.Next(0, rows * 2); n > 0; n--)
            grid[random.Next(rows)][random.Next(Lanes)] = random.Next(4) == 0 ? "E" : Codes[random.Next(Codes.Length)];
        return grid;
    }

    /// <summary>
    /// Column M1 takes grid index 0, which is the first lane, so a grid index is the lane minus
    /// FirstLane. Going through text puts the table reader under the same random input.
    /// </summary>
    private static List<ConfigMapItems> Rows(string[][] grid)
    {
        var text = new System.Text.StringBuilder("NoteID");
        for (int m = 1; m <= GameConstance.NumOfHorizontalLine; m++) text.Append("\tM").Append(m);
        text.Append("\tEffect\n");
        for (int r = 0; r < grid.Length; r++) text.Append(r).Append('\t').Append(string.Join('\t', grid[r])).Append("\t0\n");
        var table = new GConfigDataTable<ConfigMapItems>("RandomMap");
        table.LoadFromString(text.ToString());
        return table.records;
    }

    /// <summary>
    /// Shows each cell by the second character from the end, which is the family letter for a
    /// two-character relationship code and a comma for the one-character code G. Empty cells are
    /// handled first because E is too short for that index.
    /// </summary>
    private static string Picture(string[][] grid)
        => string.Join("\n", grid.Select(row => string.Concat(row.Select(c => c == "E" ? '.' : c[^2]))));
}
