namespace Vexibeat.Player.Synth;

/// <summary>
/// Renders a recipe to 44.1 kHz 16-bit stereo. The song is cut into blocks of a few bars that are rendered
/// side by side on all cores, each writing only its own stretch: every note runs from its own start (so a
/// note split over two blocks sounds as one), and each block starts its reverb a little earlier so the seams
/// cannot be heard. The result therefore does not depend on how the work was shared out. The mix is then
/// brought to a common loudness and limited so it never clips.
/// </summary>
public static class SongRenderer
{
    /// <summary>Changes whenever the same recipe would sound different, so cached renders are made again.</summary>
    public const int Version = 1;

    public const int SampleRate = Dsp.SampleRate;
    public const int Channels = 2;

    private const double BlockSeconds = 4.0;
    private const double WarmUpSeconds = 2.0;   // the reverb's tail is below -60 dB by then
    private const float TargetRms = 0.2f;       // loudest block, before the limiter
    private const float FadeInSeconds = 0.005f;
    private const float ReverbDecaySeconds = 2.2f;

    private static int s_renders;

    /// <summary>How many songs were rendered in this process (tests tell a cache hit from a render by it).</summary>
    internal static int RenderCount => Volatile.Read(ref s_renders);

    /// <summary>Frames (samples per channel) the render of <paramref name="recipe"/> has.</summary>
    public static long FrameCount(SongRecipe recipe) => (long)Math.Round(recipe.LengthSeconds * SampleRate);

    /// <summary>The whole song, interleaved left/right.</summary>
    public static short[] Render(SongRecipe recipe)
    {
        ArgumentNullException.ThrowIfNull(recipe);
        Interlocked.Increment(ref s_renders);
        var events = Arranger.Arrange(recipe);
        var kicks = events.Where(e => e.Kind == VoiceKind.Kick).ToArray();
        long total = FrameCount(recipe);
        var mix = new MixBuffers(total);

        long blockLen = Math.Max(1, (long)(Math.Max(1, Math.Round(BlockSeconds / recipe.BarSeconds)) * recipe.BarSeconds * SampleRate));
        int blocks = (int)((total + blockLen - 1) / blockLen);
        long warm = (long)(WarmUpSeconds * SampleRate);
        var energy = new double[blocks];
        float reverbLevel = (float)recipe.Reverb * 1.3f;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount };

        // First the dry mix: every block writes only its own stretch of the song.
        Parallel.For(0, blocks, options, bi =>
        {
            long b0 = bi * blockLen, b1 = Math.Min(total, b0 + blockLen);
            var window = mix.Window(b0, b1);
            Duck(kicks, window);
            foreach (var e in events)
            {
                if (e.Start >= b1) break;
                if (e.End > b0) Voices.Render(e, window);
            }
        });

        // Then the room, once the whole send is there: each block starts its reverb a little earlier.
        Parallel.For(0, blocks, options, bi =>
        {
            long b0 = bi * blockLen, b1 = Math.Min(total, b0 + blockLen);
            new Reverb(ReverbDecaySeconds).Process(mix, Math.Max(0, b0 - warm), b0, b1, reverbLevel);
            double sq = 0;
            for (long i = b0; i < b1; i++) sq += mix.L[i] * mix.L[i] + mix.R[i] * mix.R[i];
            energy[bi] = sq / Math.Max(1, 2 * (b1 - b0));
        });

        double loudest = Math.Sqrt(energy.DefaultIfEmpty(0).Max());
        float gain = loudest > 1e-6 ? (float)Math.Clamp(TargetRms / loudest, 0.05, 20) : 1f;
        long fadeIn = (long)(FadeInSeconds * SampleRate);
        long fadeOut = (long)(recipe.FadeOutSeconds * SampleRate);
        return Limiter.Master(mix.L, mix.R, gain, fadeIn, fadeOut);
    }

    /// <summary>A cut of a rendered song with soft edges (the 30-second previews).</summary>
    public static short[] Excerpt(short[] song, double startSeconds, double seconds, double fadeInSeconds = 1.0, double fadeOutSeconds = 3.0)
    {
        long frames = song.Length / Channels;
        long start = Math.Clamp((long)(startSeconds * SampleRate), 0, frames);
        long count = Math.Min((long)(seconds * SampleRate), frames - start);
        var cut = new short[count * Channels];
        long fi = (long)(fadeInSeconds * SampleRate), fo = (long)(fadeOutSeconds * SampleRate);
        for (long i = 0; i < count; i++)
        {
            float g = Limiter.EdgeFade(i, count, fi, fo);
            cut[2 * i] = (short)MathF.Round(song[2 * (start + i)] * g);
            cut[2 * i + 1] = (short)MathF.Round(song[2 * (start + i) + 1] * g);
        }
        return cut;
    }

    /// <summary>Where the preview of <paramref name="recipe"/> starts: its own choice, else the first loudest section, so that 30 s fit.</summary>
    public static double PreviewStart(SongRecipe recipe, double seconds)
    {
        double start = recipe.PreviewStart ?? recipe.Sections.OrderByDescending(s => s.Energy).ThenBy(s => s.StartBar).First().StartBar * recipe.BarSeconds;
        return Math.Max(0, Math.Min(start, recipe.LengthSeconds - seconds));
    }

    private static void Duck(NoteEvent[] kicks, MixBuffers b)
    {
        const float attack = 0.004f, decay = 0.11f, span = 0.45f;
        long spanSamples = (long)(span * SampleRate);
        foreach (var k in kicks)
        {
            if (k.Start >= b.End) break;
            long from = Math.Max(k.Start, b.Start), to = Math.Min(k.Start + spanSamples, b.End);
            float depth = Math.Min(1f, k.Velocity * 1.1f);
            for (long i = from; i < to; i++)
            {
                float v = Dsp.Percussive((i - k.Start) / (float)SampleRate, attack, decay) * depth;
                if (v > b.Duck[i]) b.Duck[i] = v;
            }
        }
    }
}
