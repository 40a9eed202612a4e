/*
 * Checks the static SoundUtils helpers on a real AudioSource and on the messages they log. The
 * source last used is remembered statically, so it is cleared before and after each test.
 */
using Vexibeat.Engine;
using Vexibeat.Player;

namespace Vexibeat.Tests.Player;

public sealed class SoundUtilsTests : IDisposable
{
    private readonly List<LogEntry> _log = new();

    public SoundUtilsTests()
    {
        World.Reset();
        _ = new HeadlessHost();
        Log.ToConsole = false;
        Log.MessageLogged += _log.Add;
        SoundUtils.ResetForTests();
    }

    public void Dispose()
    {
        Log.MessageLogged -= _log.Add;
        SoundUtils.ResetForTests();
    }

    private static AudioClip Clip(string name) => new(new AudioClipData { Length = 10f }) { Name = name };

    [Fact]
    public void Sounds_play_on_the_source_last_given_and_a_missing_source_is_reported()
    {
        // With no source given yet, both calls answer false and do not throw.
        Assert.False(SoundUtils.Pause());
        Assert.False(SoundUtils.IsPlaying());
        SoundUtils.PlaySound(Clip("a"));
        Assert.Contains(_log, e => e.Level == LogLevel.Error && e.Message == "AudioSource was null");

        var source = new GameObject("Sounds").AddComponent<AudioSource>();
        SoundUtils.PlaySound(source, Clip("b"), true, 0.5f);
        Assert.True(SoundUtils.IsPlaying(source));
        Assert.True(source.Loop);
        Assert.Equal(0.5f, source.Volume);

        var c = Clip("c");
        // No source is passed, so the one from the previous call is used, but its loop and half
        // volume are not kept.
        SoundUtils.PlaySound(c);
        Assert.Same(c, source.Clip);
        Assert.False(source.Loop);
        Assert.Equal(1f, source.Volume);

        Assert.True(SoundUtils.Pause());
        Assert.False(SoundUtils.IsPlaying());
        EngineObject.DestroyImmediate(source.GameObject);
        // A destroyed source counts as missing, even though it was the last one given.
        Assert.False(SoundUtils.Pause());
    }
}
