using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The active arrows AL, AR, AF, AB: the touching active-arrow cells of one relationship group in a row are
/// drawn as one stretched arrow by the group's last cell; when the ball enters any of them, every cell of the
/// group is pressed down and lights up, once.
/// </summary>
public class ArrowActiveItem : Behaviour
{
    public const float PressDepth = 0.09f;
    public const float EmissionSeconds = 0.3f;

    /// <summary>This cell draws its group's arrow.</summary>
    public bool isActive;
    public MeshRenderer? arrowActive;
    public Material[] matArrowStaticNormalPrefab = Array.Empty<Material>();
    public Material[] matArrowStaticActivedPrefab = Array.Empty<Material>();
    public Color fadeColor = Color.White;
    public int mNodeNumber = -1;
    public int mIndexBlock = -1;
    public Node? mNode;
    public MapAttribute? mAtt;

    /// <summary>The groups of the row placed last: group key → block indices in lane order.</summary>
    public static Dictionary<int, List<int>> dicGroupPerNode = new();
    /// <summary>Placed rows waiting for the ball: row index → its groups.</summary>
    public static Dictionary<int, Dictionary<int, List<int>>> dicCacheGroups = new();
    public static float leftPos, rightPos;

    private static readonly Vector3 Rest = new(0f, 0.036f, 0f);

    /// <summary>True once this cell's group was pressed and lit.</summary>
    public bool IsLit { get; private set; }

    private readonly LitMaterials _lit = new();

    private void EnsureOwnLit() => matArrowStaticActivedPrefab = _lit.Own(matArrowStaticActivedPrefab);

    /// <summary>Forgets every row's groups (a new level, or a new pool).</summary>
    public static void ClearGroups()
    {
        dicGroupPerNode = new Dictionary<int, List<int>>();
        dicCacheGroups.Clear();
        leftPos = rightPos = 0f;
    }

    public void Setup(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        StopAllRoutines();
        Tweens.Kill(Transform);
        if (arrowActive is not null) Tweens.Kill(arrowActive.Transform);
        Transform.LocalPosition = Rest;
        if (arrowActive is not null) arrowActive.Enabled = false;
        isActive = false;
        IsLit = false;
        mAtt = mapAttribute;
        EnsureOwnLit();
        _lit.Restore();
        // The row's other cells are made after this one: group when the whole row stands.
        Invoke(() => Place(mapAttribute, indexNode, indexBlock), GameConstance.SpeedPerUnit);
    }

    /// <summary>Groups the row and, when this cell is a group's last, shows the arrow spanning the group.</summary>
    public void Place(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        var track = ItemLinks.Track;
        var node = track?.GetNodeByIndex(indexNode);
        if (track is null || node is null)
        {
            Log.Error("Could not get Node: " + indexNode);
            return;
        }
        mNode = node as Node;
        isActive = false;
        mAtt = mapAttribute;
        if (indexNode != mNodeNumber)
        {
            mNodeNumber = indexNode;
            mIndexBlock = indexBlock;
        }
        // Every cell of a row groups the same row; the groups are filed under the row they belong to, so a
        // row with one arrow cell lights too, and a row's entry never holds another row's lanes.
        var groups = new Dictionary<int, List<int>>();
        ArrowGroups.Build(track, indexNode, Zorvek.Utils.Utils.IsArrowActivedTile, true, groups);
        dicGroupPerNode = groups;
        dicCacheGroups[indexNode] = groups;

        bool show = false;
        foreach (var list in groups.Values)
        {
            if (list.Count == 1)
            {
                if (list[0] != indexBlock) continue;
                show = true;
                leftPos = rightPos = 0f;
                continue;
            }
            if (list[0] == indexBlock) rightPos = indexBlock;
            if (list[^1] == indexBlock)
            {
                rightPos = list[0];
                leftPos = indexBlock;
                show = true;
            }
        }
        if (!show || arrowActive is null) return;
        isActive = true;
        var arrow = arrowActive.Transform;
        arrowActive.Enabled = true;
        arrow.LocalPosition = new Vector3(0.225f, 0.348f, (leftPos - rightPos) * 0.5f);
        SetMaterials(matArrowStaticNormalPrefab);
        arrow.LocalScale = CaculatorScale(mapAttribute);
        switch (mapAttribute.tile)
        {
            case ETile.AL:
                arrow.LocalEulerAngles = new Vector3(270f, 0f, 0f);
                Transform.LocalPosition = new Vector3(-0.23f, 0.089f, 0f);
                break;
            case ETile.AR:
                arrow.LocalEulerAngles = new Vector3(270f, 180f, 0f);
                Transform.LocalPosition = new Vector3(-0.238f, 0.089f, 0f);
                break;
            case ETile.AF:
                arrow.LocalEulerAngles = new Vector3(270f, 90f, 0f);
                break;
            case ETile.AB:
                arrow.LocalEulerAngles = new Vector3(270f, 270f, 0f);
                break;
        }
    }

