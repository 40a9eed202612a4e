/*
 * Keeps the title scene's song selection and draws the panel that describes it. A choice inside
 * the shown row is applied at once by ClickLevelPoint, while one in another row waits in
 * targetLevelClick until the scroll finishes and OnSnapEnd is called. The selection lives in
 * currentrowShow, currentSortShow and currentLvIndexShow, which must agree before the
 * parameterless UpdateLevelInfo redraws from them. PlayLevelClick writes the chosen song to the
 * shared SaveDataManager, and LoadGamePlay then starts the scene change, with the manager's
 * isLoading flag holding back input meanwhile.
 */
using System.Globalization;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Track;

namespace Vexibeat.Shell;

/// <summary>
/// The title scene's song panel and controls: which song of the map is shown, its name, artist, version,
/// stars or what is missing to open it, and the play buttons (an open song plays; a locked one can be
/// played too, and winning it opens it for good). Arrow keys change rows, Enter plays.
/// </summary>
public sealed class MainMenuUI : Behaviour
{
    /// <summary>The language whose coming-soon text is built in rather than looked up.</summary>
    public const string TurkishLanguage = "TR";
    public const string TurkishComingSoon = "YAKINDA";
    /// <summary>
    /// Width divided by height of a 1080 x 1920 portrait canvas; Start stretches the level zone on
    /// screens narrower than this.
    /// </summary>
    public const float ReferenceAspect = 0.5625f;

    public MainMenuManager? mainMenuManager;
    public UIRect? LevelZone;
    public UIText? LevelSortText, LevelName, LevelInfo1Text, LevelInfo2Text;
    public UIImage? LevelFillImage;
    public UIText? LevelFillText;
    public List<GameObject> LevelInfoStarImage = new();
    public UIImage? LevelInfoBgImage;
    /// <summary>
    /// Index 0 is the open look and index 1 the locked one; LevelNameMat and LevelInfoLockGo follow
    /// the same order, which SetLockedLook relies on.
    /// </summary>
    public Color[] LevelInfoBgSprite = { new(0.30f, 0.26f, 0.62f), new(0.16f, 0.14f, 0.30f) };
    public GameObject?[] LevelInfoLockGo = new GameObject?[2];
    public Color[] LevelNameMat = { UITheme.Title, new(0.70f, 0.68f, 0.86f) };
    public UIText? lockConditonText, comingSoonText;
    public GameObject? lockConditonStar, lockIcon, goLock, goAdPlay;
    public UIButton? btnPlay, btnAdPlay;
    /// <summary>
    /// The order of a song clicked in another row, held while the map scrolls there; -1 means no
    /// particular song was asked for.
    /// </summary>
    public int targetLevelClick = -1;
    /// <summary>
    /// Position in Songs, not the song's order; -1 when no catalogue entry matches, which makes
    /// ShownSong null.
    /// </summary>
    public int currentLvIndexShow = -1;
    /// <summary>The order of the song shown; kept beside the index because a song not out yet has no catalogue entry.</summary>
    public int currentSortShow;
    /// <summary>
    /// Stays -1 until the first UpdateLevelInfo with a row, so the first OnSnapEnd for row 0 is not
    /// mistaken for a repeat.
    /// </summary>
    public int currentrowShow = -1;
    public UIText? StarText;
    public CanvasGroup? playBntGlowCanvasGroup, adBntGlowCanvasGroup;
    public bool isPlayMusic;
    public GameObject? rootRatio;
    public Color ratioOn = UITheme.Title, ratioOff = new(0.36f, 0.34f, 0.56f);
    public List<UIImage> lstRatio = new();
    /// <summary>
    /// Stars asked for by the last star-locked song drawn; ChangeLanguage reads it to rebuild the
    /// requirement text.
    /// </summary>
    public int starUnlock;
    public int star;

    /// <summary>
    /// Null until Start has subscribed, so OnDestroy has nothing to remove if Start never ran.
    /// </summary>
    private DelegateCallback.OnChangeLanguage? _onLanguage;

