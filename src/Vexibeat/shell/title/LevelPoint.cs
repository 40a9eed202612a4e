using System.Globalization;
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// One song on the level map: a round medallion with the song's number, its stars underneath, a lock
/// badge while it is locked, a ring when it is the selected one, and dotted paths to the songs it leads to
/// in the next row. A click selects it.
/// </summary>
public sealed class LevelPoint : Behaviour
{
    public const float Size = 176f;
    public const float PickSize = 224f;
    public const float DotSize = 13f;
    public const float DotSpacing = 34f;
    public const float StarSize = 46f;

    /// <summary>Index into the catalogue ordered by song order; -1 for a song that is not out yet.</summary>
    public int LevelIndex = -1;
    public int Sort;
    public MainMenuManager? mainMenuManager;
    public List<GameObject> Star = new();
    public List<GameObject> StarMT = new();
    public GameObject? StarParent;
    public int RowIndex;
    public UIText? SortText;
    public UIImage? FillImage;
    public Color colUnlockNormal = UITheme.Title;
    public Color colUnlockSelected = new(0.55f, 1f, 0.82f);
    public Color colLock = new(0.50f, 0.48f, 0.68f);
    public UIRing? PickImage;
    public Color[] pickSprites = { UITheme.Primary, new(0.62f, 0.60f, 0.80f) };
    public UIImage? BGImage;
    public Color[] bgSprites = { new(0.24f, 0.20f, 0.50f), new(0.11f, 0.10f, 0.22f) };
    public Color[] bgEdges = { new(0.60f, 0.54f, 0.95f), new(0.30f, 0.28f, 0.48f) };
    public GameObject? LockBadge;
    /// <summary>Paths to the next row, lit (the song is open) and dim (locked); one set shows.</summary>
    public List<GameObject> LineNormalUnLock = new(), LineNormalLock = new();
    public GameObject? Lines;
    public bool isUnlock;

    private UIButton? _button;

    /// <summary>Builds a point under a map row, as the row's template would.</summary>
    public static LevelPoint Create(Transform row)
    {
        var go = UIWidgets.Node(row, "LevelPoint", new Vector2(Size, Size));
        var p = go.AddComponent<LevelPoint>();
        p.Lines = UIWidgets.Node(go.Transform, "Lines", new Vector2(Size, Size));
        p.PickImage = UIWidgets.Node(go.Transform, "PickImage", new Vector2(PickSize, PickSize)).AddComponent<UIRing>();
        p.PickImage.Thickness = 10f;
        p.PickImage.Color = UITheme.Primary;
        p.PickImage.GameObject.SetActive(false);
        p.BGImage = UIWidgets.Box(go.Transform, "BGImage", new Vector2(Size, Size), Vector2.Zero, p.bgSprites[0], Size * 0.5f);
        p.BGImage.OutlineWidth = 6f;
        p._button = p.BGImage.GameObject.AddComponent<UIButton>();
        p._button.HighlightedColor = new Color(1.18f, 1.18f, 1.18f);
        p._button.PressedColor = new Color(0.85f, 0.85f, 0.85f);
        p._button.OnClick.AddListener(p.OnClick);
        p.FillImage = UIWidgets.Box(p.BGImage.Transform, "FillImage", new Vector2(Size - 34, Size - 34), Vector2.Zero, new Color(1f, 1f, 1f, 0.07f), (Size - 34) * 0.5f);
        p.FillImage.RaycastTarget = false;
        p.SortText = UIWidgets.Label(p.BGImage.Transform, "SortText", string.Empty, new Vector2(Size - 30, 100), new Vector2(0, 4), 78f, bold: true, UITheme.Title);
        p.SortText.Wrap = false;
        p.LockBadge = BuildLockBadge(p.BGImage.Transform, new Vector2(Size * 0.34f, -Size * 0.34f));
        p.StarParent = UIWidgets.Node(go.Transform, "StarParent", new Vector2(StarSize * 3.4f, StarSize), new Vector2(0, -Size * 0.5f - 42f));
        for (int k = 0; k < 3; k++)
        {
            var pos = new Vector2((k - 1) * StarSize * 1.1f, k == 1 ? -6f : 0f);
            var empty = UIWidgets.Label(p.StarParent.Transform, "StarMT" + k, "\u2605", new Vector2(StarSize, StarSize), pos, StarSize, color: UITheme.StarEmpty);
            empty.BestFit = false;
            var full = UIWidgets.Label(p.StarParent.Transform, "Star" + k, "\u2605", new Vector2(StarSize, StarSize), pos, StarSize, color: UITheme.Star);
            full.BestFit = false;
            p.StarMT.Add(empty.GameObject);
            p.Star.Add(full.GameObject);
        }
        return p;
    }

