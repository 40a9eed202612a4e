using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;

namespace Vexibeat.Profile;

/// <summary>
/// A strip along the top of the screen, above every scene and dialog, while the player's progress cannot be
/// saved (a full or read-only disk, a profile file the game must not replace): what is wrong and which file,
/// so nobody plays a run that will be lost without knowing it. It goes away once a save works again.
/// </summary>
public sealed class SaveProblemBanner : Behaviour
{
    public const string ObjectName = "SaveProblemBanner";
    /// <summary>Above the play dialogs and the pause overlay.</summary>
    public const int SortOrder = 500;

    private GameObject? _strip;
    private UIText? _title;
    private UIText? _detail;
    private string? _shownKey;

    /// <summary>The text the banner shows for <paramref name="problem"/>: a title line and a detail line.</summary>
    public static (string Title, string Detail) Texts(SaveFailure problem)
    {
        string advice = problem.Withheld
            ? Text("Save_Problem_Kept", "This run's progress is kept until you quit, but not written.")
            : Text("Save_Problem_Retry", "The game tries again at the next save.");
        return (Text("Save_Problem_Title", "Progress cannot be saved"), $"{Capitalised(problem.Reason)}: {problem.Path}. {advice}");
    }

    // The notice can come up before the string table is read, or with a table that lacks the keys: it must
    // never show a blank or a key instead of the warning.
    private static string Text(string key, string fallback)
    {
        string text = ZuLocalizationManager.GetString(key);
        return text.Length == 0 || text == ZuLocalizationManager.NotInitialised || text == "(" + key + ")" ? fallback : text;
    }

    /// <summary>The banner's own kept object; one per world.</summary>
    public static SaveProblemBanner Create()
    {
        var go = new GameObject(ObjectName);
        EngineObject.DontDestroyOnLoad(go);
        go.AddComponent<Canvas>().SortOrder = SortOrder;
        return go.AddComponent<SaveProblemBanner>();
    }

    /// <summary>True while the strip is up.</summary>
    public bool IsShown => _strip is not null && _strip.ActiveSelf;

    /// <summary>The detail line as shown; empty while hidden.</summary>
    public string DetailText => IsShown ? _detail?.Text ?? string.Empty : string.Empty;

    protected override void Update()
    {
        var problem = UserProfileManager.SaveProblem;
        // A failing save counts its tries; only another cause or file changes what the player reads.
        string? key = problem is null ? null : problem.Path + "\n" + problem.Reason + "\n" + problem.Withheld;
        if (key == _shownKey) return;
        _shownKey = key;
        if (problem is null)
        {
            _strip?.SetActive(false);
            return;
        }
        _strip ??= Build();
        var (title, detail) = Texts(problem);
        _title!.Text = title;
        _detail!.Text = detail;
        _strip.SetActive(true);
    }

    private GameObject Build()
    {
        var strip = new GameObject("Strip", Transform);
        var rect = strip.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-60f, 190f);
        // Below the progress bar, the stars and the pause button, which stay in reach.
        rect.AnchoredPosition = new Vector2(0f, -210f);
        var back = strip.AddComponent<UIImage>();
        back.Color = new Color(0.55f, 0.09f, 0.12f, 0.92f);
        back.CornerRadius = 22f;
        back.RaycastTarget = false;

        _title = Label(strip, "Title", 52f, bold: true, top: 22f, height: 66f);
        _title.Color = Color.White;
        _detail = Label(strip, "Detail", 34f, bold: false, top: 88f, height: 92f);
        _detail.Color = new Color(1f, 0.9f, 0.88f, 1f);
        return strip;
    }

    private static UIText Label(GameObject parent, string name, float size, bool bold, float top, float height)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-56f, height);
        rect.AnchoredPosition = new Vector2(0f, -top);
        var text = go.AddComponent<UIText>();
        text.FontSize = size;
        text.Bold = bold;
        text.Alignment = TextAlignment.UpperLeft;
        text.Wrap = true;
        return text;
    }

    private static string Capitalised(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];
}
