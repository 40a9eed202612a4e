/*
 * Checks the path from a cell's text code to the compiled grid, and the small lookups that later
 * steps use on its cells. MapCellGrammar turns one code into one cell; ParseDataManager.Parse
 * applies it to each lane of each row, records short relationship codes and replaces its earlier
 * grid. The large-level test compares that result with direct grammar calls, and the thread test
 * checks that relationship records are shared under concurrent parsing. The remaining tests cover
 * lane runs, group pairing, easing and tile numbering. Tests that attach the compiler to a
 * GameObject reset World first.
 */
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.Utils;

namespace Vexibeat.Tests.Level;

public class MapGridTests
{
    // code → "filled|empty TILE,STATUS,MOVEMENT,RANGE,ACCEL [full|fistChar|lastChar]" and " FA-defaulted" when a short code was replaced.
    [Theory]
    [InlineData("jt,st,nm,r0,na,fa", "filled JT,ST,NM,R0,NA [FA|F|A]")]
    [InlineData("E", "empty FL,ST,NM,R0,NA [||]")]
    [InlineData("", "empty FL,ST,NM,R0,NA [||]")]
    [InlineData(null, "empty FL,ST,NM,R0,NA [||]")]
    [InlineData("JT,ST,NM,R0,NA", "empty FL,ST,NM,R0,NA [||]")]
    [InlineData("JT,ST,NM,R0,NA,FA,X", "empty FL,ST,NM,R0,NA [||]")]
    [InlineData("XX,ST,NM,R0,NA,FA", "filled FL,ST,NM,R0,NA [FA|F|A]")]
    [InlineData("JT,ST,NM,7,NA,FA", "filled JT,ST,NM,R7,NA [FA|F|A]")]
    [InlineData("JT,ST,NM,R0,NA,GBC", "filled JT,ST,NM,R0,NA [GBC|G|B]")]
    [InlineData(" wr , fc ,RL,\tR3 ,ba,ga", "filled WR,FC,RL,R3,BA [GA|G|A]")]
    [InlineData("JT,ST,NM,R0,NA, GA", "filled JT,ST,NM,R0,NA [ GA| |G]")]
    [InlineData("999,ST,NM,R0,NA,FA", "filled 999,ST,NM,R0,NA [FA|F|A]")]
    [InlineData("+5,-1,NM,R0,31,FA", "filled J01,-1,NM,R0,31 [FA|F|A]")]
    [InlineData("1.5,ST,NM,99999999999,N A,FA", "filled FL,ST,NM,R0,NA [FA|F|A]")]
    [InlineData("JT,ST,NM,R0,NA,G", "filled JT,ST,NM,R0,NA [FA|F|A] FA-defaulted")]
    [InlineData(",,,,,", "filled FL,ST,NM,R0,NA [FA|F|A] FA-defaulted")]
    [InlineData("al,st,nm,rm,jc,g1", "filled AL,ST,NM,RM,JC [G1|G|1]")]
    [InlineData("JT,-,+,R0,NA,FA", "filled JT,ST,NM,R0,NA [FA|F|A]")]
    [InlineData("+999,-12,+0,-0,NA,FA", "filled 999,-12,NM,R0,NA [FA|F|A]")]
    [InlineData("1-2,ST,NM,R0,NA,FA", "filled FL,ST,NM,R0,NA [FA|F|A]")]
    [InlineData("JT,ST,NM,R0,NA,gbcd", "filled JT,ST,NM,R0,NA [GBCD|G|B]")]
    [InlineData("JT,ST,NM,R0,NA,gbcde", "filled JT,ST,NM,R0,NA [GBCDE|G|B]")]
    [InlineData("JT,ST,NM,R0,NA,g a", "filled JT,ST,NM,R0,NA [G A|G| ]")]
    [InlineData("JT,ST,NM,R0,NA,GA,", "empty FL,ST,NM,R0,NA [||]")]
    [InlineData("JT,ST,NM,R00,NA,FA", "filled JT,ST,NM,R0,NA [FA|F|A]")]
    [InlineData("jt,ST,NM,R0,NAAAA,FA", "filled JT,ST,NM,R0,NA [FA|F|A]")]
    [InlineData("JT,ST,NM,R0,NA,Gé", "filled JT,ST,NM,R0,NA [GÉ|G|É]")]
    public void Cell_codes_parse_by_the_grammar(string? code, string expected)
    {
        // A code needs exactly six comma-separated parts; five or seven give an empty cell with
        // default fields. Letter case does not matter. Within a filled cell each field falls back
        // alone: the unknown tile XX becomes FL, and a range too large for an integer becomes R0.
        // Whole numbers are taken as enum values, so +5 reads as J01, while 999 stays a number
        // because no tile has that name.
        var cell = MapCellGrammar.Parse(code, 7, 42, -3, out bool defaulted);

        // The field lastChar holds the second character, not the final one, so GBC gives B. Spaces
        // in this part are kept: a leading space becomes the first character and pushes G into
        // second place.
        var r = cell.relationship;
        // The suffix appears only when a relationship code of fewer than two characters was
        // replaced by FA. An empty cell has blank relationship fields and is not reported as
        // defaulted.
        var shown = $"{(cell.isEmpty ? "empty" : "filled")} {cell.tile},{cell.status},{cell.movement},{cell.range},{cell.acceleration} [{r.full}|{r.fistChar}|{r.lastChar}]{(defaulted ? " FA-defaulted" : "")}";
        Assert.Equal(expected, shown);
        // The position fields are copied from the arguments whatever the code says, so even an
        // empty cell knows its row, NoteID and lane.
        Assert.Equal((7, 42, -3, 0), (cell.indexNode, cell.nodeNUmber, cell.indexOfBlock, cell.delayTime));
    }

