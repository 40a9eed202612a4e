/*
 * Renders the drum sounds into sample arrays on first use of Shared and hands them out by kind and
 * take. The constructor fills a table for all kinds up to Crash, calling one synthesis method per
 * drum; kinds in that range that are not drums get empty arrays. Each method shapes noise, tones
 * or both with filters and envelopes, then fades the tail. Sound returns the stored array itself,
 * so callers must only read it.
 */
namespace Vexibeat.Player.Synth;

/// <summary>
/// The drum sounds, synthesized once per process: every hit of a song is a copy of one of these takes,
/// which keeps rendering cheap and the kit consistent. A few takes per sound (different noise) keep fast
/// hats and rolls from sounding like a machine gun.
/// </summary>
internal sealed class DrumKit
{
    private const int Takes = 3;
    /// <summary>
    /// The first caller builds the kit while other threads wait for it, so they all share one
    /// instance.
    /// </summary>
    private static readonly Lazy<DrumKit> s_kit = new(() => new DrumKit(), LazyThreadSafetyMode.ExecutionAndPublication);

    public static DrumKit Shared => s_kit.Value;

    /// <summary>
    /// Indexed by kind, then take, then sample.
    /// </summary>
    private readonly float[][][] _sounds;

    private DrumKit()
    {
        // Crash has to stay the highest drum value of the enum: a drum placed after it would get
        // no entry.
        _sounds = new float[(int)VoiceKind.Crash + 1][][];
        for (int k = 0; k <= (int)VoiceKind.Crash; k++)
        {
            _sounds[k] = new float[Takes][];
            for (int t = 0; t < Takes; t++)
            {
                // The seed is fixed and does not come from the song, so the kit is the same in
                // every run. The kind's name is part of the key, so renaming a member changes its
                // noise.
                var rng = SynthRandom.For(0x5EED, ((VoiceKind)k).ToString(), t);
                _sounds[k][t] = (VoiceKind)k switch
                {
                    VoiceKind.Kick => Kick(ref rng),
                    VoiceKind.Snare => Snare(ref rng),
                    VoiceKind.Clap => Clap(ref rng),
                    VoiceKind.HatClosed => Hat(ref rng, 0.022f, 0.09f),
                    VoiceKind.HatOpen => Hat(ref rng, 0.17f, 0.55f),
                    VoiceKind.Crash => Crash(ref rng),
                    _ => Array.Empty<float>(),
                };
            }
        }
    }

