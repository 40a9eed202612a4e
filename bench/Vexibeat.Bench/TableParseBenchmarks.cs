using System.Text;
using BenchmarkDotNet.Attributes;
using Vexibeat.Level;

namespace Vexibeat.Bench;

/// <summary>
/// Reading a 10,000-row level table into records, against a bare split of the same text into lines and
/// fields (the least any reader has to do).
/// </summary>
[MemoryDiagnoser]
public class TableParseBenchmarks
{
    private const int Rows = 10_000;
    private string _text = string.Empty;
    private List<ConfigMapItems> _rows = new();

    [GlobalSetup]
    public void Setup()
    {
        _text = BuildLevel(Rows, seed: 7);
        var table = new GConfigDataTable<ConfigMapItems>("ConfigMap");
        table.LoadFromString(_text);
        _rows = table.records;
    }

    [Benchmark(Baseline = true)]
    public int SplitFloor()
    {
        int fields = 0;
        foreach (var line in _text.Split('\n'))
            fields += line.Split('\t').Length;
        return fields;
    }

    [Benchmark]
    public int ParseTable()
    {
        var table = new GConfigDataTable<ConfigMapItems>("ConfigMap");
        table.LoadFromString(_text);
        return table.count;
    }

    /// <summary>For reference: the cell grammar over the same rows (the grid the compiler passes start from).</summary>
    [Benchmark]
    public int ParseGrid()
    {
        var compiler = new ParseDataManager();
        compiler.Parse(_rows);
        return compiler.RowCount;
    }

    /// <summary>A level as authors write it: a track five to nine lanes wide that drifts, mostly plain floor, with jumps, arrows, moving cells, walls and hammers sprinkled in, and "E" or nothing outside the track.</summary>
    internal static string BuildLevel(int rows, int seed)
    {
        string[] features =
        {
            "JT,ST,NM,R0,NA,FA", "J12,ST,NM,R0,NA,FA", "AL,ST,NM,R0,NA,G1", "A41,ST,NM,R0,NA,FA",
            "FL,FC,RL,R3,BA,GA", "FL,ST,RR,R5,CB,GB", "WR,ST,NM,R0,NA,FA", "XA,ST,NM,R0,NA,HA",
            "LL1,ST,NM,R0,NA,FA", "ST,ST,NM,R0,NA,FA", "FL,RC,TL,R6,JC,1A",
        };
        var random = new Random(seed);
        var sb = new StringBuilder(rows * 200);
        sb.Append("NoteID");
        for (int m = 1; m <= 20; m++) sb.Append("\tM").Append(m);
        sb.Append("\tEffect\r\n");
        int centre = 0;
        for (int r = 0; r < rows; r++)
        {
            if (r % 16 == 0) centre = Math.Clamp(centre + random.Next(-2, 3), -6, 5);
            int half = 2 + random.Next(0, 3);
            sb.Append(r + 1);
            for (int lane = -10; lane <= 9; lane++)
            {
                sb.Append('\t');
                if (Math.Abs(lane - centre) <= half)
                    sb.Append(random.Next(8) == 0 ? features[random.Next(features.Length)] : "FL,ST,NM,R0,NA,FA");
                else if (random.Next(3) == 0)
                    sb.Append('E');
            }
            sb.Append('\t').Append(random.Next(10) == 0 ? random.Next(1, 4) : 0).Append("\r\n");
        }
        return sb.ToString();
    }
}