    /// <summary>A padlock drawn from shapes: an outlined shackle behind a solid body on a round plate.</summary>
    public static GameObject BuildLockBadge(Transform parent, Vector2 position, float scale = 1f)
    {
        var plate = UIWidgets.Box(parent, "LockBadge", new Vector2(62, 62) * scale, position, new Color(0.07f, 0.06f, 0.15f), 31f * scale);
        plate.OutlineWidth = 3f * scale;
        plate.OutlineColor = new Color(0.50f, 0.48f, 0.68f);
        plate.RaycastTarget = false;
        // The shackle is a light arch with a hole of the plate's colour; the body covers its lower half.
        var shackle = UIWidgets.Box(plate.Transform, "Shackle", new Vector2(26, 32) * scale, new Vector2(0, 8) * scale, new Color(0.86f, 0.86f, 0.96f), 13f * scale);
        shackle.RaycastTarget = false;
        var hole = UIWidgets.Box(shackle.Transform, "Hole", new Vector2(14, 20) * scale, Vector2.Zero, plate.Color, 7f * scale);
        hole.RaycastTarget = false;
        var body = UIWidgets.Box(plate.Transform, "Body", new Vector2(32, 22) * scale, new Vector2(0, -7) * scale, new Color(0.86f, 0.86f, 0.96f), 5f * scale);
        body.RaycastTarget = false;
        return plate.GameObject;
    }

    public void OnClick()
    {
        // The press that ends a swipe is not a tap.
        if (mainMenuManager?.scrollSnap is { IsDragGesture: true }) return;
        mainMenuManager?.mainMenuUI?.ClickLevelPoint(LevelIndex, RowIndex, Sort);
    }

    public void EnableStar(int star, bool isUnlock)
    {
        if (StarParent is null) return;
        StarParent.SetActive(isUnlock);
        if (!isUnlock) return;
        for (int k = 0; k < Star.Count; k++)
        {
            Star[k].SetActive(k < star);
            StarMT[k].SetActive(k >= star);
        }
    }

    public void HideStars() => StarParent?.SetActive(false);

    public void SetTextColor(bool isUnlock, bool isSelected)
    {
        if (SortText is null) return;
        SortText.Color = !isUnlock ? colLock : isSelected ? colUnlockSelected : colUnlockNormal;
    }

    public void SetupBGLevel(bool isUnlock)
    {
        if (BGImage is null) return;
        int k = isUnlock ? 0 : 1;
        BGImage.Color = bgSprites[k];
        BGImage.OutlineColor = bgEdges[k];
        LockBadge?.SetActive(!isUnlock);
    }

    public void LevelSelected(bool isUnlock)
    {
        if (PickImage is null) return;
        PickImage.Color = pickSprites[isUnlock ? 0 : 1];
        PickImage.Transform.SetSiblingIndex(1);
    }

    /// <summary>Shows or hides the selection ring.</summary>
    public void SetPicked(bool picked)
    {
        PickImage?.GameObject.SetActive(picked);
        if (picked) LevelSelected(isUnlock);
        SetTextColor(isUnlock, picked);
    }

    /// <summary>
    /// Draws the dotted paths from this point to <paramref name="targets"/> (centres of the next row's points,
    /// relative to this one), lit when the song is open, dim when it is locked; none in the map's last row.
    /// </summary>
    public void SetupLineMap(bool isUnlock, IReadOnlyList<Vector2> targets, int rowIndex, int mapCount)
    {
        ResetLine(this);
        if (Lines is null || rowIndex >= mapCount - 1) return;
        var set = isUnlock ? LineNormalUnLock : LineNormalLock;
        var color = isUnlock ? new Color(0.62f, 0.56f, 1f, 0.9f) : new Color(0.34f, 0.32f, 0.55f, 0.8f);
        foreach (var to in targets) set.Add(BuildPath(Lines.Transform, to, color));
    }

    public static void ResetLine(LevelPoint levelPoint)
    {
        foreach (var line in levelPoint.LineNormalUnLock.Concat(levelPoint.LineNormalLock)) Destroy(line);
        levelPoint.LineNormalUnLock.Clear();
        levelPoint.LineNormalLock.Clear();
    }

    private static GameObject BuildPath(Transform parent, Vector2 to, Color color)
    {
        var path = UIWidgets.Node(parent, "Path", new Vector2(1, 1));
        float length = to.Length();
        // The dots start and end clear of both medallions' rims.
        float start = Size * 0.5f + 14f, end = length - Size * 0.5f - 14f;
        if (end <= start) return path;
        var dir = to / length;
        int count = Math.Max(1, (int)MathF.Floor((end - start) / DotSpacing));
        float step = (end - start) / count;
        for (int i = 0; i <= count; i++)
        {
            var dot = UIWidgets.Box(path.Transform, "Dot" + i.ToString(CultureInfo.InvariantCulture), new Vector2(DotSize, DotSize), dir * (start + i * step), color, DotSize * 0.5f);
            dot.RaycastTarget = false;
        }
        return path;
    }
}
