using System.Globalization;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Bench;

/// <summary>
/// What a batch of compiles with no frame between them keeps alive, as the level tool or a test run makes
/// them: each level on a fresh compiler object, destroyed once it is done with. After every hundred levels
/// the heap is collected and its size printed; a batch that lets go of its levels stays flat. Run with
/// <c>dotnet run -c Release --project bench/Vexibeat.Bench -- batch-memory [LEVELS]</c>.
/// </summary>
internal static class BatchCompileMemory
{
    private const string SongId = "UP00SI03_F";
    private const int DefaultLevels = 1000;
    private const int ReportEvery = 100;

    public static void Run(TextWriter output, string[] args)
    {
        int levels = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : DefaultLevels;
        World.Reset();
        Log.ToConsole = false;
        ZuConfigManager.Instance.LoadAll();
        var lines = ZuConfigManager.configSongStart.GetAllItem()
            .Concat(ZuConfigManager.dicConfigMap[SongId]!.GetAllItem())
            .Concat(ZuConfigManager.configSongEnd.GetAllItem())
            .ToList();
        long before = Collected();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{levels} compiles of {SongId} ({lines.Count} rows), no frames; heap after collection:"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| levels | heap (MB) |"));
        output.WriteLine("|---:|---:|");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| 0 | {before / 1e6:0.0} |"));
        for (int i = 1; i <= levels; i++)
        {
            var go = new GameObject("ParseDataManager");
            go.AddComponent<ParseDataManager>().Parse(lines);
            EngineObject.Destroy(go);
            if (i % ReportEvery == 0 || i == levels)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {i} | {Collected() / 1e6:0.0} |"));
        }
    }

    private static long Collected()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }
}