    [Fact]
    public void Parse_numbers_rows_by_list_order_and_fills_all_twenty_lanes()
    {
        World.Reset();
        var compiler = new GameObject("Compiler").AddComponent<ParseDataManager>();
        // The NoteIDs are out of order on purpose: rows must be numbered 0, 1, 2 by their place in
        // the list, with the NoteID kept only as the node number. The third row has no codes and
        // must still get twenty empty lanes.
        var rows = new List<ConfigMapItems>
        {
            new() { NoteID = 5, M1 = "jt,st,nm,r0,na,fa" },
            new() { NoteID = 3, M20 = "FL,ST,NM,R0,NA,G", M11 = "E" },
            new() { NoteID = 9 },
        };

        compiler.Parse(rows);

        Assert.Equal(new[] { 0, 1, 2 }, compiler.MapData.Keys);
        Assert.All(compiler.MapData.Values, lanes => Assert.Equal(Enumerable.Range(-10, 20), lanes.Keys));
        Assert.Equal(new[] { 5, 3, 9 }, compiler.MapData.Values.Select(l => l[0].nodeNUmber));
        Assert.Equal(ETile.JT, compiler.GetBlockAtttribute(0, -10)!.tile);
        // M20 is lane 9, and its short code G still fills the cell, because a short relationship
        // code is replaced and does not discard the tile.
        Assert.False(compiler.CheckIsEmptyBlock(1, 9));
        Assert.True(compiler.CheckIsEmptyBlock(1, 0));
        // Row 3 does not exist: asking whether it is empty answers true, while fetching a cell
        // beyond the last lane gives null.
        Assert.True(compiler.CheckIsEmptyBlock(3, 0));
        Assert.Null(compiler.GetBlockAtttribute(0, 10));
        Assert.Equal(new ShortRelationShipCell(1, 9, 3, "FL,ST,NM,R0,NA,G"), Assert.Single(compiler.lstShortRelationShip));

        // Keeps the first grid so that the second Parse can be shown to build a new one. The
        // short-code list must also start afresh, or findings from an earlier level would remain.
        var firstGrid = compiler.dicNodes;
        compiler.Parse(rows.Take(1).ToList());
        Assert.NotSame(firstGrid, compiler.dicNodes);
        Assert.Single(compiler.MapData);
        Assert.Empty(compiler.lstShortRelationShip);
    }

