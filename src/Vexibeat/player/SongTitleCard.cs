using System.Numerics;
using Vexibeat.Content;
using Vexibeat.Engine;
using Zorvek.QBL01.Player;

namespace Vexibeat.Player;

/// <summary>
/// The song's name and artist, shown when the run starts: nothing else tells the player what is playing.
/// A card in the upper part of the screen, above the road ahead, rises in and fades away within the first
/// three seconds, so it never hides the start of the track for long. It keeps its own clock (the game's
/// scaled time: a pause holds it), since a death pauses every tween of the world and would freeze it on
/// screen; a run that ends while it shows takes it away quickly.
/// </summary>
public sealed class SongTitleCard : Behaviour
{
    public const string ObjectName = "SongTitleCard";
    public const float FadeInSeconds = 0.45f;
    public const float HoldSeconds = 2.1f;
    public const float FadeOutSeconds = 0.75f;
    public const float ShowSeconds = FadeInSeconds + HoldSeconds + FadeOutSeconds;

    /// <summary>How fast the card leaves when the run ends before it has, in seconds.</summary>
    public const float QuickFadeSeconds = 0.2f;

    /// <summary>Where the card's middle sits below the top of the screen, and how far it rises while it appears (interface units).</summary>
    public const float TopOffset = 600f;
    public const float Rise = 28f;

    public static readonly Vector2 PanelSize = new(860f, 210f);
    private const float LabelInset = 60f;
    private const float TitleSize = 66f, SubtitleSize = 38f, MinTextSize = 30f;

    private enum Phase { Waiting, Showing, Done }

    /// <summary>The ball whose start starts the card.</summary>
    public PlayerController? player;

    /// <summary>The record of the song being played; the play scene sets it (none: no card).</summary>
    public Func<ConfigSongItems?>? SongSource;

    public CanvasGroup? group;
    public UIRect? panel;
    public UIText? title;
    public UIText? subtitle;

    private Phase _phase = Phase.Waiting;
    private float _time;
    private float _leaveFrom = float.NaN;
    private float _leaveAlpha;

    /// <summary>True while the card is on screen.</summary>
    public bool IsShowing => _phase == Phase.Showing && group is not null && group.GameObject.ActiveSelf;

    /// <summary>The card's opacity now, 0 … 1.</summary>
    public float Alpha => IsShowing ? group!.Alpha : 0f;

    /// <summary>The two lines as the card shows them: the song's name, then its artist and version.</summary>
    public static (string Title, string Subtitle) Texts(ConfigSongItems song, Func<string, string> localize)
    {
        string version = song.ID.Length == 0 ? string.Empty : song.ID[^1] switch
        {
            'S' => localize("Short_Version"),
            'F' => localize("Full_Version"),
            _ => string.Empty,
        };
        string artist = song.Artist.Trim();
        string line = artist.Length > 0 && version.Length > 0 ? artist + "  \u00B7  " + version : artist + version;
        return (song.Name.Trim(), line);
    }

    protected override void Update()
    {
        switch (_phase)
        {
            case Phase.Waiting:
                if (player is not null && IsLive(player) && player.PlayerState != PlayerState.Prepare) Begin();
                return;
            case Phase.Showing:
                Advance(Time.DeltaTime);
                return;
        }
    }

    private void Begin()
    {
        var song = SongSource?.Invoke();
        if (song is null || string.IsNullOrWhiteSpace(song.Name) || group is null)
        {
            _phase = Phase.Done;
            return;
        }
        var (name, line) = Texts(song, PlayHooks.Services.GetString);
        if (title is not null) { title.Text = name; FitWidth(title, TitleSize); }
        if (subtitle is not null) { subtitle.Text = line; FitWidth(subtitle, SubtitleSize); }
        _phase = Phase.Showing;
        _time = 0f;
        group.GameObject.SetActive(true);
        Apply(0f, 0f);
    }

