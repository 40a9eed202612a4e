/*
 * Runs the dialog shown after a death: it resets itself in OnBeginShow, starts counting once
 * OnEndShow says the opening is over, and ticks in Update. It ends through OnbtnContinueClicked,
 * which reloads the play scene, or OnbtnNoClicked, which opens the result dialog; an expired
 * countdown takes the second path. Both exits clear isCanCountDown first, so the timer cannot fire
 * after a choice. Timer and tweens run on unscaled time, so they go on while the game's time scale
 * is zero.
 */
using System.Globalization;
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Services;
using Vexibeat.Shell;

namespace Vexibeat.Player;

/// <summary>
/// Offered when the ball dies after a checkpoint: continue from the checkpoint (as often as the player
/// likes) or give up. A six-second countdown, shown as a number and six lit segments, gives up by itself.
/// The desktop build has no advertisements, so the revive that a phone ties to one is granted at once.
/// </summary>
public sealed class UILoseDialog : GUIBaseDialogHandler
{
    public const float CountdownSeconds = 6f;
    public const float FadeInSeconds = 2f;
    public const float SlideSeconds = 1f;
    public const float SlideUp = 100f;
    public const int Segments = 6;

    /// <summary>
    /// Replaced by CountdownSeconds on each showing, so this starting value does not set the length
    /// of the countdown.
    /// </summary>
    public float countDownTime = 7f;
    public bool isCanCountDown;
    /// <summary>
    /// The last whole number shown; Update compares against it to act once per step and not on each
    /// frame.
    /// </summary>
    public int lastCountDown;
    public UIText? txtCountdown;
    public CanvasGroup? canvasGroup;
    public UIText? StarText;
    public int nodeNumber;
    /// <summary>
    /// Paired by index with lstLoading: the base is the unlit look of a segment, the other its lit
    /// look.
    /// </summary>
    public List<GameObject> lstLoadingBase = new();
    public List<GameObject> lstLoading = new();
    public UIButton? btnReviveAd;
    public UIButton? btnReviveNoAd;
    public UIRect? slideRoot;

    public override void OnInit()
    {
        gameScreen = GameScreen.revive;
        ParentScreen = GameScreen.none;
    }

