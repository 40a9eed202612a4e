using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track.Floor;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>
/// The tile handler's add-ons for portals, portal sides, bounce sides, plain sides and stars: fetched from
/// the pool when the cell is set up and given back when it is released.
/// </summary>
public partial class TileHandler
{
    /// <summary>Where most add-ons are placed: the cell itself unless the template says otherwise.</summary>
    public Transform? container;

    public GameObject? normalSide;
    public PortalItem? portalSide;
    public GameObject? bounceSide;
    public StarItem? objStar;
    public PortalPOItem? portal;

    private Transform Container => container ??= Transform;

    partial void SetupAddOn(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        var map = FloorServices.Map;
        // The cell key is text: made only for the tiles that look themselves up, not for every floor cell.
        switch (mapAttribute.tile)
        {
            case ETile.PO:
                string key = MapCellKey.Of(indexNode, indexBlock);
                if (map is not null && map.dicPortalSetup.TryGetValue(key, out int count))
                {
                    portal = PlatformPool.GetPortal(Container)?.GetComponent<PortalPOItem>();
                    string group = map.dicPortal.TryGetValue(key, out var exit) ? exit : string.Empty;
                    portal?.Setup(mapAttribute, count, group);
                }
                break;
            case ETile.ST:
                objStar = PlatformPool.GetStar(Container)?.GetComponent<StarItem>();
                objStar?.Setup(mapAttribute, indexNode, indexBlock);
                break;
            case ETile.SN:
                normalSide = PlatformPool.GetNormalSide(Transform);
                break;
            case ETile.SB:
                bounceSide = PlatformPool.GetBounceSide(Transform);
                break;
            case ETile.SL:
            case ETile.SR:
                portalSide = PlatformPool.GetPortalSide(Container)?.GetComponent<PortalItem>();
                portalSide?.Setup(mapAttribute, map is not null && map.dicPortalSidesSetupMap.ContainsKey(MapCellKey.Of(indexNode, indexBlock)));
                break;
        }
    }

    partial void ReleaseAddOns()
    {
        Release(ref normalSide);
        var side = portalSide?.GameObject;
        Release(ref side);
        portalSide = null;
        Release(ref bounceSide);
        // A star that was taken (or stood for another cell of its group) went back to the pool by itself and
        // may already stand on a later row: only a star still on this cell is this cell's to give back.
        if (objStar is not null && EngineObject.IsLive(objStar) && objStar.Transform.Parent == Container)
            PlatformPool.ReleaseGameObject(objStar.GameObject);
        objStar = null;
        var po = portal?.GameObject;
        Release(ref po);
        portal = null;
    }

    private static void Release(ref GameObject? addOn)
    {
        if (addOn is not null && EngineObject.IsLive(addOn)) PlatformPool.ReleaseGameObject(addOn);
        addOn = null;
    }
}
