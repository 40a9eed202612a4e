namespace Vexibeat.Player;

/// <summary>What play needs of the dialog framework and the scene fader.</summary>
public interface IPlayDialogs
{
    /// <summary>Screen pixels per interface unit of the width-matched (true) or height-matched canvas.</summary>
    float GetScaleUI(bool isMatchWidth);

    /// <summary>A dialog is on screen.</summary>
    bool IsAnyDialogShowed { get; }

    /// <summary>A scene load (with its fade) is under way.</summary>
    bool IsSceneLoading { get; }

    void ShowResultDialog(ResultData data);

    /// <summary>The continue-from-checkpoint offer after a death past a checkpoint.</summary>
    void ShowLoseDialog(int nodeNumber);

    void ShowPauseDialog(PauseData data);

    /// <summary>The portal tutorial: 1 portal, 2 portal side, 3 both.</summary>
    void ShowTutorialPortal(int kind);
}
