using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using System.Text;
using Vexibeat.Engine;

namespace Vexibeat.Player.Synth;

/// <summary>
/// Rendered songs kept as WAV files in the data folder, so a song is synthesized once per recipe and
/// renderer version. Each file carries a label with the recipe's key and a checksum of its samples; a file
/// that is cut short, damaged or made from another recipe is ignored (and rendered again by the caller).
/// </summary>
internal sealed class RenderCache
{
    private static readonly byte[] Magic = "VXB1"u8.ToArray();
    private readonly Func<string> _folder;

    public RenderCache(Func<string> folder) { _folder = folder; }

    /// <summary>The default place: cache/audio in the data folder.</summary>
    public static string DefaultFolder() => System.IO.Path.Combine(DataPaths.PersistentDataPath, "cache", "audio");

    /// <summary>Identifies what a recipe renders to: its exact text and the renderer's version.</summary>
    public static byte[] KeyOf(string recipeText)
        => XxHash128.Hash(Encoding.UTF8.GetBytes($"vexibeat-synth {SongRenderer.Version}\n{recipeText}"));

    public string PathOf(string name, byte[] key) => System.IO.Path.Combine(_folder(), $"{name}-{Convert.ToHexString(key)[..16].ToLowerInvariant()}.wav");

    /// <summary>The cached samples, or null when there is no good file for this key.</summary>
    public short[]? TryLoad(string name, byte[] key, long expectedFrames)
    {
        string file;
        byte[] bytes;
        try
        {
            file = PathOf(name, key);
            if (!File.Exists(file)) return null;
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cached render of '{name}' could not be read ({ex.Message}); rendering it again.");
            return null;
        }
        if (!WavFile.TryDecode(bytes, out var samples, out int channels, out int rate, out var tag)
            || channels != SongRenderer.Channels || rate != SongRenderer.SampleRate
            || samples.LongLength != expectedFrames * SongRenderer.Channels
            || tag is null || tag.Length != 28 || !tag.AsSpan(0, 4).SequenceEqual(Magic) || !tag.AsSpan(4, 16).SequenceEqual(key)
            || BinaryPrimitives.ReadUInt64LittleEndian(tag.AsSpan(20)) != Checksum(samples))
        {
            Log.Warning($"Cached render '{file}' is damaged or out of date; rendering it again.");
            return null;
        }
        return samples;
    }

    /// <summary>Writes the render (atomically) and removes older renders of the same name. Failures are logged, never thrown.</summary>
    public void Store(string name, byte[] key, short[] samples)
    {
        try
        {
            var tag = new byte[28];
            Magic.CopyTo(tag, 0);
            key.CopyTo(tag, 4);
            BinaryPrimitives.WriteUInt64LittleEndian(tag.AsSpan(20), Checksum(samples));
            string file = PathOf(name, key);
            AtomicFile.WriteAllBytes(file, WavFile.Encode(samples, SongRenderer.Channels, SongRenderer.SampleRate, tag));
            foreach (var old in Directory.EnumerateFiles(System.IO.Path.GetDirectoryName(file)!, name + "-*.wav"))
                if (!string.Equals(old, file, StringComparison.Ordinal) && IsOwnName(old, name)) File.Delete(old);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Render of '{name}' could not be cached ({ex.Message}); it will be rendered again next time.");
        }
    }

    // "Song-1a2b..." belongs to "Song", "Song_Long-..." does not.
    private static bool IsOwnName(string file, string name)
    {
        var stem = System.IO.Path.GetFileNameWithoutExtension(file);
        return stem.Length == name.Length + 17 && stem[name.Length] == '-';
    }

    private static ulong Checksum(short[] samples) => XxHash3.HashToUInt64(MemoryMarshal.AsBytes(samples.AsSpan()));
}
