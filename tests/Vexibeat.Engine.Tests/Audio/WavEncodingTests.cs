/*
 * Checks the bytes that WavEncoding.Encode returns: a 44-byte header with little-endian fields,
 * then the 16-bit samples unchanged, and the refusal of a zero channel count or sample rate.
 */
using System.Buffers.Binary;
using System.Text;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Audio;

public class WavEncodingTests
{
    [Fact]
    public void Decoded_samples_become_a_well_formed_wav_file()
    {
        // Both ends of the 16-bit range and a small negative value are here so that a clamp, a
        // lost sign or swapped bytes would show. Six samples in two channels make three frames.
        short[] samples = { 0, 1000, -1000, short.MaxValue, short.MinValue, 7 };
        var wav = WavEncoding.Encode(samples, channels: 2, sampleRate: 44100);

        Assert.Equal(44 + samples.Length * 2, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        // The RIFF size leaves out the tag and the size field itself: 56 bytes in all give 48.
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav, 8, 8));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(20)));            // PCM
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(22)));            // channels
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(44100 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(28)));    // bytes a second
        Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(32)));            // bytes a frame
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(wav, 36, 4));
        Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(40)));
        for (int i = 0; i < samples.Length; i++)
            Assert.Equal(samples[i], BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44 + i * 2)));
    }

    [Theory]
    [InlineData(0, 44100)]
    [InlineData(2, 0)]
    public void Impossible_formats_are_refused(int channels, int rate)
    {
        // Four samples divide evenly into frames of two, so in the second case only the rate can
        // be at fault.
        Assert.Throws<ArgumentOutOfRangeException>(() => WavEncoding.Encode(new short[4], channels, rate));
    }
}
