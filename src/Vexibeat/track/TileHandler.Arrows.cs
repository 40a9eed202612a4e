using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track.Floor;
using Zorvek.QBL01.Map;
using Zorvek.Utils;

namespace Vexibeat.Track;

/// <summary>
/// The tile handler's arrows (the two groups built into the cell, the pooled passive arrow), the start line GS,
/// which puts the ball, and the end cell GE, which lifts the far fog over the end of the road.
/// </summary>
public partial class TileHandler
{
    /// <summary>The active-arrow group built into the cell, on only for AL, AR, AF, AB.</summary>
    public ArrowActiveItem? arrowActiveGroup;
    /// <summary>The static-arrow group built into the cell, on only for AS.</summary>
    public ArrowStaticItem? arrowStaticGroup;
    /// <summary>Where the passive arrow hangs.</summary>
    public Transform? arrowContainer;
    public ArrowPassiveItem? arrowPassive;

    public bool IsStaticArrowGroupActive => arrowStaticGroup is not null && arrowStaticGroup.GameObject.ActiveSelf;
    public bool IsActiveArrowGroupActive => arrowActiveGroup is not null && arrowActiveGroup.GameObject.ActiveSelf;
    public bool HasArrowPassive => arrowPassive is not null;

    private static readonly Vector3 PassiveEuler = new(270f, 0f, 0f);
    private static readonly Vector3 PassivePos = new(0f, 0.39f, 0f);

    private void SetupArrows(MapAttribute mapAttribute, int indexNode, int indexBlock)
    {
        arrowStaticGroup?.GameObject.SetActive(false);
        arrowActiveGroup?.GameObject.SetActive(false);
        var tile = mapAttribute.tile;
        if (Utils.IsJumpTile(tile) && floorGroup is { fxJumpHit: null } group) group.fxJumpHit = ArrowTemplates.BuildJumpFlash(this);
        if (Utils.IsArrowActivedTile(tile)) arrowActiveGroup ??= ArrowTemplates.BuildActiveGroup(this);
        else if (tile == ETile.AS) arrowStaticGroup ??= ArrowTemplates.BuildStaticGroup(this);
        if (Utils.IsArrowActivedTile(tile) && arrowActiveGroup is not null)
        {
            arrowActiveGroup.GameObject.SetActive(true);
            arrowActiveGroup.Setup(mapAttribute, indexNode, indexBlock);
        }
        else if (tile == ETile.AS && arrowStaticGroup is not null)
        {
            arrowStaticGroup.GameObject.SetActive(true);
            arrowStaticGroup.Setup(mapAttribute, indexNode, indexBlock);
        }
        else if (Utils.IsArrowPassiveTile(tile) && FloorServices.Map is { } map
            && map.dicArrowsPassive.TryGetValue(MapCellKey.Of(indexNode, indexBlock), out var pos))
        {
            arrowPassive = PlatformPool.GetArrowPassive(arrowContainer ?? Transform)?.GetComponent<ArrowPassiveItem>();
            if (arrowPassive is not null)
            {
                arrowPassive.Transform.LocalEulerAngles = PassiveEuler;
                arrowPassive.Transform.LocalPosition = PassivePos;
                arrowPassive.Setup(mapAttribute, indexNode, indexBlock, pos);
            }
        }
        else if (tile == ETile.GS)
        {
            // The start line: the ball waits over this row, whose distance to the first map row the song's delay counts on.
            if (GamePlayManager.IsInstanceValid()) GamePlayManager.Instance.GetMyPlayer()?.SetPlayerStartPosX(Transform.Position.X);
        }
        else if (tile == ETile.GE)
        {
            TrackServices.Hud.SetLightOfEndRoadPos(Transform.Position.X);
        }
    }

    private void HandleArrows(MapAttribute mapAttribute, int node, int indexBlock)
    {
        var tile = mapAttribute.tile;
        if (Utils.IsArrowActivedTile(tile)) arrowActiveGroup?.Handle(mapAttribute, node, indexBlock);
        else if (tile == ETile.AS) arrowStaticGroup?.Handle(mapAttribute, node, indexBlock);
        else if (Utils.IsArrowPassiveTile(tile)) arrowPassive?.Handle();
    }

    partial void TriggerArrows()
    {
        // The ball stepped on an arrow of its own (no family to start it): its group presses and lights now.
        if (mAtt is null || IsHasRelationship()) return;
        if (Utils.IsArrowActivedTile(mAtt.tile) || mAtt.tile == ETile.AS) HandleArrows(mAtt, IndexNode, IndexBlock);
    }

    private void ReleaseArrows()
    {
        if (arrowPassive is not null && EngineObject.IsLive(arrowPassive)) PlatformPool.ReleaseGameObject(arrowPassive.GameObject);
        arrowPassive = null;
    }
}
