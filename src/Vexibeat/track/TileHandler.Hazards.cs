/*
 * Gives a cell at most one hazard, chosen by its tile type, and keeps it in the field for that
 * kind while the other four stay null. Setup in the main part reaches SetupHazard, Handle reaches
 * HandleHazard, and OnRelease reaches the release step, each through a partial method that also
 * serves the arrows. Starting a hazard is null-tolerant, so a cell whose lookup failed simply does
 * nothing. Setup overwrites a field without giving back what it held, so OnRelease must run before
 * the cell is set up for another row.
 */
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track.Floor;
using Zorvek.QBL01.Map;
using Zorvek.Utils;

namespace Vexibeat.Track;

/// <summary>
/// The tile handler's hazards: walls, lasers, hammers and stomps, taken from the pool when the cell is set up
/// (only where the compiler filed an entry for the cell), started when the ball comes within the cell's lead
/// distance, and given back when the row is released.
/// </summary>
public partial class TileHandler
{
    public WallItem? wall;
    public LaserItem? laser;
    public StompItem? stomp;
    /// <summary>
    /// Strike and swing hammers share one type but need separate fields, because StartHammer picks
    /// between them by its flag without looking at the tile.
    /// </summary>
    public HammerItem? hammerStrike;
    public HammerItem? hammerSwing;

    partial void SetupArrowsAndHazards(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        SetupArrows(mapAttribute, indexNode, indexBlock);
        SetupHazard(mapAttribute, indexNode, indexBlock);
    }

    partial void HandleArrowsAndHazards(MapAttribute mapAttribute, int node, int indexBlock)
    {
        HandleArrows(mapAttribute, node, indexBlock);
        HandleHazard(mapAttribute.tile);
    }

    partial void ReleaseArrowsAndHazards()
    {
        // All five are released without checking the tile; the fields that were never filled are
        // null and fall through.
        Release(ref wall);
        Release(ref laser);
        Release(ref stomp);
        Release(ref hammerStrike);
        Release(ref hammerSwing);
        ReleaseArrows();
    }

    private void SetupHazard(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        var tile = mapAttribute.tile;
        var map = FloorServices.Map;
        // The cell key is text: made only for the hazard tiles that look themselves up, not for every floor cell.
        bool looksUp = tile is ETile.WS or ETile.WR || Utils.IsLaserTile(tile) || Utils.IsHammerStrikeTile(tile) || Utils.IsHammerSwingTile(tile);
        string key = looksUp ? MapCellKey.Of(indexNode, indexBlock) : string.Empty;
        if (tile is ETile.WS or ETile.WR)
        {
            if (map is not null && map.dicWallStatic.TryGetValue(key, out var data))
            {
                wall = PlatformPool.GetWall(Container)?.GetComponent<WallItem>();
                wall?.Setup((int)tile, data, indexNode, indexBlock);
            }
        }
        else if (Utils.IsLaserTile(tile))
        {
            if (map is not null && map.dicLasers.TryGetValue(key, out float val))
            {
                laser = PlatformPool.GetLaser(Container)?.GetComponent<LaserItem>();
                if (laser is not null)
                {
                    (laser.traceRow, laser.traceLane) = (indexNode, indexBlock);
                    laser.Setup((int)tile, val);
                }
            }
        }
        else if (Utils.IsHammerStrikeTile(tile))
        {
            if (map is not null && map.dicHammerStrike.TryGetValue(key, out float val))
                hammerStrike = SetupHammer(PlatformPool.GetHammerStrike(Container), tile, val, indexNode, indexBlock);
        }
        else if (Utils.IsHammerSwingTile(tile))
        {
            if (map is not null && map.dicHammerSwing.TryGetValue(key, out float val))
                hammerSwing = SetupHammer(PlatformPool.GetHammerSwing(Container), tile, val, indexNode, indexBlock);
        }
        else if (tile is ETile.SF or ETile.SC)
        {
            // Unlike the other hazards, a stomp needs no map entry, so it is set up even when
            // there is no map.
            stomp = PlatformPool.GetStomp(Container)?.GetComponent<StompItem>();
            if (stomp is not null)
            {
                (stomp.traceRow, stomp.traceLane) = (indexNode, indexBlock);
                stomp.Setup((int)tile);
            }
        }
    }

    private static HammerItem? SetupHammer(GameObject? go, ETile tile, float val, int indexNode, int indexBlock)
    {
        // A null from the pool, or an object without a HammerItem, ends as null in the caller's
        // field, and later starts skip it.
        var hammer = go?.GetComponent<HammerItem>();
        if (hammer is null) return null;
        (hammer.traceRow, hammer.traceLane) = (indexNode, indexBlock);
        hammer.Setup((int)tile, val);
        return hammer;
    }

    private void HandleHazard(ETile tile)
    {
        // Only WR walls are started here; a WS wall is set up and released like them but gets no
        // Handle call from this method.
        if (tile == ETile.WR) wall?.Handle();
        else if (Utils.IsLaserTile(tile)) laser?.Handle();
        else if (Utils.IsHammerStrikeTile(tile)) hammerStrike?.Handle();
        else if (Utils.IsHammerSwingTile(tile)) hammerSwing?.Handle();
        else if (tile is ETile.SF or ETile.SC) stomp?.Handle();
    }

    private static void Release<T>(ref T? item) where T : Behaviour
    {
        // An item that is no longer live is not handed to the pool, yet the reference is still
        // cleared, so a second release does nothing.
        if (item is not null && EngineObject.IsLive(item)) PlatformPool.ReleaseGameObject(item.GameObject);
        item = null;
    }
}
