/*
 * Checks how tab-separated text becomes typed records and key indices in GConfigDataTable, and
 * what message comes out when it cannot. One table of cases drives a single theory, where Load
 * turns either the records or the caught exception into one string to compare. The facts below it
 * cover what a string cannot show: loads through resources and bundles, append phases, the state
 * left by a failed load, and index lookups. ItemTable serves nearly all of them, because its load
 * hook both counts loads and builds the Key index that the lookups use. Log and World are static
 * state, so tests set them up themselves, and a log listener is removed again before its test
 * ends.
 */
using System.Globalization;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Tests.Level;

public class ConfigTableTests
{
    /// <summary>
    /// The declaration order of these fields is the column order: the header row is skipped
    /// whatever it holds, and error texts such as "field 2 (Count)" take the name from here. Moving
    /// or renaming a field changes the expected messages.
    /// </summary>
    public class Item
    {
        public string Key = string.Empty;
        public int Count;
        public float Weight;
        /// <summary>
        /// A line with three fields leaves the initial "-" in place, while a line that ends in a
        /// tab has a fourth, empty field and gives an empty note. The expected strings tell the two
        /// apart.
        /// </summary>
        [OptionalColumn] public string note = "-";
    }

    private sealed class ItemTable : GConfigDataTable<Item>
    {
        /// <summary>
        /// Counts runs of the hook, not calls to load: two texts read inside one append phase add
        /// 1.
        /// </summary>
        public int loadedCalls;

        public ItemTable() : base("Items")
        {
        }

        /// <summary>
        /// Rebuilding Key here means a test can search by Key straight after a load. Without it the
        /// lookups would find no index.
        /// </summary>
        protected override void OnDataLoaded()
        {
            loadedCalls++;
            RebuildIndexField<string>(nameof(Item.Key));
        }
    }

    /// <summary>
    /// Gives back whatever is stored under the name, of any asset type, and null for an unknown
    /// name, so a test can hand the loader an asset that exists but is not text.
    /// </summary>
    private sealed class Bundle : IAssetBundle
    {
        public Dictionary<string, Asset> assets = new();
        public Asset? LoadAsset(string name) => assets.GetValueOrDefault(name);
    }

    private const string H = "Key\tCount\tWeight\tnote\n";
    /// <summary>
    /// Makes 22 columns: NoteID, M1 to M20, and Effect.
    /// </summary>
    private static readonly string MapHeader = "NoteID\t" + string.Join("\t", Enumerable.Range(1, 20).Select(i => "M" + i)) + "\tEffect\n";
    /// <summary>
    /// Fills M1 and puts E in the other 19 cells. With a NoteID in front that is 21 fields, so a
    /// line that stops here lacks just field 22, Effect.
    /// </summary>
    private static readonly string MapCells = "JT,ST,NM,R0,NA,FA\t" + string.Join("\t", Enumerable.Repeat("E", 19));

