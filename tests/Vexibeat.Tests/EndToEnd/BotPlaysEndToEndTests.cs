using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Services;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Shell;
using Vexibeat.Track;
using Vexibeat.Track.Floor;
using Zorvek.QBL01.Map;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.EndToEnd;

/// <summary>
/// The whole game started as the desktop build starts it, headless, with the bot at the controls from the first
/// touch: the real floor, ball, sound manager, HUD and save data store working together.
/// </summary>
public sealed class BotPlaysEndToEndTests : IDisposable
{
    /// <summary>Game seconds a level may take at most (the longest shipped level lasts under three minutes).</summary>
    private const double LevelLimitSeconds = 600;

    private readonly DesktopGame _game = new();
    private readonly AutoplayRun _run = new(endWithLevel: true);

    public void Dispose()
    {
        _run.Dispose();
        _game.Dispose();
    }

    private static PlatformController Map => GamePlayManager.Instance.GetMyMap()!;

    /// <summary>Plays until the run ends, checking after every frame that the pool never outgrows the live window.</summary>
    private void PlayToTheEnd()
    {
        _game.Host.Step();
        var map = Map;
        int window = map.totalPlatformCanShow;
        int maxCells = MaxFilledCells(GamePlayManager.Instance.GetParseDataManager()!.dicNodes, map.countTotalNode, window);
        while (_run.Won is null && _game.Host.Elapsed < LevelLimitSeconds)
        {
            _game.Host.Step();
            Assert.InRange(PlatformPool.cacheNodes.Count, 0, window);
            Assert.InRange(PlatformPool.cacheBlocks.Count, 0, maxCells);
        }
    }

    [Fact]
    public void The_bot_wins_the_tutorial_with_the_ball_on_the_row_the_song_is_at()
    {
        _game.StartPlay(PlayStart.TutorialSongId, _run);
        PlayToTheEnd();

        Assert.True(_run.Won, "the bot did not win the tutorial: " + _run.Summary(PlayStart.TutorialSongId, Map.countTotalNode));
        var map = Map;
        // Every song row was entered, and each one when the music was at it.
        Assert.InRange(_run.LastRow, map.countStartNode + map.configMapItems.Count - 1, map.countTotalNode - 1);
        Assert.True(_run.MeasuredRows > map.configMapItems.Count / 2, $"only {_run.MeasuredRows} rows were measured against the song");
        Assert.InRange(_run.MaxRowOffset, 0, 1);

        // The win reaches the user journey, on disk at once.
        var journey = TrackingLog.Instance.trackingHelper!;
        Assert.Equal(1, journey.userJourneySum.gameplay_stage_win);
        Assert.Equal(0, journey.userJourneySum.gameplay_stage_lose);
        Assert.Contains("\"gameplay_stage_win\":1", File.ReadAllText(journey.TempFilePath).Replace(" ", ""));
    }

    /// <summary>
    /// The long song with a new tempo: rows 160/136 units long, the ball some 950 units out by the end. A ball
    /// whose x is summed in floats step after step ran 14 ms ahead of the music there.
    /// </summary>
    [Fact]
    public void On_the_long_tempo_change_song_the_ball_stays_on_the_music_to_the_end()
    {
        const string songId = "UP00SI03_F";
        _game.StartPlay(songId, _run);
        PlayToTheEnd();

        Assert.True(_run.Won, "the bot did not win: " + _run.Summary(songId, Map.countTotalNode));
        Assert.Equal(160f / 136f, GameConstance.SizeOfPlatform, 5);
        Assert.True(_run.MeasuredRows > Map.configMapItems.Count / 2, $"only {_run.MeasuredRows} rows were measured against the song");
        Assert.InRange(_run.MaxSongGapSeconds, 0, 0.001);
        Assert.InRange(_run.MaxRowOffset, 0, 1);
        // The last rows lie at their index times the row length (summing the length row by row misses by 5 thousandths).
        Assert.NotEmpty(Map.dicLiveNode);
        Assert.All(Map.dicLiveNode, row => Assert.Equal(row.Key * (double)GameConstance.SizeOfPlatform, row.Value.Transform.LocalPosition.X, 0.0002));
    }

    [Fact]
    public void The_ball_rests_on_the_drawn_floor_and_the_floor_on_its_collider()
    {
        _game.StartPlay(PlayStart.TutorialSongId, _run);
        _game.Host.Advance(5);
        var player = (PlayerController)GamePlayManager.Instance.GetMyPlayer()!;
        Assert.True(player.IsPlayerInGround);
        float ballBottom = player.Transform.Position.Y - SkinTemplates.BallRadius;

        var cell = Map.dicLiveNode.Values.SelectMany(n => n.dicBlocks.Values)
            .First(b => b is not null && b.mAttribute.tile == ETile.FL && b.tileHandler is TileHandler { lstFloorObjectInUse.Count: > 0 })!;
        var collider = cell.GameObject.GetComponentsInChildren<BoxCollider>().Single(c => !c.IsTrigger);
        float colliderTop = collider.Transform.TransformPoint(collider.Center + new Vector3(0f, collider.Size.Y / 2f, 0f)).Y;
        var piece = ((TileHandler)cell.tileHandler!).lstFloorObjectInUse[0];
        float drawnTop = piece.Transform.TransformPoint(new Vector3(0f, 0f, FloorStyle.PieceTopZ)).Y;

        Assert.Equal(PlayerSceneBuilder.FloorTop, colliderTop, 3);
        Assert.Equal(PlayerSceneBuilder.FloorTop, drawnTop, 3);
        Assert.Equal(PlayerSceneBuilder.FloorTop, ballBottom, 2);
    }