    /// <summary>The arrow's stretch over a group spanning <c>leftPos - rightPos</c> lanes.</summary>
    public Vector3 CaculatorScale(MapAttribute mapAttribute)
    {
        int d = (int)(leftPos - rightPos);
        bool across = mapAttribute.tile is ETile.AL or ETile.AR;
        return d switch
        {
            3 => across ? new Vector3(2f, 2.5f, 1f) : new Vector3(3.5f, 2f, 1f),
            2 => across ? new Vector3(1.2f, 2.5f, 1f) : new Vector3(2.5f, 1.5f, 1f),
            1 => across ? Vector3.One : new Vector3(1.7f, 1f, 1f),
            _ => Vector3.One,
        };
    }

    /// <summary>The ball entered (<paramref name="currIndexNode"/>, <paramref name="currIndexBlock"/>): press and light its whole group, once.</summary>
    public void Handle(MapAttribute mapAttribute, int currIndexNode, int currIndexBlock)
    {
        if (!dicCacheGroups.TryGetValue(currIndexNode, out var groups)) return;
        var group = ArrowGroups.GroupOf(groups, currIndexBlock);
        if (group is not null)
        {
            float seconds = GameConstance.SpeedPerUnit * 0.5f;
            foreach (int member in group)
            {
                ArrowActiveItem? item = member == currIndexBlock ? this : MemberItem(currIndexNode, member);
                if (item is null) continue;
                item.Press(seconds);
            }
            if (PlayTrace.IsOn) PlayTrace.Write("arrow", currIndexNode, currIndexBlock, ("kind", "active"), ("cells", group.Count));
        }
        dicCacheGroups.Remove(currIndexNode);
    }

    private void Press(float seconds)
    {
        IsLit = true;
        Transform.DoLocalMoveY(Transform.LocalPosition.Y - PressDepth, seconds);
        UpdateColorActived();
    }

    private static ArrowActiveItem? MemberItem(int indexNode, int indexBlock)
        => (ItemLinks.Track?.GetBlock(indexNode, indexBlock) as NodeBlock)?.tileHandler is TileHandler t ? t.arrowActiveGroup : null;

    /// <summary>The lit look, its light fading in.</summary>
    public void UpdateColorActived()
    {
        EnsureOwnLit();
        SetMaterials(matArrowStaticActivedPrefab);
        if (matArrowStaticActivedPrefab.Length == 0) return;
        var m = matArrowStaticActivedPrefab[0];
        Tweens.Kill(m);
        m.DoColor(Color.White, "_EmissionColor", EmissionSeconds).SetEase(Ease.Linear);
    }

    private void SetMaterials(Material[] list)
    {
        if (arrowActive is not null && list.Length > 0) arrowActive.Material = list[0];
    }

    protected override void OnDisable()
    {
        Tweens.Kill(Transform);
        foreach (var m in matArrowStaticActivedPrefab) Tweens.Kill(m);
    }
}
