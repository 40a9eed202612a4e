/*
 * Gathers the helpers that the play dialogs call to show text and to leave or restart the run.
 * Texts and log events go through PlayHooks.Services, while the run's data is read afresh from
 * SaveDataManager on each call, so nothing is cached here. Calls to the optional managers first
 * check that the instance is valid: without one they do nothing, or load the scene directly.
 */
using System.Globalization;
using Vexibeat.Content;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Services;
using Vexibeat.Shell;

namespace Vexibeat.Player;

/// <summary>What the result, lose and pause dialogs share: texts, the run's numbers, and the ways out of the play scene.</summary>
public static class PlayDialogFlow
{
    public static SaveDataManager Store => SaveDataManager.Instance;

    public static string Text(string key) => PlayHooks.Services.GetString(key);

    public static bool IsRightToLeft => Store.LanguagePick == ZuLocalizationManager.RightToLeftLanguage;

    /// <summary>A number as inserted into a right-to-left text: its digits reversed, so the display's reversal reads them right.</summary>
    public static string Number(int value)
    {
        // For example, 125 becomes "521" in a right-to-left language and stays "125" otherwise.
        string s = value.ToString(CultureInfo.InvariantCulture);
        if (!IsRightToLeft) return s;
        var chars = s.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    /// <summary>"Level N" for the selected song.</summary>
    public static void SetLevelLine(UIText? text)
    {
        if (text is null) return;
        string sort = Store.selectedSongSort;
        if (IsRightToLeft)
        {
            // The song's sort value is already a string, so it is reversed here and not through
            // Number.
            var chars = sort.ToCharArray();
            Array.Reverse(chars);
            sort = new string(chars);
        }
        string format = Text("Text_Level");
        string line;
        // The format comes from the translations. If its placeholders are malformed, the raw text
        // is shown instead of the dialog failing.
        try { line = string.Format(CultureInfo.InvariantCulture, format, sort); }
        catch (FormatException) { line = format; }
        // Translations spell a line break as a backslash followed by n, which is turned into a
        // real one here.
        text.Text = line.Replace("\\n", "\n", StringComparison.Ordinal);
        text.RightToLeft = IsRightToLeft;
    }

    /// <summary>
    /// Gives 0 when there is no profile manager.
    /// </summary>
    public static int TotalStars => UserProfileManager.IsInstanceValid() ? UserProfileManager.Instance.userProfile.TotalStar : 0;

    /// <summary>
    /// Counts the entries in the dictionary, not the sum of their values.
    /// </summary>
    public static int RunStars => Store.dicStarPerSong.Count;

    public static ConfigSongItems? CurrentSong => Store.GetCurrentSong();

    public static void Screen(GameScreen screen)
    {
        if (TrackingLog.IsInstanceValid()) TrackingLog.Instance.OnChangeGameScreen(screen);
    }

    public static void StopSong()
    {
        if (SoundManager.IsInstanceValid()) SoundManager.Instance.StopSong();
    }

    public static void StopUiSong()
    {
        if (SoundManager.IsInstanceValid()) SoundManager.Instance.StopUISong();
    }

    /// <summary>The play scene again for the selected song (a restart, a continue from the checkpoint).</summary>
    public static void LoadPlay()
    {
        // Without a fader the scene is loaded directly, with no song handed over.
        if (!SceneFader.IsInstanceValid()) { World.Current.Scenes.LoadScene(SceneName.GamePlay); return; }
        SceneFader.Instance.LoadSceneGamePlay(CurrentSong, SceneName.GamePlay, true, null, null);
    }

    public static void LoadTitle()
    {
        if (!SceneFader.IsInstanceValid()) { World.Current.Scenes.LoadScene(SceneName.Title); return; }
        SceneFader.Instance.LoadScene(SceneName.Title, null);
    }

    public static void LogStage(string evt, params (string Key, string Value)[] parameters) => PlayHooks.Services.LogEvent(evt, parameters);

    public static string Level => Store.SelectedSongVersion;

    public static void ShowBox(MessageBoxData data)
    {
        if (UIManager.IsInstanceValid()) UIManager.Instance.ShowDialog(DialogName.UIMessageBox, data);
    }

    public static void Hide(DialogName name)
    {
        if (UIManager.IsInstanceValid()) UIManager.Instance.HideDialog(name);
    }
}
