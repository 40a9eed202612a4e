using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// One row of the track: one line of the level, that is one note, with up to twenty lane cells. The row
/// takes itself away once the ball is more than <see cref="RemoveDistance"/> units past it.
/// </summary>
public class Node : Behaviour
{
    /// <summary>Height of a cell above its row.</summary>
    public const float BlockLocalY = 0.3707868f;

    /// <summary>How far (world x) the ball may get past a row before the row goes back to the pool.</summary>
    public const float RemoveDistance = 11f;

    /// <summary>Under this transform the row's cells stand, lane k at local z = k.</summary>
    public Transform? parent;

    /// <summary>The row's trigger volume (tagged "Node"); its length follows the row length.</summary>
    public BoxCollider? trigger;

    /// <summary>Lane key -10 … 9 → cell, null for an empty lane. Every key is present while the row is live.</summary>
    public Dictionary<int, NodeBlock?> dicBlocks = new(GameConstance.NumOfHorizontalLine);

    /// <summary>The note number (NoteID) of the row's line.</summary>
    public int nodeNumber;

    /// <summary>The row's position in the level as built: start rows, song rows, end rows.</summary>
    public int Index;

    /// <summary>The line's Effect value; the ball reads it when it enters the row.</summary>
    public int mEffect;

    private bool _isLive;

    /// <summary>True from <see cref="Init"/> until the row is taken away.</summary>
    public bool IsRowLive => _isLive;

    /// <summary>Fills the row from its compiled line: a cell from the pool for every lane that is not empty.</summary>
    public void Init(int index, Dictionary<int, MapAttribute> lstBlocksData, int effect)
    {
        Index = index;
        mEffect = effect;
        nodeNumber = lstBlocksData.TryGetValue(0, out var centre) ? centre.nodeNUmber : 0;
        if (trigger is not null)
        {
            var size = trigger.Size;
            size.X = GameConstance.SizeOfPlatform;
            trigger.Size = size;
        }
        dicBlocks.Clear();
        var cellParent = parent ?? Transform;
        for (int k = GameConstance.FirstLane; k <= GameConstance.LastLane; k++)
        {
            NodeBlock? block = null;
            if (lstBlocksData.TryGetValue(k, out var attribute) && !attribute.isEmpty)
            {
                block = PlatformPool.GetBlock(cellParent, new Vector3(0f, BlockLocalY, k));
                block?.Init(attribute);
            }
            dicBlocks[k] = block;
        }
        _isLive = true;
    }

    public Dictionary<int, NodeBlock?> GetListBlocks() => dicBlocks;

    /// <summary>The cell at lane <paramref name="indexBlock"/>, or null for an empty lane or a lane off the track.</summary>
    public NodeBlock? GetBlock(int indexBlock) => dicBlocks.TryGetValue(indexBlock, out var b) ? b : null;

    protected override void FixedUpdate()
    {
        if (!_isLive) return;
        var driver = GamePlayManager.Instance;
        var player = driver.GetMyPlayer();
        if (player is null || player.IsWinningOrWon) return;
        if (player.GetPosX() - Transform.Position.X > RemoveDistance) Remove(driver.GetMyMap());
    }

    private void Remove(PlatformController? map)
    {
        _isLive = false;
        map?.RemoveNode(Index);
        PlatformPool.ReleaseNode(GameObject);
        foreach (var block in dicBlocks.Values)
            if (block is not null) PlatformPool.ReleaseGameObject(block.GameObject);
        dicBlocks.Clear();
    }
}
