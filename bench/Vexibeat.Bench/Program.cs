using BenchmarkDotNet.Running;

// Measurements that are not timings run on their own, once, and print a table.
if (args is ["song-sync", ..])
{
    Vexibeat.Bench.SongSyncMeasurement.Run(Console.Out);
    return;
}

if (args is ["frame-times", ..])
{
    Vexibeat.Bench.FrameTimeMeasurement.Run(Console.Out, args);
    return;
}

if (args is ["batch-memory", ..])
{
    Vexibeat.Bench.BatchCompileMemory.Run(Console.Out, args);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
