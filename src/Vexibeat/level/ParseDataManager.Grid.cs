using System.Numerics;
using System.Runtime.InteropServices;

namespace Vexibeat.Level;

// The grid read: every lane of every row becomes a cell. A level repeats a few dozen codes (a dense
// generated one some thousands) over tens of thousands of cells, so each distinct code is read once and
// later cells of that code are made from what was read.
public partial class ParseDataManager
{
    /// <summary>Rows the grid read hands out at a time.</summary>
    private const int GridRowsPerBlock = 64;

    private const int GridBlocksPerTask = 6;

    /// <summary>
    /// Levels shorter than this are read on the calling thread alone (every shipped level): waking pool
    /// threads costs about what they save on a read of a millisecond or less, and the passes after the read
    /// were seen to run slower behind them.
    /// </summary>
    private const int LeastRowsReadByTasks = 2048;

    /// <summary>From how many rows on the grid is read by tasks (tests lower it).</summary>
    internal int tasksReadGridFrom = LeastRowsReadByTasks;

    /// <summary>Tasks of the grid read at the most; more mostly wait for memory.</summary>
    private const int MostGridTasks = 8;

    /// <summary>
    /// Reads the cells into the flat grid. A big level is read by a few tasks that take blocks of rows in
    /// turn until none are left, each with a code table of its own (a code met by two tasks is parsed by
    /// both); a task that starts late only finds fewer blocks. The cells, their place in the grid and the
    /// short-code list (joined block by block) come out as from one walk. Relationship records are shared
    /// between threads (see <see cref="MapCellGrammar"/>), so cells of one code still share one record
    /// whichever task read them.
    /// </summary>
    private void ReadGrid(IReadOnlyList<ConfigMapItems?> rows)
    {
        int rowCount = rows.Count;
        int blocks = (rowCount + GridRowsPerBlock - 1) / GridRowsPerBlock;
        int tasks = rowCount < tasksReadGridFrom ? 1 : Math.Min(Math.Min(Environment.ProcessorCount, MostGridTasks), blocks / GridBlocksPerTask);
        var cells = _floorCells;
        if (tasks < 2)
        {
            var reader = new GridReader();
            reader.Read(rows, 0, rowCount, cells);
            if (reader.TakeShort() is { } shortCodes) lstShortRelationShip.AddRange(shortCodes);
            return;
        }

        var shortOfBlock = new List<ShortRelationShipCell>?[blocks];
        // While a block's cells are fresh in its task's cache, they are filed for the feature passes too.
        var featuresOfBlock = new FeatureCells[blocks];
        int nextBlock = -1;
        Parallel.For(0, tasks, _ =>
        {
            var reader = new GridReader();
            for (int b = Interlocked.Increment(ref nextBlock); b < blocks; b = Interlocked.Increment(ref nextBlock))
            {
                int to = Math.Min(rowCount, (b + 1) * GridRowsPerBlock);
                reader.Read(rows, b * GridRowsPerBlock, to, cells);
                shortOfBlock[b] = reader.TakeShort();
                featuresOfBlock[b] = FeatureCells.Part(cells, FloorSlot(b * GridRowsPerBlock, GameConstance.FirstLane), FloorSlot(to, GameConstance.FirstLane));
            }
        });
        // Joined by the first pass that asks (on the relationship side, on a long level).
        _featureParts = (_gridIdentity, featuresOfBlock);
        foreach (var shortCodes in shortOfBlock)
            if (shortCodes is not null) lstShortRelationShip.AddRange(shortCodes);
    }

    /// <summary>Reads rows [<paramref name="from"/>, <paramref name="to"/>) into the flat grid and notes its short relationship codes.</summary>
    private sealed class GridReader
    {
        private readonly CellCodes _codes = new();

        // Authors fill a lane with one code for rows on end, so the code of the row before in the same lane
        // is the likeliest match; when the strings are one, the table is not asked at all.
        private readonly string?[] _laneCode = new string?[FloorLaneCount];
        private readonly int[] _laneEntry = new int[FloorLaneCount];

        // Filled cells whose relationship code was too short, in walk order; null while there are none.
        private List<ShortRelationShipCell>? _short;

        /// <summary>The short-code cells read since the last call, in walk order; null when there were none.</summary>
        public List<ShortRelationShipCell>? TakeShort()
        {
            var taken = _short;
            _short = null;
            return taken;
        }

