using Vexibeat.Player;

namespace Vexibeat.Shell;

/// <summary>
/// The play dialogs of an auto-played run that ends with the level: pausing and the interface scale through the dialog manager as usual,
/// but the end of the run (a win, a death, a continue offer) is recorded instead of restarting the level.
/// </summary>
public sealed class AutoplayDialogs : IPlayDialogs
{
    private readonly UIManagerPlayDialogs _direct = new();

    /// <summary>True after a win, false after a death; null while the run goes on.</summary>
    public bool? Won { get; private set; }

    public float GetScaleUI(bool isMatchWidth) => _direct.GetScaleUI(isMatchWidth);
    public bool IsAnyDialogShowed => _direct.IsAnyDialogShowed || Won is not null;
    public bool IsSceneLoading => _direct.IsSceneLoading;

    public void ShowResultDialog(ResultData data) => Won ??= data.isWin;
    public void ShowLoseDialog(int nodeNumber) => Won ??= false;
    public void ShowPauseDialog(PauseData data) => _direct.ShowPauseDialog(data);
    public void ShowTutorialPortal(int kind) => _direct.ShowTutorialPortal(kind);
}