    private void Advance(float dt)
    {
        _time += dt;
        if (float.IsNaN(_leaveFrom) && player is not null && (player.IsDyingOrDead || !IsLive(player)))
        {
            // The run is over: the result comes, the card goes.
            _leaveFrom = _time;
            _leaveAlpha = group?.Alpha ?? 0f;
        }
        if (!float.IsNaN(_leaveFrom))
        {
            float k = Math.Clamp((_time - _leaveFrom) / QuickFadeSeconds, 0f, 1f);
            if (k >= 1f) { Finish(); return; }
            Apply(_leaveAlpha * (1f - k), 1f);
            return;
        }
        if (_time >= ShowSeconds) { Finish(); return; }
        float appear = Math.Clamp(_time / FadeInSeconds, 0f, 1f);
        float alpha = _time < FadeInSeconds + HoldSeconds
            ? EaseFunctions.Evaluate(Ease.OutCubic, appear)
            : 1f - EaseFunctions.Evaluate(Ease.InQuad, (_time - FadeInSeconds - HoldSeconds) / FadeOutSeconds);
        Apply(alpha, EaseFunctions.Evaluate(Ease.OutCubic, appear));
    }

    private void Apply(float alpha, float risen)
    {
        if (group is not null) group.Alpha = alpha;
        if (panel is not null) panel.AnchoredPosition = new Vector2(0f, -TopOffset - Rise * (1f - risen));
    }

    // A long name gets a smaller type rather than running off the card, and one longer still a second line.
    private static void FitWidth(UIText text, float size)
    {
        text.FontSize = size;
        text.Wrap = false;
        float width = PanelSize.X - LabelInset;
        float needed = text.PreferredSize.Width;
        if (needed <= width) return;
        text.FontSize = MathF.Max(MinTextSize, size * width / needed);
        text.Wrap = text.FontSize <= MinTextSize;
    }

    private void Finish()
    {
        _phase = Phase.Done;
        group?.GameObject.SetActive(false);
    }

    // ---- building ---------------------------------------------------------------------------------

    /// <summary>Builds the card under the HUD's root, hidden until <paramref name="ball"/> starts its run.</summary>
    public static SongTitleCard Build(GameObject hudRoot, PlayerController ball)
    {
        var go = new GameObject(ObjectName, hudRoot.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.StretchToParent();
        var card = go.AddComponent<SongTitleCard>();
        card.player = ball;

        var shown = new GameObject("Card", go.Transform);
        shown.AddComponent<UIRect>().StretchToParent();
        var group = shown.AddComponent<CanvasGroup>();
        // It lies over the play field: touches and clicks go through to the game.
        group.BlocksRaycasts = false;
        group.Interactable = false;
        card.group = group;

        var back = new GameObject("Panel", shown.Transform);
        var pr = back.AddComponent<UIRect>();
        pr.AnchorMin = new Vector2(0.5f, 1f);
        pr.AnchorMax = new Vector2(0.5f, 1f);
        pr.Pivot = new Vector2(0.5f, 0.5f);
        pr.SizeDelta = PanelSize;
        pr.AnchoredPosition = new Vector2(0f, -TopOffset);
        var image = back.AddComponent<UIImage>();
        image.Color = new Color(0.03f, 0.02f, 0.1f, 0.62f);
        image.CornerRadius = 36f;
        image.RaycastTarget = false;
        card.panel = pr;

        var accent = new GameObject("Accent", back.Transform);
        var ar = accent.AddComponent<UIRect>();
        ar.AnchorMin = new Vector2(0.5f, 1f);
        ar.AnchorMax = new Vector2(0.5f, 1f);
        ar.Pivot = new Vector2(0.5f, 0.5f);
        ar.SizeDelta = new Vector2(120f, 6f);
        ar.AnchoredPosition = new Vector2(0f, -26f);
        var line = accent.AddComponent<UIImage>();
        line.Color = PlayerSceneBuilder.Accent;
        line.CornerRadius = 3f;
        line.RaycastTarget = false;

        card.title = Label(back, "Title", TitleSize, bold: true, Color.White, top: 42f, height: 88f);
        card.subtitle = Label(back, "Artist", SubtitleSize, bold: false, new Color(0.82f, 0.88f, 1f, 0.85f), top: 132f, height: 56f);
        shown.SetActive(false);
        return card;
    }

    private static UIText Label(GameObject parent, string name, float size, bool bold, Color color, float top, float height)
    {
        var go = new GameObject(name, parent.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = new Vector2(1f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(-LabelInset, height);
        rect.AnchoredPosition = new Vector2(0f, -top);
        var text = go.AddComponent<UIText>();
        text.FontSize = size;
        text.Bold = bold;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Wrap = false;
        text.RaycastTarget = false;
        return text;
    }
}
