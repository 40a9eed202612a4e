using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Tests.Profile;

namespace Vexibeat.Tests.Services;

public sealed class TrackingTests : IDisposable
{
    private static readonly DateTime Morning = new(2025, 5, 6, 10, 0, 0, DateTimeKind.Local);

    private readonly ProgressFixture _f = new();
    private readonly FakeAnalytics _analytics;
    private DateTime _now = Morning;

    public TrackingTests()
    {
        _analytics = _f.Register<FakeAnalytics, IAnalyticsService>(new FakeAnalytics());
        TrackingHelper.LocalNow = () => _now;
    }

    public void Dispose() => _f.Dispose();

    private string JourneyPath => Path.Combine(_f.Dir, TrackingHelper.FileName);

    /// <summary>The analytics log with its helper and the accounts the journey batch waits for.</summary>
    private TrackingLog StartTracking()
    {
        ProgressFixture.SongOrders(new[] { 0, 1 });
        _f.InitProfile();
        new GameObject("games").AddComponent<GooglePlayGameManager>().Activate(null);
        var log = new GameObject("tracking").AddComponent<TrackingLog>();
        _f.Host.RunFor(1.5);
        return log;
    }

    private int Batches => _analytics.Names.Count(n => n == "user_journey");

    [Fact]
    public void The_journey_survives_a_restart_through_its_file()
    {
        var log = StartTracking();
        var journey = log.trackingHelper!.userJourneySum;
        journey.gameplay_stage_win = 3;
        journey.ads_banner_click = 2;
        Application.NotifyPause(true);

        string line = File.ReadLines(JourneyPath).First();
        Assert.StartsWith("{\"version\":0,\"session\":1,\"session_time_sum\":", line);
        Assert.Contains("\"gameplay_stage_win\":3,\"gameplay_stage_lose\":0", line);
        Assert.EndsWith("\"ads_banner_show_failed\":0,\"ads_banner_click\":2}", line);

        var again = new GameObject("again").AddComponent<TrackingHelper>();
        Assert.Equal(3, again.userJourneySum.gameplay_stage_win);
        Assert.Equal(2, again.userJourneySum.ads_total_click);
        Assert.Equal(journey.session_time_sum, again.userJourneySum.session_time_sum);
        Assert.True(again.userJourneySum.session_time_sum > 1f);
    }