    private static SaveDataManager Store => SaveDataManager.Instance;
    private static bool IsArabic => Store.LanguagePick == ZuLocalizationManager.RightToLeftLanguage;
    /// <summary>
    /// Without a manager this is an empty list, so searches give -1 and the panel falls back to its
    /// coming-soon state.
    /// </summary>
    private List<ConfigSongItems> Songs => mainMenuManager?.configSongItems ?? new List<ConfigSongItems>();
    private List<ConfigMenuItems> Rows => mainMenuManager?.configMenuMapItems ?? new List<ConfigMenuItems>();

    protected override void Start()
    {
        _onLanguage = ChangeLanguage;
        DelegateCallback.onChangeLanguage += _onLanguage;
        if (LevelZone is not null && UIManager.IsInstanceValid())
        {
            float aspect = UIManager.Instance.CameraAspect;
            // A narrower screen gets a proportionally taller zone: at aspect 0.45 the height is
            // multiplied by 0.5625 / 0.45 = 1.25. The test above zero keeps the division valid.
            if (aspect > 0f && aspect < ReferenceAspect)
                LevelZone.SizeDelta = new System.Numerics.Vector2(LevelZone.SizeDelta.X, LevelZone.SizeDelta.Y * ReferenceAspect / aspect);
        }
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) DelegateCallback.onChangeLanguage -= _onLanguage;
    }

    protected override void Update()
    {
        // Keys are ignored while a dialog is open, a scene is loading or a song is being started,
        // so a key press meant for a dialog does not also move the map.
        if (UIManager.IsInstanceValid() && UIManager.Instance.IsAnyDialogShowed()) return;
        if (SceneFader.IsInstanceValid() && SceneFader.Instance.IsLoadingScene) return;
        if (mainMenuManager?.isLoading == true) return;
        // The else-if chain handles one key per frame. Left and Right only ask the manager to
        // scroll; the selection follows in OnSnapEnd.
        if (Input.GetKeyDown(Key.Right)) mainMenuManager?.SnapToRow(currentrowShow + 1);
        else if (Input.GetKeyDown(Key.Left)) mainMenuManager?.SnapToRow(currentrowShow - 1);
        else if (Input.GetKeyDown(Key.Up)) StepInRow(-1);
        else if (Input.GetKeyDown(Key.Down)) StepInRow(1);
        else if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)) PlayLevelClick();
    }

    /// <summary>Up and down move the selection between the songs of the row shown.</summary>
    private void StepInRow(int direction)
    {
        if (currentrowShow < 0 || currentrowShow >= Rows.Count) return;
        var places = LevelMap.Places(Rows[currentrowShow]);
        int at = places.IndexOf(currentSortShow);
        // The clamp stops at the ends of the row: with three places, Down from index 2 gives 3,
        // clamped back to 2, which equals the current index and leaves the selection alone.
        int next = Math.Clamp(at + direction, 0, places.Count - 1);
        if (at < 0 || next == at) return;
        int sort = places[next];
        // FindIndex may give -1 for a song not in the catalogue; the order is passed as well so
        // that such a song can still be selected and shown as coming soon.
        ClickLevelPoint(Songs.FindIndex(s => s.Order == sort), currentrowShow, sort);
    }

    // ---- selection ------------------------------------------------------------------------------

    public void ClickLevelPoint(int levelIndex, int rowIndex, int sort)
    {
        // No scroll is needed within the shown row, so the fields are set first and the panel and
        // preview then read the new values.
        if (rowIndex == currentrowShow)
        {
            currentLvIndexShow = levelIndex;
            currentSortShow = sort;
            UpdateLevelInfo();
            mainMenuManager?.PlaySong(currentLvIndexShow, false);
            return;
        }
        // For another row only the target is remembered here; the shown song stays unchanged until
        // OnSnapEnd picks the target up.
        targetLevelClick = sort;
        Log.Info("ClickLevelPoint: row " + rowIndex.ToString(CultureInfo.InvariantCulture));
        mainMenuManager?.SnapToRow(rowIndex);
    }

    public void OnSnapEnd(int row)
    {
        // Settling back on the same row keeps the song already selected in it.
        if (row == currentrowShow) return;
        UpdateLevelInfo(row, targetLevelClick);
        // Cleared after use, so a later scroll by arrow key does not reuse an old click.
        targetLevelClick = -1;
    }

    public void UpdateLevelInfo(int rowShoundBeShow, int targetLevel)
    {
        for (int i = 0; i < lstRatio.Count; i++) lstRatio[i].Color = i == rowShoundBeShow ? ratioOn : ratioOff;
        // ShownOrder takes the previous row and song as arguments, so it has to run before the
        // fields below are overwritten.
        int sort = LevelMap.ShownOrder(Rows, rowShoundBeShow, targetLevel, currentrowShow, currentSortShow);
        currentSortShow = sort;
        currentLvIndexShow = Songs.FindIndex(s => s.Order == sort);
        currentrowShow = rowShoundBeShow;
        mainMenuManager?.PlaySong(currentLvIndexShow, false);
        UpdateLevelInfo();
    }

    /// <summary>The song shown, or null for one that is not out yet.</summary>
    public ConfigSongItems? ShownSong => currentLvIndexShow >= 0 && currentLvIndexShow < Songs.Count ? Songs[currentLvIndexShow] : null;

    /// <summary>
    /// Either test is enough: an order can be marked as coming soon even when a catalogue entry
    /// exists for it.
    /// </summary>
    public bool IsShownComingSoon => LevelMap.IsCommingSoonLevel(currentSortShow) || ShownSong is null;

    /// <summary>
    /// With no manager the comparison with true gives false, so the song counts as locked.
    /// </summary>
    public bool IsShownUnlocked => mainMenuManager?.isLevelUnlocked(currentLvIndexShow) == true;

    // ---- the info panel -------------------------------------------------------------------------

    public void UpdateLevelInfo()
    {
        // Three outcomes follow, the first two returning early: coming soon, locked with its
        // reason, and open with its stars. Objects switched off by one outcome must be switched on
        // again by the others, because the panel is reused.
        var song = ShownSong;
        if (IsShownComingSoon || song is null)
        {
            SetText(lockConditonText, string.Empty);
            SetText(comingSoonText, Store.LanguagePick == TurkishLanguage ? TurkishComingSoon : Text("Coming_soon"));
            if (comingSoonText is not null) comingSoonText.RightToLeft = IsArabic;
            SetText(LevelName, string.Empty);
            SetText(LevelInfo1Text, "     ");
            SetText(LevelSortText, "?");
            mainMenuManager?.PickLevel(currentSortShow);
            // A need of zero also blanks the fill label, so no "0 / 0" appears.
            SetFill(0f, 0, 0);
            LevelInfo2Text?.GameObject.SetActive(false);
            // The locked colours are used without the lock icon, since no condition can open this
            // song yet.
            SetLockedLook(true, lockIconShown: false);
            updateLevelInfoStar(0);
            lockConditonStar?.SetActive(false);
            goLock?.SetActive(false);
            goAdPlay?.SetActive(false);
            return;
        }

        if (LevelName is not null) LevelName.RightToLeft = false;
        // The locked branch may have set this right to left for Arabic, so the direction is reset
        // before the new song is drawn.
        if (lockConditonText is not null) lockConditonText.RightToLeft = false;
        lockConditonStar?.SetActive(true);
        goLock?.SetActive(true);
        goAdPlay?.SetActive(true);
        SetText(comingSoonText, string.Empty);
        SetText(LevelName, song.Name);
        SetText(LevelInfo1Text, song.Artist + "          " + song.License);
        mainMenuManager?.PickLevel(song.Order);
        int total = mainMenuManager?.CurrentTotalStar ?? 0;
        // A song that asks for no stars is as good as paid for; the phone build divided by zero here.
        SetFill(LevelMap.UnlockFill(total, song.UnlockCondition), total, song.UnlockCondition);
        var status = LevelMap.FindStatus(mainMenuManager?.dictSongStatus ?? new List<PlayerSongsInfomation>(), song.Order);

        if (!IsShownUnlocked)
        {
            SetLockedLook(true, lockIconShown: true);
            SetText(LevelSortText, string.Empty);
            updateLevelInfoStar(0);
            // A locked song lacks either stars or a win on the song before it. The star object's
            // active state records which, and ChangeLanguage reads it back.
            if (LevelMap.NeedsStars(total, song.UnlockCondition))
            {
                lockConditonStar?.SetActive(true);
                starUnlock = song.UnlockCondition;
                SetText(lockConditonText, RequireStarText(starUnlock));
                SetupIconStar();
            }
            else
            {
                SetText(lockConditonText, Text("Play_Previous_Level"));
                lockConditonStar?.SetActive(false);
            }
            if (lockConditonText is not null) lockConditonText.RightToLeft = IsArabic;
            LevelInfo2Text?.GameObject.SetActive(false);
            return;
        }

        SetLockedLook(false, lockIconShown: false);
        SetText(LevelSortText, song.Order.ToString(CultureInfo.InvariantCulture));
        // No saved status counts as zero stars. The field is kept so that ChangeLanguage can
        // choose the version text again.
        star = status?.star ?? 0;
        updateLevelInfoStar(star);
        LevelInfo2Text?.GameObject.SetActive(true);
        // Zero stars gives the short version's text; one or more gives the full version's.
        SetText(LevelInfo2Text, Text(star <= 0 ? "Short_Version" : "Full_Version"));
        if (LevelInfo2Text is not null) LevelInfo2Text.RightToLeft = IsArabic;
    }

    private void SetLockedLook(bool locked, bool lockIconShown)
    {
        int k = locked ? 1 : 0;
        if (LevelInfoBgImage is not null) LevelInfoBgImage.OutlineColor = LevelInfoBgSprite[k];
        if (LevelName is not null) LevelName.Color = LevelNameMat[k];
        LevelInfoLockGo[0]?.SetActive(!locked);
        LevelInfoLockGo[1]?.SetActive(locked);
        lockIcon?.SetActive(lockIconShown);
    }

    private void SetFill(float fill, int total, int needed)
    {
        if (LevelFillImage is not null) LevelFillImage.FillAmount = fill;
        // The total is capped at the need, so 30 stars against a need of 12 are passed on as 12
        // and 12, not 30 and 12.
        SetText(LevelFillText, needed <= 0 ? string.Empty
            : PlayDialogFlow.Number(Math.Min(total, needed)) + " / " + PlayDialogFlow.Number(needed));
    }

    /// <summary>"Collect 12 ★ to unlock": the requirement (its digits reversed for Arabic) with the star that names it.</summary>
    public static string RequireStarText(int needed)
    {
        string number = PlayDialogFlow.Number(needed) + " \u2605";
        string format = Text("Require_Star_Unlock");
        string text;
        // A translation with broken placeholders raises FormatException; its raw text is then
        // shown, without the number, instead of stopping the panel's redraw.
        try { text = string.Format(CultureInfo.InvariantCulture, format, number); }
        catch (FormatException) { text = format; }
        // Turns a backslash followed by the letter n, as typed in a translation, into a real line
        // break.
        return text.Replace("\\n", "\n", StringComparison.Ordinal);
    }

    public void updateLevelInfoStar(int star)
    {
        // With star = 2 and three images, indexes 0 and 1 are on and 2 is off; a count beyond the
        // list simply lights them all.
        for (int k = 0; k < LevelInfoStarImage.Count; k++) LevelInfoStarImage[k].SetActive(k < star);
    }

    /// <summary>The star of the requirement is written into the lock text itself, so it sits after the number in every language.</summary>
    public void SetupIconStar() { }

    // ---- playing --------------------------------------------------------------------------------

    public void PlayLevelClick()
    {
        var song = ShownSong;
        // Coming-soon songs cannot start, and the isLoading test rejects a second press once a
        // start is under way.
        if (song is null || IsShownComingSoon || mainMenuManager is null || mainMenuManager.isLoading) return;
        if (SceneFader.IsInstanceValid() && SceneFader.Instance.IsLoadingScene) return;
        // The selection and isPlayByAd are written after Clear; keep that order when adding
        // further values for the coming run.
        Store.Clear();
        Store.SelectedSongSort = song.Order.ToString(CultureInfo.InvariantCulture);
        mainMenuManager.isLoading = true;
        mainMenuManager.StopPreview();
        if (IsShownUnlocked)
        {
            Store.isPlayByAd = false;
            LoadGamePlay();
            return;
        }
        // The phone asked for an advertisement here; the desktop has none, so the reward comes at once.
        Advertising.Current.ShowRewarded("title_locked_song", _ => rewardcallback());
    }

    public void rewardcallback()
    {
        if (UIManager.IsInstanceValid()) UIManager.Instance.HideDialog(DialogName.UIMessageBox);
        // Marks the run as one on a locked song, where the open-song path in PlayLevelClick stores
        // false; it must be set before the load starts.
        Store.isPlayByAd = true;
        LoadGamePlay();
    }

    public void LoadGamePlay()
    {
        if (SoundManager.IsInstanceValid()) SoundManager.Instance.PauseSong(true, MainMenuManager.PreviewFadeSeconds);
        // Uses the song the store resolves from the selection PlayLevelClick wrote, and the
        // panel's song if the store gives none.
        var song = Store.GetCurrentSong() ?? ShownSong;
        var manager = mainMenuManager;
        PlayDialogFlow.LogStage("gameplay_stage00_start", ("game_level", Store.SelectedSongVersion));
        PlayDialogFlow.Screen(GameScreen.action_phase);
        SceneFader.Create().LoadSceneGamePlay(song, SceneName.Title, true, () =>
        {
            // The title manager may have been destroyed by the time this callback runs. If it is
            // still live, clearing isLoading lets input through again and the preview resumes.
            if (manager is null || !EngineObject.IsLive(manager)) return;
            manager.isLoading = false;
            manager.PlaySong(currentLvIndexShow, true);
        }, null);
    }

    public void PlayMusic(bool isPlay)
    {
        isPlayMusic = isPlay;
        // The two glows share one switch but keep separate strengths; 0 hides them when no music
        // plays.
        if (playBntGlowCanvasGroup is not null) playBntGlowCanvasGroup.Alpha = isPlay ? 0.28f : 0f;
        if (adBntGlowCanvasGroup is not null) adBntGlowCanvasGroup.Alpha = isPlay ? 0.35f : 0f;
    }

    public void UpdateTotalStar()
    {
        SetText(StarText, PlayDialogFlow.Number(mainMenuManager?.CurrentTotalStar ?? 0));
    }

    public void ChangeLanguage()
    {
        if (lockConditonText is not null)
        {
            // The redraw below replaces this text for locked and coming-soon songs but leaves it
            // alone for open ones, so it is translated here too.
            lockConditonText.Text = lockConditonStar?.ActiveSelf == true ? RequireStarText(starUnlock) : Text("Play_Previous_Level");
            lockConditonText.RightToLeft = IsArabic;
        }
        if (LevelInfo2Text is not null)
        {
            LevelInfo2Text.Text = Text(star <= 0 ? "Short_Version" : "Full_Version");
            LevelInfo2Text.RightToLeft = IsArabic;
        }
        UpdateLevelInfo();
        SetupIconStar();
    }

    // ---- the other screens ------------------------------------------------------------------------

    public void OnbtnAchievementClicked() => Show(DialogName.Achievement, 0);
    public void OnbtnSkinClicked() => Show(DialogName.Skin);
    public void OnbtnGiftClicked() => Show(DialogName.Gift);
    public void OnbtnSettingsClicked() => Show(DialogName.Settings);
    public void OnbntLeaderBoardClick() => Show(DialogName.Leaderboard);

    private static void Show(DialogName name, object? param = null)
    {
        // Does nothing when no UIManager instance exists, so the buttons need no check of their
        // own.
        if (UIManager.IsInstanceValid()) UIManager.Instance.ShowDialog(name, param);
    }

    private static string Text(string key) => PlayDialogFlow.Text(key);

    private static void SetText(UIText? t, string s)
    {
        if (t is not null) t.Text = s;
    }
}
