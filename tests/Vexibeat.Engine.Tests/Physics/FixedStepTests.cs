/*
 * Runs a headless host frame by frame and counts FixedUpdate calls, to check how scaled frame time
 * is split into fixed steps and how the remainder carries over.
 */
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Physics;

public class FixedStepTests
{
    public FixedStepTests() { World.Reset(); Log.ToConsole = false; }

    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        protected override void FixedUpdate() => Steps++;
    }

    /// <summary>
    /// The expected counts fit a fixed step of 0.02: a frame of 0.05 holds 2.5 steps, so 2 run and
    /// the left-over half makes 3 in the next frame. At 1/60 a frame holds 5/6 of a step, so one
    /// frame in six runs none.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, "2,3,2,3,2,3")]
    [InlineData(1f / 60f, 1f, "0,1,1,1,1,1,0,1,1,1,1,1")]
    [InlineData(0.1f, 0.5f, "2,3,2,3")]            // half speed: half the steps
    [InlineData(0.05f, 0f, "0,0,0")]               // paused
    [InlineData(1f, 1f, "16,17,17")]               // a stall is cut to a third of a second
    public void Each_frame_runs_the_fixed_steps_its_time_allows(float frame, float timeScale, string expected)
    {
        var host = new HeadlessHost(frame);
        var counter = new GameObject("Counter").AddComponent<StepCounter>();
        Time.TimeScale = timeScale;

        var perFrame = new List<int>();
        int steps = expected.Split(',').Length;
        for (int i = 0; i < steps; i++)
        {
            // The counter only grows, so the difference around Step is the count for this frame
            // alone.
            int before = counter.Steps;
            host.Step();
            perFrame.Add(counter.Steps - before);
        }
        Assert.Equal(expected, string.Join(",", perFrame));
    }
}
