/*
 * Loads the real content tables through ZuConfigManager and checks that none reports an error and
 * that every song has a level with rows. The constructor subscribes to the log before loading
 * starts, so messages from LoadAll end up in the list the test examines. The tables are static, so
 * they are reset both before and after the test.
 */
using Vexibeat.Content;
using Vexibeat.Engine;

namespace Vexibeat.Tests.Content;

/// <summary>The content that ships with the game loads cleanly: every table, and a level for every song.</summary>
public sealed class ShippedContentTests : IDisposable
{
    private readonly List<LogEntry> _log = new();

    public ShippedContentTests()
    {
        World.Reset();
        Log.ToConsole = false;
        Log.MessageLogged += _log.Add;
        ZuConfigManager.ResetForTests();
    }

    public void Dispose()
    {
        // Removes the handler added in the constructor, so later tests do not keep filling this
        // list.
        Log.MessageLogged -= _log.Add;
        ZuConfigManager.ResetForTests();
    }

    [Fact]
    public void Every_shipped_table_loads_without_error_and_every_song_has_its_level()
    {
        // The default store reads the Resources folder copied next to the game.
        ZuConfigManager.Instance.LoadAll();

        // Comparing the messages and not a count makes a failure print what went wrong; the table
        // names below serve the same purpose.
        Assert.Empty(_log.Where(e => e.Level == LogLevel.Error).Select(e => e.Message));
        (string Table, bool Loaded)[] tables =
        {
            ("start rows", ZuConfigManager.configSongStart.isLoaded), ("end rows", ZuConfigManager.configSongEnd.isLoaded),
            ("menu", ZuConfigManager.configMenu.isLoaded), ("checkpoint rows", ZuConfigManager.configCheckPointDummy.isLoaded),
            ("skins", ZuConfigManager.configSkin.isLoaded), ("gifts", ZuConfigManager.configGift.isLoaded),
            ("achievements", ZuConfigManager.configAchievement.isLoaded), ("texts", ZuConfigManager.configString.isLoaded),
            ("songs", ZuConfigManager.configSongs.isLoaded), ("versions", ZuConfigManager.configQBLManager.isLoaded),
        };
        Assert.Empty(tables.Where(t => !t.Loaded).Select(t => t.Table));
        // Without this check an empty song table would skip the loop and pass.
        Assert.NotEmpty(ZuConfigManager.configSongs.GetAllItem());
        foreach (var song in ZuConfigManager.configSongs.GetAllItem())
        {
            var level = ZuConfigManager.dicConfigMap[song.ID];
            // The pattern rejects a null level as well as an empty one.
            Assert.True(level is { isEmpty: false }, $"song {song.ID} has no rows at {ZuConfigManager.LevelPathOf(song)}");
        }
        // The two test levels only have to be present; their rows are not checked.
        Assert.NotNull(ZuConfigManager.dicConfigMap[ZuConfigManager.TestLevelKey]);
        Assert.NotNull(ZuConfigManager.dicConfigMap[ZuConfigManager.Test2LevelKey]);
    }
}