    // text in → the records as "Key|Count|Weight|note;…" (maps: "NoteID|M1|M20|Effect"), or "error: " + the exact message.
    public static TheoryData<string, string, string, string> Cases => new()
    {
        { "header only", "item", H, "" },
        { "header without a line end", "item", "Key\tCount", "" },
        { "LF, CR LF and CR end lines", "item", H + "a\t1\t1.5\tx\r\nb\t2\t2\ty\rc\t3\t3\tz", "a|1|1.5|x;b|2|2|y;c|3|3|z" },
        { "comments, blank and empty lines are skipped", "item", H + "a\t1\t1\tn\n// note\n   \n\n\t// indented\n\t\t\t\nb\t2\t2\tn\n", "a|1|1|n;b|2|2|n" },
        { "the header is skipped whatever it holds", "item", "a\t1\t1\tn\nb\t2\t2\tn", "b|2|2|n" },
        { "integer forms", "item", H + "a\t 12\t0\nb\t12 \t0\nc\t+12\t0\nd\t12-\t0\ne\t1,234\t0\nf\t12.0\t0\ng\t-2147483648\t0", "a|12|0|-;b|12|0|-;c|12|0|-;d|-12|0|-;e|1234|0|-;f|12|0|-;g|-2147483648|0|-" },
        { "float forms", "item", H + "a\t0\t 1.5 \nb\t0\t-0.25\nc\t0\t2.5-\nd\t0\t1,234.5\ne\t0\t.5\nf\t0\t3", "a|0|1.5|-;b|0|-0.25|-;c|0|-2.5|-;d|0|1234.5|-;e|0|0.5|-;f|0|3|-" },
        { "text is taken as it stands", "item", H + " a b \t1\t1\t\"q\"\\n\n\t1\t1\t", " a b |1|1|\"q\"\\n;|1|1|" },
        { "optional last column left out", "item", H + "a\t1\t1", "a|1|1|-" },
        { "blank fields after the last column are ignored", "item", H + "a\t1\t1\tn\t\t \t", "a|1|1|n" },
        { "a map line", "map", MapHeader + "5\t" + MapCells + "\t3", "5|JT,ST,NM,R0,NA,FA|E|3" },

        { "empty content", "item", "", "error: Content is null or empty" },
        { "fraction in an integer fails the whole text", "item", H + "a\t1\t1\tn\nb\t12.5\t1\tn", "error: Items: line 3, field 2 (Count): \"12.5\" has a fractional part; an integer is expected" },
        { "empty integer", "item", H + "a\t\t1\tn", "error: Items: line 2, field 2 (Count): empty; an integer is expected" },
        { "blank integer", "item", H + "a\t  \t1\tn", "error: Items: line 2, field 2 (Count): empty; an integer is expected" },
        { "exponent in an integer", "item", H + "a\t1e3\t1\tn", "error: Items: line 2, field 2 (Count): \"1e3\" is not an integer" },
        { "two signs", "item", H + "a\t-12-\t1\tn", "error: Items: line 2, field 2 (Count): \"-12-\" is not an integer" },
        { "integer out of range", "item", H + "a\t3,000,000,000\t1\tn", "error: Items: line 2, field 2 (Count): \"3,000,000,000\" is outside the 32-bit integer range" },
        { "exponent in a float", "item", H + "a\t1\t1e3\tn", "error: Items: line 2, field 3 (Weight): \"1e3\" is not a number" },
        { "NaN is not a number", "item", H + "a\t1\tNaN\tn", "error: Items: line 2, field 3 (Weight): \"NaN\" is not a number" },
        { "float out of range", "item", H + "a\t1\t1" + new string('0', 40) + "\tn", "error: Items: line 2, field 3 (Weight): \"1" + new string('0', 40) + "\" is outside the 32-bit float range" },
        { "empty float", "item", H + "a\t1\t\tn", "error: Items: line 2, field 3 (Weight): empty; a number is expected" },
        { "too few fields", "item", H + "// c\na\t1", "error: Items: line 3: 2 fields, 3 expected; column 3 (Weight) is missing" },
        { "text beyond the last column", "item", H + "a\t1\t1\tn\t\textra", "error: Items: line 2, field 6: \"extra\" lies beyond the last column note (4 columns)" },
        { "map line without its last integer column", "map", MapHeader + "5\t" + MapCells + "\t3\n6\t" + MapCells, "error: ConfigMap: line 3: 21 fields, 22 expected; column 22 (Effect) is missing" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_gives_records_or_the_exact_error(string _, string kind, string text, string expected)
    {
        Log.ToConsole = false;
        string actual;
        int left;
        if (kind == "map")
        {
            var table = new GConfigDataTable<ConfigMapItems>("ConfigMap");
            actual = Load(table, text, r => $"{r.NoteID}|{r.M1}|{r.M20}|{r.Effect}");
            left = table.count;
        }
        else
        {
            var table = new ItemTable();
            // The invariant culture keeps 1.5 from being printed as "1,5" on a machine with other
            // regional settings.
            actual = Load(table, text, r => string.Create(CultureInfo.InvariantCulture, $"{r.Key}|{r.Count}|{r.Weight}|{r.note}"));
            left = table.count;
        }
        Assert.Equal(expected, actual);
        if (expected.StartsWith("error: ", StringComparison.Ordinal)) Assert.Equal(0, left);
    }

    /// <summary>
    /// Only format and argument exceptions become text to compare; another kind passes through and
    /// fails the test with its own stack trace.
    /// </summary>
    private static string Load<T>(GConfigDataTable<T> table, string text, Func<T, string> show) where T : class, new()
    {
        try
        {
            table.LoadFromString(text);
            return string.Join(";", table.Select(show));
        }
        catch (Exception ex) when (ex is FormatException or ArgumentException)
        {
            return "error: " + ex.Message;
        }
    }

    [Fact]
    public void Format_errors_name_table_resource_line_and_field()
    {
        World.Reset();
        // The folder is not meant to exist, so the asset can come only from the provider
        // registered next.
        var store = new ResourceStore(Path.Combine(Path.GetTempPath(), "vexibeat-no-such-folder"));
        store.RegisterProvider("Configs/Local/zItems", p => new TextAsset(H + "a\t1\t1\n\nb\tx\t1") { Name = "zItems", Path = p });
        // LoadFromAssetPath is given no store, so it has to be set on the current world first, and
        // after the reset.
        World.Current.Services.Set(store);

        var ex = Assert.Throws<ConfigTableFormatException>(() => new ItemTable().LoadFromAssetPath("Configs/Local/zItems"));

        Assert.Equal("Items (Configs/Local/zItems): line 4, field 2 (Count): \"x\" is not an integer", ex.Message);
        Assert.Equal((4, 2, "Count", "Configs/Local/zItems"), (ex.Line, ex.Field, ex.Column, ex.Resource));
    }

    /// <summary>
    /// Hook count traced: two plain loads give 2, both texts of the append phase leave it at 2, and
    /// ending the phase makes it 3. The phase adds to the "b" already there instead of replacing
    /// it.
    /// </summary>
    [Fact]
    public void Plain_loads_replace_append_phases_add_and_the_hook_runs_once_per_load()
    {
        var table = new ItemTable();
        table.LoadFromString(H + "a\t1\t1");
        table.LoadFromString(H + "b\t2\t2");
        Assert.Equal(new[] { "b" }, table.Select(r => r.Key));
        Assert.Equal(2, table.loadedCalls);

        table.BeginLoadAppend();
        table.LoadFromString(H + "c\t3\t3");
        table.LoadFromString(H + "d\t4\t4");
        Assert.True(table.isAppendLoading);
        Assert.Equal(2, table.loadedCalls);
        table.EndLoadAppend();

        Assert.Equal(new[] { "b", "c", "d" }, table.Select(r => r.Key));
        Assert.Equal(3, table.loadedCalls);
        Assert.True(table.isLoaded);
        Assert.False(table.isAppendLoading);
        // Finding "d" shows that the index was rebuilt after the appended records were in, and
        // that it holds the record objects themselves, not copies.
        Assert.Same(table.records[2], table.FindRecordByIndex("Key", "d"));

        table.EndLoadAppend(); // outside a phase: nothing happens
        Assert.Equal(3, table.loadedCalls);
    }

    [Fact]
    public void A_failing_text_leaves_the_table_as_it_was()
    {
        var table = new ItemTable();
        table.LoadFromString(H + "a\t1\t1");

        Assert.Throws<ConfigTableFormatException>(() => table.LoadFromString(H + "b\t2\t2\nc\tbad\t3"));
        Assert.Equal(new[] { "a" }, table.Select(r => r.Key));
        Assert.True(table.isLoaded);

        table.BeginLoadAppend();
        table.LoadFromString(H + "b\t2\t2");
        // Within a phase only the failing text is dropped. The earlier "b" stays and the phase
        // remains open, so the caller still has to end it.
        Assert.Throws<ConfigTableFormatException>(() => table.LoadFromString(H + "c\t3\t3\nd\t4"));
        Assert.Equal(new[] { "a", "b" }, table.Select(r => r.Key));
        Assert.True(table.isAppendLoading);
    }

    [Fact]
    public void Index_entries_turn_into_lists_on_a_repeated_key()
    {
        Log.ToConsole = false;
        var table = new ItemTable();
        table.LoadFromString(H + "x\t1\t0\ny\t2\t0\nx\t3\t0\nx\t4\t0");

        // The single lookup gives the first record in load order, Count 1, though three share the
        // key; the list lookup gives all three in that order.
        Assert.Equal(1, table.FindRecordByIndex("Key", "x")!.Count);
        Assert.Equal(new[] { 1, 3, 4 }, table.FindRecordsByIndex("Key", "x")!.Select(r => r.Count));
        Assert.Equal(new[] { 2 }, table.FindRecordsByIndex("Key", "y")!.Select(r => r.Count));
        Assert.Null(table.FindRecordByIndex("Key", "z"));
        Assert.Null(table.FindRecordsByIndex("Key", "z"));

        table.RebuildIndexField<int>("Count");
        Assert.True(table.IsFieldIndexed("Count"));
        Assert.Equal("y", table.FindRecordByIndex("Count", 2)!.Key);
        // The key's type must match the type the index was built with: the text "2" against an int
        // index throws instead of finding nothing. The two lookups word this differently.
        Assert.Equal("Index type and search key mismatch", Assert.Throws<ArgumentException>(() => table.FindRecordByIndex("Count", "2")).Message);
        Assert.Equal("Index type mismatch", Assert.Throws<ArgumentException>(() => table.FindRecordsByIndex("Key", 2)).Message);
        Assert.Equal("Field [Nope] not found", Assert.Throws<ArgumentException>(() => table.RebuildIndexField<int>("Nope")).Message);

        table.Clear();
        Assert.False(table.isLoaded);
        Assert.True(table.IsFieldIndexed("Key")); // clearing keeps the indices
    }

    [Fact]
    public void Missing_indices_are_logged_or_raised_with_their_texts()
    {
        Log.ToConsole = false;
        var logged = new List<string>();
        void Listen(LogEntry e) { if (e.Level == LogLevel.Error) logged.Add(e.Message); }
        Log.MessageLogged += Listen;
        try
        {
            // A plain table has no hook that builds an index, and the header-only text leaves it
            // without records. Rebuilding on ID, which Item does not have, is then logged, whereas
            // the unknown field Nope on the filled table above throws.
            var skins = new GConfigDataTable<Item>("zSkin_Config");
            skins.LoadFromString("ID\tName\n");
            skins.RebuildIndexField<string>("ID");

            Assert.False(skins.IsFieldIndexed("ID"));
            Assert.Null(skins.FindRecordByIndex("ID", "a"));
            Assert.Null(skins.FindRecordByIndex("", "a"));
            // One entry each from the rebuild and the two single lookups, in call order;
            // IsFieldIndexed logs nothing. The list lookups below throw instead of logging.
            Assert.Equal(new[] { "EMPTY RebuildIndexField ID-zSkin_Config", "Index not found: ID", "Index not found null" }, logged);
            Assert.Equal("Index not found 2ID", Assert.Throws<InvalidOperationException>(() => skins.FindRecordsByIndex("ID", "a")).Message);
            Assert.Equal("Index not found 2.", Assert.Throws<InvalidOperationException>(() => skins.FindRecordsByIndex("", "a")).Message);
        }
        finally
        {
            // The event is static, so a listener left on it would go on collecting errors from
            // later tests.
            Log.MessageLogged -= Listen;
        }
    }

    [Fact]
    public void Missing_assets_paths_and_bundles_fail_with_their_texts()
    {
        World.Reset();
        World.Current.Services.Set(new ResourceStore(Path.Combine(Path.GetTempPath(), "vexibeat-no-such-folder")));
        var table = new ItemTable();
        var bundle = new Bundle();
        // Present under the requested name but not text, which must give the same message as a
        // missing asset.
        bundle.assets["zItems"] = new Texture2D { Name = "zItems" };
        bundle.assets["zGood"] = new TextAsset(H + "a\t1\t1") { Name = "zGood" };

        // These compare the whole message. ArgumentException appends the parameter name to Message
        // when it is given one, so passing one in the loader would break them.
        Assert.Equal("Asset data is invalid", Assert.Throws<ArgumentException>(() => table.LoadFromAsset(null)).Message);
        Assert.Equal("Asset path is null or empty", Assert.Throws<ArgumentException>(() => table.LoadFromAssetPath("")).Message);
        Assert.Equal("Asset data is invalid", Assert.Throws<ArgumentException>(() => table.LoadFromAssetPath("Configs/Local/zMissing")).Message);
        Assert.Equal("Asset bundle is null or empty", Assert.Throws<ArgumentException>(() => table.LoadFromAssetBundle(null, "zItems")).Message);
        Assert.Equal("Asset data is invalid", Assert.Throws<ArgumentException>(() => table.LoadFromAssetBundle(bundle, "zItems")).Message);
        Assert.False(table.isLoaded);

        table.LoadFromAssetBundle(bundle, "zGood");
        Assert.Equal("a", Assert.Single(table.records).Key);
    }

    [Fact]
    public void Record_types_the_reader_cannot_fill_are_refused()
    {
        // Construction and load both happen inside the lambda, so the test holds whichever of the
        // two refuses the type.
        var ex = Assert.Throws<NotSupportedException>(() => new GConfigDataTable<BadOptional>().LoadFromString("h\n1\t2"));
        Assert.Contains("only the last column", ex.Message);
    }

    /// <summary>
    /// The optional column stands before a required one. Fields are matched by position, so leaving
    /// A out would put B's value in A's place.
    /// </summary>
    public class BadOptional
    {
        [OptionalColumn] public int A;
        public int B;
    }
}
