/*
 * Checks which source MusicLibrary uses for a clip: a real audio file, a cached render or a new
 * render from the recipe. Each test gets a temporary folder with a Resources tree, and NewStore
 * acts as a restart, so that a later load can reuse what is on disk but not a clip held by the
 * earlier store. SongRenderer.RenderCount is static, so tests note it first and compare the
 * difference. The last test leaves the temporary folder aside and reads the recipes shipped in the
 * output folder.
 */
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player.Synth;

namespace Vexibeat.Tests.Player.Synth;

public sealed class MusicLibraryTests : IDisposable
{
    /// <summary>
    /// The Guid keeps test cases from sharing a cache, which would upset the render counts.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "vexibeat-music-" + Guid.NewGuid().ToString("N"));
    private readonly List<LogEntry> _log = new();

    public MusicLibraryTests()
    {
        World.Reset();
        Log.ToConsole = false;
        // The event is static and outlives the test, so Dispose must take this handler off again.
        Log.MessageLogged += _log.Add;
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Audios", "Local"));
    }

    public void Dispose()
    {
        Log.MessageLogged -= _log.Add;
        Directory.Delete(_root, true);
    }

    /// <summary>
    /// Lies beside Resources, not inside it. The constructor does not create it, so the tests that
    /// list its files rely on the library to do so.
    /// </summary>
    private string Cache => Path.Combine(_root, "cache");

    /// <summary>
    /// The target folder must exist already. The constructor makes Audios/Local, and a test that
    /// needs another folder creates it first.
    /// </summary>
    private void Write(string resourcePath, string text) => File.WriteAllText(Path.Combine(_root, "Resources", resourcePath), text);

    /// <summary>A fresh world and store, as after a restart of the game.</summary>
    private ResourceStore NewStore()
    {
        // The reset has to come first, because the store is then registered in the services of the
        // new current world.
        World.Reset();
        var store = new ResourceStore(Path.Combine(_root, "Resources"));
        World.Current.Services.Set(store);
        MusicLibrary.Register(store, Cache);
        return store;
    }

    [Fact]
    public void A_real_wav_beside_the_recipe_is_played_instead_of_the_synthesizer()
    {
        Write("Audios/Local/Song.recipe.json", Recipes.Short);
        // A 44-byte header and 400 zero bytes of data, which is 100 stereo frames of 16-bit
        // samples at four bytes a frame.
        var wav = new byte[44 + 400];
        "RIFF"u8.CopyTo(wav); BitConverter.GetBytes(wav.Length - 8).CopyTo(wav, 4); "WAVEfmt "u8.CopyTo(wav.AsSpan(8));
        // The format chunk: its length of 16, then 1 for PCM, then two channels.
        BitConverter.GetBytes(16).CopyTo(wav, 16); BitConverter.GetBytes((short)1).CopyTo(wav, 20); BitConverter.GetBytes((short)2).CopyTo(wav, 22);
        // Sample rate, bytes per second and bytes per frame must agree: 44100 frames of 4 bytes.
        BitConverter.GetBytes(44100).CopyTo(wav, 24); BitConverter.GetBytes(44100 * 4).CopyTo(wav, 28); BitConverter.GetBytes((short)4).CopyTo(wav, 32);
        BitConverter.GetBytes((short)16).CopyTo(wav, 34); "data"u8.CopyTo(wav.AsSpan(36)); BitConverter.GetBytes(400).CopyTo(wav, 40);
        File.WriteAllBytes(Path.Combine(_root, "Resources", "Audios", "Local", "Song.wav"), wav);
        int renders = SongRenderer.RenderCount;

        var clip = NewStore().Load<AudioClip>("Audios/Local/Song");

        Assert.NotNull(clip);
        // The encoded type shows that the clip holds the file itself, and the unchanged count
        // below shows that the recipe beside it was not rendered.
        Assert.Equal(".wav", clip!.Data.EncodedType);
        Assert.Equal(renders, SongRenderer.RenderCount);
    }

    [Fact]
    public void A_song_renders_once_then_comes_from_the_cache()
    {
        Write("Audios/Local/Song.recipe.json", Recipes.Short);
        int renders = SongRenderer.RenderCount;

        var first = NewStore().Load<AudioClip>("Audios/Local/Song")!;
        Assert.False(first.IsLoaded);                // nothing is rendered until the clip is played
        // Four bars of four beats at 120 BPM are 16 beats of half a second, so 8 s.
        Assert.Equal(8f, first.Length, 3);           // but its length is known from the recipe
        // Reading the samples is what sets off the render and writes the cache file.
        var samples = first.Data.Samples!;
        Assert.Equal(renders + 1, SongRenderer.RenderCount);
        Assert.Single(Directory.GetFiles(Cache, "*.wav"));

        // The new store has to get its samples from disk: equal samples with an unchanged count
        // mean that the cache file was used.
        var second = NewStore().Load<AudioClip>("Audios/Local/Song")!;
        Assert.True(samples.AsSpan().SequenceEqual(second.Data.Samples!));
        Assert.Equal(renders + 1, SongRenderer.RenderCount);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("flipped sample")]
    [InlineData("garbage")]
    public void A_damaged_cache_file_is_rendered_again_and_replaced(string damage)
    {
        Write("Audios/Local/Song.recipe.json", Recipes.Short);
        var good = NewStore().Load<AudioClip>("Audios/Local/Song")!.Data.Samples!;
        var file = Directory.GetFiles(Cache, "*.wav").Single();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            // Changes one bit past the 44-byte header. Length and header stay valid, so this
            // damage shows up only if the sample data itself is checked.
            case "flipped sample": bytes[44 + 100_000] ^= 0x40; break;
            // Overwrites the header too but keeps the length; the fixed seed gives the same bytes
            // in every run.
            default: new Random(3).NextBytes(bytes); break;
        }
        File.WriteAllBytes(file, bytes);
        // Noted after the first render, so the difference below counts the repair alone.
        int renders = SongRenderer.RenderCount;

