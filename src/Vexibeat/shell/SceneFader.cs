/*
 * Covers scene changes with a loading overlay and draws click ripples. The plain scene loads are
 * chains of callbacks: fill the ring, load, fade out, then call back, with a fade in before the
 * load when asked for. The play-scene load is a coroutine instead, which polls flags set by the
 * sound manager's callbacks and applies the time limits. The procedures share one fade tween, one
 * fill tween and the progress numbers, so a new load resets the progress before it reports any.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;
using Vexibeat.Track;

namespace Vexibeat.Shell;

/// <summary>
/// The one way the game changes scene. It owns the loading overlay drawn above everything (the game's
/// name, the language's caption, a circular progress with a glow riding its tip) and three procedures: a
/// scene change with a fade in, one without, and the play-scene load, which has the sound manager load the
/// song first and tells the player when that fails or is very slow. It also shows a small ripple at every
/// click outside play. Made at start-up, kept for the whole run; its fades run on real time.
/// </summary>
public sealed class SceneFader : SingletonMonoAwake<SceneFader>
{
    public const string ObjectName = "SceneFader";
    public const int CanvasSortOrder = 200;
    public const float FakeProgressSeconds = 1f;
    /// <summary>
    /// Applies only while currProgess is still 0; once a real percentage has been reported, the
    /// longer limits below decide.
    /// </summary>
    public const float NoProgressGiveUpSeconds = 30f;
    public const float SlowPromptSeconds = 90f;
    public const float GiveUpSeconds = 120f;
    public const float GlowPulseSeconds = 0.5f;
    public const float RingSize = 260f;
    public const float TouchFxSeconds = 0.45f;

    /// <summary>
    /// When this is null the fades run their callback at once, so a scene change still completes
    /// without a picture.
    /// </summary>
    public CanvasGroup? canvasGroup;
    /// <summary>Fade length in seconds.</summary>
    public float time = 0.35f;
    /// <summary>
    /// Raised when a load starts and lowered after the closing fade; LoadScene and
    /// LoadSceneNoFadeIn run their callback while it is still true.
    /// </summary>
    public bool isLoading;
    public UIText? txtProgess;
    public UIText? txtTextContent;
    /// <summary>
    /// The last real percentage applied. The timed fill leaves it alone, so PlayLoad can read 0 as
    /// "nothing reported yet" even while the ring is moving.
    /// </summary>
    public int currProgess;
    public GameObject[] touchFxs = Array.Empty<GameObject>();
    public int currentTouchFxIndex;
    public bool isEnableTouchFx = true;
    public UIText? loadingImg;
    public List<ImgLoading> lstLoadingImg = new();
    public UIRing? loadingCir;
    public UIImage? imgGlow;
    public UIRect? loadingGlow;
    /// <summary>
    /// The last real target, kept to recognise a repeated report; ApplyProgress sets it together
    /// with currProgess.
    /// </summary>
    public int cacheTargetVal;

    /// <summary>
    /// Kept so that a new fade or fill can kill the running one; otherwise two tweens would write
    /// the same alpha or ring.
    /// </summary>
    private Tween? _fade, _fill;
    private DelegateCallback.OnChangeLanguage? _onLanguage;

    public bool IsLoadingScene => isLoading;

    /// <summary>Makes the fader with its overlay on a kept object (once per run); the overlay starts shown, as the loading screen.</summary>
    public static SceneFader Create()
    {
        if (IsInstanceValid() && ReferenceEquals(Instance.GameObject.Scene, World.Current.Scenes.Persistent)) return Instance;
        // A manager left by a world that was thrown away (a test, a host restart) does not count.
        ResetForTests();
        var go = new GameObject(ObjectName);
        // Inactive while it is being built, so that OnAwake runs after LoadingOverlay.Build and
        // not before: OnAwake uses the ring, glow and caption fields and skips those that are
        // still null.
        go.SetActive(false);
        go.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        var fader = go.AddComponent<SceneFader>();
        LoadingOverlay.Build(fader);
        go.SetActive(true);
        return fader;
    }

    public override void OnAwake()
    {
        if (loadingCir is not null) loadingCir.FillAmount = 0f;
        SetupLoadingImage();
        _onLanguage = SetupLoadingImage;
        DelegateCallback.onChangeLanguage += _onLanguage;
        PulseGlow();
    }

    protected override void OnDestroy()
    {
        if (_onLanguage is not null) DelegateCallback.onChangeLanguage -= _onLanguage;
    }

    /// <summary>
    /// Dims the glow to nothing and brings it back, half a second each way. It runs once from
    /// OnAwake and does not loop.
    /// </summary>
    private void PulseGlow()
    {
        if (imgGlow is not { } glow) return;
        Tweens.To(() => glow.Color.A, a => glow.Color = glow.Color.WithAlpha(a), 0f, GlowPulseSeconds).SetUpdate(true).SetTarget(glow)
            .OnComplete(() => Tweens.To(() => glow.Color.A, a => glow.Color = glow.Color.WithAlpha(a), 1f, GlowPulseSeconds).SetUpdate(true).SetTarget(glow));
    }

    /// <summary>The caption of the current language under the game's name.</summary>
    public void SetupLoadingImage()
    {
        // The language is matched against the enum member's name. With no match the previous
        // caption stays, but the "Loading" text and its reading direction are still refreshed.
        string lang = SaveDataManager.Instance.LanguagePick;
        var entry = lstLoadingImg.Find(i => i.type.ToString() == lang);
        if (loadingImg is not null && entry is not null) loadingImg.Text = entry.caption;
        if (txtTextContent is not null)
        {
            txtTextContent.Text = PlayHooks.Services.GetString("Loading");
            txtTextContent.RightToLeft = ZuLocalizationManager.IsRightToLeft;
        }
    }

    // ---- fades ----------------------------------------------------------------------------------

    public void SetAlpha(float val)
    {
        if (canvasGroup is null) return;
        // A fade still running would overwrite the value set here on its next step.
        _fade?.Kill();
        canvasGroup.Alpha = val;
        canvasGroup.BlocksRaycasts = val > 0f;
        canvasGroup.GameObject.SetActive(val > 0f);
    }

    /// <summary>
    /// Starts from fully clear even if the overlay was partly visible, and blocks clicks from the
    /// first moment, so nothing behind can be pressed during the fade.
    /// </summary>
    public void FadeIn(Action? callback)
    {
        var group = canvasGroup;
        if (group is null) { callback?.Invoke(); return; }
        _fade?.Kill();
        group.Alpha = 0f;
        group.BlocksRaycasts = true;
        group.GameObject.SetActive(true);
        _fade = Tweens.To(() => group.Alpha, a => group.Alpha = a, 1f, time).SetUpdate(true).SetTarget(group).OnComplete(() => callback?.Invoke());
    }

    /// <summary>
    /// Snaps to fully opaque before fading, so it suits an overlay that is already up. The overlay
    /// is deactivated before the callback runs, so the callback can show it again.
    /// </summary>
    public void FadeOut(Action? callback)
    {
        var group = canvasGroup;
        if (group is null) { callback?.Invoke(); return; }
        _fade?.Kill();
        group.Alpha = 1f;
        // The scene behind takes clicks again as soon as it starts to show.
        group.BlocksRaycasts = false;
        group.GameObject.SetActive(true);
        _fade = Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, time).SetUpdate(true).SetTarget(group).OnComplete(() =>
        {
            group.GameObject.SetActive(false);
            callback?.Invoke();
        });
    }

    /// <summary>
    /// The callback runs after both fades, about 0.7 seconds later with the default time.
    /// </summary>
    public void FadeInOut(Action? callback) => FadeIn(() => FadeOut(callback));

    // ---- progress -------------------------------------------------------------------------------

    public void ResetProgessBar()
    {
        // The running fill must stop first, or it would move the ring off zero again. Clearing the
        // cached target lets the next load report the same percentage as the last one without it
        // counting as a repeat.
        _fill?.Kill();
        currProgess = 0;
        cacheTargetVal = 0;
        SetFill(0f);
    }

    /// <summary>
    /// Writes the ring, the text and the glow together so they agree. A fill of 0.25 shows "25%"
    /// and, with an angle of a quarter turn, puts the glow at (r, 0), the right-hand side; 0 puts
    /// it at the top.
    /// </summary>
    private void SetFill(float fill)
    {
        if (loadingCir is not null) loadingCir.FillAmount = fill;
        if (txtProgess is not null) txtProgess.Text = ((int)MathF.Round(fill * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
        if (loadingGlow is not null)
        {
            // The glow rides the tip of the ring: the rotation the phone layout gives it, as a position.
            float angle = fill * MathF.Tau;
            // The radius of the middle of the ring's band: half of 260 is 130, less half the
            // band's thickness.
            float r = RingSize * 0.5f - LoadingOverlay.RingThickness * 0.5f;
            loadingGlow.AnchoredPosition = new Vector2(MathF.Sin(angle) * r, MathF.Cos(angle) * r);
        }
    }

    /// <summary>
    /// Defers the change to the next frame, so the caller must wait for complete and not expect the
    /// ring to have moved on return.
    /// </summary>
    public void UpdateProgessBar(int targetVal, bool isFake, Action? complete)
        => FrameTasks.NextFrame(() => ApplyProgress(targetVal, isFake, complete));

    internal void ApplyProgress(int targetVal, bool isFake, Action? complete)
    {
        // A first report of exactly 1 is handled as a timed fill, which runs the ring to full and
        // leaves the stored percentage at 0.
        if (cacheTargetVal == 0 && targetVal == 1) isFake = true;
        if (isFake)
        {
            _fill?.Kill();
            // Starts from where the ring stands, so a ring at 0.4 goes on to 1 without jumping
            // back. The target value is not used here: a timed fill goes to full.
            float from = loadingCir?.FillAmount ?? 0f;
            float v = from;
            _fill = Tweens.To(() => v, x => { v = x; SetFill(x); }, 1f, FakeProgressSeconds).SetUpdate(true).SetTarget(this)
                .OnComplete(() => complete?.Invoke());
            return;
        }
        // A new target of 50 sets the ring to 0.5 and does not complete; 100 does. A repeated or
        // non-positive target leaves the ring alone and falls through to complete.
        if (targetVal > 0 && targetVal != cacheTargetVal)
        {
            cacheTargetVal = currProgess = targetVal;
            SetFill(targetVal / 100f);
            if (currProgess >= 100) complete?.Invoke();
            return;
        }
        complete?.Invoke();
    }

    // ---- loading --------------------------------------------------------------------------------

    private static void HideDialogs()
    {
        if (UIManager.IsInstanceValid()) UIManager.Instance.HideAllDialog();
    }

    /// <summary>Changes scene behind the overlay faded in.</summary>
    public void LoadScene(string sceneName, Action? callback)
    {
        isLoading = true;
        ResetProgessBar();
        HideDialogs();
        // The steps are nested because each must end before the next: the fill, the fade in, the
        // load, the fade out. The scene is replaced only once the overlay is opaque.
        ApplyProgress(100, true, () => FadeIn(() => SceneLoadManager.LoadLevelAsync(sceneName, () =>
            FadeOut(() =>
            {
                callback?.Invoke();
                isLoading = false;
            }))));
    }

    /// <summary>Changes scene with the overlay already up (start-up): it fills, loads, and fades away.</summary>
    public void LoadSceneNoFadeIn(string sceneName, Action? callback)
    {
        isLoading = true;
        ResetProgessBar();
        HideDialogs();
        ApplyProgress(100, true, () => SceneLoadManager.LoadLevelAsync(sceneName, () =>
            FadeOut(() =>
            {
                callback?.Invoke();
                isLoading = false;
            })));
    }

    /// <summary>Loads the play scene for <paramref name="songData"/>: the music first, then the scene; a failed load goes back where it came from and says so.</summary>
    public void LoadSceneGamePlay(ConfigSongItems? songData, string lastScreenName, bool isFadeIn, Action? LoadfailCallBack, Action? LoadDoneCallBack)
    {
        // With no song there is no music to wait for, so this becomes a plain scene change; the
        // fade choice and both callbacks are not used.
        if (songData is null)
        {
            LoadScene(SceneName.GamePlay, null);
            return;
        }
        HideDialogs();
        if (PlayStart.LevelProblem(songData.ID) is { } problem)
        {
            // A level that does not load is never played, nor anything in its place: the player is told why.
            Log.Error(problem);
            SetAlpha(0f);
            isLoading = false;
            ErrorScreen.Show("This song cannot be played", problem, back: () => LoadScene(SceneName.Title, null));
            return;
        }
        // Must come before PlayLoad, whose no-progress limit reads currProgess and would otherwise
        // see the previous load's figure.
        ResetProgessBar();
        StartRoutine(PlayLoad(songData, lastScreenName, isFadeIn, LoadfailCallBack, LoadDoneCallBack));
    }

    private IEnumerator PlayLoad(ConfigSongItems song, string lastScreenName, bool isFadeIn, Action? fail, Action? done)
    {
        // Set by callbacks and read by the loops below. doneLoadMusic means the music load has
        // ended either way; isdownloadCompeleted tells whether it succeeded.
        bool doneLoadMusic = false, isdownloadCompeleted = false, doneFade = false, isProgessBarCompeleted = false, isCloseClicked = false;
        isLoading = true;
        if (isFadeIn) FadeIn(() => doneFade = true);
        else SetAlpha(1f);

        SoundManager.Create().LoadSong(song.Path, song.Order, false,
            ok =>
            {
                isdownloadCompeleted = ok;
                doneLoadMusic = true;
                UpdateProgessBar(100, true, () => isProgessBarCompeleted = true);
            },
            p =>
            {
                if (p > 0f) UpdateProgessBar((int)(p * 100f), false, () => isProgessBarCompeleted = true);
            });

        // The music is already loading during the fade, but the clock below starts only after it,
        // so the fade does not use up the time limits.
        if (isFadeIn) while (!doneFade) yield return null;

        float t = 0f;
        bool prompted = false;
        while (!doneLoadMusic)
        {
            if (isCloseClicked) break;
            t += Time.UnscaledDeltaTime;
            // With no percentage by 30 seconds the wait ends. Otherwise the player is asked once
            // past 90 seconds, and the wait ends past 120 even if they chose to continue. Breaking
            // out leaves doneLoadMusic false, which also skips the wait for the ring.
            if (t > NoProgressGiveUpSeconds && currProgess == 0) break;
            if (t > SlowPromptSeconds && !prompted)
            {
                prompted = true;
                ShowBox("Popup_Internet_Poor_Continue_Download", "Btn_Continue", true,
                    () => HideBox(), () => isCloseClicked = true);
            }
            else if (t > GiveUpSeconds) break;
            yield return null;
        }

        while (!isProgessBarCompeleted && !isCloseClicked && doneLoadMusic) yield return null;

        if (isdownloadCompeleted && doneLoadMusic)
        {
            bool loaded = false;
            SceneLoadManager.LoadLevelAsync(SceneName.GamePlay, () => loaded = true);
            while (!loaded) yield return null;
            // Runs while the overlay still covers the new scene, unlike the callback of LoadScene,
            // which waits for the fade out.
            done?.Invoke();
            FadeOut(() => isLoading = false);
            yield break;
        }

        Log.Warning("SceneFader: the music of " + song.ID + " could not be loaded; the play scene is not opened");
        // A load started from the play scene goes to the title and does not call fail. From
        // elsewhere the previous scene is still there, so fading the overlay away is enough to
        // return to it.
        if (lastScreenName == SceneName.GamePlay) LoadSceneNoFadeIn(SceneName.Title, null);
        else FadeOut(() =>
        {
            isLoading = false;
            fail?.Invoke();
        });
        // A player who closed the slow-load prompt ended the wait themselves and gets no failure
        // message.
        if (!isCloseClicked) ShowBox("Popup_Download_Failed_Check_Internet", "OK", false, () => HideBox(), null);
    }

    private static void ShowBox(string key, string okKey, bool showClose, Action? ok, Action? close)
    {
        // Without a UI manager the key is only logged, and neither button action will run.
        if (!UIManager.IsInstanceValid()) { Log.Warning("Message box: " + key); return; }
        UIManager.Instance.ShowDialog(DialogName.UIMessageBox,
            new MessageBoxData(PlayHooks.Services.GetString(key), showClose, PlayHooks.Services.GetString(okKey), ok, close, true));
    }

    private static void HideBox()
    {
        if (UIManager.IsInstanceValid()) UIManager.Instance.HideDialog(DialogName.UIMessageBox);
    }

    // ---- touch effect ---------------------------------------------------------------------------

    protected override void Update()
    {
        if (!isEnableTouchFx || !Input.PointerDown || touchFxs.Length == 0) return;
        bool inPlay = SceneLoadManager.GetActiveScene() == SceneName.GamePlay;
        bool dialog = UIManager.IsInstanceValid() && UIManager.Instance.IsAnyDialogShowed();
        // In the play scene a click draws a ripple only while a dialog is open.
        if (inPlay && !dialog) return;
        if (currentTouchFxIndex >= touchFxs.Length) currentTouchFxIndex = 0;
        var fx = touchFxs[currentTouchFxIndex];
        // Takes the effects in turn, so quick clicks each get their own ring: with three, the
        // order is 0, 1, 2, 0.
        currentTouchFxIndex = (currentTouchFxIndex + 1) % touchFxs.Length;
        PlayTouchFx(fx, Input.PointerPosition);
    }

    private void PlayTouchFx(GameObject fx, Vector2 screen)
    {
        var rect = fx.GetComponent<UIRect>();
        var ring = fx.GetComponent<UIRing>();
        if (rect is null || ring is null) return;
        float s = GetComponent<Canvas>()?.ScaleFactor ?? 1f;
        var size = Input.ScreenSize;
        // Turns pixels counted from the top left into canvas units from the centre with y upwards.
        // On a 1080 by 1920 screen at scale 2, the pointer at (1080, 0) becomes (270, 480).
        rect.AnchoredPosition = new Vector2((screen.X - size.X * 0.5f) / s, (size.Y * 0.5f - screen.Y) / s);
        // When the effect comes round again before its last ripple ended, the old tween would
        // fight the new one and could hide the ring early.
        Tweens.Kill(fx);
        fx.SetActive(true);
        fx.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        ring.Color = ring.Color.WithAlpha(0.8f);
        float k = 0f;
        Tweens.To(() => k, v =>
        {
            k = v;
            // The ring grows as it fades: halfway the scale is 0.75 and the alpha 0.4, and it ends
            // at 1.2 and 0.
            float sc = 0.3f + 0.9f * v;
            fx.Transform.LocalScale = new Vector3(sc, sc, 1f);
            ring.Color = ring.Color.WithAlpha(0.8f * (1f - v));
        }, 1f, TouchFxSeconds).SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(fx).OnComplete(() => fx.SetActive(false));
    }
}
