using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>
/// Stands in for the dialog framework until the play dialogs exist: the pause button pauses and resumes
/// the game directly (a dimmed screen that a touch, the pause button or the back key takes away), and the
/// end of a run, won or lost, restarts the level. A death past a checkpoint keeps the checkpoint, so the
/// level starts again from it; any other end starts the run afresh.
/// </summary>
public sealed class DirectPlayDialogs : IPlayDialogs
{
    /// <summary>Seconds between the end of a run and the restart (real time, so a frozen clock cannot hold it).</summary>
    public const float RestartDelaySeconds = 0.6f;
    public const int OverlaySortOrder = 100;

    private GameObject? _pauseOverlay;
    private bool _restarting;
    private float _timeScaleBeforePause = 1f;

    public DirectPlayDialogs()
    {
        World.Current.Scenes.SceneLoaded += _ => { _restarting = false; _pauseOverlay = null; };
    }

    public bool IsPaused => EngineObject.IsLive(_pauseOverlay);

    public float GetScaleUI(bool isMatchWidth)
        => Canvas.ComputeScaleFactor(World.Current.Input.ScreenSize, Canvas.DefaultReferenceResolution, isMatchWidth ? 0f : 1f);

    public bool IsAnyDialogShowed => IsPaused;

    public bool IsSceneLoading => _restarting;

    public void ShowResultDialog(ResultData data)
    {
        PlayHooks.RunState.Clear();
        Restart();
    }

    public void ShowLoseDialog(int nodeNumber) => Restart();

    public void ShowPauseDialog(PauseData data)
    {
        if (IsPaused) Resume();
        else Pause();
    }

    public void ShowTutorialPortal(int kind) => Log.Info("TutorialPortal: " + kind);

    private void Restart()
    {
        if (_restarting) return;
        _restarting = true;
        var scenes = World.Current.Scenes;
        string name = scenes.Active.Name;
        FrameTasks.Delay(RestartDelaySeconds, () =>
        {
            Time.TimeScale = 1f;
            scenes.LoadScene(name);
        }, unscaled: true);
    }

    private void Pause()
    {
        _timeScaleBeforePause = Time.TimeScale;
        Time.TimeScale = 0f;
        PlayHooks.Sound.PauseSong();
        _pauseOverlay = BuildOverlay();
    }

    private void Resume()
    {
        if (EngineObject.IsLive(_pauseOverlay)) EngineObject.Destroy(_pauseOverlay);
        _pauseOverlay = null;
        Time.TimeScale = _timeScaleBeforePause > 0f ? _timeScaleBeforePause : 1f;
        PlayHooks.Sound.UnPauseSong();
    }

    private GameObject BuildOverlay()
    {
        var root = new GameObject("PauseOverlay");
        root.AddComponent<Canvas>().SortOrder = OverlaySortOrder;
        var dim = new GameObject("Dim", root.Transform);
        dim.AddComponent<UIRect>().StretchToParent();
        dim.AddComponent<UIImage>().Color = new Color(0.02f, 0.02f, 0.06f, 0.55f);
        dim.AddComponent<UIButton>().OnClick.AddListener(Resume);

        var label = new GameObject("Title", dim.Transform);
        var rect = label.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(900, 200);
        var text = label.AddComponent<UIText>();
        text.Text = PlayHooks.Services.GetString("Pause_Title");
        text.FontSize = 110;
        text.Bold = true;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Color = Color.White;
        return root;
    }
}
