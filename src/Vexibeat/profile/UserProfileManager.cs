using System.Collections;
using System.Globalization;
using System.Text;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Services;
using Zorvek.Utils;

namespace Vexibeat.Profile;

/// <summary>
/// Keeps the player's profile: one JSON line in "UserProfile.data" of the data folder, and a copy in the
/// cloud under the game-services player id. The two are merged by "more progress wins"; a manual sync
/// asks before the cloud copy replaces the local one. Everyone else edits <see cref="userProfile"/> in
/// place; the file is written at pause, at quit and after a reset.
/// </summary>
public class UserProfileManager : SingletonMonoAwake<UserProfileManager>
{
    public const string FileName = "UserProfile.data";
    public const string BadFileSuffix = ".bad";
    /// <summary>Cloud path of the profiles; the player id follows.</summary>
    public const string CloudFolder = "up/";
    /// <summary>The release whose first sync takes the cloud copy as it stands (one time, see "delete01").</summary>
    public const string TakeOverVersion = "1.1.5";

    public UserProfile userProfile = new();
    /// <summary>The profile file; null until <see cref="Init"/>, and when the file is there but could not be read or kept aside.</summary>
    public string? TempFilePath;
    public bool DoneInit;
    public bool DoneAuth;
    public bool isAuth;
    public List<ConfigAchievementItem> configAchievementItems = new();
    /// <summary>The cloud database, once the sign-in task has found the cloud services available.</summary>
    public ICloudProfileStore? reference;

    /// <summary>A cloud profile replaced the local one.</summary>
    public event Action? OnSyncUserProfile;

    /// <summary>Cloud save was switched off by declining a cloud profile; the settings dialog refreshes its switch.</summary>
    public event Action? OnCloudSaveSwitchChanged;

    // ---- start-up ------------------------------------------------------------------------------

    /// <summary>Loads or creates the profile file, completes the song list and starts the cloud sign-in.</summary>
    public void Init()
    {
        SaveFailures.Forget(What);
        TempFilePath = Path.Combine(DataPaths.PersistentDataPath, FileName);
        if (File.Exists(TempFilePath))
        {
            string path = TempFilePath;
            if (StoredSettings.IsReadOnlyFile(path))
            {
                // The player locked the file: it is read, never replaced.
                TempFilePath = null;
                SaveFailures.Withhold(What, path, "the file is read-only, so it is left as it is");
            }
            ReadProfileFile(path);
            RehearseSave();
        }
        else SaveData();

        CompleteSongList();
        DoneInit = true;
        configAchievementItems = ZuConfigManager.configAchievement.GetAllItem();
        StartRoutine(SignInTask());
    }

