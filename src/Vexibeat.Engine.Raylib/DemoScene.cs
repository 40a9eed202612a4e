using System.Numerics;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// A small look-at scene for checking the renderer by eye: a floor of boxes in two materials, a ball left
/// of centre on lane -1 (which must show right of centre: world -z is screen right), the camera behind and
/// above looking along +x, and a canvas with a rounded panel, a text line and a progress bar.
/// </summary>
public static class DemoScene
{
    private static readonly Color Sky = new(0.055f, 0.06f, 0.13f);
    // The first rows start under the camera so the floor reaches the bottom of the screen.
    private const int FloorBehindCamera = 4;

    /// <summary>Builds the scene in the active scene. The default floor is 20 rows of 3 lanes (60 boxes).</summary>
    public static void Build(int rows = 20, int lanes = 3)
    {
        rows = Math.Max(1, rows);
        lanes = Math.Max(1, lanes);
        RenderSettings.Ambient = new Color(0.40f, 0.42f, 0.58f);
        RenderSettings.LightColor = new Color(0.74f, 0.70f, 0.64f);
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f));
        RenderSettings.Fog = true;
        RenderSettings.FogColor = Sky;
        RenderSettings.FogStart = 18f;
        RenderSettings.FogEnd = 60f;

        var cameraObject = new GameObject("Main Camera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.Background = Sky;
        cameraObject.Transform.Position = new Vector3(-5.5f, 4.2f, 0f);
        cameraObject.Transform.EulerAngles = new Vector3(24f, 90f, 0f);

        var light = new Material("Tile Light") { Color = new Color(0.38f, 0.74f, 0.84f) };
        var dark = new Material("Tile Dark") { Color = new Color(0.40f, 0.31f, 0.72f) };
        var floor = new GameObject("Floor");
        for (int r = 0; r < rows; r++)
        {
            for (int l = 0; l < lanes; l++)
            {
                var tile = new GameObject($"Tile {r}_{l}", floor.Transform);
                tile.Transform.LocalPosition = new Vector3(r - FloorBehindCamera, -0.15f, l - (lanes - 1) * 0.5f);
                tile.Transform.LocalScale = new Vector3(0.94f, 0.3f, 0.94f);
                var mr = tile.AddComponent<MeshRenderer>();
                mr.Mesh = Mesh.Primitive(PrimitiveType.Box);
                mr.Material = (r + l) % 2 == 0 ? light : dark;
            }
        }

        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(1.5f, 0.45f, -1f);
        ball.Transform.LocalScale = new Vector3(0.6f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = Mesh.Primitive(PrimitiveType.Sphere);
        ballRenderer.Material = new Material("Ball") { Color = new Color(1f, 0.62f, 0.26f), Emission = new Color(0.16f, 0.07f, 0.02f) };

        BuildInterface(rows * lanes);
    }

    private static void BuildInterface(int boxes)
    {
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();

        var panel = new GameObject("Panel", canvasObject.Transform);
        var panelRect = panel.AddComponent<UIRect>();
        panelRect.AnchorMin = new Vector2(0, 1);
        panelRect.AnchorMax = new Vector2(1, 1);
        panelRect.Pivot = new Vector2(0.5f, 1);
        panelRect.SizeDelta = new Vector2(-96, 250);
        panelRect.AnchoredPosition = new Vector2(0, -72);
        var panelImage = panel.AddComponent<UIImage>();
        panelImage.Color = new Color(0.07f, 0.08f, 0.17f, 0.78f);
        panelImage.CornerRadius = 44;

        var title = new GameObject("Title", panel.Transform);
        var titleRect = title.AddComponent<UIRect>();
        titleRect.StretchToParent(48, 96, 48, 30);
        var titleText = title.AddComponent<UIText>();
        titleText.Text = $"Vexibeat \u2014 {boxes} tiles \u2605";
        titleText.FontSize = 64;
        titleText.Bold = true;
        titleText.Alignment = TextAlignment.MiddleCenter;
        titleText.Color = new Color(0.96f, 0.95f, 1f);

        var track = new GameObject("Progress Track", panel.Transform);
        var trackRect = track.AddComponent<UIRect>();
        trackRect.AnchorMin = new Vector2(0, 0);
        trackRect.AnchorMax = new Vector2(1, 0);
        trackRect.Pivot = new Vector2(0.5f, 0);
        trackRect.SizeDelta = new Vector2(-96, 28);
        trackRect.AnchoredPosition = new Vector2(0, 48);
        var trackImage = track.AddComponent<UIImage>();
        trackImage.Color = new Color(1f, 1f, 1f, 0.14f);
        trackImage.CornerRadius = 14;

        var fill = new GameObject("Progress Fill", track.Transform);
        fill.AddComponent<UIRect>().StretchToParent();
        var fillImage = fill.AddComponent<UIImage>();
        fillImage.Color = new Color(1f, 0.62f, 0.26f);
        fillImage.CornerRadius = 14;
        fillImage.FillAmount = 0.62f;
    }
}
