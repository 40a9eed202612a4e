using Vexibeat.LevelTool;

namespace Vexibeat.Tests.LevelTool;

/// <summary>The recording check against made-up recordings of a made-up song, with the faults put in by hand.</summary>
public sealed class PlaybackCheckTests
{
    private const int Rate = PlaybackCheck.Rate;
    private const double Wall0 = 1_800_000_000;

    /// <summary>Twelve seconds of a song-like signal: noisy hits of changing strength on a beat grid over a quiet bed, never silent.</summary>
    private static short[] Song()
    {
        var random = new Random(5);
        int frames = 12 * Rate;
        var pcm = new short[frames * 2];
        double strength = 1;
        int lastBeat = -1;
        for (int i = 0; i < frames; i++)
        {
            double t = i / (double)Rate;
            int beatIndex = (int)(t * 4);
            if (beatIndex != lastBeat) { lastBeat = beatIndex; strength = random.NextDouble() < 0.3 ? 0.1 : 0.3 + random.NextDouble(); }
            double beat = t * 4 % 1;
            double v = (random.NextDouble() * 2 - 1) * (500 + 12000 * strength * Math.Exp(-beat * 10));
            pcm[2 * i] = pcm[2 * i + 1] = (short)Math.Clamp(v, -32000, 32000);
        }
        return pcm;
    }

    private static short[] Silence(double seconds) => new short[(int)(seconds * Rate) * 2];

    private static short[] Slice(short[] pcm, double from, double to) => pcm[((int)(from * Rate) * 2)..((int)(to * Rate) * 2)];

    private static List<(long, double)> Stamps(short[] recording)
    {
        var list = new List<(long, double)>();
        long frames = recording.Length / 2;
        // Pieces of 20 ms arriving a little late, one of them on time.
        for (long f = 882; f <= frames; f += 882) list.Add((f, Wall0 + f / (double)Rate + (f == 882 * 10 ? 0 : 0.003)));
        return list;
    }

    [Fact]
    public void A_clean_recording_passes_with_the_game_on_the_sound()
    {
        var song = Song();
        var recording = Silence(1).Concat(song).Concat(Silence(1)).ToArray();
        // The game says each row's song time at the wall time it stands for, here 2 ms ahead of the sound.
        var rows = Enumerable.Range(1, 40).Select(i => new PlaybackCheck.TraceRow(i * 0.25 + 0.002, Wall0 + 1 + i * 0.25)).ToList();

        var r = PlaybackCheck.Analyse(recording, song, Stamps(recording), rows);

        Assert.True(r.Found);
        Assert.Equal(1.0, r.SongStartInRecording, 4);
        Assert.Empty(r.Dropouts);
        Assert.Empty(r.Jumps);
        Assert.Equal(1.0, r.Rate, 5);
        Assert.True(r.PhaseErrors.Count > 20);
        Assert.Equal(0.002, r.Median, 4);
    }

    [Fact]
    public void A_hole_of_silence_and_a_skip_are_found_where_they_are()
    {
        var song = Song();
        // 12 ms of nothing at 5 s of song, the song held meanwhile (a stall), then 30 ms of it lost at 8 s (a skip).
        var recording = Silence(1).Concat(Slice(song, 0, 5)).Concat(Silence(0.012)).Concat(Slice(song, 5, 8)).Concat(Slice(song, 8.03, 12)).ToArray();

        var r = PlaybackCheck.Analyse(recording, song, Stamps(recording), []);

        var hole = Assert.Single(r.Dropouts);
        Assert.Equal(6.0, hole.RecordingSeconds, 3);
        Assert.Equal(0.012, hole.Seconds, 3);
        Assert.True(r.Jumps.Count == 2, string.Join(", ", r.Jumps));
        Assert.Equal(0.012, r.Jumps[0].Seconds, 3);
        Assert.Equal(-0.03, r.Jumps[1].Seconds, 3);
    }
}