    [Fact]
    public void A_big_level_read_in_blocks_gives_the_cells_and_short_codes_of_a_cell_by_cell_read()
    {
        // Big enough to be read by several tasks; codes of every kind, some arriving as fresh strings (as
        // past the table reader's shared texts), whole rows missing and short relationship codes here and there.
        var random = new Random(11);
        // Covers a lower-case tile, an unknown one and a numeric one, together with relationship
        // codes that are too short or longer than four characters.
        string[] tiles = ["FL", "JT", "A4", "ws", "XX", "7"];
        string[] relations = ["FA", "GA", "gb", "H", "", "GBCDE", "1A"];
        var rows = new List<ConfigMapItems>();
        for (int r = 0; r < 2400; r++)
        {
            var row = new ConfigMapItems { NoteID = r * 3 };
            foreach (var field in typeof(ConfigMapItems).GetFields().Where(f => f.Name.StartsWith('M')))
            {
                string code = random.Next(9) switch
                {
                    0 => "",
                    1 => "E",
                    _ => $"{tiles[random.Next(tiles.Length)]},ST,NM,R{random.Next(4)},NA,{relations[random.Next(relations.Length)]}",
                };
                // Half the codes are new string objects and half are interned, so equal text
                // arrives as different instances and any sharing must go by content.
                field.SetValue(row, random.Next(2) == 0 ? new string(code.AsSpan()) : string.Intern(code));
            }
            // Rows 5, 102, 199 and so on are null. They must keep their place in the numbering and
            // become rows of empty lanes with node number 0.
            rows.Add(r % 97 == 5 ? null! : row);
        }
        World.Reset();
        var compiler = new GameObject("Compiler").AddComponent<ParseDataManager>();

        compiler.Parse(rows);

        // Filled row by row and then lane by lane. The final comparison is ordered, so short codes
        // gathered by separate tasks must be put together in that same order.
        var expectedShort = new List<ShortRelationShipCell>();
        var recordOfCode = new Dictionary<string, RelationShip>();
        for (int r = 0; r < rows.Count; r++)
        {
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
            {
                string? code = rows[r]?.GetLaneCode(lane);
                var expected = MapCellGrammar.Parse(code, r, rows[r]?.NoteID ?? 0, lane, out bool defaulted);
                // A null row has a null code, which parses as empty and is never defaulted, so the
                // row is present whenever this line reads its NoteID.
                if (defaulted) expectedShort.Add(new ShortRelationShipCell(r, lane, rows[r].NoteID, code!));
                var cell = compiler.GetBlockAtttribute(r, lane)!;
                Assert.Equal(expected.ToString(), cell.ToString());
                // The node number and the two relationship characters are compared field by field,
                // in addition to the cells' text.
                Assert.Equal((expected.nodeNUmber, expected.relationship.fistChar, expected.relationship.lastChar), (cell.nodeNUmber, cell.relationship.fistChar, cell.relationship.lastChar));
                // Cells of one code share its relationship record whichever task read them (the short
                // relationship codes shared through the grammar's table; a defaulted one is made per code).
                if (!cell.isEmpty && !defaulted && cell.relationship.full.Length <= 4)
                    Assert.Same(recordOfCode.TryAdd(code!, cell.relationship) ? cell.relationship : recordOfCode[code!], cell.relationship);
            }
        }
        Assert.Equal(expectedShort, compiler.lstShortRelationShip);
        var cells = Enumerable.Range(0, rows.Count).SelectMany(r => Enumerable.Range(GameConstance.FirstLane, 20).Select(l => compiler.GetBlockAtttribute(r, l)!)).ToList();
        // Relationship records may be shared, but cells may not: each position needs its own
        // object, since a cell carries its own row and lane.
        Assert.Equal(cells.Count, cells.Distinct(ReferenceEqualityComparer.Instance).Count());
    }

