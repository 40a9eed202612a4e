using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;

namespace Vexibeat.Track.Floor;

/// <summary>One cell of a preview: its row, lane and compiled floor pieces.</summary>
public sealed record FloorPreviewCell(int Row, int Lane, List<TileInfo> Pieces, ETile Tile = ETile.FL);

/// <summary>
/// Scenes for looking at the floor: the catalogue of every piece number, one per cell in a labelled grid, and
/// any set of compiled cells laid out as the track lays them (rows along x, lanes along z).
/// </summary>
public static class FloorPreviewScene
{
    /// <summary>The piece numbers the map compiler hands out.</summary>
    public static readonly int[] CompilerPieces =
    {
        0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 24, 25, 27, 28, 29, 34,
        37, 38, 39, 40, 41, 43, 44, 45, 46, 47, 48, 55, 56,
    };

    /// <summary>Light, fog and background that show the floor's shading well.</summary>
    public static void SetUpLook(Camera? camera = null)
    {
        RenderSettings.Reset();
        RenderSettings.LightDirection = Vector3.Normalize(new Vector3(0.55f, -1f, -0.35f));
        RenderSettings.LightColor = new Color(0.78f, 0.76f, 0.72f);
        RenderSettings.Ambient = new Color(0.36f, 0.38f, 0.46f);
        RenderSettings.FogColor = new Color(0.09f, 0.1f, 0.17f);
        RenderSettings.FogStart = 30f;
        RenderSettings.FogEnd = 70f;
        if (camera is not null) camera.Background = RenderSettings.FogColor;
    }

    /// <summary>Every compiler piece, unturned, in a grid of <paramref name="columns"/> with 3-unit spacing; returns the cells by piece.</summary>
    public static Dictionary<int, TileHandler> BuildCatalogue(Transform? parent, int columns = 7, float spacing = 3f)
    {
        var root = new GameObject("FloorCatalogue");
        if (parent is not null) root.Transform.SetParent(parent, false);
        var cells = new Dictionary<int, TileHandler>();
        for (int k = 0; k < CompilerPieces.Length; k++)
        {
            int piece = CompilerPieces[k];
            int row = k / columns, col = k % columns;
            var cell = FloorCellBuilder.Create(FloorPieceMeshes.PieceName(piece), root.Transform, new Vector3(-row * spacing, 0f, -col * spacing));
            cell.SetupTileType(new Vector3(0f, 0f, FloorStyle.PieceTopZ), new Vector3(0f, 180f, 0f), piece, false);
            cells[piece] = cell;
        }
        return cells;
    }

    /// <summary>
    /// Lays compiled cells out as the track does: row r at x = r, lane l at z = l. With a compiled level in
    /// <see cref="FloorServices.Map"/> each cell is set up in full (jump overlays too); otherwise only its pieces are placed.
    /// </summary>
    public static Dictionary<(int Row, int Lane), TileHandler> BuildCells(Transform? parent, IEnumerable<FloorPreviewCell> cells, float rowLength = 1f)
    {
        var root = new GameObject("FloorCells");
        if (parent is not null) root.Transform.SetParent(parent, false);
        var built = new Dictionary<(int, int), TileHandler>();
        foreach (var c in cells)
        {
            var cell = FloorCellBuilder.Create($"Cell_{c.Row}_{c.Lane}", root.Transform, new Vector3(c.Row * rowLength, 0f, c.Lane));
            cell.Transform.Find("Display")!.LocalScale = new Vector3(rowLength, 1f, 1f);
            var att = new MapAttribute { isEmpty = false, indexNode = c.Row, indexOfBlock = c.Lane, tile = c.Tile };
            if (FloorServices.Map is not null)
                cell.Setup(att, c.Row, c.Lane);
            else
            {
                cell.mAtt = att;
                cell.SetupTileType(c.Pieces);
            }
            built[(c.Row, c.Lane)] = cell;
        }
        return built;
    }

    /// <summary>Screen labels that follow world points (the catalogue's piece numbers).</summary>
    public static void AddLabels(Camera camera, IEnumerable<(Vector3 World, string Text)> labels)
    {
        var canvasObject = new GameObject("PreviewLabels");
        canvasObject.AddComponent<Canvas>();
        var follow = canvasObject.AddComponent<FloorPreviewLabels>();
        follow.Camera = camera;
        foreach (var (world, text) in labels)
        {
            var go = new GameObject(text, canvasObject.Transform);
            var rect = go.AddComponent<UIRect>();
            rect.SetAnchors(Vector2.Zero);
            rect.SizeDelta = new Vector2(200, 60);
            var t = go.AddComponent<UIText>();
            t.Text = text;
            t.FontSize = 34;
            t.Bold = true;
            t.Alignment = TextAlignment.MiddleCenter;
            t.Color = new Color(1f, 0.9f, 0.55f);
            follow.Labels.Add((world, rect));
        }
    }
}

/// <summary>Keeps screen labels over their world points.</summary>
public sealed class FloorPreviewLabels : Behaviour
{
    public Camera? Camera;
    public readonly List<(Vector3 World, UIRect Rect)> Labels = new();

    protected override void LateUpdate()
    {
        if (Camera is null) return;
        var canvas = GetComponent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        var screen = World.Current.Input.ScreenSize;
        foreach (var (world, rect) in Labels)
        {
            var p = Camera.WorldToScreenPoint(world);
            if (p is not { } s) continue;
            rect.AnchoredPosition = new Vector2(s.X, screen.Y - s.Y) / scale;
        }
    }
}
