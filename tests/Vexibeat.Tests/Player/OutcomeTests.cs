/*
 * Follows a run through its last notes to the win, and checks the events and effects raised on the
 * way. SongEnd supplies the rows for the win tests: lead-in, notes, end lines, the end tile and a
 * run-out. Those tests touch to start, run the host to a player state and compare positions,
 * dialogs and counters. The others use short tracks, and the progress test calls the player
 * directly without a track.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;
using Zorvek.QBL01.Player;

namespace Vexibeat.Tests.Player;

public class OutcomeTests
{
    /// <summary>The last rows of a 300-note song, with three lead-in rows of the start lines.</summary>
    private static List<StandInRow> SongEnd(out int firstNote)
    {
        // Row indexes and note numbers differ here: notes 272 to 300 fill rows 3 to 31, ten rows
        // numbered from -100 down follow, and the end tile is row 42. Negative numbers mark rows
        // that are not notes.
        firstNote = 272;
        var rows = new List<StandInRow> { StandInRow.Floor(-3, -3, 2), StandInRow.Floor(-2, -3, 2), StandInRow.Floor(-1, -3, 2) };
        rows.AddRange(PlayFixture.Straight(29, firstNote: firstNote));
        for (int i = 0; i < 10; i++) rows.Add(StandInRow.Floor(-100 - i, -3, 2));
        rows.Add(StandInRow.Floor(-200, -3, 2, ETile.JE));
        rows.AddRange(Enumerable.Range(0, 6).Select(i => StandInRow.Floor(-300 - i, -3, 2)));
        return rows;
    }

    [Fact]
    public void The_end_of_a_song_lights_the_road_twenty_notes_out_and_starts_the_win_six_out()
    {
        var f = PlayFixture.Create(SongEnd(out _), 300, startRow: 0);
        var seen = new List<(int Note, PlayerState State)>();
        // Subscribe after Create, since its reset clears the event hub. The handler stores the
        // state at the moment of entry, which lets the test tell note 294 from 295 afterwards.
        DelegateCallback.onPlayerEnterNode += (index, note) => seen.Add((note, f.Player.PlayerState));
        var light = f.Scene.Hud.lightOfEndRoad!;
        float lightY = light.LocalPosition.Y;
        f.Touch();

        Assert.True(f.Host.RunUntil(() => f.Player.PlayerState == PlayerState.PrepareWin, 20.0));
        f.Host.RunFor(0.5);
        // With 300 notes, six remain after 294 and the run is still live; on entering 295 the
        // state has already changed when the event goes out.
        Assert.Equal(PlayerState.Live, seen.Single(s => s.Note == 294).State);
        Assert.Equal(PlayerState.PrepareWin, seen.Single(s => s.Note == 295).State);
        Assert.True(light.LocalPosition.Y < lightY, "the light sinks once note 280 is passed");
        Assert.False(f.Scene.Hud.isButtonPauseShow());
        Assert.True(f.Host.RunUntil(() => f.Player.currNode!.NodeNumber < 0, 5.0));
        // Rows past the last note (the end lines, numbered below zero) leave the progress full.
        Assert.Equal(1f, f.Scene.Hud.ProgressValue, 4);
        Assert.True(f.Scene.Hud.flagOn!.ActiveSelf);
    }

    [Fact]
    public void The_end_tile_sends_the_ball_off_in_its_final_flight_and_books_one_win()
    {
        var f = PlayFixture.Create(SongEnd(out _), 300, startRow: 0);
        f.Touch();
        Assert.True(f.Host.RunUntil(() => f.Player.PlayerState == PlayerState.Win, 20.0));
        var start = f.Player.Transform.Position;
        Assert.Equal(1, f.Run.Wins);
        Assert.Null(f.Player.mSkin!.trail!.Transform.Parent); // the trail stays behind in the world

        // SpeedPerUnit serves as seconds per row, so this waits for the whole flight and a little
        // more.
        f.Host.RunFor(GameConstance.SpeedPerUnit * PlayerController.EndFlightRows + 0.1);
        var end = f.Player.Transform.Position;
        Assert.Equal(start.X + 10f, end.X, 0.3f);
        Assert.Equal(start.Y + 9f, end.Y, 0.3f);
        Assert.Equal(0f, end.Z, 3);
        var result = Assert.Single(f.Dialogs.Results);
        Assert.True(result.isWin);
        Assert.Equal("win", result.nodeNumber);
        // All six cells of the end row carry the end tile.
        Assert.Equal(1, f.Run.Wins); // the end row's other cells under the ball did not start a second flight
    }

    [Fact]
    public void After_the_win_starts_the_camera_stops_following_and_the_ball_glides_to_the_centre_line()
    {
        var rows = SongEnd(out _);
        var f = PlayFixture.Create(rows, 300, startRow: 0);
        f.Touch();
        // A drag to the right of the screen moves the ball towards negative z, which puts it off
        // centre before the win starts.
        f.Drag(40f);
        Assert.True(f.Player.Transform.Position.Z < -0.3f);
        Assert.True(f.Host.RunUntil(() => f.Player.PlayerState == PlayerState.PrepareWin, 20.0));
        f.Host.RunFor(GameConstance.SpeedPerUnit * 2f + 0.05);
        Assert.Equal(0f, f.Player.Transform.Position.Z, 3);
        Assert.True(f.Scene.Camera.isCanFollow);
        // The ball is centred within about two rows of the win's start, with the camera still
        // following; some six rows later the camera has let go.
        f.Host.RunFor(GameConstance.SpeedPerUnit * 6f + 0.05);
        Assert.False(f.Scene.Camera.isCanFollow);
    }

    /// <summary>
    /// From z 0 the ball touches lanes -1 and 0. Both cells of row 6 are arrows, yet only lane -1
    /// reports; in row 9 the portal on lane 0 reports and the ST cell does not.
    /// </summary>
    [Fact]
    public void Active_arrows_and_portals_report_their_cell_once()
    {
        var rows = PlayFixture.Straight(20);
        rows[6] = new StandInRow(6, new[] { (-1, ETile.AF), (0, ETile.AF), (1, ETile.FL) });
        rows[9] = new StandInRow(9, new[] { (-1, ETile.ST), (0, ETile.PO) });
        var f = PlayFixture.Create(rows, 20);
        var reported = new List<(int Node, int Lane, ETile Tile)>();
        DelegateCallback.onPlayerEnterActiveTrigger += (node, lane, att) => reported.Add((node, lane, att.tile));
        f.Touch();
        // At 4.1 rows a second this covers about ten rows from row 2, past both trigger rows but
        // short of the track's end.
        f.Host.RunFor(2.5);
        Assert.Equal(new[] { (6, -1, ETile.AF), (9, 0, ETile.PO) }, reported);
    }

    /// <summary>
    /// The scales agree with 0.5 + 0.3 × power, held between 0.5 and 1.7: power 2 gives 1.1, -3
    /// stays at 0.5 and 9 stops at 1.7.
    /// </summary>
    [Theory]
    [InlineData(-3, 0.5f)]
    [InlineData(0, 0.5f)]
    [InlineData(2, 1.1f)]
    [InlineData(9, 1.7f)]
    public void The_beats_power_swells_the_spark_stream(int power, float scale)
    {
        var f = PlayFixture.Create(PlayFixture.Straight(10), 10);
        f.Host.Advance(3); // past the entry of the row the ball stands on
        f.Player.EffectControll(power);
        f.Host.RunFor(GameConstance.SpeedPerUnit + 0.05);
        Assert.Equal(new Vector3(scale), f.Player.emitEffect!.LocalScale);
    }

    [Fact]
    public void Progress_events_go_out_every_128_notes_and_the_tutorial_funnel_on_its_steps()
    {
        var services = new RecordingServices();
        PlayFixture.Reset();
        PlayHooks.Services = services;
        PlayHooks.RunState = new RunStateStandIn { isTutorial = true, SelectedSongVersion = "tutorial" };
        var go = new GameObject("Player");
        var p = go.AddComponent<PlayerController>();
        // Multiples of 128 report their quotient, so 384 gives "3" and 0 gives "0", while 1, 127
        // and 300 report nothing. The first-time events skip 0.
        foreach (int n in new[] { 0, 1, 127, 128, 256, 300, 384 }) p.TrackingGameplay(n);
        Assert.Equal(new[] { "ux_funnel04_128", "ux_funnel05_256", "ux_funnel04_384" }, services.FirstTime);
        Assert.Equal(new[] { "0", "1", "2", "3" }, services.Events.Where(e => e.Name == "gameplay_stage01_progression").Select(e => e.Params["gameplay_progression_128"]));
    }

    /// <summary>
    /// Keeps the logged events in call order and ignores the counters and achievements. Repeated
    /// first-time events are not filtered, so a duplicate would show up in the comparison.
    /// </summary>
    private sealed class RecordingServices : IPlayServices
    {
        public readonly List<(string Name, Dictionary<string, string> Params)> Events = new();
        public readonly List<string> FirstTime = new();
        public void LogEvent(string eventName, params (string Key, string Value)[] parameters)
            => Events.Add((eventName, parameters.ToDictionary(p => p.Key, p => p.Value)));
        public void LogFirstTimeEvent(string eventName) => FirstTime.Add(eventName);
        public void CountLostStage() { }
        public void CountWonStage() { }
        public void CountDeath() { }
        public void UnLockAchievement(string achievementId) { }
        public void UpdateAchievementProgress(int index, int progress) { }
        public string GetString(string key) => key;
    }
}