        var again = NewStore().Load<AudioClip>("Audios/Local/Song")!.Data.Samples!;

        Assert.Equal(renders + 1, SongRenderer.RenderCount);
        Assert.True(good.AsSpan().SequenceEqual(again));
        Assert.Contains(_log, e => e.Level == LogLevel.Warning && e.Message.Contains("damaged"));
        // A third restart reads the file that the repair wrote; had it been left damaged, the
        // count would rise again.
        _ = NewStore().Load<AudioClip>("Audios/Local/Song")!.Data;
        Assert.Equal(renders + 1, SongRenderer.RenderCount); // the replacement is good
    }

    [Fact]
    public void Previews_remote_songs_and_the_bass_hit_resolve_by_their_resource_paths()
    {
        Directory.CreateDirectory(Path.Combine(_root, "Resources", "Audios", "Remotes"));
        Write("Audios/Remotes/Far.recipe.json", Recipes.Forty);
        var store = NewStore();

        // The preview path has its own folder and the suffix "_Preview", yet it leads to the
        // recipe under Audios/Remotes.
        var preview = store.Load<AudioClip>("Audios_Preview/Far_Preview");
        Assert.NotNull(preview);
        Assert.Equal(30f, preview!.Length, 3);
        // Samples are interleaved, so 30 s hold two values for each frame.
        Assert.Equal(30 * SongRenderer.SampleRate * 2, preview.Data.Samples!.Length);

        Assert.Equal(40f, store.Load<AudioClip>("Audios/Remotes/Far")!.Length, 3);
        // The recipe was written under Remotes, and the library must not look for it in the other
        // folder.
        Assert.Null(store.Load<AudioClip>("Audios/Local/Far"));
        Assert.Null(store.Load<AudioClip>("Audios_Preview/Far"));   // not a preview name
        var bass = store.Load<AudioClip>(MusicLibrary.BassHitPath);
        Assert.True(bass!.Data.Samples!.Length > 0);
    }

    [Fact]
    public void A_broken_recipe_gives_no_clip_and_an_error_naming_its_line()
    {
        // The bad tempo stands on the second line of this text, which is the line the error has to
        // name.
        Write("Audios/Local/Bad.recipe.json", "{\n  \"tempo\": 999,\n  \"sections\": [ { \"bars\": 4 } ] }");

        Assert.Null(NewStore().Load<AudioClip>("Audios/Local/Bad"));

        // Single also fails if the same mistake is logged twice.
        var error = Assert.Single(_log, e => e.Level == LogLevel.Error);
        Assert.Contains("Audios/Local/Bad.recipe.json: line 2: tempo: must be from 40 to 240 (was 999)", error.Message);
    }

    [Fact]
    public void Every_shipped_song_has_a_recipe_that_plays_past_its_end_time()
    {
        // The configuration is static, so it is cleared before the test and again in the finally
        // block, even when an assertion fails.
        ZuConfigManager.ResetForTests();
        try
        {
            World.Reset();
            ZuConfigManager.Instance.LoadAll();
            var songs = ZuConfigManager.configSongs.GetAllItem();
            Assert.NotEmpty(songs);
            var resources = Path.Combine(AppContext.BaseDirectory, "Resources");
            foreach (var song in songs)
            {
                // The music's base name drops the version suffix ("_S", "_F"); both versions share one song.
                string folder = song.Order < Vexibeat.Level.GameConstance.NumOfSongLocal ? MusicLibrary.LocalFolder : MusicLibrary.RemoteFolder;
                // The order picks the folder: songs below NumOfSongLocal are looked up as local,
                // the others as remote.
                string path = folder + song.Path[..^2];
                var recipe = RecipeParser.Load(Path.Combine(resources, path + MusicLibrary.RecipeExtension));
                Assert.True(recipe.Tempo == song.BPM, $"{path}: the recipe's tempo {recipe.Tempo} is not the song's {song.BPM} BPM");
                // The fade must not start before the level is over. A recipe of 8 s with a fade of
                // 1 s is loud until 7 s, so it would fail for a song that ends at 7.5 s.
                double loudUntil = recipe.LengthSeconds - recipe.FadeOutSeconds;
                Assert.True(loudUntil >= song.End, $"{song.ID}: the music fades at {loudUntil:F2} s, before the song's end at {song.End} s");
            }
            // The two menu tracks are named here because the loop above covers just the songs of
            // the configuration.
            foreach (var ui in new[] { "ui1", "ui2" })
                Assert.True(RecipeParser.Load(Path.Combine(resources, MusicLibrary.UiFolder + ui + MusicLibrary.RecipeExtension)).LengthSeconds > 1);
        }
        finally { ZuConfigManager.ResetForTests(); }
    }
}
