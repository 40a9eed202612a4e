/*
 * Drives the title scene's song map, from loading its tables to playing previews. Start copies the
 * row table, the songs and the player's song statuses into lists; a frame later the starting row
 * is chosen, InitLevelPoint builds pages and points from those lists, and the gifts are checked.
 * LevelMap decides the rules, LevelScrollSnap moves the pages, and MainMenuUI is told which row
 * came to rest. Previews run in one routine at a time, which gives up when isLoading is set. A
 * profile sync reloads the scene instead of patching the lists.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Services;

namespace Vexibeat.Shell;

/// <summary>
/// The title scene's level map: builds one page per map row with its songs, opens on the furthest row the
/// player has stars in, plays the preview of the song being looked at (never while a play is loading), and
/// hands out the welcome and return gifts. A profile taken from the cloud redraws the whole menu.
/// </summary>
public sealed class MainMenuManager : Behaviour
{
    public const float PreviewStartDelay = 1f;
    public const float PreviewFadeSeconds = 0.5f;
    /// <summary>
    /// Same length as the fade, so the old song has time to fade out before the new one starts.
    /// </summary>
    public const float PreviewLoadPause = 0.5f;
    public const float UpdateCheckDelay = 1f;
    public const double ReturnGiftHours = 72;

    public MainMenuUI? mainMenuUI;
    /// <summary>
    /// A list despite its name: LevelMap.FindStatus searches it by Order and returns null for a
    /// song without an entry, which the map treats as locked.
    /// </summary>
    public List<PlayerSongsInfomation> dictSongStatus = new();
    public List<ConfigMenuItems> configMenuMapItems = new();
    public List<ConfigSongItems> configSongItems = new();
    public Transform? LevelContent;
    /// <summary>
    /// Optional: without this or LevelVisualPrefab, the pages and points are built in code by
    /// UIWidgets.Node and LevelPoint.Create.
    /// </summary>
    public Func<Transform, GameObject>? LevelStepPrefab;
    public Func<Transform, LevelPoint>? LevelVisualPrefab;
    public LevelScrollSnap? scrollSnap;
    public readonly List<LevelPoint> levelPoints = new();
    /// <summary>
    /// Position in configSongItems of the last song a preview was begun for; -1 before the first
    /// one, and also after resting on a song missing from the catalogue.
    /// </summary>
    public int currentSongIndexPlaying = -1;
    public Routine? playSongCoroutine;
    /// <summary>A play is under way: no preview may start.</summary>
    public bool isLoading;
    public int CurrentTotalStar;
    public GameObject? icUnlockPlaying, icUnlockPause, icLockPlaying, icLockPause;
    public bool isPreviewMusicPlaying;

    /// <summary>Vertical centres of a row's points, by how many it has (1 to 3), top first.</summary>
    public static readonly float[][] PointHeights =
    {
        new[] { 0f },
        new[] { 200f, -200f },
        new[] { 285f, 0f, -285f },
    };

    /// <summary>
    /// The delegate and the manager are both kept so that OnDestroy unsubscribes the same handler
    /// from the same object, even if the singleton is no longer valid by then. Otherwise a
    /// destroyed menu would still reload the scene on a sync.
    /// </summary>
    private Action? _onSync;
    private UserProfileManager? _profiles;

    protected override void Awake()
    {
        if (UserProfileManager.IsInstanceValid())
        {
            _profiles = UserProfileManager.Instance;
            _onSync = updateLevelInfo;
            _profiles.OnSyncUserProfile += _onSync;
        }
    }

    protected override void OnDestroy()
    {
        if (_profiles is not null && _onSync is not null) _profiles.OnSyncUserProfile -= _onSync;
    }

    protected override void Start()
    {
        configMenuMapItems = ZuConfigManager.configMenu.GetAllItem().ToList();
        // Sorted because LevelIndex and the preview methods use positions in this list, not song
        // orders. With orders 0, 2 and 5, the song of order 5 has index 2.
        configSongItems = ZuConfigManager.configSongs.GetAllItem().OrderBy(s => s.Order).ToList();
        dictSongStatus = SaveDataManager.Instance.LoadDictSongStatus();
        CurrentTotalStar = UserProfileManager.IsInstanceValid() ? UserProfileManager.Instance.userProfile.TotalStar : 0;
        mainMenuUI?.UpdateTotalStar();
        StartRoutine(DelayedSetUp());
        Invoke(CheckUpdateVersion, UpdateCheckDelay);
        isPreviewMusicPlaying = false;
    }

    private IEnumerator DelayedSetUp()
    {
        // Lets Start finish first, so the star total and the preview flag are set before the map
        // is built.
        yield return null;
        var (row, order) = LevelMap.StartingRow(configMenuMapItems, dictSongStatus);
        InitLevelPoint(row, order);
        GiveReturnGifts(DateTime.Now);
    }

    // ---- the map --------------------------------------------------------------------------------

    public int stepPointCount(int i) => LevelMap.StepPointCount(configMenuMapItems, i);

    /// <summary>
    /// Builds one page per row, then places the map on the given row. The configuration and status
    /// lists must be loaded beforehand, since points take their song, stars and lock from them.
    /// </summary>
    public void InitLevelPoint(int rowShoundBeShow, int targetLevel)
    {
        if (LevelContent is null || scrollSnap is null) return;
        levelPoints.Clear();
        scrollSnap.Pages.Clear();
        for (int i = 0; i < configMenuMapItems.Count; i++)
        {
            var step = LevelStepPrefab?.Invoke(LevelContent) ?? UIWidgets.Node(LevelContent, "LevelStep", new Vector2(scrollSnap.PageWidth, 900));
            var rect = step.GetComponent<UIRect>();
            if (rect is not null) rect.AnchoredPosition = new Vector2(i * scrollSnap.PageWidth, 0);
            step.Name = "LevelStep" + i.ToString(CultureInfo.InvariantCulture);
            scrollSnap.Pages.Add(step);
            // Holds only the set places, so k counts points from the top and is not a column: a
            // row with just M2 and M4 gives places 0 and 1, at heights 200 and -200.
            var places = LevelMap.Places(configMenuMapItems[i]);
            for (int k = 0; k < places.Count; k++)
                spawnLevelVisual(step, places[k], i, k, stepPointCount(i + 1), stepPointCount(i), LevelMap.IsCommingSoonLevel(places[k]));
        }
        scrollSnap.StartingScreen = rowShoundBeShow;
        // Must follow the page loop, because JumpTo clamps to the number of pages; with none
        // added, row 5 would become row 0.
        scrollSnap.JumpTo(rowShoundBeShow);
        // Assigned rather than added, so building the map again does not stack handlers. JumpTo
        // reports no snap, hence the direct UpdateLevelInfo call below for the opening row.
        scrollSnap.onSnapEnd = row => mainMenuUI?.OnSnapEnd(row);
        scrollSnap.Enabled = true;
        mainMenuUI?.UpdateLevelInfo(rowShoundBeShow, targetLevel);
    }

    /// <summary>Where a row's points sit: centred, spread over the map's height by how many there are.</summary>
    public static Vector2 UpdateLayout(int place, int levelCount)
    {
        // A count outside 1 to 3 has no row in PointHeights and falls back to the centre.
        if (levelCount < 1 || levelCount > PointHeights.Length) return Vector2.Zero;
        return new Vector2(0, PointHeights[levelCount - 1][Math.Clamp(place, 0, levelCount - 1)]);
    }

    /// <summary>
    /// Creates one point and dresses it from the song's status. The coming-soon block has to stay
    /// last, as it overrides the text, stars and lock badge set before it.
    /// </summary>
    public LevelPoint? spawnLevelVisual(GameObject step, int sort, int rowIndex, int place, int nextStepPointCount, int currentStepPointCount, bool isCommingsoon)
    {
        var status = LevelMap.FindStatus(dictSongStatus, sort);
        // Gives -1 when the catalogue has no song of this order; IsCommingSoonIndex and
        // isLevelUnlocked both accept that value and refuse the song.
        int index = configSongItems.FindIndex(s => s.Order == sort);
        var point = LevelVisualPrefab?.Invoke(step.Transform) ?? LevelPoint.Create(step.Transform);
        point.mainMenuManager = this;
        point.GetComponent<UIRect>()!.AnchoredPosition = UpdateLayout(place, currentStepPointCount);
        levelPoints.Add(point);
        point.LevelIndex = index;
        point.Sort = sort;
        if (point.SortText is not null) point.SortText.Text = sort.ToString(CultureInfo.InvariantCulture);

        bool unlocked = status is not null && status.isUnLock;
        if (status is not null) point.EnableStar(status.star, status.isUnLock);
        else point.HideStars();
        point.isUnlock = unlocked;
        point.SetupLineMap(unlocked, LineTargets(rowIndex, place, currentStepPointCount, nextStepPointCount), rowIndex, configMenuMapItems.Count);
        point.RowIndex = rowIndex;
        point.SetTextColor(unlocked, false);
        point.SetupBGLevel(unlocked);

        if (isCommingsoon)
        {
            if (point.FillImage is not null) point.FillImage.FillAmount = 0f;
            if (point.SortText is not null) point.SortText.Text = "?";
            // SetPicked reads this field later, so a coming-soon point keeps the locked colours
            // when selected, even if its status says unlocked.
            point.isUnlock = false;
            point.HideStars();
            point.LockBadge?.SetActive(false);
        }
        return point;
    }

    /// <summary>The offsets from a point to the points of the next row it leads to.</summary>
    private List<Vector2> LineTargets(int rowIndex, int place, int count, int nextCount)
    {
        // Each offset is one page to the right plus the difference in height. From the upper of
        // two points (200) to a lone point (0) on a 380 wide page, it is (380, -200). The last row
        // gets an empty list.
        var list = new List<Vector2>();
        if (rowIndex + 1 >= configMenuMapItems.Count || scrollSnap is null) return list;
        var from = UpdateLayout(place, count);
        foreach (int k in LevelMap.LinkTargets(configMenuMapItems[rowIndex], configMenuMapItems[rowIndex + 1], place))
            list.Add(new Vector2(scrollSnap.PageWidth, 0) + UpdateLayout(k, nextCount) - from);
        return list;
    }

    public void PickLevel(int levelSort)
    {
        // Goes through all points, not just the match, so the ring on the previous choice is
        // switched off.
        foreach (var p in levelPoints) p.SetPicked(p.Sort == levelSort);
    }

    public void SnapToRow(int row) => scrollSnap?.SnapToPage(row);

    public bool isLevelUnlocked(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= configSongItems.Count) return false;
        // Comparing with true makes a missing status count as locked.
        return LevelMap.FindStatus(dictSongStatus, configSongItems[levelIndex].Order)?.isUnLock == true;
    }

    public bool IsCommingSoonLevel(int levelSort) => LevelMap.IsCommingSoonLevel(levelSort);

    /// <summary>A catalogue index that names no released song: nothing to hear or play.</summary>
    public bool IsCommingSoonIndex(int index)
        => index < 0 || index >= configSongItems.Count || LevelMap.IsCommingSoonLevel(configSongItems[index].Order);

    // ---- preview music --------------------------------------------------------------------------

    public void PlaySong(int index, bool isReplay)
    {
        // Cancels the pending request first, so passing over several songs quickly loads only the
        // one that stays chosen for PreviewStartDelay.
        StopPreview();
        playSongCoroutine = StartRoutine(PreviewRoutine(index, isReplay));
    }

    public void StopPreview()
    {
        // Ends the routine only; a song already sounding plays on until a later routine pauses it.
        if (playSongCoroutine is not null) StopRoutine(playSongCoroutine);
        playSongCoroutine = null;
    }

    private IEnumerator PreviewRoutine(int index, bool isReplay)
    {
        yield return new WaitForSeconds(PreviewStartDelay);
        if (isLoading) yield break;
        var sound = SoundManager.IsInstanceValid() ? SoundManager.Instance : null;
        if (IsCommingSoonIndex(index))
        {
            // Recorded although nothing plays, so going back to the previous song no longer
            // matches the index and its preview starts again.
            currentSongIndexPlaying = index;
            sound?.PauseSong(true, PreviewFadeSeconds);
            isPreviewMusicPlaying = false;
            UpdateUIPreviewMusic(false);
            yield break;
        }
        // Asking again for the same song leaves it as it is, playing or paused; isReplay forces a
        // fresh load.
        if (!isReplay && index == currentSongIndexPlaying) yield break;
        mainMenuUI?.PlayMusic(false);
        currentSongIndexPlaying = index;
        sound?.PauseSong(true, PreviewFadeSeconds);
        isPreviewMusicPlaying = false;
        UpdateUIPreviewMusic(false);
        if (sound is null) yield break;
        var song = configSongItems[index];
        // Two flags, because the wait below must end when loading fails as well. They are local,
        // so a late callback from a cancelled routine cannot disturb a newer one.
        bool loaded = false, found = false;
        sound.LoadSong(song.Path, song.Order, true, ok => { loaded = true; found = ok; });
        yield return new WaitForSeconds(PreviewLoadPause);
        while (!loaded) yield return null;
        // Checked again because a play may have begun during the load.
        if (isLoading || !found) yield break;
        sound.PlaySong(true, true);
        mainMenuUI?.PlayMusic(true);
        isPreviewMusicPlaying = true;
        UpdateUIPreviewMusic(true);
        PreviewStarted?.Invoke(index);
    }

    /// <summary>Raised when a preview starts to sound, with the song's catalogue index.</summary>
    public event Action<int>? PreviewStarted;

    public void OnbtnPreviewMusicClicked()
    {
        // Only pauses or resumes the loaded song and leaves currentSongIndexPlaying alone, so
        // resuming needs no new load.
        isPreviewMusicPlaying = !isPreviewMusicPlaying;
        UpdateUIPreviewMusic(isPreviewMusicPlaying);
        if (!SoundManager.IsInstanceValid()) return;
        if (isPreviewMusicPlaying) SoundManager.Instance.UnPauseSong();
        else SoundManager.Instance.PauseSong();
    }

    public void UpdateUIPreviewMusic(bool isPlaying)
    {
        // Both the locked and the unlocked icon pairs are set, so whichever pair is on view shows
        // the right state.
        icUnlockPlaying?.SetActive(isPlaying);
        icLockPlaying?.SetActive(isPlaying);
        icUnlockPause?.SetActive(!isPlaying);
        icLockPause?.SetActive(!isPlaying);
    }

    // ---- the rest of the start --------------------------------------------------------------------

    /// <summary>A profile from the cloud changes stars and locks everywhere: the menu is drawn again from it.</summary>
    public void updateLevelInfo() => SceneLoadManager.ReLoadLevel();

    /// <summary>
    /// The welcome gift at every visit (received once), and the return gift at the first visit 72 hours after
    /// the first. A gift that arrives is written to the profile at once, as a won run is.
    /// </summary>
    public static void GiveReturnGifts(DateTime now)
    {
        if (!UserProfileManager.IsInstanceValid()) return;
        var profiles = UserProfileManager.Instance;
        var profile = profiles.userProfile;
        // A gift received shows as growth in one of these two lists; comparing the sums avoids a
        // save on visits that bring nothing new.
        int before = profile.GiftReceivedId.Count + profile.SkinUnlockedId.Count;
        GrantGifts(profiles, now);
        if (profile.GiftReceivedId.Count + profile.SkinUnlockedId.Count != before) profiles.SaveData();
    }

    private static void GrantGifts(UserProfileManager profiles, DateTime now)
    {
        var gifts = ZuConfigManager.configGift.GetAllItem();
        // Table order matters: the first entry is the welcome gift, the second the return gift.
        if (gifts.Count > 0) profiles.UnLockGift(gifts[0].ID, gifts[0].RewardValue);
        if (gifts.Count < 2 || profiles.userProfile.GiftReceivedId.Contains(gifts[1].ID)) return;
        string last = StoredSettings.GetString(SaveDataManager.KeyLastPlay, SaveDataManager.LastPlayNotRecorded);
        if (last == SaveDataManager.LastPlayNotRecorded || !StoredDate.TryParse(last, out var first))
        {
            // A date that does not read back starts the wait again rather than handing the gift out early.
            StoredSettings.SetString(SaveDataManager.KeyLastPlay, StoredDate.ToText(now));
            return;
        }
        // A readable date is not moved here, so the wait is measured from the stored moment: 71.9
        // hours gives nothing, 72 gives the gift. A clock set back yields negative hours and no
        // gift.
        if ((now - first).TotalHours >= ReturnGiftHours) profiles.UnLockGift(gifts[1].ID, gifts[1].RewardValue);
    }

    /// <summary>The new-version question, only when the start-up found a newer version (this build never does).</summary>
    public void CheckUpdateVersion()
    {
        if (!QBLGameManager.IsInstanceValid() || QBLGameManager.Instance.IsReleaseNewVersion() != EVersionUpdate.New) return;
        if (!UIManager.IsInstanceValid()) return;
        var store = SaveDataManager.Instance;
        UIManager.Instance.ShowDialog(DialogName.UIMessageBox, new MessageBoxData(
            PlayHooks.Services.GetString("Popup_NewVersion"), true, PlayHooks.Services.GetString("Btn_Update"),
            () =>
            {
                store.UserDecideNewUpdate = 1;
                // OK does not close the box by itself, so the action does it before leaving for
                // the store page.
                UIManager.Instance.HideDialog(DialogName.UIMessageBox);
                OpenStorePage();
            },
            () =>
            {
                store.UserDecideNewUpdate = 0;
                UIManager.Instance.HideDialog(DialogName.UIMessageBox);
                Log.Info("cancel clicked");
            }, false));
    }

    private static void OpenStorePage()
    {
        var page = LinkSettings.Load(DataPaths.PersistentDataPath).StorePage;
        // A missing store page is an accepted setup: it is logged as information and the click
        // ends there.
        if (page is null) { Log.Info("MainMenuManager: no store page is set (links.json, storePage)"); return; }
        if (!Application.OpenUrl(page.AbsoluteUri)) Log.Warning("MainMenuManager: the store page could not be opened");
    }
}
