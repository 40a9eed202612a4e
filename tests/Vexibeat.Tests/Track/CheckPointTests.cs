using Vexibeat.Content;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>Restarts from a checkpoint, the cheat start, and the marker brought forward as a checkpoint comes into view.</summary>
public sealed class CheckPointTests : IDisposable
{
    /// <summary>The tutorial's only checkpoint.</summary>
    private const int TutorialCheckPoint = 120;

    private readonly PlaySceneFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_restart_from_a_checkpoint_cuts_the_song_and_puts_the_ball_twenty_rows_in(int checkPoint)
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Selection.CheckPoint = checkPoint;
        _f.Open(roll: false);
        _f.Step();

        var map = _f.Map;
        var song = ZuConfigManager.dicConfigMap[PlaySceneFixture.TutorialId]!.records;
        bool restart = checkPoint >= 0;
        var expectedStart = restart ? ZuConfigManager.configCheckPointDummy.records : ZuConfigManager.configSongStart.records;
        var expectedLines = restart ? song.Where(l => l.NoteID >= TutorialCheckPoint).ToList() : song;

        Assert.Equal(new[] { TutorialCheckPoint }, map.checkPoints);
        Assert.Equal(expectedStart, map.configStart);
        Assert.Equal(expectedLines, map.configMapItems);
        Assert.Equal(expectedStart.Concat(expectedLines).Concat(ZuConfigManager.configSongEnd.records), map.configCombie);
        Assert.Equal(song[^1].NoteID, map.countRealNode);
        Assert.Contains(restart ? "ShowTutorial False True" : "ShowTutorial True False", _f.Hud.Calls);
        // A fresh run waits on the start line (GS), a restart twenty rows in.
        Assert.Equal((restart ? 20 : StartLineRow()) * GameConstance.SizeOfPlatform, _f.Ball.GetPosX());
        // Cutting the level never reaches into the catalogue's own table.
        Assert.Equal(song.Count, ZuConfigManager.dicConfigMap[PlaySceneFixture.TutorialId]!.records.Count);
    }

    [Fact]
    public void A_checkpoint_the_song_does_not_have_is_reported_and_the_run_starts_from_the_beginning()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Selection.CheckPoint = 2;
        _f.Open(roll: false);
        _f.Step();

        Assert.Contains(_f.Errors, e => e.Contains("Check point 2") && e.Contains(PlaySceneFixture.TutorialId));
        Assert.False(_f.Map.IsCheckPointRestart);
        Assert.Equal(ZuConfigManager.configSongStart.records, _f.Map.configStart);
        Assert.Equal(StartLineRow() * GameConstance.SizeOfPlatform, _f.Ball.GetPosX());
    }

    /// <summary>The row of the start lines that holds the start tile GS.</summary>
    private static int StartLineRow()
    {
        var lines = ZuConfigManager.configSongStart.records;
        for (int r = 0; r < lines.Count; r++)
            for (int lane = GameConstance.FirstLane; lane <= GameConstance.LastLane; lane++)
                if (lines[r].GetLaneCode(lane) is { } code && code.StartsWith("GS,", StringComparison.Ordinal)) return r;
        return 0;
    }

    [Fact]
    public void The_cheat_start_keeps_the_last_hundred_notes_and_is_used_once()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Selection.IsCheatWin = true;
        _f.Open(roll: false);

        var song = ZuConfigManager.dicConfigMap[PlaySceneFixture.TutorialId]!.records;
        int from = song[^1].NoteID - 100;
        Assert.False(_f.Selection.IsCheatWin);
        Assert.Equal(song.Where(l => l.NoteID >= from), _f.Map.configMapItems);
        Assert.Equal(ZuConfigManager.configSongStart.records, _f.Map.configStart);
    }

    [Fact]
    public void The_marker_goes_to_the_checkpoint_row_as_it_comes_into_view_and_the_song_time_is_saved_before_it()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Open(roll: false);
        _f.Step();
        var map = _f.Map;
        var marker = Assert.Single(PlatformPool.cacheCheckPoints);
        const int rowIndex = 10;
        float rowX = map.GetNodeByIndex(rowIndex)!.Transform.Position.X;

        // 78 notes before the checkpoint: the far end of the window minus 22.
        map.OnCurrentNode(rowIndex, TutorialCheckPoint - 78);
        Assert.Same(marker, Assert.Single(PlatformPool.cacheCheckPoints));
        var item = marker.GetComponent<CheckPointItem>()!;
        Assert.Equal((0, TutorialCheckPoint), (item.mCheckPointIndex, item.currNode));
        // The gate comes up out of the track on the checkpoint's row and stands at the marker's height.
        Assert.Equal(new System.Numerics.Vector3(rowX + 78f, CheckPointItem.RiseFromY, 0f), marker.Transform.Position);
        _f.Host.RunFor(GameConstance.SpeedPerUnit * CheckPointItem.RiseUnits + 0.1);
        Assert.Equal(PlatformController.CheckPointMarkerY, marker.Transform.Position.Y, 4);

        Assert.DoesNotContain("SaveCheckPointTime 0", _f.Sound.Calls);
        map.OnCurrentNode(rowIndex, TutorialCheckPoint - 32);
        Assert.Contains("SaveCheckPointTime 0", _f.Sound.Calls);
    }

    [Fact]
    public void Only_the_first_matching_checkpoint_gets_the_marker()
    {
        _f.Selection.SelectedSong = PlaySceneFixture.TutorialId;
        _f.Open(roll: false);
        _f.Step();
        _f.Map.checkPoints = new List<int> { 200, 120, 120 };

        _f.Map.OnCurrentNode(10, 42);

        var item = PlatformPool.cacheCheckPoints[0].GetComponent<CheckPointItem>()!;
        Assert.Equal(1, item.mCheckPointIndex);
    }

    // The marker comes 78 notes ahead of the ball, and there is one. The ball starts on the runway's GS row at
    // note -12, so a first checkpoint at 70 still gets its marker and one at 60 never does; after a restart at
    // 100 the track jumps from the lead-in's -1 to note 100, so the marker note 72 of a checkpoint at 150 never
    // comes, and in a fresh run that checkpoint's marker leaves 100 before the ball gets there.
    [Theory]
    [InlineData("60", -1, "check point 0 (note 60) never shows its marker")]
    [InlineData("70", -1, null)]
    [InlineData("100,150", -1, "check point 1 (note 150) is only 50 notes after check point 0 (note 100)")]
    [InlineData("100,150", 0, "check point 1 (note 150) never shows its marker")]
    [InlineData("100,178,300", 0, null)]
    public void A_checkpoint_too_close_for_its_marker_is_named_in_a_warning(string checkPoints, int restartAt, string? expected)
    {
        const string id = "CLOSE";
        ZuConfigManager.configSongs.records.Add(new ConfigSongItems { ID = id, Path = "Close_S", BPM = 120, CheckPoints = checkPoints });
        PlaySceneFixture.AddLevel(id, PlaySceneFixture.PlainLines(400));
        _f.Selection.SelectedSong = id;
        _f.Selection.CheckPoint = restartAt;
        _f.Open(roll: false);

        var warnings = _f.Log.Where(e => e.Level == Engine.LogLevel.Warning && e.Message.Contains("check point")).Select(e => e.Message).ToList();
        if (expected is null) Assert.Empty(warnings);
        else Assert.Contains(warnings, w => w.StartsWith("Song \"" + id + "\": " + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void With_a_new_tempo_rows_are_longer_and_the_marker_still_lands_on_the_checkpoint_row()
    {
        const string id = "STRETCH";
        ZuConfigManager.configSongs.records.Add(new ConfigSongItems { ID = id, Path = "Stretch", BPM = 110, NewBPM = 165, CheckPoints = "90,x" });
        PlaySceneFixture.AddLevel(id, PlaySceneFixture.PlainLines(120));
        _f.Selection.SelectedSong = id;
        _f.Open(roll: false);
        _f.Step();

        var map = _f.Map;
        Assert.Equal(1.5f, GameConstance.SizeOfPlatform);
        Assert.Equal(new[] { 90 }, map.checkPoints);
        int noteRow = map.countStartNode + 12;
        Assert.Equal(noteRow * 1.5f, map.GetNodeByIndex(noteRow)!.Transform.Position.X, 3);

        map.OnCurrentNode(noteRow, 12);

        var marker = PlatformPool.cacheCheckPoints[0];
        Assert.Equal((noteRow + 78) * 1.5f, marker.Transform.Position.X, 3);
    }
}
