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

    [Fact]
    public void A_garbled_settings_file_is_kept_aside_and_defaults_are_used()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{ not json");
        StoredSettings.Open(path);
        Assert.Equal(5, StoredSettings.GetInt("kAnything", 5));
        Assert.True(File.Exists(path + ".bad"));
    }
}
