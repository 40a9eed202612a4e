using Vexibeat.Engine;
using Vexibeat.Player;

namespace Vexibeat.Shell;

/// <summary>Play's dialogs through the dialog manager and the scene fader.</summary>
public sealed class UIManagerPlayDialogs : IPlayDialogs
{
    private static UIManager? Manager => UIManager.IsInstanceValid() ? UIManager.Instance : null;

    public float GetScaleUI(bool isMatchWidth)
        => Manager?.GetScaleUI(isMatchWidth) ?? Canvas.ComputeScaleFactor(Input.ScreenSize, Canvas.DefaultReferenceResolution, isMatchWidth ? 0f : 1f);

    public bool IsAnyDialogShowed => Manager?.IsAnyDialogShowed() ?? false;

    public bool IsSceneLoading => SceneFader.IsInstanceValid() && SceneFader.Instance.IsLoadingScene;

    public void ShowResultDialog(ResultData data) => Manager?.ShowDialog(DialogName.ResultDialog, data);

    public void ShowLoseDialog(int nodeNumber) => Manager?.ShowDialog(DialogName.LoseDialog, nodeNumber);

    public void ShowPauseDialog(PauseData data) => Manager?.ShowDialog(DialogName.Pause, data);

    // The portal tutorial dialog comes with the title scene's dialogs; until then the hint is only logged.
    public void ShowTutorialPortal(int kind) => Log.Info("TutorialPortal: " + kind);
}
