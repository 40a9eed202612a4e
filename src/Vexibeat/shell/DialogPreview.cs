using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Profile;

namespace Vexibeat.Shell;

/// <summary>
/// A layout aid for whoever works on the dialogs: with the environment variable VEXIBEAT_PREVIEW_DIALOG set
/// to "pause", "lose", "win", "lost" or "message", that dialog opens with sample data two seconds into
/// the first play or title scene, so a screenshot shows it without playing up to it.
/// </summary>
public static class DialogPreview
{
    public const string Variable = "VEXIBEAT_PREVIEW_DIALOG";
    public const float DelaySeconds = 2f;

    public static void Arm()
    {
        string? which = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(which)) return;
        bool done = false;
        World.Current.Scenes.SceneLoaded += scene =>
        {
            if (done || scene.Name == SceneName.Loading) return;
            done = true;
            FrameTasks.Delay(DelaySeconds, () => Show(which.Trim().ToLowerInvariant()), unscaled: true);
        };
    }

    private static void Show(string which)
    {
        if (!UIManager.IsInstanceValid()) return;
        var ui = UIManager.Instance;
        var store = SaveDataManager.Instance;
        switch (which)
        {
            case "pause":
                store.HitStar(1);
                ui.ShowDialog(DialogName.Pause, new PauseData { sdValue = 0.45f, totalCheckpoint = 300, listCheckPoint = new List<int> { 90, 180, 260 } });
                break;
            case "lose":
                ui.ShowDialog(DialogName.LoseDialog, 150);
                break;
            case "win":
                store.HitStar(1);
                store.HitStar(2);
                ui.ShowDialog(DialogName.ResultDialog, new ResultData(true, "win", true));
                break;
            case "lost":
                store.HitStar(1);
                ui.ShowDialog(DialogName.ResultDialog, new ResultData(false, "120", false));
                break;
            case "message":
                ui.ShowDialog(DialogName.UIMessageBox, new MessageBoxData(PlayHooks.Services.GetString("Popup_Download_Failed_Check_Internet"),
                    true, PlayHooks.Services.GetString("OK"), () => ui.HideDialog(DialogName.UIMessageBox), null, true));
                break;
            default:
                Log.Warning(Variable + ": no dialog \"" + which + "\" (pause, lose, win, lost, message)");
                break;
        }
    }
}
