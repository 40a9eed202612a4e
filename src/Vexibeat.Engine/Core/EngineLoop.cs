namespace Vexibeat.Engine;

/// <summary>
/// One frame of the engine, the same for the window and the headless host:
/// starts → fixed steps (fixed updates, physics moves, trigger callbacks) → starts → updates → routines →
/// frame tasks → tweens → late updates → draw → end-of-frame routines → destroys → scene load.
/// </summary>
public static class EngineLoop
{
    /// <summary>Runs one frame of <paramref name="unscaledDeltaTime"/> seconds. <paramref name="draw"/> is the host's render pass.</summary>
    public static void Frame(float unscaledDeltaTime, Action? draw = null)
    {
        var world = World.Current;
        var clock = world.Clock;
        if (unscaledDeltaTime < 0) unscaledDeltaTime = 0;

        world.InFrame = true;
        try
        {
            clock.FrameCount++;
            clock.UnscaledDeltaTime = unscaledDeltaTime;
            clock.UnscaledTime += unscaledDeltaTime;
            float scaled = Math.Min(GameDelta(clock, unscaledDeltaTime), clock.MaximumDeltaTime) * clock.TimeScale;
            clock.DeltaTime = scaled;
            clock.FrameTime = clock.ScaledTime + scaled;

            world.RunStarts();

            // Physics steps for the scaled time accumulated so far; the step clock runs ahead of the frame clock.
            clock.FixedAccumulator += scaled;
            double frameStart = clock.ScaledTime;
            while (clock.FixedAccumulator >= clock.FixedDeltaTime - 1e-7)
            {
                clock.FixedAccumulator -= clock.FixedDeltaTime;
                clock.InFixedStep = true;
                clock.FixedTime += clock.FixedDeltaTime;
                clock.ScaledTime = clock.FixedTime;
                try
                {
                    world.RunFixedUpdates();
                    world.Physics.Step(clock.FixedDeltaTime);
                    world.Routines.Run(RoutineSegment.FixedUpdate);
                }
                finally { clock.InFixedStep = false; }
            }
            clock.ScaledTime = frameStart + scaled;
            if (clock.FixedAccumulator < 0) clock.FixedAccumulator = 0;

            world.RunStarts();
            world.RunUpdates();
            world.Routines.Run(RoutineSegment.Update);
            foreach (var system in world.FrameSystems) Guard(system);
            world.Tweens.Update(scaled, unscaledDeltaTime);
            world.RunLateUpdates();
            world.Routines.Run(RoutineSegment.LateUpdate);

            if (draw is not null) Guard(draw);

            world.Routines.Run(RoutineSegment.EndOfFrame);
            world.FlushDestroyQueue();
        }
        finally
        {
            world.InFrame = false;
        }
        world.Scenes.ProcessPendingLoad();
    }

    private static float GameDelta(GameClock clock, float realDelta)
    {
        if (clock.TimeSource is not { } source) return realDelta;
        try
        {
            float d = source.NextFrameDelta(realDelta);
            return float.IsFinite(d) && d > 0 ? d : 0f;
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "frame time source");
            return realDelta;
        }
    }

    private static void Guard(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Exception(ex, "frame"); }
    }
}
