using System.Diagnostics;

namespace Vexibeat.Level;

// Where a compile's time goes, pass by pass, for whoever is making the compiler faster. Compiled in only
// with -p:CompileTiming=true; otherwise the calls are not there at all.
public partial class ParseDataManager
{
#if COMPILE_TIMING
    /// <summary>Milliseconds (and megabytes allocated, under the name + "MB") of every timed pass, one entry per compile.</summary>
    public static readonly Dictionary<string, List<double>> PassTimes = new();

    private static long s_passStarted;
    private static long s_passAllocatedAtStart;
#endif

    /// <summary>Ends the stretch timed since the last call under <paramref name="name"/> ("start" only starts one).</summary>
    [Conditional("COMPILE_TIMING")]
    private static void PassTimer(string name)
    {
#if COMPILE_TIMING
        long now = Stopwatch.GetTimestamp();
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (name != "start")
        {
            Add(name, Stopwatch.GetElapsedTime(s_passStarted, now).TotalMilliseconds);
            Add(name + "MB", (allocated - s_passAllocatedAtStart) / 1e6);
        }
        s_passStarted = Stopwatch.GetTimestamp();
        s_passAllocatedAtStart = GC.GetAllocatedBytesForCurrentThread();

        static void Add(string key, double value)
        {
            if (!PassTimes.TryGetValue(key, out var list)) PassTimes[key] = list = new();
            list.Add(value);
        }
#endif
    }
}
