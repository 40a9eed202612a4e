using System.Collections;
using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>
/// The one place events leave the game: an event name and a flat list of name/value texts, handed to the
/// analytics service (<see cref="IAnalyticsService"/> from the world's services; without one, events are
/// dropped). Events sent before the service has answered wait for it.
/// </summary>
public class TrackingLog : SingletonMonoAwake<TrackingLog>
{
    /// <summary>How long after the service's answer the log opens for events, in real seconds.</summary>
    public const float InitDelaySeconds = 0.5f;

    public bool firebaseReady;
    public bool DoneInit;
    public TrackingHelper? trackingHelper;
    public GameScreen CurrentGameScreen;

    public string CurrentGameScreenName => CurrentGameScreen.ToString();

    private static IAnalyticsService Analytics => World.Current.Services.Get<IAnalyticsService>() ?? NoAnalyticsService.Instance;

    public override void OnAwake()
    {
        trackingHelper ??= GetComponent<TrackingHelper>() ?? GameObject.AddComponent<TrackingHelper>();
    }

    protected override void Start() => StartRoutine(InitRoutine());

    private IEnumerator InitRoutine()
    {
        Task<bool> check;
        try { check = Analytics.CheckAndFixDependenciesAsync(); }
        catch (Exception ex) { check = Task.FromException<bool>(ex); }
        yield return new WaitUntil(() => check.IsCompleted);

        firebaseReady = check.IsCompletedSuccessfully && check.Result;
        if (firebaseReady) Analytics.SetUserId(DeviceIdentity.UniqueIdentifier);
        else Log.Info("Analytics is not available; events are dropped");

        yield return new WaitForSecondsRealtime(InitDelaySeconds);
        DoneInit = true;
    }

    public void OnChangeGameScreen(GameScreen screen) => CurrentGameScreen = screen;

    /// <summary>Sends <paramref name="evt"/> with the pairs of <paramref name="param"/> (name, value, name, value…).</summary>
    public void SendEvent(string evt, params string[] param) => StartRoutine(SendRoutine(evt, param));

    /// <summary>As <see cref="SendEvent"/>, once the session is known, with the session, its time, the screen and the hour added.</summary>
    public void SendEventWithSessionInfo(string evt, params string[] param) => StartRoutine(SendWithSessionInfoRoutine(evt, param));

    /// <summary>A first-time-user funnel step: sent at most once per install, and only in the first session.</summary>
    public void TrackFTUE(string evt) => StartRoutine(TrackFTUERoutine(evt));

    private IEnumerator SendRoutine(string evt, string[] param)
    {
        if (!DoneInit) yield return new WaitUntil(() => DoneInit);
        yield return null;
        if (!firebaseReady) yield break;
        Analytics.LogEvent(evt, Pairs(param));
    }

    private IEnumerator SendWithSessionInfoRoutine(string evt, string[] param)
    {
        var helper = trackingHelper!;
        yield return new WaitUntil(() => helper.doneCaculateSessionTime && helper.doneGetGameTime);
        var all = new string[param.Length + 8];
        param.CopyTo(all, 0);
        int i = param.Length;
        all[i++] = "session";
        all[i++] = helper.sessionCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        all[i++] = "session_time";
        all[i++] = ((int)helper.session_time_float).ToString(System.Globalization.CultureInfo.InvariantCulture);
        all[i++] = "game_screen";
        all[i++] = CurrentGameScreenName;
        all[i++] = "game_time";
        all[i] = helper.game_time;
        yield return SendRoutine(evt, all);
    }

    private IEnumerator TrackFTUERoutine(string evt)
    {
        var helper = trackingHelper!;
        yield return new WaitUntil(() => helper.doneCaculateSessionTime && helper.doneGetGameTime);
        if (helper.userJourneySum.session > 1 || StoredSettings.GetInt(evt, 0) != 0) yield break;
        StoredSettings.SetInt(evt, 1);
        // A single item makes no pair: the funnel event goes out without parameters.
        yield return SendRoutine(evt, new[] { DeviceIdentity.UniqueIdentifier });
    }

    /// <summary>Pair k is (item 2k, item 2k+1); an odd last item is dropped.</summary>
    internal static List<KeyValuePair<string, string>> Pairs(string[]? param)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (param is null) return pairs;
        for (int k = 0; k < param.Length / 2; k++)
            pairs.Add(new KeyValuePair<string, string>(param[2 * k] ?? string.Empty, param[2 * k + 1] ?? string.Empty));
        return pairs;
    }
}
