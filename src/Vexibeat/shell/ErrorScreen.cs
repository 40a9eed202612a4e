using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// What the player sees when the game cannot go on with what was asked (a song whose level does not load):
/// a plain screen with what went wrong, in place of playing something else. One call, so the dialog
/// framework can take it over as a message box. Escape, Enter or a click goes back where the caller says
/// (the title), or quits when there is nowhere to go.
/// </summary>
public static class ErrorScreen
{
    public const string SceneName = "ErrorScene";

    /// <summary>Status the game exits with when the player quits from this screen, or closes the window on it.</summary>
    public const int ExitStatusOnLeave = ExitStatus.CannotDo;

    /// <summary>The title and message on show (null when the screen has not been shown, or the player went back from it).</summary>
    public static (string Title, string Message)? Shown { get; private set; }

    /// <summary>
    /// Opens the screen with <paramref name="title"/> and <paramref name="message"/>; the caller has logged the
    /// fault. <paramref name="back"/> is where the player goes on from it; null: leaving quits the game.
    /// </summary>
    public static void Show(string title, string message, Action? back = null)
    {
        Shown = (title, message);
        var scenes = World.Current.Scenes;
        scenes.Register(SceneName, _ => Build(title, message, back));
        scenes.LoadScene(SceneName);
    }

    /// <summary>Forgets the last screen (a new start in the same process, tests).</summary>
    internal static void ResetForTests() => Shown = null;

    private static void Build(string title, string message, Action? back)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>().Background = new Color(0.07f, 0.06f, 0.16f);

        var root = new GameObject("ErrorScreen");
        root.AddComponent<Canvas>();
        Action leave = back is null ? Quit : () => GoBack(back);
        root.AddComponent<LeaveOnKey>().Leave = leave;
        var panel = new GameObject("Panel", root.Transform);
        panel.AddComponent<UIRect>().StretchToParent();
        panel.AddComponent<UIImage>().Color = new Color(0.07f, 0.06f, 0.16f, 1f);
        panel.AddComponent<UIButton>().OnClick.AddListener(() => leave());

        AddText(panel, "Title", title, 64, bold: true, y: 260, height: 200, new Color(1f, 0.55f, 0.5f, 1f));
        AddText(panel, "Message", message, 38, bold: false, y: -40, height: 560, Color.White);
        AddText(panel, "Hint", back is null ? "Press Escape or click to quit." : "Press Escape or click to go back.", 34, bold: false, y: -420, height: 90, new Color(0.75f, 0.75f, 0.85f, 1f));
    }

    private static void AddText(GameObject parent, string name, string text, float size, bool bold, float y, float height, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.SizeDelta = new Vector2(960, height);
        rect.AnchoredPosition = new Vector2(0, y);
        var label = go.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Wrap = true;
        label.Alignment = TextAlignment.MiddleCenter;
        label.Color = color;
    }

    private static void Quit() => Application.Quit(ExitStatusOnLeave);

    private static void GoBack(Action back)
    {
        if (Shown is null) return;
        Shown = null;
        back();
    }

    private sealed class LeaveOnKey : Behaviour
    {
        public Action? Leave;

        protected override void Update()
        {
            if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(Key.Enter)) Leave?.Invoke();
        }
    }
}
