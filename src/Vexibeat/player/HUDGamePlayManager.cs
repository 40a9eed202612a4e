using System.Globalization;
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.Utils;

namespace Vexibeat.Player;

/// <summary>
/// The overlay of the play scene: the song's progress bar with its checkpoint markers and finish flag,
/// the three star slots, the pause button, the start hint, and two pieces of the world it drives with
/// the progress: the far fog and the light at the end of the road.
/// </summary>
public class HUDGamePlayManager : SingletonMono<HUDGamePlayManager>
{
    /// <summary>Length of the progress bar in interface units, and its margin before the first note.</summary>
    public const float ProgressBarLength = 255f;
    public const float ProgressBarMargin = 10f;
    public const float FogFarAlpha = 0.78431374f;
    public const float TutorialFadeSeconds = 0.5f;
    public const float EndLightDrop = 2f;
    public const float EndLightRows = 20f;
    public const float FogFadeRows = 10f;
    public const float FakeUIFadeSeconds = 0.5f;
    public const float FakeUIRows = 20f;
    public const int FirstPortalSong = 22, LastPortalSong = 30, FirstPortalSideSong = 26;

    /// <summary>The glow at the end of the road (its drawing is a child, so this one only scales and moves).</summary>
    public Transform? lightOfEndRoad;
    public Material? matFogFar;
    public Color colorFogFarStart;
    public Color colorFogFarEnd;
    public GameObject? btnPause;
    public List<GameObject> lstStarsFull = new();
    public UIText? tutorialText;
    public CanvasGroup? tutorial;
    public UIImage? fakeUI;
    /// <summary>The progress, 0..1, shown as the filled part of the bar.</summary>
    public UIImage? sdProgessBar;
    /// <summary>Markers on the bar, each with a first child shown once its checkpoint is reached.</summary>
    public List<GameObject> lstObjectCheckPoint = new();
    public GameObject? flagOff;
    public GameObject? flagOn;
    /// <summary>The last note ID of the song.</summary>
    public int mTotalCheckPoint = 1;
    public List<int> mListCheckPoint = new();

    private static Vexibeat.Player.IRunState Run => PlayHooks.RunState;

    /// <summary>The slider's value.</summary>
    public float ProgressValue => sdProgessBar?.FillAmount ?? 0f;

    protected override void Awake()
    {
        // The bar's starting look is set here rather than at start, so that a progress the ball sets in
        // the first frame (a continue from a checkpoint) is not wiped when this starts after it.
        if (sdProgessBar is not null) sdProgessBar.FillAmount = 0f;
        flagOff?.SetActive(true);
        flagOn?.SetActive(false);
    }

