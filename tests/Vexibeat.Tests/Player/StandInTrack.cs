using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Zorvek.QBL01.Player;
using Zorvek.Utils;

namespace Vexibeat.Tests.Player;

/// <summary>
/// A track of static rows built the way the real one lays them out: row i centred at x = i × row length,
/// lane k centred at z = k + 0.5, floor tops at the ball's resting height minus its radius, a row trigger
/// tagged "Node" and, on every cell that is not plain floor, a trigger tagged "Block" over the whole cell, from
/// just above the floor to above the ball's centre.
/// </summary>
internal sealed class StandInTrack : IPlayTrack
{
    public const float CellY = 0.3707868f;
    public const float FloorThickness = 0.3f;

    private readonly Dictionary<int, StandInNode> _nodes = new();

    public StandInTrack(IReadOnlyList<StandInRow> rows, int countRealNode, bool visible = false)
    {
        CountRealNode = countRealNode;
        Root = new GameObject("Map") { Tag = GameConstance.PlatformTag };
        float size = GameConstance.SizeOfPlatform;
        float floorTop = FloorTop;
        var floorMaterial = new Material("Floor") { Color = Color.FromHex("#3FD0E0") };
        var jumpMaterial = new Material("Jump") { Color = Color.FromHex("#FF4FD8") };
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var go = new GameObject("Node_" + i, Root.Transform) { Tag = GameConstance.Node };
            go.Transform.LocalPosition = new Vector3(i * size, 0f, 0f);
            var trigger = go.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(size, 20f, 20f);
            trigger.Center = new Vector3(0f, 5f, 0f);
            var node = go.AddComponent<StandInNode>();
            node.Index = i;
            node.NodeNumber = row.NodeNumber;
            node.Effect = row.Effect;
            _nodes[i] = node;
            foreach (var (lane, tile) in row.Cells)
            {
                var cell = new GameObject($"Block_{i}_{lane}", go.Transform);
                cell.Transform.LocalPosition = new Vector3(0f, CellY, lane + 0.5f);
                var floor = new GameObject("Floor", cell.Transform);
                floor.Transform.Position = new Vector3(i * size, floorTop - FloorThickness / 2f, lane + 0.5f);
                floor.Transform.LocalScale = new Vector3(size, FloorThickness, 1f);
                floor.AddComponent<BoxCollider>();
                if (visible)
                {
                    var look = new GameObject("Look", floor.Transform);
                    look.Transform.LocalScale = new Vector3(0.97f, 1f, 0.97f);
                    look.AddComponent<MeshRenderer>().Material = Utils.IsJumpTile(tile) ? jumpMaterial : floorMaterial;
                }
                var block = cell.AddComponent<StandInBlock>();
                block.Attribute = new MapAttribute { isEmpty = false, tile = tile, indexNode = i, nodeNUmber = row.NodeNumber, indexOfBlock = lane };
                node.Blocks[lane] = block;
                if (tile == ETile.FL) continue;
                var hit = new GameObject("Trigger", cell.Transform) { Tag = GameConstance.Block };
                var box = hit.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Center = new Vector3(0f, 0.45f, 0f);
                box.Size = new Vector3(size, 0.7f, 0.9f);
            }
        }
    }

    public GameObject Root { get; }
    public int CountRealNode { get; }

    /// <summary>The walkable top of a floor tile: the ball rests on it at its resting height.</summary>
    public static float FloorTop => PlayerSceneBuilder.FloorTop;

    public IPlayNode? GetNodeByIndex(int indexNode) => _nodes.TryGetValue(indexNode, out var n) ? n : null;

    public IPlayBlock? GetBlock(int indexNode, int indexOfBlock)
        => _nodes.TryGetValue(indexNode, out var n) && n.Blocks.TryGetValue(indexOfBlock, out var b) ? b : null;

    /// <summary>x of the centre of row <paramref name="index"/>.</summary>
    public static float RowX(int index) => index * GameConstance.SizeOfPlatform;
}

/// <summary>One row of a stand-in track: its note number and the lanes that have a cell, with their tiles.</summary>
internal sealed record StandInRow(int NodeNumber, IReadOnlyList<(int Lane, ETile Tile)> Cells, int Effect = 0)
{
    /// <summary>A row of plain floor on the lanes from <paramref name="first"/> to <paramref name="last"/>.</summary>
    public static StandInRow Floor(int nodeNumber, int first, int last, ETile tile = ETile.FL)
        => new(nodeNumber, Enumerable.Range(first, last - first + 1).Select(l => (l, tile)).ToList());

    public static StandInRow Empty(int nodeNumber) => new(nodeNumber, Array.Empty<(int, ETile)>());
}

internal sealed class StandInNode : Behaviour, IPlayNode
{
    public readonly Dictionary<int, StandInBlock> Blocks = new();
    public int Index { get; set; }
    public int NodeNumber { get; set; }
    public int Effect { get; set; }
}

internal sealed class StandInBlock : Behaviour, IPlayBlock
{
    public MapAttribute? Attribute { get; set; }
    public int NodeNumber => Attribute?.nodeNUmber ?? -1;
    public int IndexNode => Attribute?.indexNode ?? -5;
    public int IndexOfBlock => Attribute?.indexOfBlock ?? -1;
    public int JumpHits { get; private set; }
    public void OnPlayerHitJump() => JumpHits++;
}

/// <summary>Drives the ball the way the play scene's driver does: set-up on creation and start, then every frame and every physics step.</summary>
internal sealed class StandInPlayDriver : Behaviour
{
    public PlayerController? Player;
    public Func<IPlayTrack>? BuildTrack;
    public float NewBpm;
    /// <summary>Row the ball starts on.</summary>
    public float StartX;

    protected override void Start()
    {
        var player = Player!;
        player.OnPreSetup();
        player.CaculateSpeedPerUnit(NewBpm);
        if (BuildTrack is not null) PlayHooks.Track = BuildTrack();
        player.SetPlayerStartPosX(StandInTrack.RowX((int)StartX));
        player.OnSetup();
    }

    protected override void Update() => Player?.OnUpdate();
    protected override void FixedUpdate() => Player?.OnFixedUpdate();
    protected override void OnDisable() => Player?.OnRelease();
}