    public override void OnBeginShow(object? parameter)
    {
        base.OnBeginShow(parameter);
        DefaultButton = btnReviveAd;
        // The progress node reached, passed as the dialog's parameter; anything but an int counts
        // as 0.
        nodeNumber = parameter is int n ? n : 0;
        if (StarText is not null) StarText.Text = PlayDialogFlow.Number(PlayDialogFlow.TotalStars);
        countDownTime = CountdownSeconds;
        lastCountDown = (int)CountdownSeconds;
        isCanCountDown = false;
        if (txtCountdown is not null)
        {
            txtCountdown.Text = PlayDialogFlow.Number(lastCountDown);
            txtCountdown.Color = txtCountdown.Color.WithAlpha(1f);
        }
        LightSegments(0);
        if (canvasGroup is { } group)
        {
            // A tween left from an earlier showing would fight the new one over the same value, so
            // it is stopped before the start value is set.
            Tweens.Kill(group);
            group.Alpha = 0f;
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, FadeInSeconds).SetUpdate(true).SetTarget(group);
        }
        if (slideRoot is { } rect)
        {
            Tweens.Kill(rect);
            rect.AnchoredPosition = new Vector2(0, -SlideUp);
            Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, Vector2.Zero, SlideSeconds).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(rect);
        }
        btnReviveAd?.GameObject.SetActive(true);
        btnReviveNoAd?.GameObject.SetActive(false);
    }

    public override void OnEndShow()
    {
        base.OnEndShow();
        // Counting waits for the end of the opening, so the player does not lose time to the
        // animation.
        isCanCountDown = true;
    }

    protected override void Update()
    {
        if (!isCanCountDown || countDownTime < -1f) return;
        countDownTime -= Time.UnscaledDeltaTime;
        // The cast cuts toward zero, so 5.9 gives 5 and -0.5 gives 0. Zero therefore stays up from
        // just under 1 down to -1, and giving up comes about seven seconds after counting starts,
        // not six.
        int n = (int)countDownTime;
        if (countDownTime < 0f && countDownTime > -1f) n = 0;
        if (countDownTime <= -1f) n = -1;
        // Continues just when the whole number has dropped. On the first tick 6 becomes 5; a long
        // frame may skip numbers, and then the latest one is shown.
        if (lastCountDown - n < 1) return;
        lastCountDown = n;
        if (n == -1)
        {
            // Cleared before leaving, so later frames cannot give up a second time.
            isCanCountDown = false;
            OnbtnNoClicked();
            return;
        }
        if (txtCountdown is { } text)
        {
            text.Text = PlayDialogFlow.Number(n);
            // Stops the previous number's pulse, including its second half, which carries the same
            // target.
            Tweens.Kill(text);
            text.Color = text.Color.WithAlpha(0f);
            var fadeIn = Tweens.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 1f, 0.3f).SetUpdate(true).SetTarget(text);
            // The pulse takes 0.3 s in and 0.5 s down to a dim 0.35, so it is over before the next
            // one-second step.
            fadeIn.OnComplete(() => Tweens.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 0.35f, 0.5f).SetUpdate(true).SetTarget(text));
        }
        // Segments fill as the number falls: 5 lights one, 0 lights all six.
        LightSegments(Segments - n);
        Log.Error((Segments - n).ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Lights the first segments up to the given count and shows the base of the others; 0 clears
    /// the row. A missing base is skipped.
    /// </summary>
    private void LightSegments(int lit)
    {
        for (int i = 0; i < lstLoading.Count; i++)
        {
            bool on = i < lit;
            lstLoading[i].SetActive(on);
            if (i < lstLoadingBase.Count) lstLoadingBase[i].SetActive(!on);
        }
    }

    /// <summary>The revive button: the reward is asked for, and on the desktop granted at once.</summary>
    public void OnbtnWatchAdToContinueClicked()
        => Advertising.Current.ShowRewarded("revive", granted => { if (granted) OnbtnContinueClicked(); });

    /// <summary>
    /// Reached once the reward is granted. The song is not stopped here, unlike when giving up.
    /// </summary>
    public void OnbtnContinueClicked()
    {
        isCanCountDown = false;
        PlayDialogFlow.Hide(DialogName.LoseDialog);
        // The node is logged in whole blocks of 128, so node 300 is sent as "2".
        PlayDialogFlow.LogStage("gameplay_stage01_lose", ("game_level", PlayDialogFlow.Level),
            ("gameplay_progression_128", (nodeNumber / 128).ToString(CultureInfo.InvariantCulture)));
        PlayDialogFlow.Screen(GameScreen.action_phase);
        // The checkpoint stays booked, so the reloaded run starts from it.
        PlayDialogFlow.LoadPlay();
    }

    /// <summary>
    /// Called by the countdown as well as for a refusal, so it must work without a click.
    /// </summary>
    public void OnbtnNoClicked()
    {
        isCanCountDown = false;
        PlayDialogFlow.LogStage("gameplay_stage02_giveup", ("game_level", PlayDialogFlow.Level),
            ("gameplay_progression_128", (nodeNumber / 128).ToString(CultureInfo.InvariantCulture)));
        PlayDialogFlow.StopSong();
        // The result dialog is asked for before this one is hidden, and it gets the node number as
        // plain digits, not reversed for right-to-left.
        if (UIManager.IsInstanceValid())
            UIManager.Instance.ShowDialog(DialogName.ResultDialog, new ResultData(false, nodeNumber.ToString(CultureInfo.InvariantCulture), true));
        PlayDialogFlow.Hide(DialogName.LoseDialog);
        PlayDialogFlow.Screen(GameScreen.result);
    }
}