        public void Read(IReadOnlyList<ConfigMapItems?> rows, int from, int to, MapAttribute?[] cells)
        {
            for (int r = from; r < to; r++)
            {
                var row = rows[r];
                int noteId = row?.NoteID ?? 0;
                int slot = FloorSlot(r, GameConstance.FirstLane);
                for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++, slot++)
                {
                    var code = row?.GetLaneCode(lane);
                    if (string.IsNullOrEmpty(code))
                    {
                        cells[slot] = new MapAttribute { indexNode = r, nodeNUmber = noteId, indexOfBlock = lane };
                        continue;
                    }

                    MapAttribute cell;
                    bool defaulted;
                    int k = lane - GameConstance.FirstLane;
                    int known = ReferenceEquals(code, _laneCode[k]) ? _laneEntry[k] : _codes.IndexOf(code);
                    if (known >= 0)
                    {
                        cell = _codes.CellAt(known, r, noteId, lane, out defaulted);
                    }
                    else
                    {
                        // The first cell of a code is read by the grammar; later ones copy what it read.
                        cell = MapCellGrammar.Parse(code, r, noteId, lane, out defaulted);
                        known = _codes.Add(code, cell, defaulted);
                    }
                    _laneCode[k] = code;
                    _laneEntry[k] = known;
                    if (defaulted) (_short ??= new()).Add(new ShortRelationShipCell(r, lane, noteId, code));
                    cells[slot] = cell;
                }
            }
        }
    }

    /// <summary>
    /// Distinct cell codes, numbered in the order first met, with what the grammar read from each. The hash
    /// is taken over the characters, so a code that arrives as a fresh string (the table reader shares one
    /// string per code only for the first few thousand codes) finds its entry in the same single look-up.
    /// A code's entry keeps its first cell; later cells of the code are copies of it at their own place.
    /// </summary>
    private sealed class CellCodes
    {
        private struct Slot
        {
            public int Hash;
            /// <summary>The code's number + 1; 0 for a free slot.</summary>
            public int Entry;
        }

        private struct Entry
        {
            public string Code;
            /// <summary>The first cell of the code, as the grammar read it: later cells copy what it holds.</summary>
            public MapAttribute First;
            public bool Defaulted;
        }

        private Slot[] _slots = new Slot[64];
        private Entry[] _entries = new Entry[32];
        private int _count;
        // The hash of the code last looked up and not found, for the Add that follows.
        private int _missedHash;

        /// <summary>The number of <paramref name="code"/>, or -1 when it is new.</summary>
        public int IndexOf(string code)
        {
            int hash = HashOf(code);
            var slots = _slots;
            int mask = slots.Length - 1;
            for (int i = hash & mask; ; i = (i + 1) & mask)
            {
                var slot = slots[i];
                if (slot.Entry == 0)
                {
                    _missedHash = hash;
                    return -1;
                }
                if (slot.Hash != hash) continue;
                var filed = _entries[slot.Entry - 1].Code;
                if (ReferenceEquals(filed, code) || SameText(filed, code)) return slot.Entry - 1;
            }
        }

        /// <summary>A new cell at the given place with what was read from code number <paramref name="entry"/>.</summary>
        public MapAttribute CellAt(int entry, int indexNode, int nodeNumber, int lane, out bool defaulted)
        {
            ref var e = ref _entries[entry];
            defaulted = e.Defaulted;
            return MapCellGrammar.Copy(e.First, indexNode, nodeNumber, lane);
        }

        /// <summary>Files a code that <see cref="IndexOf"/> has just not found, as read into <paramref name="cell"/>; returns its number.</summary>
        public int Add(string code, MapAttribute cell, bool defaulted)
        {
            int entry = _count++;
            if (entry == _entries.Length) Array.Resize(ref _entries, entry * 2);
            _entries[entry] = new Entry { Code = code, First = cell, Defaulted = defaulted };
            if (_count * 2 > _slots.Length)
            {
                var larger = new Slot[_slots.Length * 2];
                foreach (var slot in _slots)
                    if (slot.Entry != 0) Place(larger, slot);
                _slots = larger;
            }
            Place(_slots, new Slot { Hash = _missedHash, Entry = entry + 1 });
            return entry;
        }

        private static void Place(Slot[] slots, Slot slot)
        {
            int mask = slots.Length - 1;
            int i = slot.Hash & mask;
            while (slots[i].Entry != 0) i = (i + 1) & mask;
            slots[i] = slot;
        }

        /// <summary>Ordinal equality, four characters at a time, for the short texts of cell codes.</summary>
        private static bool SameText(string a, string b)
        {
            if (a.Length != b.Length) return false;
            if (a.Length < 4) return a == b;
            var x = MemoryMarshal.Cast<char, ulong>(a.AsSpan());
            var y = MemoryMarshal.Cast<char, ulong>(b.AsSpan());
            for (int i = 0; i < x.Length; i++)
                if (x[i] != y[i]) return false;
            return MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(a.AsSpan(a.Length - 4))) == MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(b.AsSpan(b.Length - 4)));
        }

        /// <summary>A hash of the characters, four at a time (cell codes are some 17 characters).</summary>
        private static int HashOf(string code)
        {
            const ulong Mix = 0x9E3779B97F4A7C15;
            ReadOnlySpan<char> chars = code;
            ulong h = (ulong)chars.Length * Mix;
            if (chars.Length >= 4)
            {
                var words = MemoryMarshal.Cast<char, ulong>(chars);
                foreach (ulong w in words) h = BitOperations.RotateLeft((h ^ w) * Mix, 29);
                // The last four characters again, overlapping the words, cover what the words left out.
                h = BitOperations.RotateLeft((h ^ MemoryMarshal.Read<ulong>(MemoryMarshal.AsBytes(chars[^4..]))) * Mix, 29);
            }
            else
            {
                foreach (char c in chars) h = BitOperations.RotateLeft((h ^ c) * Mix, 29);
            }
            h ^= h >> 32;
            return (int)h & int.MaxValue;
        }
    }
}