    [Fact]
    public void Threads_parsing_one_relationship_code_at_once_get_one_record()
    {
        // A code no other test uses, so the first parse of it races here.
        const string Code = "JT,ST,NM,R0,NA,Q7Z";
        var records = new RelationShip[16];
        // Holds the threads until all sixteen have arrived, so that their first parses overlap.
        // The count must equal the number of threads, or the wait would never end.
        using var start = new Barrier(records.Length);
        var threads = Enumerable.Range(0, records.Length).Select(i => new Thread(() =>
        {
            start.SignalAndWait();
            // Each thread writes only its own slot, so the array needs no lock, and the joins
            // below make the results visible before they are checked.
            records[i] = MapCellGrammar.Parse(Code, 0, 0, 0).relationship;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Single(records.Distinct(ReferenceEqualityComparer.Instance));
        Assert.Equal("Q7Z", records[0].full);
    }

    // lanes "lane:code …" → runs of jump cells as "a,b|c"
    [Theory]
    [InlineData("-3:JT,ST,NM,R0,NA,GA -2:J01,ST,NM,R0,NA,GB 4:JT,ST,NM,R0,NA,GA", "-3,-2|4")]
    [InlineData("-3:JT,ST,NM,R0,NA,GA -2:JT,ST,NM,R0,NA,GC", "-3|-2")]
    [InlineData("-3:JT,ST,NM,R0,NA,GA -2:JT,ST,NM,R0,NA,HB", "-3|-2")]
    [InlineData("0:JT,ST,NM,R0,NA,FA 2:JT,ST,NM,R0,NA,FA", "0|2")]
    [InlineData("0:JT,ST,NM,R0,NA,FA 1:FL,ST,NM,R0,NA,FA 2:JT,ST,NM,R0,NA,FA", "0|2")]
    [InlineData("-10:JT,ST,NM,R0,NA,FA -9:JE,ST,NM,R0,NA,FA -8:JS,ST,NM,R0,NA,FA 9:JT,ST,NM,R0,NA,1A", "-10,-9,-8|9")]
    [InlineData("0:FL,ST,NM,R0,NA,FA 1:E", "")]
    public void Lane_runs_join_touching_members_of_one_group(string lanes, string expected)
    {
        World.Reset();
        var row = new ConfigMapItems { NoteID = 1 };
        var fields = typeof(ConfigMapItems);
        foreach (var entry in lanes.Split(' '))
        {
            var (lane, code) = (int.Parse(entry[..entry.IndexOf(':')]), entry[(entry.IndexOf(':') + 1)..]);
            // Turns a lane into its column name: lane -10 is M1 and lane 9 is M20.
            fields.GetField("M" + (lane + 11))!.SetValue(row, code);
        }
        var compiler = new ParseDataManager();
        compiler.Parse(new[] { row });

        // The row argument is the list position 0, not the NoteID 1. The filter admits jump tiles
        // only, and a run then continues while the next lane also passes and belongs to the same
        // group: GA beside GB joins, while GA beside GC or HB splits.
        var runs = compiler.GetLaneRuns(0, c => Utils.IsJumpTile(c.tile));

        Assert.Equal(expected, string.Join("|", runs.Select(r => string.Join(",", r))));
    }

    /// <summary>
    /// Two codes match when their first characters are equal and their second ones are either equal
    /// or partners, as in A with B, C with D and Y with Z. GB and GC are neighbours in the alphabet
    /// but from different pairs, so they do not match. Characters after the second are ignored, and
    /// digits and lower-case letters have no partners.
    /// </summary>
    [Theory]
    [InlineData("GA", "GB", true)]
    [InlineData("GB", "GA", true)]
    [InlineData("GA", "HB", false)]
    [InlineData("GA", "GC", false)]
    [InlineData("GY", "GZ", true)]
    [InlineData("1A", "1B", true)]
    [InlineData("G1", "G1", true)]
    [InlineData("G1", "G2", false)]
    [InlineData("GBC", "GA", true)]
    [InlineData("", "", true)]
    [InlineData("GD", "GC", true)]
    [InlineData("GB", "GC", false)]
    [InlineData("GA1", "GB2", true)]
    [InlineData("Ga", "Gb", false)]
    [InlineData("G-1", "G-2", false)]
    public void IsSameGroup_pairs_the_letters_of_one_family(string a, string b, bool same)
    {
        Assert.Equal(same, Utils.IsSameGroup(Code(a), Code(b)));
    }

    /// <summary>
    /// The first letter of a pair marks the parent and the second the child, so A and Y are parents
    /// while B and Z are children. A digit or a missing second character is neither.
    /// </summary>
    [Theory]
    [InlineData("GA", true, false)]
    [InlineData("GB", false, true)]
    [InlineData("1Y", true, false)]
    [InlineData("1Z", false, true)]
    [InlineData("G1", false, false)]
    [InlineData("", false, false)]
    public void Parent_and_child_groups_by_the_second_character(string code, bool parent, bool child)
    {
        Assert.Equal((parent, child), (Utils.IsParentGroup(Code(code)), Utils.IsChildrentGroup(Code(code))));
    }

    /// <summary>
    /// In the two-letter codes the first letter picks the curve and the second the direction: A
    /// eases in, B eases out and C does both. NA and values outside the set, here 31 and -1, give
    /// Linear.
    /// </summary>
    [Theory]
    [InlineData(EAcceleration.NA, Ease.Linear)]
    [InlineData(EAcceleration.AA, Ease.InSine)]
    [InlineData(EAcceleration.AB, Ease.OutSine)]
    [InlineData(EAcceleration.AC, Ease.InOutSine)]
    [InlineData(EAcceleration.BA, Ease.InQuad)]
    [InlineData(EAcceleration.BB, Ease.OutQuad)]
    [InlineData(EAcceleration.BC, Ease.InOutQuad)]
    [InlineData(EAcceleration.CA, Ease.InCubic)]
    [InlineData(EAcceleration.CB, Ease.OutCubic)]
    [InlineData(EAcceleration.CC, Ease.InOutCubic)]
    [InlineData(EAcceleration.DA, Ease.InQuart)]
    [InlineData(EAcceleration.DB, Ease.OutQuart)]
    [InlineData(EAcceleration.DC, Ease.InOutQuart)]
    [InlineData(EAcceleration.EA, Ease.InQuint)]
    [InlineData(EAcceleration.EB, Ease.OutQuint)]
    [InlineData(EAcceleration.EC, Ease.InOutQuint)]
    [InlineData(EAcceleration.FA, Ease.InExpo)]
    [InlineData(EAcceleration.FB, Ease.OutExpo)]
    [InlineData(EAcceleration.FC, Ease.InOutExpo)]
    [InlineData(EAcceleration.GA, Ease.InCirc)]
    [InlineData(EAcceleration.GB, Ease.OutCirc)]
    [InlineData(EAcceleration.GC, Ease.InOutCirc)]
    [InlineData(EAcceleration.HA, Ease.InBack)]
    [InlineData(EAcceleration.HB, Ease.OutBack)]
    [InlineData(EAcceleration.HC, Ease.InOutBack)]
    [InlineData(EAcceleration.IA, Ease.InElastic)]
    [InlineData(EAcceleration.IB, Ease.OutElastic)]
    [InlineData(EAcceleration.IC, Ease.InOutElastic)]
    [InlineData(EAcceleration.JA, Ease.InBounce)]
    [InlineData(EAcceleration.JB, Ease.OutBounce)]
    [InlineData(EAcceleration.JC, Ease.InOutBounce)]
    [InlineData((EAcceleration)31, Ease.Linear)]
    [InlineData((EAcceleration)(-1), Ease.Linear)]
    public void SetEase_maps_accelerations_onto_the_ease_set(EAcceleration acceleration, Ease expected)
    {
        Assert.Equal(expected, Utils.SetEase(new MapAttribute { acceleration = acceleration }));
    }

    [Fact]
    public void Tile_codes_are_the_178_codes_and_hammer_sets_match_their_lists()
    {
        // Equality with 0 to 177 rules out gaps and duplicate values. The numbers count as well as
        // the names, because a level may give a tile by number, so inserting a member in the
        // middle would change what such a code means.
        var values = Enum.GetValues<ETile>().Select(t => (int)t).ToArray();
        Assert.Equal(Enumerable.Range(0, 178), values);

        // The two kinds alternate in pairs of values from 142 to 165: 142 and 143 strike, 144 and
        // 145 swing, and so on.
        int[] strike = { 142, 143, 146, 147, 150, 151, 154, 155, 158, 159, 162, 163 };
        int[] swing = { 144, 145, 148, 149, 152, 153, 156, 157, 160, 161, 164, 165 };
        // Filtering the whole enum checks both directions: each listed tile is accepted, and no
        // other tile is.
        Assert.Equal(strike, values.Where(v => Utils.IsHammerStrikeTile((ETile)v)));
        Assert.Equal(swing, values.Where(v => Utils.IsHammerSwingTile((ETile)v)));
    }

    /// <summary>
    /// An empty code goes through the parameterless constructor, which gives the group tests a
    /// relationship with no code at all.
    /// </summary>
    private static RelationShip Code(string code) => code.Length == 0 ? new RelationShip() : new RelationShip(code);
}
