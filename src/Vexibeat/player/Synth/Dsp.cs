namespace Vexibeat.Player.Synth;

/// <summary>Small sound-making helpers shared by the voices.</summary>
internal static class Dsp
{
    public const int SampleRate = 44100;
    public const float TwoPi = MathF.PI * 2f;

    public static double MidiToHz(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Constant-power pan: -1 left, 0 centre, +1 right.</summary>
    public static (float L, float R) Pan(float pan)
    {
        float a = (Math.Clamp(pan, -1f, 1f) + 1f) * MathF.PI * 0.25f;
        return (MathF.Cos(a), MathF.Sin(a));
    }

    /// <summary>Corrects a jump of a naive waveform so the saw and square do not alias.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    public static float Saw(float phase, float inc) => 2f * phase - 1f - PolyBlep(phase, inc);

    public static float Square(float phase, float inc)
    {
        float v = phase < 0.5f ? 1f : -1f;
        v += PolyBlep(phase, inc);
        float p2 = phase + 0.5f;
        if (p2 >= 1f) p2 -= 1f;
        return v - PolyBlep(p2, inc);
    }

    /// <summary>A cheap odd-symmetric saturation (tanh-like, exact at ±3).</summary>
    public static float SoftClip(float x)
    {
        if (x <= -3f) return -1f;
        if (x >= 3f) return 1f;
        float x2 = x * x;
        return x * (27f + x2) / (27f + 9f * x2);
    }

    /// <summary>Rises over the first <paramref name="attack"/> seconds, then falls by e every <paramref name="decay"/> seconds.</summary>
    public static float Percussive(float t, float attack, float decay)
        => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);
}

/// <summary>
/// A state-variable filter (trapezoidal integration): stable when its cutoff moves every few samples, which
/// the filter sweeps of the bass and the lead need.
/// </summary>
internal struct Svf
{
    private float _ic1, _ic2, _a1, _a2, _a3, _k;

    public void Set(float cutoffHz, float resonance)
    {
        float fc = Math.Clamp(cutoffHz, 20f, Dsp.SampleRate * 0.45f);
        float g = MathF.Tan(MathF.PI * fc / Dsp.SampleRate);
        _k = 2f - 2f * Math.Clamp(resonance, 0f, 0.95f);
        _a1 = 1f / (1f + g * (g + _k));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float LowPass(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return v2;
    }

    public float BandPass(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return v1;
    }

    public float HighPass(float x)
    {
        float v3 = x - _ic2;
        float v1 = _a1 * _ic1 + _a2 * v3;
        float v2 = _ic2 + _a2 * _ic1 + _a3 * v3;
        _ic1 = 2f * v1 - _ic1;
        _ic2 = 2f * v2 - _ic2;
        return x - _k * v1 - v2;
    }
}

/// <summary>
/// Attack, decay to a sustain level, hold while the key is down, release; linear attack, exponential rest. The
/// release is cut after five time constants (-43 dB), the last few milliseconds faded to zero so the cut
/// cannot click.
/// </summary>
internal struct Adsr
{
    private const float ReleaseLengths = 5f;
    private const int TailRamp = 256;

    private readonly float _attackStep, _decayCoef, _sustain, _releaseCoef;
    private readonly long _gate, _end;
    private float _value;
    private long _n;
    private bool _attacking;

    public Adsr(float attack, float decay, float sustain, float release, long gateSamples)
    {
        _attackStep = 1f / Math.Max(1f, attack * Dsp.SampleRate);
        _decayCoef = MathF.Exp(-1f / Math.Max(1f, decay * Dsp.SampleRate));
        _releaseCoef = MathF.Exp(-1f / Math.Max(1f, release * Dsp.SampleRate));
        _sustain = sustain;
        _gate = gateSamples;
        _end = gateSamples + ReleaseSamples(release);
        _value = 0f;
        _n = 0;
        _attacking = true;
    }

    /// <summary>Samples a voice sounds after its gate.</summary>
    public static long ReleaseSamples(float release) => (long)(release * ReleaseLengths * Dsp.SampleRate) + TailRamp;

    public float Next()
    {
        long n = _n++;
        if (n < _gate)
        {
            if (_attacking)
            {
                _value += _attackStep;
                if (_value >= 1f) { _value = 1f; _attacking = false; }
            }
            else _value = _sustain + (_value - _sustain) * _decayCoef;
            return _value;
        }
        _value *= _releaseCoef;
        long left = _end - n;
        if (left <= 0) return 0f;
        return left < TailRamp ? _value * (left / (float)TailRamp) : _value;
    }
}
