using System.Globalization;
using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Profile;

/// <summary>
/// Everything the game remembers outside the profile: the small stored settings and flags, the current
/// song selection and run (checkpoint, stars hit), and the song unlock graph of the level map with the
/// rules applied when a song is won. Stars and unlock flags themselves live in the profile
/// (<see cref="UserProfileManager"/>), which this store edits in memory; the profile file is written by
/// the profile manager.
/// </summary>
public class SaveDataManager : Singleton<SaveDataManager>
{
    // ---- stored keys ----------------------------------------------------------------------------

    public const string KeySensitivityDefault = "kSensitivityDefault";
    public const string KeySensitivityUser = "kSensitivityUser";
    public const string KeyDelayTimeUserChange = "kDelayTimeUserChange";
    public const string KeyGraphicQualityUserChange = "kGraphicQuaityUserChange";
    public const string KeyPushNotifi = "kPushNotifi";
    public const string KeySkinNamePick = "kSkinNamePick";
    public const string KeyLanguage = "kLanguage";
    public const string KeyPlayByAd = "kPlayByAd";
    public const string KeyIsRated = "kisRated";
    public const string KeyLastDateShowRate = "kLastDateShowRate";
    public const string KeyFirstDatePlaying = "kFirstDatePlaying";
    public const string KeyCloudSave = "kCloudSave";
    public const string KeyIsFirstOpen = "kIsFirstOpen";
    public const string KeyNewVersion = "kNewVersion";
    public const string KeyTutorialPO = "kTutorialPO";
    public const string KeyTutorialPortalSide = "kTutorialPortalSide";
    /// <summary>Music muted (int 0/1); the sound manager reads and writes it itself.</summary>
    public const string KeyMuteSong = "kMuteSong";
    /// <summary>Sound effects muted (int 0/1); the sound manager reads and writes it itself.</summary>
    public const string KeyMuteSoundFX = "kMuteSoundFX";
    /// <summary>First visit of the main menu, gift or skin dialog (a <see cref="StoredDate"/> text, or "null").</summary>
    public const string KeyLastPlay = "LastPlay";
    public const string LastPlayNotRecorded = "null";
    /// <summary>The profile manager's one-time cloud take-over flag (int).</summary>
    public const string KeyDelete01 = "delete01";

    public const float DefaultSensitivity = 1.5f;
    public const string DefaultSkin = "Skin_00";
    public const string DefaultLanguage = "EN";

    /// <summary>The selection text of the tutorial song, which is song order 0.</summary>
    public const string TutorialSort = "tutorial";

    // ---- run state (memory only) ---------------------------------------------------------------

    /// <summary>Node numbers of the star items hit in this run (value always 1); -1 credits a song's first star.</summary>
    public Dictionary<int, int> dicStarPerSong = new();
    public int checkPoint = -1;
    public int currNode;
    public string selectedSong = string.Empty;
    public string selectedSongSort = string.Empty;
    public bool isShortVersion;
    public bool isTutorial;

    /// <summary>Song order → the orders that follow it on the level map.</summary>
    public Dictionary<int, List<int>> dicMenuTree = new();

    // ---- debug tuning (debug panel only) -------------------------------------------------------

    public bool isGod;
    public bool isCheatWin;
    public bool isTestRollingSpeed;
    public float horizontalControllSpeed = 0.3f;
    public float camFollowZSmooth;
    public Vector2 gridCellSize;
    public Vector2 gridStartCellSize;
    public RectOffset gridPadding;
    public Vector3 camPos;
    public Vector3 camEuler;

    // ---- stored settings -----------------------------------------------------------------------

    public float ControlSensitivityDefault
    {
        get => StoredSettings.GetFloat(KeySensitivityDefault, DefaultSensitivity);
        set => StoredSettings.SetFloat(KeySensitivityDefault, value);
    }

    public float ControlSensitivityUserChange
    {
        get => StoredSettings.GetFloat(KeySensitivityUser, 0f);
        set => StoredSettings.SetFloat(KeySensitivityUser, value);
    }

    public float ControlSensitivityCurrent => ControlSensitivityDefault + ControlSensitivityUserChange;

    public float DelayTimeUserChange
    {
        get => StoredSettings.GetFloat(KeyDelayTimeUserChange, 0f);
        set => StoredSettings.SetFloat(KeyDelayTimeUserChange, value);
    }

    /// <summary>The chosen graphics quality level; setting it applies the level at once.</summary>
    public int GraphicQualityUserChange
    {
        get => StoredSettings.GetInt(KeyGraphicQualityUserChange, GraphicsQuality.QualityLevel);
        set
        {
            StoredSettings.SetInt(KeyGraphicQualityUserChange, value);
            GraphicsQuality.SetQualityLevel(value);
        }
    }

