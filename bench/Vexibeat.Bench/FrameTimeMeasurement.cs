using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Vexibeat.Bench;

/// <summary>
/// The worst frames, not only the mean: plays a whole generated level in the real play scene with the
/// stand-in ball (see <see cref="PlayBenchScene"/>) at 1/60 s a frame and times every frame with the
/// thread's own CPU clock, so another process taking the core does not count. The level is played once to
/// warm the code up, then opened again and measured from its second second (the first frames after the
/// opening settle the window of rows just built: they belong to the loading) until its last line is built.
/// Run with <c>dotnet run -c Release --project bench/Vexibeat.Bench -- frame-times [lines]</c>.
/// </summary>
internal static class FrameTimeMeasurement
{
    private const int DefaultLines = 2000;
    private const int SettleFrames = 60;

    internal sealed record Result(string Level, int Rows, int Frames, double MeanUs, double P50Us, double P99Us, double P999Us, double MaxUs,
        double MaxWallUs, double BytesPerFrame, int Gen0, int Gen1, int Gen2, int MaxAtRow);

    public static void Run(TextWriter output, string[] args)
    {
        int lines = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : DefaultLines;
        var setups = new (string Level, int Rows)[]
        {
            ("Tutorial", 100), ("Test", 100), ("FullWidth", 100), ("FullWidth", 200), ("FullWidth", 400), ("Moving", 100),
        };
        output.WriteLine($"{lines} lines a level, 1/60 s frames, {Environment.ProcessorCount} cores, {DateTime.UtcNow:yyyy-MM-dd HH:mm} UTC");
        output.WriteLine("| Level | Live rows | Frames | Mean | p50 | p99 | p99.9 | Max (CPU) | Max (wall) | Allocated per frame | GCs gen0/1/2 | Max at row |");
        output.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|---:|");
        foreach (var (level, rows) in setups)
        {
            var r = Measure(level, rows, lines);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {r.Level} | {r.Rows} | {r.Frames} | {r.MeanUs:0.0} µs | {r.P50Us:0.0} µs | {r.P99Us:0.0} µs | {r.P999Us:0.0} µs | {r.MaxUs:0.0} µs | {r.MaxWallUs:0.0} µs | {r.BytesPerFrame:0.0} B | {r.Gen0}/{r.Gen1}/{r.Gen2} | {r.MaxAtRow} |"));
        }
    }

    public static Result Measure(string level, int rows, int lines)
    {
        var scene = PlayBenchScene.Create(level, lines, rows);
        while (!scene.AllRowsBuilt) scene.Host.Step();
        scene.Open();
        for (int i = 0; i < SettleFrames; i++) scene.Host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        var cpu = new List<double>(1 << 16);
        double maxWall = 0;
        int maxAtRow = 0;
        double maxCpu = -1;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int maxTweens = 0;
        while (!scene.AllRowsBuilt)
        {
            long wallStart = Stopwatch.GetTimestamp();
            double cpuStart = ThreadCpuSeconds();
            scene.Host.Step();
            double took = (ThreadCpuSeconds() - cpuStart) * 1e6;
            if (took > maxCpu) { maxCpu = took; maxAtRow = scene.Map.currIndex; }
            cpu.Add(took);
            if ((cpu.Count & 63) == 0) maxTweens = Math.Max(maxTweens, Vexibeat.Engine.Tweens.ActiveCount);
            maxWall = Math.Max(maxWall, Stopwatch.GetElapsedTime(wallStart).TotalMicroseconds);
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        int frames = cpu.Count;
        Console.Error.WriteLine($"{level}/{rows}: at most {maxTweens} tweens running (sampled every 64 frames)");
        var result = new Result(level, rows, frames, cpu.Average(), Percentile(cpu, 0.5), Percentile(cpu, 0.99), Percentile(cpu, 0.999), cpu.Max(),
            maxWall, (double)allocated / frames,
            GC.CollectionCount(0) - gen0, GC.CollectionCount(1) - gen1, GC.CollectionCount(2) - gen2, maxAtRow);
        return result;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    private const int ClockThreadCpuTime = 3;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    // The CPU time of this thread; elsewhere than Linux the wall clock stands in.
    private static double ThreadCpuSeconds()
    {
        if (OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTime, out var t) == 0) return t.Seconds + t.Nanoseconds * 1e-9;
        return Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
    }
}
