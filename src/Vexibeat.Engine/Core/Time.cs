namespace Vexibeat.Engine;

/// <summary>Game time. Scaled time stops at <see cref="TimeScale"/> 0; unscaled time always runs.</summary>
public static class Time
{
    /// <summary>Scaled seconds of this frame, or the fixed step length while a physics step runs.</summary>
    public static float DeltaTime => World.Current.Clock.InFixedStep ? World.Current.Clock.FixedDeltaTime : World.Current.Clock.DeltaTime;
    public static float UnscaledDeltaTime => World.Current.Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime { get => World.Current.Clock.FixedDeltaTime; set => World.Current.Clock.FixedDeltaTime = value; }
    /// <summary>Scaled seconds since start (at the start of the frame, or of the physics step).</summary>
    public static float TimeSinceStart => (float)World.Current.Clock.ScaledTime;
    public static double TimeAsDouble => World.Current.Clock.ScaledTime;
    public static float UnscaledTime => (float)World.Current.Clock.UnscaledTime;
    public static double UnscaledTimeAsDouble => World.Current.Clock.UnscaledTime;
    public static float TimeScale { get => World.Current.Clock.TimeScale; set => World.Current.Clock.TimeScale = Math.Max(0f, value); }
    public static int FrameCount => World.Current.Clock.FrameCount;
    public static bool InFixedStep => World.Current.Clock.InFixedStep;
    /// <summary>Longest scaled frame the physics catches up with (avoids a spiral after a stall).</summary>
    public static float MaximumDeltaTime { get => World.Current.Clock.MaximumDeltaTime; set => World.Current.Clock.MaximumDeltaTime = value; }
}

/// <summary>The clock state behind <see cref="Time"/>, owned by the world.</summary>
public sealed class GameClock
{
    public float DeltaTime { get; internal set; }
    public float UnscaledDeltaTime { get; internal set; }
    public float FixedDeltaTime { get; set; } = 0.02f;
    public float MaximumDeltaTime { get; set; } = 1f / 3f;
    public double ScaledTime { get; internal set; }
    public double UnscaledTime { get; internal set; }
    public double FixedTime { get; internal set; }
    /// <summary>The frame's own game time (where <see cref="ScaledTime"/> stands once its physics steps are done), also during those steps.</summary>
    public double FrameTime { get; internal set; }
    /// <summary>Stopwatch ticks (<see cref="System.Diagnostics.Stopwatch.GetTimestamp"/>) at which the window host began the frame; 0 headless.</summary>
    public long FrameTimestamp { get; set; }
    public float TimeScale { get; set; } = 1f;
    public int FrameCount { get; internal set; }
    public bool InFixedStep { get; internal set; }
    /// <summary>Where the frame's game time comes from when set (the song clock); the real frame time otherwise.</summary>
    public IGameTimeSource? TimeSource { get; set; }
    internal double FixedAccumulator;
}