    /// <summary>Reminders on: true only for a stored 1. Setting it schedules or cancels the reminders.</summary>
    public bool PushNotification
    {
        get => StoredSettings.GetInt(KeyPushNotifi, 1) == 1;
        set
        {
            StoredSettings.SetInt(KeyPushNotifi, value ? 1 : 0);
            var scheduler = World.Current.Services.Get<ILocalNotificationScheduler>() ?? LoggedNotificationScheduler.Instance;
            if (value) scheduler.ScheduleNotifications();
            else scheduler.CancelAllNotifications();
        }
    }

    public string SkinNamePick
    {
        get => StoredSettings.GetString(KeySkinNamePick, DefaultSkin);
        set => StoredSettings.SetString(KeySkinNamePick, value);
    }

    public string LanguagePick
    {
        get => StoredSettings.GetString(KeyLanguage, DefaultLanguage);
        set => StoredSettings.SetString(KeyLanguage, value);
    }

    /// <summary>The current song was started while still locked; winning it unlocks it for good.</summary>
    public bool isPlayByAd
    {
        get => GetBool(KeyPlayByAd, false);
        set => SetBool(KeyPlayByAd, value);
    }

    public bool IsRated
    {
        get => GetBool(KeyIsRated, false);
        set => SetBool(KeyIsRated, value);
    }

    public DateTime LastDateShowRate
    {
        get => GetDate(KeyLastDateShowRate);
        set => SetDate(KeyLastDateShowRate, value);
    }

    public DateTime FirstDatePlaying
    {
        get => GetDate(KeyFirstDatePlaying);
        set => SetDate(KeyFirstDatePlaying, value);
    }

    public bool isCloudSave
    {
        get => GetBool(KeyCloudSave, true);
        set => SetBool(KeyCloudSave, value);
    }

    /// <summary>True until the start-up has sent the player into the tutorial (stored 0 means first open).</summary>
    public bool isFirstOpen
    {
        get => StoredSettings.GetInt(KeyIsFirstOpen, 0) == 0;
        set => StoredSettings.SetInt(KeyIsFirstOpen, value ? 0 : 1);
    }

    /// <summary>The player's answer to the new-version prompt; -1 never asked.</summary>
    public int UserDecideNewUpdate
    {
        get => StoredSettings.GetInt(KeyNewVersion, -1);
        set => StoredSettings.SetInt(KeyNewVersion, value);
    }

    public bool IsShowTutPO
    {
        get => GetBool(KeyTutorialPO, false);
        set => SetBool(KeyTutorialPO, value);
    }

    public bool IsShowTutPortalSide
    {
        get => GetBool(KeyTutorialPortalSide, false);
        set => SetBool(KeyTutorialPortalSide, value);
    }

    // ---- selection and run ---------------------------------------------------------------------

    public int CheckPoint { get => checkPoint; set => checkPoint = value; }
    public int CurrentNode { get => currNode; set => currNode = value; }
    public string SelectedSong => selectedSong;
    public bool IsPlayTutorialSong { get => isTutorial; set => isTutorial = value; }
    public Dictionary<int, int> GetStarsPerSong => dicStarPerSong;

