/*
 * Turns launches, pauses and frame time into session counts and play time, and reports them in
 * batches. Awake loads the stored record; Start and each resume then wait a moment before
 * CaculateSessionTime compares the stored day and pause time with the clock. When that finds a new
 * session it starts JourneyBatch, which waits for the accounts and hands its events to
 * TrackingLog. The record in userJourneySum is shared: Update adds time to it,
 * TrackingPlayServices adds stage results, and SaveData writes it. TrackingLog in turn waits for
 * the two done flags before it reads the session figures.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Vexibeat.Engine;
using Vexibeat.Profile;

namespace Vexibeat.Services;

/// <summary>
/// Counts the player's journey across launches (sessions, play time, stage outcomes, advertisements),
/// keeps it in "TrackingUserJourney.data" and sends a batch of summary events at the start of every new
/// session. A session is new on a new calendar day, or after 30 minutes or more in the background.
/// </summary>
public class TrackingHelper : Behaviour
{
    public const string FileName = "TrackingUserJourney.data";
    public const string BadFileSuffix = ".bad";
    /// <summary>What <see cref="SaveFailures"/> files the journey under.</summary>
    public const string What = "Journey";
    /// <summary>The journey events' parameter that carries the game-services player id.</summary>
    public const string PlayerIdParameter = "u_gamecenter_id";
    /// <summary>
    /// The session keys live in StoredSettings, apart from the journey file, so the day's count
    /// does not depend on that file being readable. They are stored names: after a rename, values
    /// saved earlier are no longer found.
    /// </summary>
    public const string KeySessionCount = "sessionCount";
    public const string KeyLastSessionDay = "lastSessionDay";
    public const string KeyLastSessionPauseTime = "lastSessionPauseTime";
    /// <summary>
    /// Stands for "no pause recorded" when the setting is missing; it is the text "null", not a
    /// null reference.
    /// </summary>
    public const string NoPauseTime = "null";
    /// <summary>Minutes in the background after which coming back starts a new session.</summary>
    public const double NewSessionMinutes = 30;
    /// <summary>Real seconds between start (or resume) and the session count.</summary>
    public const float SessionDelaySeconds = 1f;

    /// <summary>
    /// Set at the end of the first session count and not cleared here. TrackingLog holds back
    /// events with session info, and first-time events, until this and doneGetGameTime are both
    /// true.
    /// </summary>
    public bool doneCaculateSessionTime;
    public bool doneGetGameTime;
    /// <summary>Seconds of the current session.</summary>
    public float session_time_float;
    /// <summary>Sessions today.</summary>
    public int sessionCount;
    /// <summary>The hour of day, two digits, rounded to the nearest hour.</summary>
    public string game_time = string.Empty;
    /// <summary>
    /// The live record, changed in place by other classes too; whoever adds to it calls SaveData to
    /// get the change onto disk before the next pause or quit.
    /// </summary>
    public UserJourneySum userJourneySum = new();
    public bool doneInit;
    /// <summary>
    /// Doubles as the write switch: once LoadData or KeepDamagedFileAside empties it, SaveData does
    /// nothing, while counting goes on in memory.
    /// </summary>
    public string TempFilePath = string.Empty;

    /// <summary>The local clock (tests set their own).</summary>
    internal static Func<DateTime> LocalNow = () => DateTime.Now;

    public bool DoneInit => doneInit;
    public float session_time => session_time_float;

    protected override void Awake()
    {
        LoadData();
        // Taken once here, so events sent later in the run still carry the hour of launch.
        game_time = GameTimeOf(LocalNow());
        doneGetGameTime = true;
    }

    /// <summary>
    /// The session is counted before the profile sync is asked for; JourneyBatch repeats that sync
    /// only after a resume, because a launch has it here.
    /// </summary>
    protected override void Start() => StartRoutine(AfterDelay(() =>
    {
        CaculateSessionTime(false);
        if (UserProfileManager.IsInstanceValid()) UserProfileManager.Instance.SyncUserProfile(true);
    }));

    protected override void Update()
    {
        if (!doneInit) return;
        float dt = Time.UnscaledDeltaTime;
        // Unscaled time keeps the play time independent of the game's time scale.
        session_time_float += dt;
        userJourneySum.session_time_sum += dt;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) RememberPause();
        else StartRoutine(AfterDelay(() => CaculateSessionTime(true)));
    }

    /// <summary>
    /// Quitting is stored as a pause, so a relaunch on the same day follows the same 30-minute rule
    /// as a resume.
    /// </summary>
    protected override void OnApplicationQuit() => RememberPause();

    private void RememberPause()
    {
        StoredSettings.SetString(KeyLastSessionPauseTime, StoredDate.ToText(LocalNow()));
        SaveData();
    }

    private static IEnumerator AfterDelay(Action action)
    {
        yield return new WaitForSecondsRealtime(SessionDelaySeconds);
        action();
    }

    /// <summary>"HH" of <paramref name="time"/>, counting from half past as the next hour.</summary>
    public static string GameTimeOf(DateTime time)
    {
        // Adding an hour also wraps past midnight: 14:29 gives "14", 14:30 gives "15" and 23:30
        // gives "00".
        if (time.Minute >= 30) time = time.AddHours(1);
        return time.ToString("HH", CultureInfo.InvariantCulture);
    }

    // ---- journey file --------------------------------------------------------------------------

    private void LoadData()
    {
        TempFilePath = Path.Combine(DataPaths.PersistentDataPath, FileName);
        Log.Info("loadData  " + TempFilePath);
        if (!File.Exists(TempFilePath))
        {
            SaveData();
        }
        else
        {
            // Kept apart from TempFilePath, which may be emptied just below while the file still
            // has to be read.
            string path = TempFilePath;
            if (StoredSettings.IsReadOnlyFile(path))
            {
                // Like the settings and the profile: a file the player locked is read, never replaced.
                SaveFailures.Withhold(What, path, "the file is read-only, so it is left as it is");
                TempFilePath = string.Empty;
            }
            string? line = null;
            try
            {
                using var reader = new StreamReader(path, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
                line = reader.ReadLine();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // As with the profile: a file we could not read is not written over in this session.
                Log.Error("Journey file " + path + " could not be read (" + ex.Message + "); it is not written over in this session");
                TempFilePath = string.Empty;
                // Set on failure as well, since Update counts no time until it is true.
                doneInit = true;
                return;
            }
            // A file of zero length gives null here: the new record stays in use and the next save
            // fills the file. A blank first line gives "" instead and is treated as damaged.
            if (line is not null)
            {
                // Parsed into a trial record first, so the version can be checked before the live
                // record is touched. A line without a version field reads as version 0, the value
                // a new record has. Any other version is replaced on disk by the current record,
                // without a ".bad" copy.
                var stored = new UserJourneySum();
                if (!UserJourneyJson.TryOverwrite(stored, line, out string problem)) KeepDamagedFileAside(path, problem);
                else if (stored.version == userJourneySum.version) UserJourneyJson.TryOverwrite(userJourneySum, line, out _);
                else SaveData();
            }
        }
        doneInit = true;
    }

    /// <summary>Copies a journey file that does not read to ".bad" and starts afresh; one that cannot be copied is left alone for this session.</summary>
    private void KeepDamagedFileAside(string path, string problem)
    {
        string bad = path + BadFileSuffix;
        try
        {
            // The copy must succeed before SaveData below replaces the damaged file; the raw bytes
            // are kept, not only the line that was read.
            AtomicFile.WriteAllBytes(bad, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Journey file " + path + ", line 1: " + problem + "; it could not be kept as " + bad + " (" + ex.Message + "), so it is not written over in this session");
            TempFilePath = string.Empty;
            return;
        }
        Log.Warning("Journey file " + path + ", line 1: " + problem + "; it is kept as " + bad + " and started afresh");
        SaveData();
    }

    /// <summary>Writes the journey line (atomically); a failure is logged and not retried.</summary>
    public void SaveData()
    {
        if (string.IsNullOrEmpty(TempFilePath)) return;
        try
        {
            AtomicFile.WriteAllText(TempFilePath, UserJourneyJson.Write(userJourneySum) + "\n");
            SaveFailures.Succeeded(What);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveFailures.Failed(What, TempFilePath, ex);
        }
    }

    // ---- sessions ------------------------------------------------------------------------------

    public void CaculateSessionTime(bool isCallOnResume)
    {
        var now = LocalNow();
        // The fallback, DateTime.MinValue, cannot equal today's date, so it leads to the new-day
        // branch.
        var lastDay = StoredDate.ParseOr(StoredSettings.GetString(KeyLastSessionDay, StoredDate.Zero), DateTime.MinValue);
        // Tests for the same date, not a later one, so a clock set back to yesterday also starts a
        // new day's count. Play that runs past midnight is noticed at the next resume or launch.
        if (lastDay.Date == now.Date)
        {
            sessionCount = StoredSettings.GetInt(KeySessionCount, 1);
            string pause = StoredSettings.GetString(KeyLastSessionPauseTime, NoPauseTime);
            // With a pause at 10:00, coming back at 10:20 keeps the session and 10:30 starts a new
            // one; the delay before this call counts towards the gap.
            if (pause != NoPauseTime && StoredDate.TryParse(pause, out var pausedAt) && (now - pausedAt).TotalMinutes >= NewSessionMinutes)
            {
                // This count restarts at 1 each day, while the journey's session field goes on
                // growing across days.
                sessionCount += 1;
                userJourneySum.session += 1;
                trackUserJourney(isCallOnResume);
            }
        }
        else
        {
            sessionCount = 1;
            userJourneySum.session += 1;
            trackUserJourney(isCallOnResume);
        }
        StoredSettings.SetString(KeyLastSessionDay, StoredDate.ToText(now));
        StoredSettings.SetInt(KeySessionCount, sessionCount);
        // Comes last because waiting events read sessionCount as soon as this is true.
        doneCaculateSessionTime = true;
    }

    /// <summary>Sends the journey batch, one event a frame, once the profile and both game accounts are ready.</summary>
    public void trackUserJourney(bool isCallOnResume) => StartRoutine(JourneyBatch(isCallOnResume));

    /// <summary>
    /// A missing social service counts as ready, but the profile and game-services managers must
    /// exist. JourneyBatch has no time limit, so its events stay unsent until this holds.
    /// </summary>
    private static bool AccountsReady
    {
        get
        {
            var social = World.Current.Services.Get<ISocialAccount>();
            return UserProfileManager.IsInstanceValid() && UserProfileManager.Instance.DoneInit
                && (social is null || social.DoneInit)
                && GooglePlayGameManager.IsInstanceValid() && GooglePlayGameManager.Instance.DoneInit;
        }
    }

    private IEnumerator JourneyBatch(bool isCallOnResume)
    {
        yield return null;
        yield return new WaitUntil(() => AccountsReady);

        var profileManager = UserProfileManager.Instance;
        if (isCallOnResume) profileManager.SyncUserProfile(true);
        Log.Info("trackUserJourney");

        // A reference, not a copy: counts that change between the frames below show up in the
        // later events, while the values in ids stay as first computed.
        var j = userJourneySum;
        // The session just begun is already in the divisor: 125.7 seconds over 2 sessions gives
        // 62, with the fraction cut off.
        int average = j.session > 0 ? (int)(j.session_time_sum / j.session) : 0;
        var profile = profileManager.userProfile;
        // Ends as the Order of the last unlocked song in list order, which need not be the
        // highest; -1 means none is unlocked.
        int currentLevel = -1;
        foreach (var s in profile.dictSongStatus)
            if (s.isUnLock) currentLevel = s.Order;

        // Flat name, value, name, value: TrackingLog pairs items by position, so one missing entry
        // would shift all that follow. These six pairs lead every event of the batch.
        string[] ids =
        {
            "did", DeviceIdentity.UniqueIdentifier,
            "u_facebook_id", World.Current.Services.Get<ISocialAccount>()?.UserID ?? string.Empty,
            PlayerIdParameter, GooglePlayGameManager.Instance.userID,
            "session", Text(j.session),
            "session_time_sum", Text((int)j.session_time_sum),
            "session_time_average", Text(average),
        };

        Send("user_journey", ids,
            "gameplay_stage_win", Text(j.gameplay_stage_win),
            "gameplay_stage_lose", Text(j.gameplay_stage_lose),
            "gameplay_stage_giveup", Text(j.gameplay_stage_giveup),
            "gameplay_stage_start", Text(j.gameplay_stage_start),
            "gameplay_stage_replay", Text(j.gameplay_stage_replay),
            "gameplay_stage_revive", Text(j.gameplay_stage_revive),
            "gameplay_own_skin", Text(profile.SkinUnlockedId.Count),
            "gameplay_own_star", Text(profile.TotalStar),
            "gameplay_current_level", Text(currentLevel));
        yield return null;

        Send("user_journey_ad", ids,
            "ads_total_show", Text(j.ads_total_show),
            "ads_total_show_failed", Text(j.ads_total_show_failed),
            "ads_total_close", Text(j.ads_total_close),
            "ads_total_click", Text(j.ads_total_click),
            "ads_rewardedvideo_show", Text(j.ads_rewardedvideo_show),
            "ads_interstitial_show", Text(j.ads_interstitial_show),
            "ads_banner_show", Text(j.ads_banner_show),
            "ads_rewardedvideo_click", Text(j.ads_rewardedvideo_click),
            "ads_interstitial_click", Text(j.ads_interstitial_click),
            "ads_banner_click", Text(j.ads_banner_click));
        yield return null;

        Send("user_journey_ad_rewardedvideo", ids,
            "ads_rewardedvideo_show", Text(j.ads_rewardedvideo_show),
            "ads_rewardedvideo_show_failed", Text(j.ads_rewardedvideo_show_failed),
            "ads_rewardedvideo_close", Text(j.ads_rewardedvideo_close),
            "ads_rewardedvideo_click", Text(j.ads_rewardedvideo_click));
        yield return null;

        Send("user_journey_ad_interstitial", ids,
            "ads_interstitial_show", Text(j.ads_interstitial_show),
            "ads_interstitial_show_failed", Text(j.ads_interstitial_show_failed),
            "ads_interstitial_close", Text(j.ads_interstitial_close),
            "ads_interstitial_click", Text(j.ads_interstitial_click));
        yield return null;

        Send("user_journey_ad_banner", ids,
            "ads_banner_show", Text(j.ads_banner_show),
            "ads_banner_show_failed", Text(j.ads_banner_show_failed),
            "ads_banner_click", Text(j.ads_banner_click));
    }

    private static void Send(string evt, string[] ids, params string[] rest)
    {
        // Without a tracking log the event is dropped, not queued; with one, SendEvent itself
        // waits until the log is open.
        if (!TrackingLog.IsInstanceValid()) return;
        TrackingLog.Instance.SendEvent(evt, [.. ids, .. rest]);
    }

    /// <summary>
    /// The invariant culture keeps digits and the minus sign of -1 the same whatever the player's
    /// locale.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
