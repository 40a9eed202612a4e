/*
 * Runs the end-of-run dialog from its opening to the next scene load. OnBeginShow clears what the
 * last show left, lays the widgets out for a win or a loss and has SetupNextSong choose the next
 * song; after a win ShowAnimation brings the hidden parts in. OnEndShow starts Countdown, which
 * ends in the same kinds of exit as the buttons: restart, home or next song. Each exit stops
 * countdown and songs first, then shows an ad, and changes the store and loads the scene only in
 * the ad's callback.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Shell;

namespace Vexibeat.Player;

/// <summary>
/// The end of a run, won or lost: the song and level, the stars of the run (counted in one by one after a
/// win), the player's total, the next song with its preview, restart and home, and a countdown that after
/// 28 s counts the last 10 s down and then moves on by itself (the next song after a win when it is open,
/// a restart after a loss, else home). Every button stops the countdown first.
/// </summary>
public sealed class UIResultDialog : GUIBaseDialogHandler
{
    public const float CountdownWaitSeconds = 28f;
    public const float CountdownSeconds = 10f;
    /// <summary>
    /// Id of the skin that MaybeAskForRating unlocks when the player agrees to rate.
    /// </summary>
    public const string RateSkin = "05";
    public static readonly Vector2 LevelInfoRest = new(0, -80);
    /// <summary>Where the next-song panel waits, off the left edge, until the stars are in.</summary>
    public static readonly Vector2 LevelInfoAway = LevelInfoRest - new Vector2(1305, 0);

    public UIText? txtSongName, txtLevel;
    public List<GameObject> listStar = new();
    public UIText? StarText, ScoreText, WinText;
    public AnimationCurve? WinTextEase;
    public CanvasGroup? Content0, LevelInfo1, groupButton;
    public UIText? txtCountdownText;
    public GameObject? songInfoGo1;
    public UIText? txtNextSong1_Name, txtNextSong1_Info1, txtNextSong1_Info3;
    public UIButton? playButton1, adsButton1, btnRestart, btnHome, btnPreview;
    public ConfigSongItems? suggestSongs;
    /// <summary>
    /// Profile record of suggestSongs; null when there is no next song or the profile has no record
    /// of it, and both count as locked.
    /// </summary>
    public PlayerSongsInfomation? suggestSongsstatus;
    public ConfigSongItems? currentSong;
    public ResultData resultData = new(false, "0", false);
    public GameObject? iconPreviewMusicPlay, iconPreviewMusicPause;
    public bool isPlaying;
    /// <summary>
    /// Empty until the preview button first starts a load in this show; after that, presses pause
    /// and resume instead of loading again.
    /// </summary>
    public string previewSong = string.Empty;
    /// <summary>
    /// Null whenever no countdown is running.
    /// </summary>
    public Routine? countDownCoroutine;
    /// <summary>
    /// Held so that a new show can stop a win animation that has not finished.
    /// </summary>
    private Routine? _showRoutine;
    /// <summary>Seconds left on the visible countdown; negative while it has not started.</summary>
    public float CountdownLeft { get; private set; } = -1f;

    public override void OnInit()
    {
        gameScreen = GameScreen.result;
        ParentScreen = GameScreen.none;
    }

    private static SaveDataManager Store => PlayDialogFlow.Store;

    public override void OnBeginShow(object? parameter)
    {
        base.OnBeginShow(parameter);
        // Both routines stop before anything is laid out, since a leftover one would go on
        // changing the widgets set below.
        StopCountdown();
        _showRoutine?.Stop();
        isPlaying = false;
        previewSong = string.Empty;
        iconPreviewMusicPlay?.SetActive(true);
        iconPreviewMusicPause?.SetActive(false);
        // A missing or foreign parameter is treated as a lost run.
        resultData = parameter as ResultData ?? new ResultData(false, "0", false);
        if (StarText is not null) StarText.Text = PlayDialogFlow.Number(PlayDialogFlow.TotalStars);
        if (LevelInfo1 is not null && LevelInfo1.Transform.ChildCount > 0 && LevelInfo1.Transform.GetChild(0).GameObject.GetComponent<UIRect>() is { } first)
            first.AnchoredPosition = Vector2.Zero;
        if (txtCountdownText is not null) txtCountdownText.Color = txtCountdownText.Color.WithAlpha(0f);
        PlayDialogFlow.StopSong();
        PlayDialogFlow.SetLevelLine(txtLevel);

        int stars = PlayDialogFlow.RunStars;
        if (resultData.isWin)
        {
            PlayHooks.Services.LogFirstTimeEvent("ux_funnel10_win");
            // After a win each animated part starts at the opposite end of its animation: scale 0,
            // alpha 0 or off-screen. A part added here needs a matching step in ShowAnimation, or
            // it stays hidden.
            SetScale(WinText, 0f);
            SetScale(txtSongName, 0f);
            SetScale(txtLevel, 0f);
            if (WinText is not null) { WinText.Text = PlayDialogFlow.Text("Result_Win"); WinText.Color = WinText.Color.WithAlpha(1f); }
            SetGroup(Content0, 0f, false);
            SetGroup(LevelInfo1, 0f, false);
            PlaceLevelInfo(LevelInfoAway, 0f);
            SetGroup(groupButton, 0f, false);
            foreach (var s in listStar) s.SetActive(false);
        }
        else
        {
            // No animation follows a loss, so the final values are set directly, which also undoes
            // the hidden state an earlier win may have left.
            SetScale(txtSongName, 1f);
            SetScale(txtLevel, 1f);
            if (WinText is not null) WinText.Color = WinText.Color.WithAlpha(0f);
            SetGroup(Content0, 1f, true);
            SetGroup(LevelInfo1, 1f, true);
            PlaceLevelInfo(LevelInfoRest, 1f);
            SetGroup(groupButton, 1f, true);
            for (int i = 0; i < listStar.Count; i++) listStar[i].SetActive(i < stars);
        }

        currentSong = PlayDialogFlow.CurrentSong;
        if (txtSongName is not null) txtSongName.Text = currentSong?.Name ?? string.Empty;
        // Has to come before the default button is chosen, which depends on suggestSongs and on
        // which of the two next-song buttons is active.
        SetupNextSong();
        // After a win with a next song playButton1 must be assigned, as it is dereferenced here
        // without a null check.
        DefaultButton = resultData.isWin && suggestSongs is not null ? (playButton1!.GameObject.ActiveSelf ? playButton1 : adsButton1) : btnRestart;
        if (resultData.isWin) _showRoutine = StartRoutine(ShowAnimation(stars));
    }

    private void SetupNextSong()
    {
        suggestSongs = Store.GetUnlockNextSongs();
        // With no next song both fields are null, which makes restart the default button and sends
        // the countdown after a win home.
        if (suggestSongs is null)
        {
            suggestSongsstatus = null;
            songInfoGo1?.SetActive(false);
            Log.Error("BUG");
            return;
        }
        int order = suggestSongs.Order;
        suggestSongsstatus = Store.LoadDictSongStatus().Find(s => s.Order == order);
        songInfoGo1?.SetActive(true);
        if (txtNextSong1_Name is not null) txtNextSong1_Name.Text = suggestSongs.Name;
        if (txtNextSong1_Info1 is not null) txtNextSong1_Info1.Text = suggestSongs.Artist;
        // A song the profile has no record of yet counts as locked and without stars.
        bool unlocked = suggestSongsstatus?.isUnLock ?? false;
        // The two buttons exclude each other: an open song gets the play button, a locked one the
        // ad button.
        playButton1?.GameObject.SetActive(unlocked);
        adsButton1?.GameObject.SetActive(!unlocked);
        // A missing record counts as 0 stars and gives the short version; one star or more gives
        // the full one.
        if (txtNextSong1_Info3 is not null)
            txtNextSong1_Info3.Text = PlayDialogFlow.Text((suggestSongsstatus?.star ?? 0) <= 0 ? "Short_Version" : "Full_Version");
    }

    private static void SetScale(UIText? t, float s)
    {
        if (t is not null) t.Transform.LocalScale = new Vector3(s, s, 1f);
    }

    private static void SetGroup(CanvasGroup? g, float alpha, bool interactable)
    {
        if (g is null) return;
        g.Alpha = alpha;
        g.Interactable = interactable;
    }

    /// <summary>
    /// Only the width is scaled, so the panel unfolds sideways as it slides in. Nothing happens if
    /// the panel or its UIRect is missing.
    /// </summary>
    private void PlaceLevelInfo(Vector2 pos, float scaleX)
    {
        if (LevelInfo1?.GetComponent<UIRect>() is not { } rect) return;
        rect.AnchoredPosition = pos;
        LevelInfo1.Transform.LocalScale = new Vector3(scaleX, 1f, 1f);
    }

    /// <summary>
    /// Waits in real time, so neither the animation nor the countdown depends on the time scale.
    /// </summary>
    private static IEnumerator Wait(float s) { yield return new WaitForSecondsRealtime(s); }

    /// <summary>
    /// Returns the tween so the caller can attach OnComplete, which is how Content0 and LevelInfo1
    /// become interactable only once fully visible.
    /// </summary>
    private Tween Fade(CanvasGroup g, float to, float seconds)
        => Tweens.To(() => g.Alpha, a => g.Alpha = a, to, seconds).SetUpdate(true).SetTarget(this);

    /// <summary>
    /// Runs on fixed waits and does not wait for its tweens, so changing a duration means checking
    /// the pause after it. Counted from the start, the win text grows at 1 s and fades at 2 s, the
    /// titles come at 2.7 s, the stars at 3.65, 4.15 and 4.65 s, the buttons at 5.15 s and the
    /// rating question at 5.65 s.
    /// </summary>
    private IEnumerator ShowAnimation(int stars)
    {
        if (SoundManager.IsInstanceValid()) SoundManager.Instance.PlayUISong(SoundManager.UiWinJingle, true, false);
        yield return Wait(1f);
        if (WinText is { } win)
        {
            var t = Tweens.To(() => win.Transform.LocalScale, v => win.Transform.LocalScale = v, Vector3.One, 0.5f).SetUpdate(true).SetTarget(this);
            if (WinTextEase is not null) t.SetEase(WinTextEase); else t.SetEase(Ease.OutBack);
        }
        yield return Wait(1f);
        if (WinText is { } w) Tweens.To(() => w.Color.A, a => w.Color = w.Color.WithAlpha(a), 0f, 0.7f).SetUpdate(true).SetTarget(this);
        if (Content0 is { } c0) Fade(c0, 1f, 0.7f).OnComplete(() => c0.Interactable = true);
        yield return Wait(0.7f);
        ScaleIn(txtSongName, 0.3f, 0f);
        ScaleIn(txtLevel, 0.3f, 0.3f);
        // The level line starts as the song name finishes and is done after 0.3 + 0.3 = 0.6 s,
        // which leaves 0.35 s before the first star.
        yield return Wait(0.95f);
        // The star steps take the same time whatever the result; with one star the other two slots
        // just stay hidden.
        if (listStar.Count > 0) listStar[0].SetActive(stars > 0);
        yield return Wait(0.5f);
        if (listStar.Count > 1) listStar[1].SetActive(stars > 1);
        yield return Wait(0.5f);
        if (listStar.Count > 2) listStar[2].SetActive(stars > 2);
        if (LevelInfo1 is { } info && info.GetComponent<UIRect>() is { } rect)
        {
            Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, LevelInfoRest, 0.5f).SetUpdate(true).SetTarget(this);
            Tweens.To(() => info.Transform.LocalScale.X, x => info.Transform.LocalScale = new Vector3(x, 1f, 1f), 1f, 0.5f).SetUpdate(true).SetTarget(this);
            Fade(info, 1f, 0.5f).OnComplete(() => info.Interactable = true);
        }
        yield return Wait(0.5f);
        // The buttons take clicks as soon as they start to show: a player who knows the way need not wait.
        if (groupButton is { } gb) { gb.Interactable = true; Fade(gb, 1f, 0.5f); }
        yield return Wait(0.5f);
        MaybeAskForRating();
    }

    private void ScaleIn(UIText? t, float seconds, float delay)
    {
        if (t is null) return;
        Tweens.To(() => t.Transform.LocalScale, v => t.Transform.LocalScale = v, Vector3.One, seconds).SetDelay(delay).SetUpdate(true).SetTarget(this);
    }

    /// <summary>Whether to ask for a rating now: never once rated; on the first day only after winning song 2 and only once; later once a day.</summary>
    public static bool ShouldAskForRating(DateTime now, DateTime firstDatePlaying, DateTime lastDateShowRate, bool isRated, int wonOrder)
    {
        if (isRated) return false;
        // A first day that was never recorded (a start straight into a song) counts as the first day.
        bool firstDay = firstDatePlaying == DateTime.MinValue || firstDatePlaying.Date == now.Date;
        // DateTime.MinValue stands for never asked, so the first question uses up the first day: a
        // win of song 2 at 10:00 asks, another at 11:00 does not.
        if (firstDay) return wonOrder == 2 && lastDateShowRate == DateTime.MinValue;
        // Only the dates are compared, so a question at 23:50 does not block one at 00:10. A
        // player never asked before passes too.
        return lastDateShowRate.Date != now.Date;
    }

    private void MaybeAskForRating()
    {
        // Without a current song the order is -1, which never matches song 2 but still allows the
        // question on later days.
        int order = currentSong?.Order ?? -1;
        var now = DateTime.Now;
        if (!ShouldAskForRating(now, Store.FirstDatePlaying, Store.LastDateShowRate, Store.IsRated, order)) return;
        // Stored before the box opens, so a box that is dismissed also counts as today's question.
        Store.LastDateShowRate = now;
        PlayDialogFlow.ShowBox(new MessageBoxData(PlayDialogFlow.Text("Rate_Us_Recieve_Skin"), true, PlayDialogFlow.Text("Rate"), () =>
        {
            ReviewGame.CallReviewGame();
            if (UserProfileManager.IsInstanceValid()) UserProfileManager.Instance.UnLockSkin(RateSkin);
            // Ends the questions for good; until this callback has run, the player can be asked
            // again on another day.
            Store.IsRated = true;
            PlayDialogFlow.Hide(DialogName.UIMessageBox);
        }, null, false));
    }

    public override void OnEndShow()
    {
        base.OnEndShow();
        if (Store.isTutorial && resultData.isWin) PlayHooks.Services.LogFirstTimeEvent("ux_funnel11_nextaction");
        // Stopping first keeps a single countdown alive even if this is called twice. Left alone
        // it runs about 28 + 10 = 38 s from here.
        StopCountdown();
        countDownCoroutine = StartRoutine(Countdown());
    }

    /// <summary>
    /// A countdown outliving the dialog would still load a scene when it ended.
    /// </summary>
    public override void OnBeginHide(object? parameter)
    {
        base.OnBeginHide(parameter);
        StopCountdown();
    }

    private IEnumerator Countdown()
    {
        yield return Wait(CountdownWaitSeconds);
        if (txtCountdownText is { } text)
            Tweens.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 1f, 0.5f).SetUpdate(true).SetTarget(this);
        float t = CountdownSeconds;
        string format = PlayDialogFlow.Text(resultData.isWin ? "Result_Next_Game_CountDown" : "Result_Restart_CountDown");
        bool rtl = PlayDialogFlow.IsRightToLeft;
        // The number is truncated, so 10 shows for about a frame, 9.98 already gives 9, and 0
        // stays up for most of the last second.
        while (t >= 0f)
        {
            CountdownLeft = t;
            if (txtCountdownText is not null)
            {
                string n = rtl ? PlayDialogFlow.Number((int)t) : ((int)t).ToString(CultureInfo.InvariantCulture) + "s";
                // The format is a localized text; if its placeholders are malformed it is shown as
                // it stands, so the exception does not end the routine before OnCountdownEnded.
                try { txtCountdownText.Text = string.Format(CultureInfo.InvariantCulture, format, n); }
                catch (FormatException) { txtCountdownText.Text = format; }
                txtCountdownText.RightToLeft = rtl;
            }
            yield return null;
            t -= Time.UnscaledDeltaTime;
        }
        CountdownLeft = -1f;
        // Cleared before the exit is taken, because the exits call StopCountdown, which would
        // otherwise stop the very routine that is running.
        countDownCoroutine = null;
        OnCountdownEnded();
    }

    /// <summary>
    /// Picks the exit nobody clicked. A locked next song leads home, because the rewarded ad is
    /// offered only through its button.
    /// </summary>
    private void OnCountdownEnded()
    {
        if (!resultData.isWin) { OnbtnReStartClicked(); return; }
        if (suggestSongs is not null && (suggestSongsstatus?.isUnLock ?? false))
        {
            StopAllSongs();
            Advertising.Current.ShowInterstitial("next_song", _ => PlayNextSong());
            return;
        }
        OnbtnBackToTitleClicked();
    }

    /// <summary>
    /// Can be called at any time, also with no countdown running.
    /// </summary>
    private void StopCountdown()
    {
        countDownCoroutine?.Stop();
        countDownCoroutine = null;
        CountdownLeft = -1f;
    }

    private void StopAllSongs()
    {
        StopCountdown();
        PlayDialogFlow.StopUiSong();
        PlayDialogFlow.StopSong();
    }

    public void OnbtnReStartClicked()
    {
        // The countdown has to be stopped before the ad opens, or it could run out behind it and
        // start a second exit.
        StopAllSongs();
        Advertising.Current.ShowInterstitial("restart", _ =>
        {
            // While isTutorial is set the restart selects the tutorial's song. Otherwise the value
            // comes from selectedSongSort, a separate member whose name differs only in its first
            // letter's case.
            Store.SelectedSongSort = Store.isTutorial ? SaveDataManager.TutorialSort : Store.selectedSongSort;
            PlayDialogFlow.LogStage("gameplay_stage03_replay", ("game_level", PlayDialogFlow.Level),
                ("gameplay_star", PlayDialogFlow.RunStars.ToString(CultureInfo.InvariantCulture)));
            Store.Clear();
            PlayDialogFlow.LoadPlay();
            PlayDialogFlow.Screen(GameScreen.action_phase);
        });
    }

    public void OnbtnBackToTitleClicked()
    {
        StopAllSongs();
        Advertising.Current.ShowInterstitial("home", _ =>
        {
            Store.Clear();
            PlayDialogFlow.LoadTitle();
            PlayDialogFlow.Screen(GameScreen.main_menu);
        });
    }

    /// <summary>The next-song panel's buttons: the open song after an interstitial, a locked one (the reward button) at once.</summary>
    public void OnbtnStartNextSongClicked(int infoIndex)
    {
        StopAllSongs();
        // With no next song to start, the button restarts the current one.
        if (suggestSongs is null) { OnbtnReStartClicked(); return; }
        if (suggestSongsstatus?.isUnLock ?? false)
            Advertising.Current.ShowInterstitial("next_song", _ => PlayNextSong());
        else
            Advertising.Current.ShowRewarded("next_song", granted =>
            {
                // A locked song played through the reward button is opened for good when it is won.
                if (granted) Store.isPlayByAd = true;
                PlayNextSong();
            });
    }

    /// <summary>
    /// Shared by the countdown and both next-song buttons, and called from the ad callbacks. It
    /// expects the songs and the countdown to have been stopped already.
    /// </summary>
    private void PlayNextSong()
    {
        var next = suggestSongs;
        if (next is null) return;
        PlayDialogFlow.LogStage("gameplay_stage00_start", ("game_level", PlayDialogFlow.Level));
        Store.Clear();
        Store.SelectedSongSort = next.Order.ToString(CultureInfo.InvariantCulture);
        PlayDialogFlow.Screen(GameScreen.action_phase);
        if (!SceneFader.IsInstanceValid()) { World.Current.Scenes.LoadScene(SceneName.GamePlay); return; }
        // Reads the current song only after the selection above has been stored, and falls back to
        // the suggested song if the store finds none.
        SceneFader.Instance.LoadSceneGamePlay(Store.GetCurrentSong() ?? next, SceneName.GamePlay, true, null, null);
    }

    /// <summary>
    /// Acts as a toggle: the first press loads and plays the next song, the second pauses it, the
    /// third resumes it. The countdown goes on meanwhile, since only StopUiSong is called here and
    /// not StopAllSongs.
    /// </summary>
    public void OnbtnPreviewMusicClicked()
    {
        Log.Error("OnbtnPreviewMusicClicked");
        PlayDialogFlow.StopUiSong();
        isPlaying = !isPlaying;
        iconPreviewMusicPlay?.SetActive(!isPlaying);
        iconPreviewMusicPause?.SetActive(isPlaying);
        if (!SoundManager.IsInstanceValid() || suggestSongs is null) return;
        var sound = SoundManager.Instance;
        // A remembered name means the load was already requested in this show. It cannot belong to
        // another song, as OnBeginShow empties it before a new song is chosen.
        if (previewSong.Length > 0)
        {
            if (isPlaying) sound.UnPauseSong(); else sound.PauseSong();
            return;
        }
        previewSong = suggestSongs.Name;
        if (!isPlaying) return;
        // Playback starts from the load callback, and only if the load succeeded.
        sound.LoadSong(suggestSongs.Path, suggestSongs.Order, true, ok => { if (ok) sound.PlaySong(true, true); });
    }
}
