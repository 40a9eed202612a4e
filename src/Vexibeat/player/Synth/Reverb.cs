namespace Vexibeat.Player.Synth;

/// <summary>
/// A small room: a pre-delay, two diffusing all-passes and four damped delay lines mixed through a
/// Householder matrix (a feedback delay network), mono in, stereo out.
/// </summary>
internal sealed class Reverb
{
    private const int L0 = 1931, L1 = 2293, L2 = 2677, L3 = 3089, Ap1 = 241, Ap2 = 593;
    private const float Damping = 0.35f, Diffusion = 0.6f, AntiDenormal = 1e-15f;
    private readonly float[] _l0 = new float[L0], _l1 = new float[L1], _l2 = new float[L2], _l3 = new float[L3];
    private readonly float[] _pre = new float[(int)(0.018 * Dsp.SampleRate)];
    private readonly float[] _ap1 = new float[Ap1], _ap2 = new float[Ap2];
    private readonly float _g0, _g1, _g2, _g3;
    private int _p0, _p1, _p2, _p3, _pp, _pa1, _pa2;
    private float _d0, _d1, _d2, _d3;

    public Reverb(float decaySeconds)
    {
        static float Gain(int len, float rt) => MathF.Pow(10f, -3f * len / (Dsp.SampleRate * rt));
        _g0 = Gain(L0, decaySeconds); _g1 = Gain(L1, decaySeconds); _g2 = Gain(L2, decaySeconds); _g3 = Gain(L3, decaySeconds);
    }

    /// <summary>
    /// Runs the room over the send from <paramref name="from"/> to <paramref name="to"/> and adds its sound
    /// (scaled by <paramref name="level"/>, ducked under the kick) to the master from <paramref name="writeFrom"/>
    /// on; the part before only fills the room.
    /// </summary>
    public void Process(MixBuffers mix, long from, long writeFrom, long to, float level)
    {
        // Everything in locals: this loop runs for every sample of the song.
        float[] l0 = _l0, l1 = _l1, l2 = _l2, l3 = _l3, pre = _pre, ap1 = _ap1, ap2 = _ap2;
        float[] input = mix.Send, outL = mix.L, outR = mix.R, duck = mix.Duck;
        int p0 = _p0, p1 = _p1, p2 = _p2, p3 = _p3, pp = _pp, pa1 = _pa1, pa2 = _pa2;
        float d0 = _d0, d1 = _d1, d2 = _d2, d3 = _d3, g0 = _g0, g1 = _g1, g2 = _g2, g3 = _g3;
        const float keep = 1f - Damping;
        int preLen = pre.Length;
        for (long i = from; i < to; i++)
        {
            float x = pre[pp];
            // A far-below-hearing offset keeps the decaying lines out of denormal numbers, which are very slow.
            pre[pp] = input[i] + AntiDenormal;
            if (++pp == preLen) pp = 0;

            float a = ap1[pa1], y = a - Diffusion * x;
            ap1[pa1] = x + Diffusion * y;
            if (++pa1 == Ap1) pa1 = 0;
            a = ap2[pa2]; x = a - Diffusion * y;
            ap2[pa2] = y + Diffusion * x;
            if (++pa2 == Ap2) pa2 = 0;

            // The damping low-pass sits inside the loop, so highs die sooner than lows, as in a real room.
            d0 += (l0[p0] - d0) * keep; d1 += (l1[p1] - d1) * keep; d2 += (l2[p2] - d2) * keep; d3 += (l3[p3] - d3) * keep;
            float t0 = d0 * g0, t1 = d1 * g1, t2 = d2 * g2, t3 = d3 * g3;
            float s = (t0 + t1 + t2 + t3) * 0.5f;
            l0[p0] = t0 - s + x; if (++p0 == L0) p0 = 0;
            l1[p1] = t1 - s + x; if (++p1 == L1) p1 = 0;
            l2[p2] = t2 - s + x; if (++p2 == L2) p2 = 0;
            l3[p3] = t3 - s + x; if (++p3 == L3) p3 = 0;
            if (i < writeFrom) continue;
            float g = level * (1f - MixBuffers.WetDuck * duck[i]);
            outL[i] += (t0 + t2) * g;
            outR[i] += (t1 + t3) * g;
        }
        _p0 = p0; _p1 = p1; _p2 = p2; _p3 = p3; _pp = pp; _pa1 = pa1; _pa2 = pa2;
        _d0 = d0; _d1 = d1; _d2 = d2; _d3 = d3;
    }
}
