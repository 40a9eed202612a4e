using Vexibeat.Engine;
using Vexibeat.Services;

namespace Vexibeat.Tests.Services;

/// <summary>
/// The quality adaption steps the drawing level with the frame rate it sees over each ten-second interval,
/// and stops when the rate is calm or when it starts going back and forth.
/// </summary>
public sealed class QualityAdaptionTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly QualityAdaption _adaption;

    public QualityAdaptionTests()
    {
        World.Reset();
        Log.ToConsole = false;
        QualityAdaption.ResetForTests();
        GraphicsQuality.Level = GraphicsQuality.Medium;
        _host = new HeadlessHost(1f / 60f);
        // The built-in defaults (35 and 70 fps, 10 s), as a scene without its own settings has them.
        _adaption = new GameObject("adaption").AddComponent<QualityAdaption>();
    }

    public void Dispose()
    {
        QualityAdaption.ResetForTests();
        GraphicsQuality.Reset();
    }

    // Plays one interval (a little more, so the routine has run) at the given frame rate.
    private void Interval(float fps)
    {
        _host.FrameSeconds = 1f / fps;
        _host.RunFor(10.05);
    }

    [Fact]
    public void A_steady_rate_between_the_thresholds_ends_the_adaption_after_four_calm_intervals()
    {
        for (int i = 0; i < 3; i++) Interval(50f);
        Assert.True(EngineObject.IsLive(_adaption));
        Assert.Equal(3, _adaption.stability);

        Interval(50f);

        Assert.False(_adaption.IsAlive);
        Assert.Equal(GraphicsQuality.Medium, GraphicsQuality.Level);
    }

    [Theory]
    // Down: the first decrease already counts as a reversal; the adaption goes on.
    [InlineData(new[] { 30f }, GraphicsQuality.Low, 1, true)]
    // Down, up, down: the second decrease finds two reversals and stops there.
    [InlineData(new[] { 30f, 90f, 30f }, GraphicsQuality.Low, 3, false)]
    // Up, then down: one reversal, the adaption goes on.
    [InlineData(new[] { 90f, 30f }, GraphicsQuality.Medium, 1, true)]
    // Up, down, up, down: the last decrease finds three and stops.
    [InlineData(new[] { 90f, 30f, 90f, 30f }, GraphicsQuality.Medium, 3, false)]
    public void Changes_of_direction_are_counted_and_stop_it_after_a_decrease(float[] rates, int level, int flickering, bool goesOn)
    {
        foreach (float fps in rates) Interval(fps);

        Assert.Equal(level, GraphicsQuality.Level);
        Assert.Equal(flickering, _adaption.flickering);
        Assert.Equal(goesOn, EngineObject.IsLive(_adaption));
    }

    [Fact]
    public void The_level_stays_within_its_range_and_the_average_restarts_every_interval()
    {
        Interval(20f);
        Assert.Equal(GraphicsQuality.Low, GraphicsQuality.Level);
        Assert.Equal(0.75f, GraphicsQuality.RenderScale);
        Assert.False(GraphicsQuality.DetailedSurfaces);

        // The running average is the mean of the frames' rates, and starts again after each interval.
        _host.FrameSeconds = 1f / 40f;
        _host.RunFor(5.0);
        Assert.InRange(_adaption.currentAverageFps, 39.9f, 40.1f);
        Assert.Equal(12.5f, new QualityAdaption().UpdateCumulativeAverageFPS(12.5f));
    }

    [Fact]
    public void The_average_is_frames_over_seconds_so_short_frames_after_long_ones_do_not_inflate_it()
    {
        // Paced frames: a long one and the short one the pacing leaves after it, over and over (20 ms on average).
        _host.BeforeFrame = _ => _host.FrameSeconds = _host.FrameSeconds > 0.02f ? 0.004f : 0.036f;
        _host.RunFor(5.0);

        Assert.InRange(_adaption.currentAverageFps, 49.5f, 50.5f);
    }

    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", GraphicsQuality.Medium)]
    [InlineData("softpipe", GraphicsQuality.Medium)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", GraphicsQuality.High)]
    [InlineData(null, GraphicsQuality.High)]
    public void A_software_renderer_starts_at_the_windows_own_size(string? renderer, int level)
    {
        Assert.Equal(level, GraphicsQuality.StartLevelFor(renderer));
        Assert.Equal(level == GraphicsQuality.Medium ? 1f : 2f, GraphicsQuality.RenderScaleOf(level));
    }
}
