using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// The look of every dialog and shell screen in one place: colours, corner radii, text sizes and spacing,
/// in interface units of the 1080 x 1920 portrait canvas. The palette is the night sky of the track:
/// deep violet panels, a cool lilac edge, a mint green for the action that moves the player on, gold stars.
/// </summary>
public static class UITheme
{
    // ---- colours ----
    public static readonly Color Backdrop = new(0.02f, 0.02f, 0.07f, 0.74f);
    public static readonly Color Panel = new(0.105f, 0.095f, 0.215f, 0.97f);
    public static readonly Color PanelEdge = new(0.42f, 0.37f, 0.72f, 1f);
    public static readonly Color PanelInset = new(0.16f, 0.145f, 0.30f, 1f);
    public static readonly Color Title = new(1f, 1f, 1f);
    public static readonly Color Body = new(0.86f, 0.86f, 0.96f);
    public static readonly Color Muted = new(0.62f, 0.60f, 0.80f);
    public static readonly Color Notice = Body;
    public static readonly Color Warning = new(1f, 0.62f, 0.50f);
    public static readonly Color Primary = new(0.25f, 0.78f, 0.56f);
    public static readonly Color PrimaryText = new(0.03f, 0.10f, 0.08f);
    public static readonly Color Secondary = new(0.26f, 0.24f, 0.46f);
    public static readonly Color SecondaryText = new(0.94f, 0.94f, 1f);
    public static readonly Color Star = new(1f, 0.82f, 0.30f);
    public static readonly Color StarEmpty = new(0.30f, 0.28f, 0.48f);
    public static readonly Color Progress = new(0.55f, 0.82f, 1f);
    public static readonly Color Track = new(0.20f, 0.19f, 0.36f);
    public static readonly Color FocusRing = new(1f, 1f, 1f, 0.95f);
    public static readonly Color Overlay = new(0.04f, 0.035f, 0.10f, 1f);

    // ---- shapes ----
    public const float PanelRadius = 56f;
    public const float PanelEdgeWidth = 4f;
    public const float ButtonRadius = 64f;
    public const float InsetRadius = 28f;
    public const float FocusRingWidth = 6f;

    // ---- sizes ----
    public const float PanelWidth = 900f;
    public const float ButtonHeight = 128f;
    public const float WideButtonWidth = 620f;
    public const float ButtonWidth = 380f;
    public const float CloseButtonSize = 100f;
    public const float Spacing = 32f;
    public const float Padding = 56f;

    // ---- text ----
    public const float HeadlineSize = 110f;
    public const float TitleSize = 76f;
    public const float BodySize = 48f;
    public const float ButtonTextSize = 50f;
    public const float SmallSize = 38f;
    public const float MinTextSize = 22f;
    public const float StarSize = 120f;

    public static Vector2 ButtonSize => new(ButtonWidth, ButtonHeight);
    public static Vector2 WideButtonSize => new(WideButtonWidth, ButtonHeight);
}
