using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Core;

public sealed class StorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vexibeat-tests-" + Guid.NewGuid().ToString("N"));

    public StorageTests()
    {
        World.Reset();
        Log.ToConsole = false;
        Directory.CreateDirectory(_dir);
        StoredSettings.Open(Path.Combine(_dir, "settings.json"));
    }

    public void Dispose()
    {
        AtomicFile.BeforeRename = null;
        StoredSettings.Open(null);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void Settings_round_trip_through_the_file_with_defaults_for_missing_or_mistyped_keys()
    {
        StoredSettings.SetInt("kInt", 42);
        StoredSettings.SetFloat("kFloat", 0.35f);
        StoredSettings.SetString("kText", "héllo\t\"quoted\"");
        StoredSettings.Save();

        StoredSettings.Open(Path.Combine(_dir, "settings.json"));
        Assert.Equal(42, StoredSettings.GetInt("kInt"));
        Assert.Equal(0.35f, StoredSettings.GetFloat("kFloat"), 6);
        Assert.Equal("héllo\t\"quoted\"", StoredSettings.GetString("kText"));
        Assert.Equal(7, StoredSettings.GetInt("kMissing", 7));
        Assert.Equal(-1, StoredSettings.GetInt("kText", -1));
        Assert.Equal("d", StoredSettings.GetString("kInt", "d"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_intact()
    {
        var path = Path.Combine(_dir, "profile.data");
        AtomicFile.WriteAllText(path, "old contents");
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new contents that never land"));
        Assert.Equal("old contents", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir)); // the temporary file is cleaned up
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("{\"kA\": 1, \"kA\": 2}")]
    public void A_garbled_settings_file_is_kept_aside_and_defaults_are_used(string text)
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, text);
        StoredSettings.Open(path);
        Assert.Equal(5, StoredSettings.GetInt("kAnything", 5));
        Assert.True(File.Exists(path + ".bad"));
    }

    [Fact]
    public void A_settings_file_that_cannot_be_read_is_not_written_over_and_comes_back_next_time()
    {
        var path = Path.Combine(_dir, "settings.json");
        const string good = "{\"kSkinNamePick\": \"Skin_07\"}";
        File.WriteAllText(path, good);
        var log = new List<LogEntry>();
        Log.MessageLogged += log.Add;
        try
        {
            StoredSettings.Open(path);
            // Another program holds the file (a backup or sync tool) while the game starts.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                Assert.Equal("Skin_00", StoredSettings.GetString("kSkinNamePick", "Skin_00"));
            StoredSettings.SetInt("kMuteSong", 1);
            StoredSettings.Save();
        }
        finally
        {
            Log.MessageLogged -= log.Add;
        }

        Assert.Equal(good, File.ReadAllText(path));
        Assert.False(File.Exists(path + ".bad"));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains(path, StringComparison.Ordinal));
        StoredSettings.Open(path);
        Assert.Equal("Skin_07", StoredSettings.GetString("kSkinNamePick"));
    }

    [Fact]
    public void A_change_is_written_a_second_later_by_the_frame_tick()
    {
        var path = Path.Combine(_dir, "settings.json");
        StoredSettings.SetInt("kSoon", 3);
        StoredSettings.Tick(0.5f);
        Assert.False(File.Exists(path));
        StoredSettings.Tick(0.6f);
        Assert.True(File.Exists(path));
        Assert.False(StoredSettings.IsDirty);
    }
}