    /// <summary>
    /// The selected song order as text, or "tutorial". Selecting picks the short version until the song has
    /// a star, then the full one. A value that is not a number changes the text but not the song.
    /// </summary>
    public string SelectedSongSort
    {
        get => selectedSongSort;
        set
        {
            selectedSongSort = value ?? string.Empty;
            if (selectedSongSort == TutorialSort)
            {
                selectedSongSort = "0";
                isTutorial = true;
            }
            else isTutorial = false;

            if (!int.TryParse(selectedSongSort, NumberStyles.Integer, CultureInfo.InvariantCulture, out int order)) return;

            isShortVersion = true;
            var status = Profile?.FindSong(order);
            if (status is not null && status.star > 0) isShortVersion = false;

            string type = (isShortVersion ? ESongType.S : ESongType.F).ToString();
            var songs = ZuConfigManager.configSongs;
            var song = songs.GetAllItem().Find(s => s.Order == order && songs.GetSongType(s.ID) == type);
            if (song is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "SelectedSongSort: no {0} song with Order {1} in the song list", type, order));
                selectedSong = string.Empty;
                return;
            }
            selectedSong = song.ID;
        }
    }

    /// <summary>"tutorial", or the selected order followed by "s" (short) or "f" (full), e.g. "7s".</summary>
    public string SelectedSongVersion => isTutorial ? TutorialSort : selectedSongSort + (isShortVersion ? "s" : "f");

    // ---- operations ----------------------------------------------------------------------------

    /// <summary>Builds the unlock graph from the level-map table.</summary>
    public void Init()
    {
        dicMenuTree = BuildMenuTree(ZuConfigManager.configMenu.GetAllItem());
    }

    /// <summary>The profile's per-song list itself (not a copy).</summary>
    public List<PlayerSongsInfomation> LoadDictSongStatus() => Profile?.dictSongStatus ?? new List<PlayerSongsInfomation>();

    /// <summary>Counts the star item of <paramref name="node"/> once, however often it is hit.</summary>
    public void HitStar(int node) => dicStarPerSong.TryAdd(node, 1);

    /// <summary>
    /// The stars the run has earned. A replay of a song that already has stars is credited one at the start
    /// (node -1), so a run that then takes all of the level's stars hits one more than a song can hold.
    /// </summary>
    public int RunStarCount => Math.Min(dicStarPerSong.Count, PlayerSongsInfomation.MaxStar);

    /// <summary>Starts a new run: no stars, no checkpoint.</summary>
    public void Clear()
    {
        dicStarPerSong.Clear();
        checkPoint = -1;
    }

    /// <summary>Books a won run: best stars, the unlocks the new star total opens, and the leaderboard.</summary>
    public void SaveDataPlayerWin()
    {
        var ordered = ZuConfigManager.configSongs.GetAllItem().OrderBy(s => s.Order).ToList();
        if (string.IsNullOrEmpty(selectedSong) || dicStarPerSong.Count == 0) return;

        Log.Info("SaveDataPlayerWin");
        var profile = Profile;
        var song = ZuConfigManager.configSongs.GetAllItem().Find(s => s.ID == selectedSong);
        if (song is not null && profile is not null)
        {
            var status = profile.FindSong(song.Order);
            if (status is not null)
            {
                if (status.star < RunStarCount)
                {
                    status.star = RunStarCount;
                    profile.UpdateTotalStar();
                }
                if (isPlayByAd) status.isUnLock = true;
            }
            UnlockByStars(profile, ordered);
            // A won run is written at once: a crash or a kill before the quit must not cost the player the win,
            // and a disk that cannot take it is shown while the player still looks at the result.
            if (UserProfileManager.IsInstanceValid()) UserProfileManager.Instance.SaveData();
        }
        else if (song is null)
        {
            Log.Dev.Error("Could not found song ID: " + selectedSong);
        }

        if (profile is not null && GooglePlayGameManager.IsInstanceValid())
            GooglePlayGameManager.Instance.PostLeaderboard(profile.TotalStar);
    }

    /// <summary>The song to suggest after a win, or null when none can be formed.</summary>
    public ConfigSongItems? GetUnlockNextSongs()
    {
        if (!int.TryParse(selectedSongSort, NumberStyles.Integer, CultureInfo.InvariantCulture, out int k)) return null;
        if (!dicMenuTree.TryGetValue(k, out var next)) return null;

        var catalogue = ZuConfigManager.configSongs.GetAllItem();
        if (next.Count > 0)
        {
            int first = next[0];
            return catalogue.Find(s => s.Order == first);
        }

        const int released = GameConstance.NumOfSongsRelease / 2;
        var statuses = LoadDictSongStatus();
        var pick = statuses.Where(s => !s.isUnLock && s.Order < released).ToList();
        if (pick.Count == 0)
        {
            int bound = 4;
            foreach (var s in statuses)
            {
                if (s.Order >= released || s.star >= bound) continue;
                pick = new List<PlayerSongsInfomation> { s };
                bound = s.star;
            }
        }
        if (pick.Count == 0) return null;
        int order = pick[0].Order;
        return catalogue.Find(s => s.Order == order);
    }

    /// <summary>The selected song of the catalogue, or null when nothing is selected.</summary>
    public ConfigSongItems? GetCurrentSong()
    {
        if (string.IsNullOrEmpty(selectedSong)) return null;
        return ZuConfigManager.configSongs.GetAllItem().Find(s => s.ID == selectedSong);
    }

    /// <summary>The song's configured delay plus the player's own offset.</summary>
    public float DelayTimeCurrent(string songID)
    {
        var song = ZuConfigManager.configSongs.GetAllItem().Find(s => s.ID == songID);
        if (song is null)
        {
            Log.Dev.Error("Could not found song ID: " + songID);
            return DelayTimeUserChange;
        }
        return song.Delay + DelayTimeUserChange;
    }

    // ---- debug panel ---------------------------------------------------------------------------

    /// <summary>Gives song <paramref name="sortLevel"/> <paramref name="star"/> stars (0 to 3, only upwards), unlocks it and reloads the scene.</summary>
    public void CheatUnlockLevel(int sortLevel, int star)
    {
        if (star < 0 || star > 3) return;
        var profile = Profile;
        var status = profile?.FindSong(sortLevel);
        if (profile is null || status is null || status.star >= star) return;

        status.isUnLock = true;
        for (int i = 0; i < star; i++) HitStar(i);
        status.star = RunStarCount;
        profile.UpdateTotalStar();

        var scenes = World.Current.Scenes;
        if (scenes.Active is { } active && scenes.IsRegistered(active.Name)) scenes.LoadScene(active.Name);
    }

    /// <summary>Books a win of the selected song with <paramref name="star"/> stars.</summary>
    public void CheatPlayerWinWithStar(int star)
    {
        for (int i = 0; i < star; i++) HitStar(i);
        SaveDataPlayerWin();
    }

    // ---- helpers -------------------------------------------------------------------------------

    /// <summary>
    /// The unlock graph of a level map. Each map row holds up to three songs (left M2, middle M3, right M4;
    /// negative is empty) and links only to the row after it. A song leading to an unreleased song leads
    /// nowhere.
    /// </summary>
    public static Dictionary<int, List<int>> BuildMenuTree(IReadOnlyList<ConfigMenuItems> rows)
    {
        var tree = new Dictionary<int, List<int>>();
        void Add(ConfigMenuItems row, int key, params int[] next)
        {
            if (!tree.TryAdd(key, new List<int>(next)))
                Log.Warning(string.Format(CultureInfo.InvariantCulture,
                    "zMenu_Config: song order {0} is placed again on map row {1}; its first links are kept", key, row.ID));
        }

        for (int i = 0; i < rows.Count - 1; i++)
        {
            var cur = rows[i];
            var nxt = rows[i + 1];
            if (IsSet(cur.M3) && !IsSet(cur.M2))
            {
                if (IsSet(nxt.M2) && IsSet(nxt.M3)) Add(cur, cur.M3, nxt.M2, nxt.M3, nxt.M4);
                else if (IsSet(nxt.M3)) Add(cur, cur.M3, nxt.M3);
                else if (IsSet(nxt.M2)) Add(cur, cur.M3, nxt.M2, nxt.M4);
            }
            else if (IsSet(cur.M2))
            {
                if (IsSet(nxt.M2)) Add(cur, cur.M2, nxt.M2);
                else if (IsSet(nxt.M3)) Add(cur, cur.M2, nxt.M3);

                if (IsSet(cur.M3) && IsSet(nxt.M3)) Add(cur, cur.M3, nxt.M3);

                if (IsSet(nxt.M4)) Add(cur, cur.M4, nxt.M4);
                else if (IsSet(nxt.M3)) Add(cur, cur.M4, nxt.M3);
            }
        }

        const int released = GameConstance.NumOfSongsRelease / 2;
        foreach (var next in tree.Values)
            if (next.Exists(o => o >= released)) next.Clear();
        return tree;
    }

    private static bool IsSet(int order) => order >= 0;

    private void UnlockByStars(UserProfile profile, List<ConfigSongItems> ordered)
    {
        foreach (var status in profile.dictSongStatus)
        {
            if (status.star <= 0 || !dicMenuTree.TryGetValue(status.Order, out var next)) continue;
            foreach (int n in next)
            {
                var song = ordered.Find(s => s.Order == n);
                if (song is null || profile.TotalStar < song.UnlockCondition) continue;
                var target = profile.FindSong(n);
                if (target is not null) target.isUnLock = true;
            }
        }
    }

    private static UserProfile? Profile => UserProfileManager.IsInstanceValid() ? UserProfileManager.Instance.userProfile : null;

    private static IGraphicsQuality GraphicsQuality
    {
        get
        {
            var services = World.Current.Services;
            var quality = services.Get<IGraphicsQuality>();
            if (quality is null)
            {
                quality = new GraphicsQualityLevel();
                services.Set(quality);
            }
            return quality;
        }
    }

    private static bool GetBool(string key, bool defaultValue) => StoredSettings.GetInt(key, defaultValue ? 1 : 0) != 0;
    private static void SetBool(string key, bool value) => StoredSettings.SetInt(key, value ? 1 : 0);
    private static DateTime GetDate(string key) => StoredDate.ParseOr(StoredSettings.GetString(key, StoredDate.Zero), DateTime.MinValue);
    private static void SetDate(string key, DateTime value) => StoredSettings.SetString(key, StoredDate.ToText(value));
}
