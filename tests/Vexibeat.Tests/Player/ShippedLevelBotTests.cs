using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

/// <summary>
/// Every shipped level, as the map compiler sees it (start lines, the song's lines, end lines), laid out
/// still (cells where the map puts them, nothing moving) and played by the bot at the song's tempo: its
/// jumps must land on floor and its end must be reachable. The track's own run, with moving cells and
/// items, comes with the track.
/// </summary>
public sealed class ShippedLevelBotTests : IDisposable
{
    public ShippedLevelBotTests()
    {
        PlayFixture.Reset();
        ZuConfigManager.ResetForTests();
    }

    public void Dispose() => ZuConfigManager.ResetForTests();

    [Fact]
    public void The_bot_wins_every_shipped_level_laid_out_still()
    {
        ZuConfigManager.Instance.LoadAll();
        var songs = ZuConfigManager.configSongs.GetAllItem().ToList();
        Assert.NotEmpty(songs);
        var failures = new List<string>();
        foreach (var song in songs)
        {
            var map = ZuConfigManager.dicConfigMap[song.ID]!.GetAllItem();
            var lines = ZuConfigManager.configSongStart.GetAllItem().Concat(map).Concat(ZuConfigManager.configSongEnd.GetAllItem()).ToList();
            var compiler = new GameObject("ParseDataManager").AddComponent<ParseDataManager>();
            compiler.Parse(lines);
            int start = 0;
            var rows = new List<StandInRow>();
            for (int i = 0; i < lines.Count; i++)
            {
                var cells = compiler.dicNodes[i].Values.Where(a => !a.isEmpty).Select(a => (a.indexOfBlock, a.tile)).ToList();
                if (cells.Any(c => c.tile == ETile.GS)) start = i;
                rows.Add(new StandInRow(lines[i].NoteID, cells, lines[i].Effect));
            }

            var f = PlayFixture.Create(rows, map[^1].NoteID, song.BPM, song.NewBPM, startRow: start);
            var bot = new PlayerBot(f.Player, () => PlayHooks.Track);
            f.Host.BeforeFrame = input => bot.Drive(input, f.Host.FrameSeconds);
            f.Host.RunUntil(() => f.Dialogs.Results.Count > 0 || f.Player.PlayerState is PlayerState.PrepareDie or PlayerState.Dead, 600.0);
            if (f.Dialogs.Results is not [{ isWin: true }])
            {
                var p = f.Player.Transform.Position;
                failures.Add($"{song.ID}: {f.Player.PlayerState} at note {f.Player.CurrNoteNumber()} ({p.X:F1}, {p.Y:F2}, {p.Z:F2})");
            }
        }
        Assert.Empty(failures);
    }

    /// <summary>
    /// The compiler's warnings name content faults a player sees, such as a jump cell drawn without its pad
    /// because a drift moved the road's edge on the jump row. Shipped levels, the two tile showcases too,
    /// have none.
    /// </summary>
    [Fact]
    public void Every_shipped_level_compiles_without_warnings()
    {
        ZuConfigManager.Instance.LoadAll();
        var levels = ZuConfigManager.configSongs.GetAllItem().Select(s => s.ID)
            .Append(ZuConfigManager.TestLevelKey).Append(ZuConfigManager.Test2LevelKey).ToList();
        var warnings = new List<string>();
        foreach (var id in levels)
        {
            var lines = ZuConfigManager.configSongStart.GetAllItem().Concat(ZuConfigManager.dicConfigMap[id]!.GetAllItem())
                .Concat(ZuConfigManager.configSongEnd.GetAllItem()).ToList();
            var compiler = new GameObject("ParseDataManager").AddComponent<ParseDataManager>();
            compiler.Parse(lines);
            warnings.AddRange(compiler.compileWarnings.Select(w => id + ": " + w));
        }
        Assert.Empty(warnings);
    }
}
