/*
 * Builds a WAV image in memory: Encode allocates an array of the exact size and passes it to
 * Write, which has WriteHeader check the arguments and fill the first 44 bytes, then places the
 * samples right behind them.
 */
using System.Buffers.Binary;
using System.Runtime.InteropServices;

namespace Vexibeat.Engine;

/// <summary>
/// 16-bit PCM in a RIFF/WAVE container, for handing decoded clips to decoders that only read files.
/// </summary>
public static class WavEncoding
{
    /// <summary>
    /// The 12-byte RIFF preamble, the 24-byte format chunk and the 8-byte data chunk header.
    /// </summary>
    public const int HeaderSize = 44;

    /// <summary>Writes the 44-byte header for <paramref name="sampleCount"/> interleaved 16-bit samples.</summary>
    public static void WriteHeader(Span<byte> header, int channels, int sampleRate, int sampleCount)
    {
        if (header.Length < HeaderSize) throw new ArgumentException("A WAV header needs 44 bytes.", nameof(header));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels), channels, "At least one channel.");
        if (sampleRate < 1) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "The sample rate must be positive.");
        // Widened before doubling, so a huge count cannot wrap around and slip past the limit
        // below, which keeps header plus data within an int.
        long dataBytes = (long)sampleCount * 2;
        if (sampleCount < 0 || dataBytes > int.MaxValue - HeaderSize) throw new ArgumentOutOfRangeException(nameof(sampleCount), sampleCount, "Too many samples for one WAV file.");
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes, hence 44 - 8 = 36: four samples give 8
        // data bytes, 44 here and a 52-byte file.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], (int)(36 + dataBytes));
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400, at 4 bytes per frame.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], (int)dataBytes);
    }

    /// <summary>Header and samples in little-endian order.</summary>
    public static void Write(Span<byte> destination, ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        WriteHeader(destination, channels, sampleRate, samples.Length);
        // Throws if the destination cannot hold all samples, by which time the header is already
        // written; bytes beyond the samples stay untouched.
        var data = destination.Slice(HeaderSize, samples.Length * 2);
        // On a little-endian machine the samples already lie in file order, so one block copy
        // does.
        if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples).CopyTo(data);
        else for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data[(i * 2)..], samples[i]);
    }

    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate)
    {
        var bytes = new byte[HeaderSize + samples.Length * 2];
        Write(bytes, samples, channels, sampleRate);
        return bytes;
    }
}
