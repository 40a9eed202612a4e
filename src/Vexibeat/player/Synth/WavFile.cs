using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Vexibeat.Engine;

namespace Vexibeat.Player.Synth;

/// <summary>
/// 16-bit PCM WAV files, with an optional extra chunk ("vxtg") that the render cache uses to label its
/// files. Players skip chunks they do not know, so a cached render is still an ordinary WAV file.
/// </summary>
internal static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<short> samples, int channels, int sampleRate, ReadOnlySpan<byte> tag = default)
    {
        int dataBytes = samples.Length * 2;
        int tagChunk = tag.Length > 0 ? 8 + tag.Length + (tag.Length & 1) : 0;
        var bytes = new byte[WavEncoding.HeaderSize + dataBytes + tagChunk];
        var s = bytes.AsSpan();
        WavEncoding.Write(s, samples, channels, sampleRate);
        if (tag.Length > 0)
        {
            // The RIFF size covers every chunk, so it grows by the label chunk.
            BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
            var t = s[(WavEncoding.HeaderSize + dataBytes)..];
            "vxtg"u8.CopyTo(t);
            BinaryPrimitives.WriteInt32LittleEndian(t[4..], tag.Length);
            tag.CopyTo(t[8..]);
        }
        return bytes;
    }

    /// <summary>Reads a 16-bit PCM file; false for anything else or anything cut short.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> b, out short[] samples, out int channels, out int sampleRate, out byte[]? tag)
    {
        samples = Array.Empty<short>();
        channels = sampleRate = 0;
        tag = null;
        if (b.Length < 12 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        bool fmt = false;
        int bits = 0;
        ReadOnlySpan<byte> data = default;
        bool haveData = false;
        int pos = 12;
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b[(pos + 4)..]);
            if (size < 0 || pos + 8L + size > b.Length) return false;
            var body = b.Slice(pos + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16 || BinaryPrimitives.ReadInt16LittleEndian(body) != 1) return false;
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                fmt = true;
            }
            else if (id.SequenceEqual("data"u8)) { data = body; haveData = true; }
            else if (id.SequenceEqual("vxtg"u8)) tag = body.ToArray();
            pos += 8 + size + (size & 1);
        }
        if (!fmt || !haveData || bits != 16 || channels <= 0 || sampleRate <= 0 || data.Length % (2 * channels) != 0) return false;
        samples = new short[data.Length / 2];
        CopySamples(data, samples);
        return true;
    }

    private static void CopySamples(ReadOnlySpan<byte> from, Span<short> to)
    {
        if (BitConverter.IsLittleEndian) from.CopyTo(MemoryMarshal.AsBytes(to));
        else for (int i = 0; i < to.Length; i++) to[i] = BinaryPrimitives.ReadInt16LittleEndian(from[(2 * i)..]);
    }
}
