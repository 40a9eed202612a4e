using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// The game's dialog containers, as the scene data would give them. Layers order them: play dialogs,
/// the pause dialog above them, the message box above everything (it confirms things over other dialogs).
/// </summary>
public static class DialogSetups
{
    public const int PlayLayer = 10;
    public const int PauseLayer = 20;
    public const int MessageBoxLayer = 100;

    public static IReadOnlyList<DialogSetup> All => new[]
    {
        new DialogSetup
        {
            dialogName = DialogName.ResultDialog, dialogPrefab = DialogTemplates.Result, layer = PlayLayer,
            fadeShow = new GUIAnimationFade { isFade = true, time = 0.3f, ease = Ease.OutQuad },
            fadeHide = new GUIAnimationFade { isFade = true, time = 0.25f },
        },
        new DialogSetup
        {
            // The lose dialog fades and slides itself in, more slowly than a container animation.
            dialogName = DialogName.LoseDialog, dialogPrefab = DialogTemplates.Lose, layer = PlayLayer,
            fadeHide = new GUIAnimationFade { isFade = true, time = 0.2f },
        },
        new DialogSetup
        {
            // The pause dialog fades itself in on real time; its container only fades it out.
            dialogName = DialogName.Pause, dialogPrefab = DialogTemplates.Pause, layer = PauseLayer,
            fadeHide = new GUIAnimationFade { isFade = true, time = 0.2f },
        },
        new DialogSetup
        {
            dialogName = DialogName.UIMessageBox, dialogPrefab = DialogTemplates.MessageBox, layer = MessageBoxLayer,
            fadeShow = new GUIAnimationFade { isFade = true, time = 0.2f, ease = Ease.OutQuad },
            fadeHide = new GUIAnimationFade { isFade = true, time = 0.15f },
        },
    };
}
