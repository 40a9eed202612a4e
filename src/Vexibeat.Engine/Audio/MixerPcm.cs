namespace Vexibeat.Engine;

/// <summary>Brings decoded sound to the mixer's format (interleaved stereo at <see cref="StreamMixer.SampleRate"/>).</summary>
public static class MixerPcm
{
    /// <summary>
    /// The samples as the mixer plays them: the clip's own array when it is already in the mixer's format (no
    /// copy: a song is tens of megabytes), else a converted copy. Null when there is nothing to play.
    /// </summary>
    public static short[]? From(short[]? samples, int channels, int sampleRate)
    {
        if (samples is null || samples.Length == 0 || channels < 1 || sampleRate < 1) return null;
        if (channels == StreamMixer.Channels && sampleRate == StreamMixer.SampleRate) return samples;
        long frames = samples.Length / channels;
        long outFrames = sampleRate == StreamMixer.SampleRate ? frames : (long)Math.Floor(frames * (double)StreamMixer.SampleRate / sampleRate);
        if (outFrames <= 0) return null;
        var output = new short[outFrames * StreamMixer.Channels];
        double ratio = (double)sampleRate / StreamMixer.SampleRate;
        for (long i = 0; i < outFrames; i++)
        {
            // Linear interpolation between the two source frames around this output frame.
            double at = i * ratio;
            long a = Math.Min((long)at, frames - 1);
            long b = Math.Min(a + 1, frames - 1);
            double t = at - a;
            for (int c = 0; c < StreamMixer.Channels; c++)
            {
                int src = Math.Min(c, channels - 1);
                double v = samples[a * channels + src] * (1 - t) + samples[b * channels + src] * t;
                output[i * StreamMixer.Channels + c] = (short)Math.Clamp(Math.Round(v), short.MinValue, short.MaxValue);
            }
        }
        return output;
    }
}