    private void ReadProfileFile(string path)
    {
        string? line;
        try
        {
            using var reader = new StreamReader(path, new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
            line = reader.ReadLine();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Writing over a file we could not even read could destroy the only copy of the progress.
            Log.Error("Profile file " + path + " could not be read (" + ex.Message + "); play goes on with a new profile and this session's progress is not saved over it");
            TempFilePath = null;
            SaveFailures.Withhold(What, path, "the file could not be read at start, and saving would replace it");
            return;
        }

        var read = UserProfileJson.Overwrite(userProfile, line);
        var capped = userProfile.CapStars();
        if (capped.Count > 0)
            Log.Warning("Profile file " + path + ": " + string.Join(", ", capped) + "; a song holds at most "
                + PlayerSongsInfomation.MaxStar.ToString(CultureInfo.InvariantCulture) + " stars, so they are read as that (total "
                + userProfile.TotalStar.ToString(CultureInfo.InvariantCulture) + ")");
        if (read.IsClean) return;

        string bad = path + BadFileSuffix;
        try
        {
            AtomicFile.WriteAllBytes(bad, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Profile file " + path + ", line 1: " + read + "; it could not be kept as " + bad + " (" + ex.Message + "), so it is not saved over");
            TempFilePath = null;
            SaveFailures.Withhold(What, path, "the damaged file could not be kept aside as " + bad + ", and saving would replace it");
            return;
        }
        Log.Error("Profile file " + path + ", line 1: " + read + "; the file is kept as " + bad + " and the fields it could not supply keep their values");
    }

    /// <summary>Adds a locked, starless entry for every song order of the catalogue the profile lacks (order 0 and below start unlocked).</summary>
    private void CompleteSongList()
    {
        foreach (int order in ZuConfigManager.configSongs.GetAllItem().Select(s => s.Order).Distinct().Order())
        {
            if (userProfile.FindSong(order) is null)
                userProfile.dictSongStatus.Add(new PlayerSongsInfomation(order, 0, order <= 0));
        }
    }

    private IEnumerator SignInTask()
    {
        if (!AnalyticsDone)
        {
            yield return new WaitUntil(() => AnalyticsDone);
            yield return null;
        }
        if (!DoneInit)
        {
            yield return new WaitUntil(() => DoneInit);
            yield return null;
        }
        if (!TrackingLog.Instance.firebaseReady) yield break;

        var services = World.Current.Services;
        reference = services.Get<ICloudProfileStore>() ?? OfflineCloud.Instance;
        var signIn = services.Get<ICloudSignIn>() ?? OfflineCloud.Instance;
        var task = StartTask(signIn.SignInAnonymouslyAsync);
        yield return new WaitUntil(() => task.IsCompleted);

        DoneAuth = true;
        isAuth = task.IsCompletedSuccessfully;
        if (isAuth) yield break;
        // No cloud set up is the normal desktop case; only a real failure deserves a warning.
        if (task.Exception?.GetBaseException() is CloudNotConfiguredException) Log.Info("No cloud copy is set up; the profile stays on this device only");
        else Log.Warning("Cloud sign-in did not succeed (" + Reason(task) + "); the profile stays on this device only");
    }

    private static bool AnalyticsDone => TrackingLog.IsInstanceValid() && TrackingLog.Instance.DoneInit;

    private static bool GameServicesDone => GooglePlayGameManager.IsInstanceValid() && GooglePlayGameManager.Instance.DoneInit;

    // ---- saving --------------------------------------------------------------------------------

    /// <summary>What <see cref="SaveFailures"/> files the profile under: the player's progress.</summary>
    public const string What = "Profile";

    /// <summary>Why the progress of this run cannot be saved, or null when the last save worked (or none failed yet).</summary>
    public static SaveFailure? SaveProblem => SaveFailures.Of(What);

    /// <summary>Replaces the profile file with the profile's line. The write is atomic: a crash leaves the old file or the new one.</summary>
    public void SaveData()
    {
        if (string.IsNullOrEmpty(TempFilePath)) return;
        try
        {
            AtomicFile.WriteAllText(TempFilePath, UserProfileJson.Write(userProfile) + "\n");
            SaveFailures.Succeeded(What);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveFailures.Failed(What, TempFilePath, ex);
        }
    }

    /// <summary>
    /// At start, tries the write a save will make without touching the file, so a full or read-only disk is
    /// reported to the player before a run is played for nothing.
    /// </summary>
    private void RehearseSave()
    {
        if (string.IsNullOrEmpty(TempFilePath)) return;
        try
        {
            AtomicFile.Rehearse(TempFilePath, new UTF8Encoding(false).GetBytes(UserProfileJson.Write(userProfile) + "\n"));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SaveFailures.Failed(What, TempFilePath, ex);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) return;
        SaveData();
        // The settings go with it: a game killed in the background never reaches its quit.
        StoredSettings.Save();
    }

    protected override void OnApplicationQuit() => SaveData();

    // ---- cloud sync ----------------------------------------------------------------------------

    public void SyncUserProfile(bool isAutoSync) => StartRoutine(SyncUserProfileIEnumerator(isAutoSync));

    /// <summary>The sync as a routine, for callers that run it themselves.</summary>
    public IEnumerator SyncUserProfileIEnumerator(bool isAutoSync)
    {
        if (!DoneAuth)
        {
            yield return new WaitUntil(() => DoneAuth);
            yield return null;
        }
        if (!isAuth) yield break;
        if (!GameServicesDone)
        {
            yield return new WaitUntil(() => GameServicesDone);
            yield return null;
        }
        var games = GooglePlayGameManager.Instance;
        if (games.isAuthenticated && SaveDataManager.Instance.isCloudSave) LoadUserProfile(games.userID, isAutoSync);
    }

    /// <summary>Reads the player's cloud node once, then merges (<see cref="LoadUserProfileCallback"/>).</summary>
    public void LoadUserProfile(string userID, bool isAutoSync) => StartRoutine(LoadUserProfileRoutine(userID, isAutoSync));

    private IEnumerator LoadUserProfileRoutine(string userID, bool isAutoSync)
    {
        var store = reference ?? OfflineCloud.Instance;
        var task = StartTask(() => store.ReadNodeAsync(CloudFolder + userID));
        yield return new WaitUntil(() => task.IsCompleted);
        if (!task.IsCompletedSuccessfully)
        {
            Log.Error("LoadUserProfile IEnumerator error " + Reason(task));
            yield break;
        }
        var children = task.Result;
        string cloudText = children.Count == 0 ? string.Empty
            : children.TryGetValue(firebaseUserProfile.DataKey, out var data) ? data ?? string.Empty : string.Empty;
        LoadUserProfileCallback(userID, cloudText, isAutoSync);
    }

    /// <summary>
    /// Merges the cloud copy with the local profile: more stars wins, then more skins; the local copy is
    /// pushed when it is ahead or the cloud is empty. A manual sync asks before the cloud copy is taken.
    /// The cloud's stars are counted from its songs: a copy whose total disagrees with them is refused.
    /// </summary>
    public void LoadUserProfileCallback(string userID, string _UserProfileStr, bool isAutoSync)
    {
        string cloudText = _UserProfileStr ?? string.Empty;
        bool oneTimeTakeOver = Application.Version == TakeOverVersion && StoredSettings.GetInt(SaveDataManager.KeyDelete01, 0) == 0;
        if (oneTimeTakeOver) StoredSettings.SetInt(SaveDataManager.KeyDelete01, 1);

        if (cloudText.Length == 0)
        {
            PushUserProfile(userID, userProfile);
            return;
        }

        var cloud = ReadCloudCopy(userID, cloudText);
        if (cloud is null) return;
        if (oneTimeTakeOver)
        {
            TakeCloudProfile(userID, cloudText, cloud.TotalStar);
            return;
        }

        var local = userProfile;
        bool starCase;
        if (cloud.TotalStar > local.TotalStar) starCase = true;
        else if (cloud.TotalStar < local.TotalStar)
        {
            PushUserProfile(userID, local);
            return;
        }
        else if (cloud.SkinUnlockedId.Count > local.SkinUnlockedId.Count) starCase = false;
        else if (cloud.SkinUnlockedId.Count < local.SkinUnlockedId.Count)
        {
            PushUserProfile(userID, local);
            return;
        }
        else return;

        if (isAutoSync)
        {
            TakeCloudProfile(userID, cloudText, cloud.TotalStar);
            return;
        }
        AskToTakeCloudProfile(userID, cloudText, cloud.TotalStar, starCase);
    }

    /// <summary>
    /// The cloud copy as a profile whose <see cref="UserProfile.TotalStar"/> is counted from its songs, or
    /// null (logged) when it is no profile or its total does not match its songs: a copy saying "16 stars"
    /// over an empty song list would otherwise win every comparison and lock every song again.
    /// </summary>
    private static UserProfile? ReadCloudCopy(string userID, string cloudText)
    {
        var cloud = new UserProfile();
        var read = UserProfileJson.Overwrite(cloud, cloudText);
        if (!read.IsClean)
        {
            // Neither copy is touched: pushing over a cloud copy we cannot read could destroy progress.
            Log.Error("Cloud profile " + NodeName(userID) + " is not a readable profile (" + read + "); both copies are left as they are");
            return null;
        }
        if (CloudCopyProblem(cloud) is { } problem)
        {
            Log.Error("Cloud profile " + NodeName(userID) + " is refused: " + problem + "; both copies are left as they are");
            return null;
        }
        var capped = cloud.CapStars();
        if (capped.Count > 0)
            Log.Warning("Cloud profile " + NodeName(userID) + ": " + string.Join(", ", capped) + "; a song holds at most "
                + PlayerSongsInfomation.MaxStar.ToString(CultureInfo.InvariantCulture) + " stars, so the copy counts "
                + cloud.TotalStar.ToString(CultureInfo.InvariantCulture));
        return cloud;
    }

    private static string? CloudCopyProblem(UserProfile cloud)
    {
        foreach (var s in cloud.dictSongStatus)
            if (s.star < 0) return string.Create(CultureInfo.InvariantCulture, $"song order {s.Order} has {s.star} stars");
        long songs = cloud.SongStarSum();
        if (songs != cloud.TotalStar)
            return string.Create(CultureInfo.InvariantCulture,
                $"its TotalStar is {cloud.TotalStar} but its {cloud.dictSongStatus.Count} songs hold {songs} stars");
        return null;
    }

    private void AskToTakeCloudProfile(string userID, string cloudText, int cloudStars, bool starCase)
    {
        string stars = cloudStars.ToString(CultureInfo.InvariantCulture);
        if (SaveDataManager.Instance.LanguagePick == ZuLocalizationManager.RightToLeftLanguage) stars = GameObjectUtils.ReverseString(stars);
        string text = ZuLocalizationManager.Format(starCase ? "Sync_Data_Star" : "Sync_Data_Skin", stars);

        var box = World.Current.Services.Get<IMessageBoxPresenter>() ?? LoggedMessageBox.Instance;
        box.Show(new MessageBoxRequest(
            text,
            ZuLocalizationManager.GetString("Yes"),
            ShowCloseButton: true,
            IsWarning: false,
            OnOk: () =>
            {
                box.Hide();
                TakeCloudProfile(userID, cloudText, cloudStars);
            },
            OnClose: () =>
            {
                SaveDataManager.Instance.isCloudSave = false;
                OnCloudSaveSwitchChanged?.Invoke();
            }));
    }

    /// <summary>
    /// Replaces the local profile with the cloud copy, once the local one is kept as a dated backup beside
    /// the profile file; without a backup nothing is replaced.
    /// </summary>
    private void TakeCloudProfile(string userID, string cloudText, int cloudStars)
    {
        int localStars = userProfile.TotalStar;
        string? backup = BackUpLocalProfile(out string backupProblem);
        if (backup is null)
        {
            Log.Error("Cloud profile " + NodeName(userID) + " is not taken over: the local profile could not be kept as a backup ("
                + backupProblem + "); both copies are left as they are");
            return;
        }

        var read = UserProfileJson.Overwrite(userProfile, cloudText);
        if (!read.IsClean) Log.Error("Cloud profile " + NodeName(userID) + ": " + read + "; the local fields it could not supply keep their values");
        userProfile.CapStars();
        userProfile.UpdateTotalStar();
        // A copy made with an older song list lacks the newer songs; without their entries a win on one of
        // them would book no stars and the unlocks could not open it until the next start.
        CompleteSongList();
        Log.Warning(string.Create(CultureInfo.InvariantCulture,
            $"Cloud profile {NodeName(userID)} taken over: the cloud copy has {cloudStars} stars, the local profile had {localStars}; the local profile is kept as {backup}"));
        OnSyncUserProfile?.Invoke();
    }

    /// <summary>How many dated backups of the local profile are kept; the oldest go first.</summary>
    public const int BackupsKept = 5;

    private const string BackupSuffix = ".bak";

    /// <summary>The backups beside the profile file, oldest first.</summary>
    public static List<string> ProfileBackups(string folder)
    {
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.EnumerateFiles(folder, FileName + ".*" + BackupSuffix)
            .Where(p => IsBackupName(Path.GetFileName(p)))
            .Order(StringComparer.Ordinal).ToList();
    }

    // "UserProfile.data.20261228T231700Z-00.bak": the sequence keeps same-second backups in name order.
    private static bool IsBackupName(string name)
        => System.Text.RegularExpressions.Regex.IsMatch(name, @"^" + System.Text.RegularExpressions.Regex.Escape(FileName) + @"\.\d{8}T\d{6}Z-\d{2}\.bak$");

    /// <summary>Writes the profile in memory (what a take-over would replace) to a new dated backup and trims the old ones; null when that failed.</summary>
    private string? BackUpLocalProfile(out string problem)
    {
        problem = string.Empty;
        string folder = DataPaths.PersistentDataPath;
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        // After the newest of this second, never in a gap an old one left: the names must stay in age order.
        string prefix = FileName + "." + stamp + "-";
        int seq = 0;
        foreach (var existing in ProfileBackups(folder))
        {
            string name = Path.GetFileName(existing);
            if (name.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(name.AsSpan(prefix.Length, 2), NumberStyles.None, CultureInfo.InvariantCulture, out int used))
                seq = Math.Max(seq, used + 1);
        }
        if (seq > 99)
        {
            problem = "too many backups in one second";
            return null;
        }
        string path = Path.Combine(folder, prefix + seq.ToString("00", CultureInfo.InvariantCulture) + BackupSuffix);
        try
        {
            AtomicFile.WriteAllText(path, UserProfileJson.Write(userProfile) + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
        var all = ProfileBackups(folder);
        for (int i = 0; i < all.Count - BackupsKept; i++)
        {
            try { File.Delete(all[i]); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Old profile backup " + all[i] + " could not be removed: " + ex.Message);
            }
        }
        return path;
    }

    /// <summary>The cloud node as the log names it: the player id is shown only as its fingerprint.</summary>
    private static string NodeName(string userID) => CloudFolder + PlayerIds.Fingerprint(userID);

    /// <summary>Replaces the player's cloud node with the profile. Fire and forget: a failure is only logged.</summary>
    public void PushUserProfile(string userID, UserProfile _UserProfile)
    {
        var node = new firebaseUserProfile { data = UserProfileJson.Write(_UserProfile) };
        var updates = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal)
        {
            ["/" + CloudFolder + userID] = node.ToDictionary(),
        };
        var store = reference ?? OfflineCloud.Instance;
        var task = StartTask(() => store.UpdateAsync(updates));
        if (IsActiveAndEnabled) StartRoutine(LogFailedPush(task, userID));
    }

    private static IEnumerator LogFailedPush(Task task, string userID)
    {
        yield return new WaitUntil(() => task.IsCompleted);
        if (!task.IsCompletedSuccessfully) Log.Warning("Profile upload to " + NodeName(userID) + " failed: " + Reason(task));
    }

    // ---- unlocks -------------------------------------------------------------------------------

    public void UnLockSkin(string skinID)
    {
        if (!userProfile.SkinUnlockedId.Contains(skinID)) userProfile.SkinUnlockedId.Add(skinID);
    }

    /// <summary>Unlocks every skin that is free for watching an advertisement (run at every start).</summary>
    public void UnlockAllRewardedSkin()
    {
        var skins = ZuConfigManager.configSkin.GetAllItem();
        for (int i = skins.Count - 1; i >= 0; i--)
            if (skins[i].UnlockType == "Ads") UnLockSkin(skins[i].ID);
    }

    /// <summary>Records the gift once and unlocks its reward skin.</summary>
    public void UnLockGift(string giftID, string value)
    {
        if (!userProfile.GiftReceivedId.Contains(giftID)) userProfile.GiftReceivedId.Add(giftID);
        UnLockSkin(value);
    }

    /// <summary>Records the achievement once and unlocks its reward skin.</summary>
    public void UnLockAchievement(string _AchievementID)
    {
        if (!userProfile.AchievementDoneId.Contains(_AchievementID)) userProfile.AchievementDoneId.Add(_AchievementID);
        var achievement = configAchievementItems.Find(a => a.ID == _AchievementID);
        if (achievement is null)
        {
            Log.Warning("UnLockAchievement: achievement " + _AchievementID + " is not in zAchievement_Config; no skin is given");
            return;
        }
        UnLockSkin(achievement.RewardValue);
    }

    /// <summary>Raises counter <paramref name="_AchievementID"/> to <paramref name="progress"/>; counters never go down.</summary>
    public void UpdateAchievementProgress(int _AchievementID, int progress)
    {
        var counters = userProfile.AchievementProgress;
        Log.Dev.Error(string.Format(CultureInfo.InvariantCulture, "UpdateAchievementProgress: {0} $ {1} $ {2}", counters?.Count ?? 0, _AchievementID, progress));
        if (counters is null || counters.Count == 0)
        {
            counters = UserProfile.NewAchievementProgress();
            userProfile.AchievementProgress = counters;
        }
        if (_AchievementID < 0 || _AchievementID >= counters.Count)
            Log.Error(string.Format(CultureInfo.InvariantCulture, "UpdateAchievementProgress: there is no counter {0} (the profile keeps {1})", _AchievementID, counters.Count));
        else if (counters[_AchievementID] < progress)
            counters[_AchievementID] = progress;
        foreach (int value in counters) Log.Info("UpdateAchievementProgress: " + value.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Debug reset: a new player's profile, saved, and pushed when signed in to the game services.</summary>
    public void ResetData()
    {
        userProfile.SkinUnlockedId.Clear();
        userProfile.AchievementDoneId.Clear();
        userProfile.GiftReceivedId.Clear();
        userProfile.AchievementProgress = UserProfile.NewAchievementProgress();
        userProfile.dictSongStatus.Clear();
        userProfile.TotalStar = 0;
        CompleteSongList();
        SaveData();
        if (GooglePlayGameManager.IsInstanceValid() && GooglePlayGameManager.Instance.isAuthenticated)
            PushUserProfile(GooglePlayGameManager.Instance.userID, userProfile);
    }

    // ---- helpers -------------------------------------------------------------------------------

    // A client that throws instead of returning a faulted task is treated the same way.
    private static Task StartTask(Func<Task> start)
    {
        try { return start(); }
        catch (Exception ex) { return Task.FromException(ex); }
    }

    private static Task<T> StartTask<T>(Func<Task<T>> start)
    {
        try { return start(); }
        catch (Exception ex) { return Task.FromException<T>(ex); }
    }

    private static string Reason(Task task)
        => task.IsCanceled ? "cancelled" : task.Exception?.GetBaseException().Message ?? "unknown error";
}
