using Vexibeat.Engine;

namespace Vexibeat.Player.Synth;

/// <summary>
/// Puts the synthesized music into the resource store. A song asked for as "Audios/Local/&lt;name&gt;" (or
/// "Audios/Remotes/&lt;name&gt;") is played from &lt;name&gt;.ogg or &lt;name&gt;.wav when the file is there (the store
/// prefers real files), else rendered from &lt;name&gt;.recipe.json beside it, lazily on first play, and cached
/// in the data folder. "Audios_Preview/&lt;name&gt;_Preview" is a 30-second excerpt of the song; "Audios_UI/bass"
/// is the jump's bass hit and other "Audios_UI/" sounds come from recipes too.
/// </summary>
public static class MusicLibrary
{
    public const string LocalFolder = "Audios/Local/";
    public const string RemoteFolder = "Audios/Remotes/";
    public const string PreviewFolder = "Audios_Preview/";
    public const string UiFolder = "Audios_UI/";
    public const string PreviewSuffix = "_Preview";
    public const string RecipeExtension = ".recipe.json";
    public const string BassHitPath = UiFolder + "bass";
    public const double PreviewSeconds = 30;
    private const double PreviewFadeIn = 1.0, PreviewFadeOut = 3.0;
    /// <summary>Where a preview of a recording without a recipe starts, as a share of its length.</summary>
    private const double RecordingPreviewAt = 0.3;

    /// <summary>Registers the providers on <paramref name="store"/>; renders are cached in <paramref name="cacheFolder"/> (default: cache/audio in the data folder).</summary>
    public static void Register(ResourceStore store, string? cacheFolder = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        var cache = new RenderCache(() => cacheFolder ?? RenderCache.DefaultFolder());
        store.RegisterPrefixProvider(LocalFolder, p => Song(store, cache, p));
        store.RegisterPrefixProvider(RemoteFolder, p => Song(store, cache, p));
        store.RegisterPrefixProvider(PreviewFolder, p => Preview(store, cache, p));
        store.RegisterPrefixProvider(UiFolder, p => p == BassHitPath ? BassHit() : Song(store, cache, p));
    }

    private static AudioClip? Song(ResourceStore store, RenderCache cache, string path)
    {
        var song = Synthesized(store, cache, path);
        if (song is null) return null;
        return new AudioClip(() => Pcm(song.Samples()), (float)song.Recipe.LengthSeconds)
        {
            Name = System.IO.Path.GetFileName(path),
            Path = path,
        };
    }

    private static AudioClip? Preview(ResourceStore store, RenderCache cache, string path)
    {
        string name = path[PreviewFolder.Length..];
        if (!name.EndsWith(PreviewSuffix, StringComparison.Ordinal)) return null;
        name = name[..^PreviewSuffix.Length];
        foreach (var folder in new[] { LocalFolder, RemoteFolder })
        {
            // The song itself is not kept: a preview only needs its excerpt in memory.
            var clip = Recording(store, folder + name, path, out float length) ?? PreviewOfRecipe(store, cache, folder + name, path, out length);
            if (clip is not null) return clip;
        }
        return null;
    }

    private static AudioClip? PreviewOfRecipe(ResourceStore store, RenderCache cache, string songPath, string path, out float length)
    {
        length = 0;
        var song = Synthesized(store, cache, songPath);
        if (song is null) return null;
        length = (float)Math.Min(PreviewSeconds, song.Recipe.LengthSeconds);
        double start = SongRenderer.PreviewStart(song.Recipe, PreviewSeconds);
        return new AudioClip(() => Pcm(SongRenderer.Excerpt(song.Samples(), start, PreviewSeconds, PreviewFadeIn, PreviewFadeOut)), length)
        {
            Name = System.IO.Path.GetFileName(path),
            Path = path,
        };
    }

    // A real recording of the song: a WAV is cut like a synthesized song; a compressed file cannot be cut
    // here, so its preview is the recording itself.
    private static AudioClip? Recording(ResourceStore store, string songPath, string path, out float length)
    {
        length = 0;
        foreach (var ext in new[] { ".ogg", ".wav" })
        {
            var file = System.IO.Path.Combine(store.Root, songPath + ext);
            if (!File.Exists(file)) continue;
            var song = store.Load<AudioClip>(songPath);
            if (song is null) return null;
            length = (float)Math.Min(PreviewSeconds, song.Length > 0 ? song.Length : PreviewSeconds);
            return new AudioClip(() =>
            {
                var data = song.Data;
                if (data.EncodedType == ".wav" && data.EncodedBytes is { } wav
                    && WavFile.TryDecode(wav, out var samples, out int ch, out int rate, out _) && ch == SongRenderer.Channels && rate == SongRenderer.SampleRate)
                {
                    double seconds = samples.Length / (double)(ch * rate);
                    double start = Math.Max(0, Math.Min(seconds * RecordingPreviewAt, seconds - PreviewSeconds));
                    return Pcm(SongRenderer.Excerpt(samples, start, PreviewSeconds, PreviewFadeIn, PreviewFadeOut));
                }
                Log.Info($"Preview of '{song.Name}' plays the whole recording: it cannot be cut.");
                return data;
            }, length)
            {
                Name = System.IO.Path.GetFileName(path),
                Path = path,
            };
        }
        return null;
    }

    /// <summary>A recipe found next to <paramref name="path"/>, with the way to its samples (cache, else render and cache).</summary>
    private static SynthesizedSong? Synthesized(ResourceStore store, RenderCache cache, string path)
    {
        var recipeFile = System.IO.Path.Combine(store.Root, path + RecipeExtension);
        if (!File.Exists(recipeFile)) return null;
        string text;
        SongRecipe recipe;
        try
        {
            text = File.ReadAllText(recipeFile);
            recipe = RecipeParser.Parse(text, path + RecipeExtension);
        }
        catch (RecipeException ex)
        {
            Log.Error("Song recipe cannot be used: " + ex.Message);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Song recipe {recipeFile} could not be read: {ex.Message}");
            return null;
        }
        return new SynthesizedSong(recipe, cache, path.Replace('/', '_'), RenderCache.KeyOf(text));
    }

    private sealed record SynthesizedSong(SongRecipe Recipe, RenderCache Cache, string CacheName, byte[] Key)
    {
        public short[] Samples()
        {
            var samples = Cache.TryLoad(CacheName, Key, SongRenderer.FrameCount(Recipe));
            if (samples is not null) return samples;
            samples = SongRenderer.Render(Recipe);
            Cache.Store(CacheName, Key, samples);
            return samples;
        }
    }

    private static AudioClip BassHit()
        => new(Pcm(UiSounds.BassHit())) { Name = "bass", Path = BassHitPath };

    private static AudioClipData Pcm(short[] samples) => new()
    {
        SampleRate = SongRenderer.SampleRate,
        Channels = SongRenderer.Channels,
        Samples = samples,
        Length = samples.Length / (float)(SongRenderer.Channels * SongRenderer.SampleRate),
    };
}