    /// <summary>
    /// The cast keeps a negative variant from giving a negative index. Variant 7 picks take 1.
    /// </summary>
    public float[] Sound(VoiceKind kind, int variant) => _sounds[(int)kind][(int)((uint)variant % Takes)];

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Dsp.SampleRate)];

    /// <summary>
    /// The last sample is multiplied by 0 and the gain rises going backwards, so the sound ends
    /// without a click. The fade is cut to the buffer's length if that is shorter.
    /// </summary>
    private static void FadeTail(float[] s, float seconds = 0.01f)
    {
        int n = Math.Min(s.Length, (int)(seconds * Dsp.SampleRate));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
    }

    private static float[] Kick(ref SynthRandom rng)
    {
        var s = Buffer(0.5f);
        double phase = 0;
        var click = new Svf();
        click.Set(3000f, 0.1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Dsp.SampleRate;
            // The pitch falls fast from a punchy knock to a low boom.
            double f = 47 + 125 * Math.Exp(-t / 0.032) + 40 * Math.Exp(-t / 0.004);
            // Phase is summed sample by sample because the frequency keeps changing: 212 Hz at the
            // start, about 93 after 32 ms, settling towards 47.
            phase += 2 * Math.PI * f / Dsp.SampleRate;
            float body = MathF.Sin((float)phase) * Dsp.Percussive(t, 0.0015f, 0.24f);
            float knock = click.LowPass(rng.NextSigned()) * MathF.Exp(-t / 0.004f) * 0.6f;
            // Driven by 1.5 into the clipper, which thickens the body and rounds off the peak
            // where knock and body add up.
            s[i] = Dsp.SoftClip(1.5f * (body + knock)) * 0.95f;
        }
        FadeTail(s, 0.03f);
        return s;
    }

    private static float[] Snare(ref SynthRandom rng)
    {
        var s = Buffer(0.35f);
        var hp = new Svf();
        hp.Set(1400f, 0.2f);
        var lp = new Svf();
        lp.Set(9000f, 0.1f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Dsp.SampleRate;
            // Two steady tones give the drum its body; the higher one dies away sooner, with 25 ms
            // against 45.
            float tone = MathF.Sin(Dsp.TwoPi * 188f * t) * MathF.Exp(-t / 0.045f) * 0.55f
                       + MathF.Sin(Dsp.TwoPi * 331f * t) * MathF.Exp(-t / 0.025f) * 0.25f;
            float noise = lp.LowPass(hp.HighPass(rng.NextSigned())) * Dsp.Percussive(t, 0.001f, 0.11f) * 0.8f;
            s[i] = tone + noise;
        }
        FadeTail(s);
        return s;
    }

    private static float[] Clap(ref SynthRandom rng)
    {
        var s = Buffer(0.4f);
        var bp = new Svf();
        bp.Set(1150f, 0.55f);
        float[] bursts = { 0f, 0.0095f, 0.0185f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Dsp.SampleRate;
            float env = 0f;
            // Three bursts of 9 ms, each jumping back to full level, imitate several hands. The
            // maximum lets the tail, which starts at 27 ms with 0.85, take over from the third
            // burst.
            foreach (float b in bursts) if (t >= b && t < b + 0.009f) env = Math.Max(env, MathF.Exp(-(t - b) / 0.0035f));
            if (t >= 0.027f) env = Math.Max(env, MathF.Exp(-(t - 0.027f) / 0.1f) * 0.85f);
            s[i] = bp.BandPass(rng.NextSigned()) * env * 1.6f;
        }
        FadeTail(s);
        return s;
    }

    // Six detuned square waves (the classic metallic hat) mixed with noise, all high-passed.
    private static float[] Hat(ref SynthRandom rng, float decay, float seconds)
    {
        float[] freqs = { 205.3f, 304.4f, 369.6f, 522.7f, 540.0f, 800.0f };
        var s = Buffer(seconds);
        var hp = new Svf();
        hp.Set(7200f, 0.3f);
        var hp2 = new Svf();
        hp2.Set(5200f, 0.1f);
        float[] phase = new float[freqs.Length];
        // Random starting phases make the takes differ in their metallic part as well as in the
        // noise.
        for (int k = 0; k < phase.Length; k++) phase[k] = (float)rng.NextDouble();
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Dsp.SampleRate;
            float metal = 0f;
            for (int k = 0; k < freqs.Length; k++)
            {
                phase[k] += freqs[k] * 1.7f / Dsp.SampleRate;
                // One subtraction is enough, as a step is far smaller than a whole cycle.
                if (phase[k] >= 1f) phase[k] -= 1f;
                metal += phase[k] < 0.5f ? 1f : -1f;
            }
            // The six squares sum to between -6 and 6, so the metal part stays within 0.72 either
            // way.
            float x = metal * 0.12f + rng.NextSigned() * 0.6f;
            s[i] = hp2.HighPass(hp.HighPass(x)) * Dsp.Percussive(t, 0.0008f, decay);
        }
        // Scaled to the sound: 27 ms for the closed hat of 0.09 s, the full 50 ms for the open
        // one.
        FadeTail(s, Math.Min(0.05f, seconds * 0.3f));
        return s;
    }

    private static float[] Crash(ref SynthRandom rng)
    {
        var s = Buffer(2.4f);
        var hp = new Svf();
        hp.Set(3800f, 0.2f);
        var lp = new Svf();
        lp.Set(11000f, 0.1f);
        float ring = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Dsp.SampleRate;
            // Moves 60% of the way to a new random value each sample, a smoothed noise that adds
            // weight below the raw noise drawn next.
            ring += (rng.NextSigned() - ring) * 0.6f;
            float x = rng.NextSigned() * 0.7f + ring * 0.5f + MathF.Sin(Dsp.TwoPi * 5100f * t) * 0.08f;
            s[i] = lp.LowPass(hp.HighPass(x)) * Dsp.Percussive(t, 0.002f, 0.65f);
        }
        FadeTail(s, 0.2f);
        return s;
    }
}