    [Theory]
    [InlineData("{\"version\":7,\"session\":40}", false)]
    [InlineData("{\"version\":0,\"session\":\"40\"}", true)]
    [InlineData("not json", true)]
    [InlineData("{\"version\":0,\"session\":4", true)]
    public void A_journey_file_of_another_version_or_form_is_replaced_by_a_new_record_and_a_damaged_one_kept_aside(string stored, bool damaged)
    {
        File.WriteAllText(JourneyPath, stored + "\n");
        var helper = new GameObject("helper").AddComponent<TrackingHelper>();
        Assert.Equal(0, helper.userJourneySum.session);
        Assert.Equal(UserJourneyJson.Write(new UserJourneySum()) + "\n", File.ReadAllText(JourneyPath));
        string bad = JourneyPath + ".bad";
        Assert.Equal(damaged, File.Exists(bad));
        if (damaged)
        {
            Assert.Equal(stored + "\n", File.ReadAllText(bad));
            Assert.Contains(_f.Messages(LogLevel.Warning), m => m.StartsWith("Journey file " + JourneyPath + ", line 1: ", StringComparison.Ordinal) && m.EndsWith("it is kept as " + bad + " and started afresh", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void A_read_only_journey_file_is_read_and_never_replaced()
    {
        const string line = "{\"version\":0,\"session\":4,\"gameplay_stage_win\":2}\n";
        File.WriteAllText(JourneyPath, line);
        File.SetAttributes(JourneyPath, FileAttributes.ReadOnly);
        try
        {
            var helper = new GameObject("helper").AddComponent<TrackingHelper>();
            helper.userJourneySum.gameplay_stage_win++;
            helper.SaveData();
            Application.NotifyQuit();

            Assert.Equal(3, helper.userJourneySum.gameplay_stage_win);
            Assert.Equal(line, File.ReadAllText(JourneyPath));
            Assert.Single(_f.Messages(LogLevel.Warning), m => m == "Journey not saved to " + JourneyPath + " in this run: the file is read-only, so it is left as it is");
        }
        finally
        {
            File.SetAttributes(JourneyPath, FileAttributes.Normal);
        }
    }

    [Fact]
    public void A_damaged_journey_file_that_cannot_be_kept_aside_is_not_written_over()
    {
        File.WriteAllText(JourneyPath, "not json\n");
        AtomicFile.BeforeRename = _ => throw new IOException("No space left on device");
        var helper = new GameObject("helper").AddComponent<TrackingHelper>();
        AtomicFile.BeforeRename = null;
        helper.SaveData();
        Assert.Equal("not json\n", File.ReadAllText(JourneyPath));
    }

    [Theory]
    [InlineData(29, 1, 1)]
    [InlineData(30, 2, 2)]
    public void Coming_back_after_thirty_minutes_starts_a_new_session_with_its_batch(int minutesAway, int sessionsToday, int batches)
    {
        var log = StartTracking();
        var helper = log.trackingHelper!;
        Assert.True(_f.Host.RunUntil(() => Batches == 1, 2));

        Application.NotifyPause(true);
        _now = _now.AddMinutes(minutesAway);
        Application.NotifyPause(false);
        _f.Host.RunFor(2);

        Assert.Equal(sessionsToday, helper.sessionCount);
        Assert.Equal(sessionsToday, helper.userJourneySum.session);
        Assert.Equal(batches, Batches);
    }

    [Fact]
    public void The_first_launch_of_a_day_is_session_one_and_sends_the_whole_batch()
    {
        StoredSettings.SetString(TrackingHelper.KeyLastSessionDay, StoredDate.ToText(Morning.AddDays(-1)));
        StoredSettings.SetInt(TrackingHelper.KeySessionCount, 6);
        var log = StartTracking();
        _f.Host.RunFor(1);

        Assert.Equal(1, log.trackingHelper!.sessionCount);
        Assert.Equal(new[] { "user_journey", "user_journey_ad", "user_journey_ad_rewardedvideo", "user_journey_ad_interstitial", "user_journey_ad_banner" },
            _analytics.Names);
        var first = _analytics.Events[0].Pairs;
        Assert.Equal(new[] { "did", "u_facebook_id", "u_gamecenter_id", "session", "session_time_sum", "session_time_average" },
            first.Take(6).Select(p => p.Key));
        Assert.Equal("device-1", first[0].Value);
        Assert.Equal("0", first.Single(p => p.Key == "gameplay_current_level").Value);
        Assert.Equal(StoredDate.ToText(Morning), StoredSettings.GetString(TrackingHelper.KeyLastSessionDay));
    }

    [Theory]
    [InlineData(10, 30, "11")]
    [InlineData(10, 29, "10")]
    [InlineData(23, 45, "00")]
    public void The_game_time_is_the_nearest_hour(int hour, int minute, string expected)
    {
        Assert.Equal(expected, TrackingHelper.GameTimeOf(new DateTime(2025, 1, 1, hour, minute, 0)));
    }

    [Fact]
    public void Events_carry_their_pairs_and_the_session_info_and_an_odd_last_item_is_dropped()
    {
        var log = StartTracking();
        _analytics.Events.Clear();
        log.OnChangeGameScreen(GameScreen.result);

        log.SendEvent("plain", "a", "1", "dangling");
        log.SendEventWithSessionInfo("gameplay_stage02_win", "game_level", "3s", "gameplay_star", "2");
        _f.Host.Step();
        _f.Host.Step();

        Assert.Equal(new[] { KeyValuePair.Create("a", "1") }, _analytics.Events.Single(e => e.Name == "plain").Pairs);
        var win = _analytics.Events.Single(e => e.Name == "gameplay_stage02_win").Pairs;
        Assert.Equal(new[] { "game_level", "gameplay_star", "session", "session_time", "game_screen", "game_time" }, win.Select(p => p.Key));
        Assert.Equal(new[] { "3s", "2", "1", "1", "result", "10" }, win.Select(p => p.Value));
        Assert.Equal("device-1", _analytics.UserId);
    }

    [Fact]
    public void Without_the_analytics_service_events_are_dropped()
    {
        _analytics.Available = false;
        var log = StartTracking();
        log.SendEvent("plain", "a", "1");
        _f.Host.RunFor(1);
        Assert.Empty(_analytics.Events);
    }

    [Fact]
    public void A_funnel_step_is_sent_once_per_install_and_never_after_the_first_session()
    {
        var log = StartTracking();
        log.TrackFTUE("ux_funnel00_open");
        log.TrackFTUE("ux_funnel00_open");
        _f.Host.RunFor(0.5);
        var sent = Assert.Single(_analytics.Events, e => e.Name == "ux_funnel00_open");
        Assert.Empty(sent.Pairs);

        log.trackingHelper!.userJourneySum.session = 2;
        log.TrackFTUE("ux_funnel01_logo");
        _f.Host.RunFor(0.5);
        Assert.DoesNotContain("ux_funnel01_logo", _analytics.Names);
        Assert.Equal(0, StoredSettings.GetInt("ux_funnel01_logo"));
    }
}