    protected override void Start()
    {
        var run = Run;
        if (int.TryParse(run.selectedSongSort, NumberStyles.Integer, CultureInfo.InvariantCulture, out int sort))
        {
            if (run.GetStoredStar(sort) > 0) run.HitStar(-1);
            CheckShowTutorialPortal(sort);
        }
        UpdateStar(run.StarCount);
        if (matFogFar is not null) matFogFar.Color = matFogFar.Color.WithAlpha(FogFarAlpha);
        if (run.checkPoint >= 0)
            for (int i = 0; i <= run.checkPoint; i++) UpdateUICheckPoint(i);
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) return;
        var dialogs = PlayHooks.Dialogs;
        if (!dialogs.IsAnyDialogShowed && !dialogs.IsSceneLoading) OnbtnPauseClicked();
    }

    // ---- progress -----------------------------------------------------------------------------

    public void UpdateMapProgessBar(float val)
    {
        if (!float.IsFinite(val)) val = 0f;
        if (lightOfEndRoad is not null) lightOfEndRoad.LocalScale = new Vector3(MathF.Pow(val, 5f) + 0.2f, 1.2f, 1f);
        if (sdProgessBar is not null) sdProgessBar.FillAmount = val;
        if (val >= 1f)
        {
            flagOff?.SetActive(false);
            flagOn?.SetActive(true);
        }
    }

    public void UpdateStar(int star)
    {
        for (int i = 0; i < lstStarsFull.Count; i++) lstStarsFull[i].SetActive(i < star);
    }

    /// <summary>Places a marker on the bar for each checkpoint, at its share of the song; unused markers hide.</summary>
    public void SetupUICheckPoint(IReadOnlyList<int> listCheckPoint, int lastNode)
    {
        mTotalCheckPoint = lastNode;
        mListCheckPoint = new List<int>(listCheckPoint);
        if (lastNode <= 0)
        {
            Log.Warning("SetupUICheckPoint: the song has no last note (" + lastNode + "); no checkpoint markers");
            foreach (var marker in lstObjectCheckPoint) marker.SetActive(false);
            return;
        }
        for (int i = 0; i < lstObjectCheckPoint.Count; i++)
        {
            var marker = lstObjectCheckPoint[i];
            if (i >= listCheckPoint.Count) { marker.SetActive(false); continue; }
            float x = (float)listCheckPoint[i] / lastNode * ProgressBarLength;
            marker.SetActive(true);
            var rect = marker.GetComponent<UIRect>();
            if (rect is not null) rect.AnchoredPosition = new Vector2(x + ProgressBarMargin, 0f);
            Log.Dev.Error("SetupUICheckPoint: " + listCheckPoint[i] + " $ " + lastNode + " $ " + x.ToString(CultureInfo.InvariantCulture));
        }
    }

    public void UpdateUICheckPoint(int checkPointIndex)
    {
        if (checkPointIndex < 0 || checkPointIndex >= lstObjectCheckPoint.Count) return;
        var marker = lstObjectCheckPoint[checkPointIndex].Transform;
        if (marker.ChildCount > 0) marker.GetChild(0).GameObject.SetActive(true);
    }

    // ---- pause ----------------------------------------------------------------------------------

    public void IsShowPauseButton(bool isShow) => btnPause?.SetActive(isShow);

    public bool isButtonPauseShow() => btnPause is not null && btnPause.ActiveSelf;

    public void OnbtnPauseClicked()
    {
        var data = new PauseData { sdValue = ProgressValue, totalCheckpoint = mTotalCheckPoint, listCheckPoint = mListCheckPoint };
        PlayHooks.Dialogs.ShowPauseDialog(data);
    }

    // ---- the world around the track -------------------------------------------------------------

    /// <summary>Twenty notes before the end the light sinks towards the road.</summary>
    public void MovingLightEndRoad()
    {
        if (lightOfEndRoad is null) return;
        var t = lightOfEndRoad;
        t.DoLocalMoveY(t.LocalPosition.Y - EndLightDrop, GameConstance.SpeedPerUnit * EndLightRows);
    }

    /// <summary>At the end tile the far fog lifts.</summary>
    public void SetLightOfEndRoadPos(float posX)
    {
        matFogFar?.DoFade(0f, GameConstance.SpeedPerUnit * FogFadeRows);
    }

    // ---- hints ----------------------------------------------------------------------------------

    public void ShowTutorial(bool isShow, bool isFade)
    {
        if (tutorial is null) return;
        if (isFade && !isShow)
        {
            var group = tutorial;
            Tweens.To(() => group.Alpha, a => group.Alpha = a, 0f, TutorialFadeSeconds)
                .SetTarget(group)
                .OnComplete(() => group.GameObject.SetActive(false));
            if (tutorialText is not null)
            {
                var text = tutorialText;
                Tweens.To(() => text.Color.A, a => text.Color = text.Color.WithAlpha(a), 0f, TutorialFadeSeconds).SetTarget(text);
            }
            return;
        }
        if (isShow)
        {
            Tweens.Kill(tutorial);
            tutorial.Alpha = 1f;
            if (tutorialText is not null) { Tweens.Kill(tutorialText); tutorialText.Color = tutorialText.Color.WithAlpha(1f); }
        }
        tutorial.GameObject.SetActive(isShow);
    }

    public void ShowFakeUI(bool isShow)
    {
        if (!isShow || fakeUI is null) return;
        Log.Dev.Error("ShowFakeUI");
        var image = fakeUI;
        image.Color = image.Color.WithAlpha(0f);
        image.GameObject.SetActive(true);
        Tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 1f, FakeUIFadeSeconds).SetTarget(image);
        FrameTasks.Run(GameObjectUtils._DoActionDelayTime(GameConstance.SpeedPerUnit * FakeUIRows, () =>
        {
            if (IsLive(image)) Tweens.To(() => image.Color.A, a => image.Color = image.Color.WithAlpha(a), 0f, FakeUIFadeSeconds).SetTarget(image);
        }));
    }

    /// <summary>Songs 22 to 30 introduce portals, 26 on also side gates: the first time each is met, a tutorial says how.</summary>
    public void CheckShowTutorialPortal(int songSort)
    {
        Log.Dev.Error("CheckShowTutorialPortal: " + songSort);
        if (songSort < FirstPortalSong || songSort > LastPortalSong) return;
        var run = Run;
        bool portal = !run.IsShowTutPO;
        if (portal) run.IsShowTutPO = true;
        bool side = songSort >= FirstPortalSideSong && !run.IsShowTutPortalSide;
        if (side) run.IsShowTutPortalSide = true;
        int kind = portal && side ? 3 : side ? 2 : portal ? 1 : 0;
        if (kind > 0) PlayHooks.Dialogs.ShowTutorialPortal(kind);
    }
}
