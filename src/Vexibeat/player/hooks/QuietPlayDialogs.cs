using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>
/// Play's dialogs when no dialog manager is there (a play scene built on its own): the interface scale of
/// the standard canvas, and the ends of a run and the pause button only logged.
/// </summary>
public sealed class QuietPlayDialogs : IPlayDialogs
{
    public float GetScaleUI(bool isMatchWidth)
        => Canvas.ComputeScaleFactor(World.Current.Input.ScreenSize, Canvas.DefaultReferenceResolution, isMatchWidth ? 0f : 1f);

    public bool IsAnyDialogShowed => false;
    public bool IsSceneLoading => false;

    public void ShowResultDialog(ResultData data) => Log.Info("Result: " + (data.isWin ? "win" : "lost at " + data.nodeNumber));
    public void ShowLoseDialog(int nodeNumber) => Log.Info("Lose: " + nodeNumber);
    public void ShowPauseDialog(PauseData data) => Log.Info("Pause");
    public void ShowTutorialPortal(int kind) => Log.Info("TutorialPortal: " + kind);
}