    /// <summary>A song picked at start is built exactly, full versions too: the store's own pick would give a song without stars its short version.</summary>
    [Theory]
    [InlineData("UP00SI00_S", "tutorial")]
    [InlineData("UP00SI01_F", "1f")]
    [InlineData("UP00SI03_S", "3s")]
    public void The_song_picked_at_start_is_the_level_the_play_scene_builds(string songId, string version)
    {
        _game.StartPlay(songId, _run);
        _game.Host.Step();

        Assert.Equal(songId, Map.SongIDSelected);
        Assert.Equal(version, PlayHooks.RunState.SelectedSongVersion);
        Assert.Equal(ZuConfigManager.dicConfigMap[songId]!.records.Count, Map.configMapItems.Count);
        Assert.NotNull(SoundManager.Instance.songClip);
    }

    /// <summary>
    /// The tile showcases carry every item: the bot must come through portals (unseen and unsteerable inside,
    /// let out at the exit), past portal sides and bounce sides, to the end. They have no music, so the ball's
    /// row is held against the game clock: portals neither hold the ball back nor send it ahead.
    /// </summary>
    [Theory]
    [InlineData("Test")]
    [InlineData("Test2")]
    public void The_bot_wins_a_tile_showcase_through_its_portals_with_the_ball_on_time(string level)
    {
        var entries = new List<(double Time, int Row, float BallX, float RowX)>();
        DelegateCallback.OnPlayerEnterNode listen = (index, _) =>
        {
            var player = (PlayerController?)GamePlayManager.Instance.GetMyPlayer();
            var row = Map.GetNodeByIndex(index);
            if (player is null || row is null || player.PlayerState != PlayerState.Live) return;
            entries.Add((Time.TimeAsDouble, index, player.GetPosX(), row.Transform.Position.X));
        };
        _game.StartPlay(level, _run);
        DelegateCallback.onPlayerEnterNode += listen;
        try { PlayToTheEnd(); }
        finally { DelegateCallback.onPlayerEnterNode -= listen; }

        var map = Map;
        Assert.True(_run.Won, $"the bot did not win {level}: " + _run.Summary(level, map.countTotalNode));
        int lastPortalExit = LastRowWith(map, ETile.PO);
        Assert.True(lastPortalExit > 0, "the showcase should have a portal");
        Assert.InRange(_run.LastRow, map.countStartNode + map.configMapItems.Count - 1, map.countTotalNode - 1);

        double secondsPerRow = GameConstance.SizeOfPlatform * GameConstance.SpeedPerUnit;
        // The clock starts at the first row the ball rolls into (the one it stands on is met before it moves).
        var first = entries.First(e => e.Row > entries[0].Row);
        Assert.Contains(entries, e => e.Row > lastPortalExit);
        foreach (var e in entries.Where(e => e.Time >= first.Time))
        {
            // The row entered is the one under the ball, or the next one, which the ball's front meets first ...
            Assert.InRange(e.RowX - e.BallX, -GameConstance.SizeOfPlatform / 2f, GameConstance.SizeOfPlatform);
            // ... and the one the clock says, portals or not.
            double clockRow = first.Row + (e.Time - first.Time) / secondsPerRow;
            Assert.True(Math.Abs(e.Row - clockRow) <= 1.0, $"row {e.Row} entered when the clock says row {clockRow:0.0}");
        }
    }

    private static int LastRowWith(PlatformController map, ETile tile)
    {
        var rows = GamePlayManager.Instance.GetParseDataManager()!.dicNodes;
        for (int r = map.countTotalNode - 1; r >= 0; r--)
            if (rows[r].Values.Any(c => !c.isEmpty && c.tile == tile)) return r;
        return -1;
    }

    private static int MaxFilledCells(Dictionary<int, Dictionary<int, MapAttribute>> rows, int count, int window)
    {
        var perRow = Enumerable.Range(0, count).Select(r => rows[r].Values.Count(c => !c.isEmpty)).ToArray();
        int best = 0, sum = 0;
        for (int r = 0; r < count; r++)
        {
            sum += perRow[r];
            if (r >= window) sum -= perRow[r - window];
            best = Math.Max(best, sum);
        }
        return best;
    }
}
