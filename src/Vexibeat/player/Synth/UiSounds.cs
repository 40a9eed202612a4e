namespace Vexibeat.Player.Synth;

/// <summary>Short sounds made in code: the bass hit played on every jump.</summary>
public static class UiSounds
{
    public const float BassHitSeconds = 0.4f;

    /// <summary>A soft, round thump: the kick's knock over a low A that dies quickly, so fast jumps do not smear.</summary>
    public static short[] BassHit()
    {
        var kick = DrumKit.Shared.Sound(VoiceKind.Kick, 0);
        int n = (int)(BassHitSeconds * Dsp.SampleRate);
        var mono = new float[n];
        float peak = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Dsp.SampleRate;
            float sub = MathF.Sin(Dsp.TwoPi * 55f * t) * Dsp.Percussive(t, 0.003f, 0.1f);
            float x = (i < kick.Length ? kick[i] * 0.55f : 0f) + sub * 0.6f;
            x *= Math.Min(1f, (n - i) / (0.03f * Dsp.SampleRate)); // fade the tail to silence
            mono[i] = x;
            peak = Math.Max(peak, Math.Abs(x));
        }
        float gain = 0.7f / Math.Max(peak, 1e-6f);
        var s = new short[n * 2];
        for (int i = 0; i < n; i++) s[2 * i] = s[2 * i + 1] = (short)MathF.Round(mono[i] * gain * 32767f);
        return s;
    }
}
