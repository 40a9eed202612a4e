/*
 * Steps the pause dialog through fade-in, waiting, countdown and close, all driven from Update by
 * two flags, isHoldContinue and _closeNextFrame. OnBeginShow fills the widgets from the PauseData
 * it is given and from PlayDialogFlow, and OnEndShow then stops the clock. The continue button
 * only raises isHoldContinue; Update counts from there and ends in Close, which starts clock and
 * song again. Restart and back to title bypass the countdown and set the time scale themselves
 * before they load a scene.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Services;
using Vexibeat.Shell;

namespace Vexibeat.Player;

/// <summary>
/// The pause dialog: the game stands still behind it (time scale 0, the song paused), it shows the run's
/// progress with its checkpoints, the stars so far and the music and sound switches, and it closes with a
/// 3.5-second countdown so the player has the controls back in hand when the ball rolls on. Everything
/// here runs on real time.
/// </summary>
public sealed class UIPauseDialog : GUIBaseDialogHandler
{
    /// <summary>
    /// The half second above 3 is the fade-in time of the digits, so this value is tied to the 3f
    /// and the factor 2f in Update.
    /// </summary>
    public const float CountdownFrom = 3.5f;
    public const float FadeInPerSecond = 3f;
    /// <summary>The progress bar's length in interface units, and its margin before the first note.</summary>
    public const float BarLength = 590f;
    public const float BarMargin = 10f;

    public GameObject[] Star = Array.Empty<GameObject>();
    public UIText? ScoreText;
    public CanvasGroup? canvasGroup;
    public UIText? countDownText;
    public CanvasGroup? countDownTextcanvasGroup;
    public GameObject? btnMusicOn, btnMusicOff, btnSoundOn, btnSoundOff;
    public UIImage? sdProgessBar;
    public List<GameObject> lstObjectCheckPoint = new();
    public UIText? levelText;
    public UIButton? btnContinue;
    public PauseData mData = new();
    public bool isHoldContinue;
    public float currentCountDown;
    private bool _closeNextFrame;

    public override void OnInit()
    {
        gameScreen = GameScreen.pause;
        ParentScreen = GameScreen.none;
    }

    public override void OnStart() => DefaultButton = btnContinue;

    public override void OnBeginShow(object? parameter)
    {
        base.OnBeginShow(parameter);
        DefaultButton = btnContinue;
        // A parameter of another type, or null, leaves the data of the previous show in place, or
        // the empty PauseData on the first one.
        if (parameter is PauseData data) mData = data;
        isHoldContinue = false;
        _closeNextFrame = false;
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (countDownTextcanvasGroup is not null)
        {
            countDownTextcanvasGroup.Alpha = 0f;
            countDownTextcanvasGroup.BlocksRaycasts = false;
            countDownTextcanvasGroup.GameObject.SetActive(false);
        }
        int stars = PlayDialogFlow.RunStars;
        for (int i = 0; i < Star.Length; i++) Star[i].SetActive(i < stars);
        if (ScoreText is not null) ScoreText.Text = PlayDialogFlow.Number(PlayDialogFlow.TotalStars);
        RefreshSwitches();
        int reached = PlayDialogFlow.Store.checkPoint;
        for (int i = 0; i < lstObjectCheckPoint.Count; i++)
        {
            var marker = lstObjectCheckPoint[i];
            // Markers beyond the checkpoint list are switched off. The test on the total also
            // keeps the division below from running with zero.
            if (i >= mData.listCheckPoint.Count || mData.totalCheckpoint <= 0) { marker.SetActive(false); continue; }
            marker.SetActive(true);
            // The cast comes before the division so the fraction survives: a checkpoint at 50 of
            // 200 lands at 0.25 * 590 + 10 = 157.5.
            float x = (float)mData.listCheckPoint[i] / mData.totalCheckpoint * BarLength + BarMargin;
            if (marker.GetComponent<UIRect>() is { } rect) rect.AnchoredPosition = new Vector2(x, 0);
            // The stored checkpoint is compared with the marker's zero-based index: 1 lights the
            // first child of markers 0 and 1, and a negative value lights none.
            if (marker.Transform.ChildCount > 0) marker.Transform.GetChild(0).GameObject.SetActive(reached >= i);
        }
        if (sdProgessBar is not null) sdProgessBar.FillAmount = mData.sdValue;
        PlayDialogFlow.SetLevelLine(levelText);
    }

    public override void OnEndShow()
    {
        base.OnEndShow();
        Time.TimeScale = 0f;
        if (SoundManager.IsInstanceValid()) SoundManager.Instance.PauseSong(false, 1.5f);
    }

    protected override void Update()
    {
        // Scaled delta time would be zero once OnEndShow has stopped the clock, and both the fade
        // and the countdown would hang.
        float dt = Time.UnscaledDeltaTime;
        if (!isHoldContinue)
        {
            if (canvasGroup is not null && canvasGroup.Alpha < 1f) canvasGroup.Alpha += FadeInPerSecond * dt;
            return;
        }
        if (_closeNextFrame)
        {
            Close();
            return;
        }
        currentCountDown -= dt;
        // The cast cuts off the fraction, so 3.5 shows 3, 2.9 shows 2 and the whole last second
        // shows 0. Max matters when one long frame takes the count to -1 or lower.
        if (countDownText is not null) countDownText.Text = PlayDialogFlow.Number(Math.Max(0, (int)currentCountDown));
        if (currentCountDown > 3f)
        {
            if (canvasGroup is not null) canvasGroup.Alpha = 0f;
            // Rises as the count falls from 3.5 to 3: at 3.5 the alpha is 0, at 3.25 it is 0.5,
            // and towards 3 it nears 1.
            if (countDownTextcanvasGroup is not null) countDownTextcanvasGroup.Alpha = 1f - (currentCountDown - 3f) * 2f;
        }
        else if (currentCountDown < 1f && countDownTextcanvasGroup is not null) countDownTextcanvasGroup.Alpha = Math.Max(0f, currentCountDown);
        // The count reaching zero is acted on in the next frame, so "0" shows for a frame.
        if (currentCountDown < 0f) _closeNextFrame = true;
    }

    /// <summary>Continue (and the back key): starts the countdown; ignored while it runs.</summary>
    public void OnbtnContinueClicked()
    {
        if (isHoldContinue) return;
        isHoldContinue = true;
        currentCountDown = CountdownFrom;
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        if (countDownTextcanvasGroup is not null)
        {
            countDownTextcanvasGroup.GameObject.SetActive(true);
            countDownTextcanvasGroup.Alpha = 0f;
            countDownTextcanvasGroup.BlocksRaycasts = true;
        }
        // Replaces the text left by an earlier countdown before Update next runs, with the same
        // digit that 3.5 truncates to.
        if (countDownText is not null) countDownText.Text = PlayDialogFlow.Number(3);
    }

    private void Close()
    {
        // Both flags drop before the dialog is hidden, so a further Update cannot close it a
        // second time.
        isHoldContinue = false;
        _closeNextFrame = false;
        if (countDownTextcanvasGroup is not null)
        {
            countDownTextcanvasGroup.BlocksRaycasts = false;
            countDownTextcanvasGroup.GameObject.SetActive(false);
        }
        Time.TimeScale = 1f;
        PlayDialogFlow.Hide(DialogName.Pause);
        if (SoundManager.IsInstanceValid()) SoundManager.Instance.ResumeSong(false, false, 1.5f);
        PlayDialogFlow.Screen(GameScreen.action_phase);
    }

    public void OnbtnReStartClicked()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        // Close is not on this path, so the clock stopped by OnEndShow has to be started here.
        Time.TimeScale = 1f;
        PlayDialogFlow.StopSong();
        PlayDialogFlow.Store.Clear();
        PlayDialogFlow.LoadPlay();
        PlayDialogFlow.LogStage("gameplay_stage03_replay", ("game_level", PlayDialogFlow.Level),
            ("gameplay_star", PlayDialogFlow.RunStars.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        PlayDialogFlow.Screen(GameScreen.action_phase);
    }

    public void OnbtnBackToTitleClicked()
    {
        if (canvasGroup is not null) canvasGroup.Alpha = 0f;
        Time.TimeScale = 1f;
        PlayDialogFlow.StopSong();
        PlayDialogFlow.Store.Clear();
        PlayDialogFlow.LoadTitle();
        PlayDialogFlow.Screen(GameScreen.main_menu);
    }

    /// <summary>
    /// Flips the setting in SoundManager and lets RefreshSwitches read it back, so the buttons
    /// follow the manager rather than a copy kept here. Without a manager the click does nothing.
    /// </summary>
    public void OnMusicClick()
    {
        if (!SoundManager.IsInstanceValid()) return;
        SoundManager.Instance.IsMuteMusic = !SoundManager.Instance.IsMuteMusic;
        RefreshSwitches();
    }

    public void OnSoundClick()
    {
        if (!SoundManager.IsInstanceValid()) return;
        SoundManager.Instance.IsMuteSoundFX = !SoundManager.Instance.IsMuteSoundFX;
        RefreshSwitches();
    }

    /// <summary>
    /// Shows one button of each pair: the On object while the channel is audible, the Off object
    /// while it is muted. A missing SoundManager counts as not muted.
    /// </summary>
    private void RefreshSwitches()
    {
        bool music = SoundManager.IsInstanceValid() && SoundManager.Instance.IsMuteMusic;
        bool sound = SoundManager.IsInstanceValid() && SoundManager.Instance.IsMuteSoundFX;
        btnMusicOn?.SetActive(!music);
        btnMusicOff?.SetActive(music);
        btnSoundOn?.SetActive(!sound);
        btnSoundOff?.SetActive(sound);
    }
}
