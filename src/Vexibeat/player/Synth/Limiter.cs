namespace Vexibeat.Player.Synth;

/// <summary>
/// The master: a look-ahead peak limiter that brings the mix to 16-bit stereo without a single sample past
/// the ceiling. The gain for each sample is the lowest "needed" gain in the look-ahead window, released
/// slowly and smoothed over the window, so it is already down when a peak arrives and never pumps.
/// </summary>
internal static class Limiter
{
    public const float Ceiling = 0.891f; // -1 dBFS: room for the converter's overshoot between samples
    private const int Lookahead = 64;    // about 1.5 ms
    private const float ReleaseSeconds = 0.08f;

    private const double ChunkSeconds = 4.0, WarmUpSeconds = 0.5; // the release has settled to 0.2 % by then

    /// <summary>
    /// Limits <paramref name="left"/>/<paramref name="right"/> times <paramref name="gain"/>, fading in over the
    /// first <paramref name="fadeIn"/> frames and out over the last <paramref name="fadeOut"/>. Runs in chunks
    /// on all cores; each chunk starts its gain a little earlier, so the chunks meet without a step.
    /// </summary>
    public static short[] Master(float[] left, float[] right, float gain, long fadeIn, long fadeOut)
    {
        int n = left.Length;
        var output = new short[(long)n * 2];
        int chunk = (int)(ChunkSeconds * Dsp.SampleRate), warm = (int)(WarmUpSeconds * Dsp.SampleRate);
        int chunks = (n + chunk - 1) / chunk;
        Parallel.For(0, chunks, c =>
        {
            int c0 = c * chunk;
            Run(left, right, output, gain, fadeIn, fadeOut, Math.Max(0, c0 - warm), c0, Math.Min(n, c0 + chunk));
        });
        return output;
    }

    private static void Run(float[] left, float[] right, short[] output, float gain, long fadeIn, long fadeOut, int from, int writeFrom, int to)
    {
        int n = left.Length;
        float release = 1f - MathF.Exp(-1f / (ReleaseSeconds * Dsp.SampleRate));
        // Monotone queue of (index, needed gain) for the window minimum; sizes are powers of two.
        const int QMask = 2 * Lookahead - 1, RMask = Lookahead - 1;
        var qIndex = new int[2 * Lookahead];
        var qValue = new float[2 * Lookahead];
        var ring = new float[Lookahead];
        Array.Fill(ring, 1f);
        int qHead = 0, qCount = 0;
        double sum = Lookahead;
        float rel = 1f;
        float ceilingOverGain = Ceiling / Math.Max(gain, 1e-9f);
        int last = Math.Min(n, to + Lookahead - 1);

        for (int k = from; k < last; k++)
        {
            float peak = Math.Max(Math.Abs(left[k]), Math.Abs(right[k]));
            float need = peak > ceilingOverGain ? ceilingOverGain / peak : 1f;
            while (qCount > 0 && qValue[(qHead + qCount - 1) & QMask] >= need) qCount--;
            int slot = (qHead + qCount) & QMask;
            qIndex[slot] = k;
            qValue[slot] = need;
            qCount++;
            int i = k - (Lookahead - 1);
            if (i < from) continue;
            Emit(i);
        }
        // The song's last frames have no look-ahead left: the window only shrinks.
        for (int i = Math.Max(from, last - (Lookahead - 1)); i < to; i++) Emit(i);

        void Emit(int i)
        {
            while (qIndex[qHead] < i) { qHead = (qHead + 1) & QMask; qCount--; }
            rel = Math.Min(qValue[qHead], rel + (1f - rel) * release);
            int r = i & RMask;
            sum += rel - ring[r];
            ring[r] = rel;
            if (i < writeFrom) return;
            float g = (float)(sum * (1.0 / Lookahead)) * gain;
            if (i < fadeIn || i >= n - fadeOut) g *= EdgeFade(i, n, fadeIn, fadeOut);
            output[2 * i] = ToShort(left[i] * g);
            output[2 * i + 1] = ToShort(right[i] * g);
        }
    }

    /// <summary>Gain of frame <paramref name="i"/> of <paramref name="total"/> for a linear fade-in and an equal-power fade-out.</summary>
    public static float EdgeFade(long i, long total, long fadeIn, long fadeOut)
    {
        float g = 1f;
        if (i < fadeIn) g = i / (float)fadeIn;
        long left = total - i;
        if (left <= fadeOut && fadeOut > 0)
        {
            // Equal-power curve: the ear hears it as a steady fade.
            float x = 1f - left / (float)fadeOut;
            g *= MathF.Cos(x * MathF.PI * 0.5f);
        }
        return g;
    }

    private static short ToShort(float x)
    {
        // The last guard: the smoothing cannot overshoot, but rounding and the very first samples could.
        float v = MathF.Round(Math.Clamp(x, -Ceiling, Ceiling) * 32767f);
        return (short)v;
    }
}
