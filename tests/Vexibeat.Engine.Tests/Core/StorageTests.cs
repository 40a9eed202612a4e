/*
 * Checks how settings and other files are saved and read back: StoredSettings keeps values in a
 * JSON file, AtomicFile writes through a temporary file and a rename, and SaveFailures keeps count
 * of saves that went wrong. These hold static state, so the constructor opens a settings path in a
 * fresh directory, and Dispose clears the hook and detaches the settings before deleting it. Tests
 * provoke failures with AtomicFile.BeforeRename, a locked file, garbled text or a read-only
 * attribute, then look at the file's text and the logged messages.
 */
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
        // This does not create the file: it appears with the first save. Tests may put their own
        // text at the path and open it again.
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

        // Opening again drops the values held in memory, so what follows comes from the file.
        StoredSettings.Open(Path.Combine(_dir, "settings.json"));
        Assert.Equal(42, StoredSettings.GetInt("kInt"));
        Assert.Equal(0.35f, StoredSettings.GetFloat("kFloat"), 6);
        Assert.Equal("héllo\t\"quoted\"", StoredSettings.GetString("kText"));
        Assert.Equal(7, StoredSettings.GetInt("kMissing", 7));
        // The key exists but holds a text, so the caller's default is returned as for a missing
        // key; the next line is the reverse case.
        Assert.Equal(-1, StoredSettings.GetInt("kText", -1));
        Assert.Equal("d", StoredSettings.GetString("kInt", "d"));
    }

    [Fact]
    public void A_crash_between_write_and_rename_leaves_the_old_file_intact()
    {
        var path = Path.Combine(_dir, "profile.data");
        AtomicFile.WriteAllText(path, "old contents");
        // The hook runs when the temporary file is written but not yet renamed, so its exception
        // breaks the save off at just that point.
        AtomicFile.BeforeRename = _ => throw new IOException("power cut");
        Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new contents that never land"));
        Assert.Equal("old contents", File.ReadAllText(path));
        Assert.Single(Directory.GetFiles(_dir)); // the temporary file is cleaned up
    }

    [Fact]
    public void Leftover_temporaries_of_a_killed_save_are_removed_and_nothing_else()
    {
        int gone;
        // A process that has ended supplies an id with no live owner, which is what marks a
        // temporary file as left behind.
        using (var exited = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("true") { UseShellExecute = false })!)
        {
            exited.WaitForExit();
            gone = exited.Id;
        }
        const string guid = "0123456789abcdef0123456789abcdef";
        Directory.CreateDirectory(Path.Combine(_dir, "cache", "audio"));
        // The form is a dot, the file name, the process id, 32 hex digits and ".tmp". The second
        // name sits two directories down, so the search has to go into subdirectories.
        string[] stale =
        {
            $".UserProfile.data.{gone}.{guid}.tmp",
            Path.Combine("cache", "audio", $".song.wav.{gone}.{guid}.tmp"),
        };
        // The fourth name lacks only the leading dot of the stale form, so a looser match would
        // delete it.
        string[] kept =
        {
            $".settings.json.{Environment.ProcessId}.{guid}.tmp", // a save of this process, in flight
            $".settings.json.1.{guid}.tmp",                       // process 1 is always running
            $".notes.{gone}.tmp",                                 // not our form
            $"UserProfile.data.{gone}.{guid}.tmp",
            "draft.tmp",
            "UserProfile.data",
        };
        foreach (var name in stale.Concat(kept)) File.WriteAllText(Path.Combine(_dir, name), "x");

        Assert.Equal(stale.Length, AtomicFile.RemoveStaleTemporaries(_dir));
        Assert.All(stale, name => Assert.False(File.Exists(Path.Combine(_dir, name)), name));
        Assert.All(kept, name => Assert.True(File.Exists(Path.Combine(_dir, name)), name));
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
        // Broken syntax, a root that is not an object and a repeated key are treated alike: the
        // caller's default comes back and the text is kept under ".bad".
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
            // Open does not read the file; the first Get does. The lock taken in between is
            // therefore what that read meets.
            StoredSettings.Open(path);
            // Another program holds the file (a backup or sync tool) while the game starts.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
                Assert.Equal("Skin_00", StoredSettings.GetString("kSkinNamePick", "Skin_00"));
            // The lock is gone by now and a write could succeed. The save must still hold back,
            // since memory never received the stored skin and writing it out would lose that
            // value.
            StoredSettings.SetInt("kMuteSong", 1);
            StoredSettings.Save();
        }
        finally
        {
            Log.MessageLogged -= log.Add;
        }

        Assert.Equal(good, File.ReadAllText(path));
        // A file that could not be read is not judged garbled, so it is not put aside.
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
        // The two ticks add up to 1.1 s, past the delay of one second that the first one alone did
        // not reach.
        StoredSettings.Tick(0.6f);
        Assert.True(File.Exists(path));
        Assert.False(StoredSettings.IsDirty);
    }

    /// <summary>
    /// Collects what is logged while act runs. Log is static, so the handler comes off in the
    /// finally block even when an assertion inside act throws; the exception then goes on to the
    /// test.
    /// </summary>
    private List<LogEntry> Listen(Action act)
    {
        var log = new List<LogEntry>();
        Log.MessageLogged += log.Add;
        try { act(); }
        finally { Log.MessageLogged -= log.Add; }
        return log;
    }

    [Fact]
    public void Autosaves_failing_on_a_full_disk_are_logged_once_with_their_count_and_the_next_save_that_works_ends_it()
    {
        // The failure counts are static and could otherwise go on from those of an earlier test.
        SaveFailures.Reset();
        var path = Path.Combine(_dir, "settings.json");
        var log = Listen(() =>
        {
            AtomicFile.BeforeRename = tmp => throw new IOException($"No space left on device : '{tmp}'", 28);
            for (int i = 0; i < 80; i++)
            {
                // Each round changes the value and ticks past the one-second delay, so each makes
                // one failed attempt, 80 in all.
                StoredSettings.SetInt("kTry", i);
                StoredSettings.Tick(1.1f);
            }
            Assert.Equal(new SaveFailure("Settings", path, "the disk is full", 80, false), SaveFailures.Of("Settings"));
            SaveFailures.LogTotals();
            AtomicFile.BeforeRename = null;
            // No new Set is needed: the failed change is still pending, and this tick writes the
            // last value, 79.
            StoredSettings.Tick(1.1f);
        });

        // Of the 80 failures only the first is logged as it happens; the totals and the recovery
        // add one line each. The cut at "(No space" drops the exception text, which names a
        // temporary file whose path the test does not know in advance.
        Assert.Equal(new[]
        {
            (LogLevel.Error, "Settings could not be saved to " + path + ": the disk is full"),
            (LogLevel.Error, "Settings could not be saved to " + path + " in this run (80 failed attempts): the disk is full"),
            (LogLevel.Info, "Settings saved again to " + path + " after 80 failed attempts"),
        }, log.Select(e => (e.Level, e.Message.Split(" (No space")[0])));
        Assert.Null(SaveFailures.Of("Settings"));
        Assert.Contains("\"kTry\": 79", File.ReadAllText(path));
    }

    [Fact]
    public void A_read_only_settings_file_is_read_and_never_replaced_and_that_is_said_once()
    {
        SaveFailures.Reset();
        var path = Path.Combine(_dir, "settings.json");
        const string locked = "{\"kSkinNamePick\": \"Skin_07\"}";
        File.WriteAllText(path, locked);
        // On Unix a rename can replace a read-only file when its directory is writable, so the
        // settings code has to heed the attribute itself.
        File.SetAttributes(path, FileAttributes.ReadOnly);

        var log = Listen(() =>
        {
            StoredSettings.Open(path);
            Assert.Equal("Skin_07", StoredSettings.GetString("kSkinNamePick"));
            for (int i = 0; i < 5; i++)
            {
                StoredSettings.SetInt("kMuteSong", i);
                StoredSettings.Save();
            }
        });

        Assert.Equal(locked, File.ReadAllText(path));
        Assert.True(StoredSettings.IsReadOnlyFile(path));
        // One read and five withheld saves give a single warning, and the failure record marks the
        // save as withheld.
        var said = Assert.Single(log);
        Assert.Equal((LogLevel.Warning, "Settings not saved to " + path + " in this run: the file is read-only, so it is left as it is"), (said.Level, said.Message));
        Assert.True(SaveFailures.Of("Settings")!.Withheld);
        // Some platforms refuse to delete a read-only file, so the attribute has to go before
        // Dispose removes the directory.
        File.SetAttributes(path, FileAttributes.Normal);
    }

    [Fact]
    public void A_value_of_the_wrong_type_reads_as_the_default_and_its_key_is_named_once()
    {
        var path = Path.Combine(_dir, "settings.json");
        File.WriteAllText(path, "{\"kMuteSong\": \"yes\", \"kLanguage\": 5, \"kSensitivityUser\": [1], \"kFine\": 2}");
        StoredSettings.Open(path);

        var log = Listen(() =>
        {
            // Three rounds would give nine warnings if each read reported its key; one for each of
            // the three bad keys is expected.
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(0, StoredSettings.GetInt("kMuteSong", 0));
                Assert.Equal("EN", StoredSettings.GetString("kLanguage", "EN"));
                Assert.Equal(0.5f, StoredSettings.GetFloat("kSensitivityUser", 0.5f));
                // A whole number is accepted both as an int and as a float, so "kFine" adds no
                // warning.
                Assert.Equal(2, StoredSettings.GetInt("kFine"));
                Assert.Equal(2f, StoredSettings.GetFloat("kFine"));
            }
        });

        Assert.Equal(new[]
        {
            "Settings file " + path + ": \"kMuteSong\" holds \"yes\", not a whole number; the default (0) is used",
            "Settings file " + path + ": \"kLanguage\" holds 5, not a text; the default (EN) is used",
            "Settings file " + path + ": \"kSensitivityUser\" holds [1], not a number; the default (0.5) is used",
        }, log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }
}
