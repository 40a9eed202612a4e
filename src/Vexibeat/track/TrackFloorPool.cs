using Vexibeat.Engine;
using Vexibeat.Track.Floor;
using Zorvek.QBL01.Map;

namespace Vexibeat.Track;

/// <summary>
/// The floor's jump overlays kept in the track's own pool (<see cref="PlatformPool.cacheJumps"/>), so the pool
/// empties them with everything else when the level ends. An overlay is a full floor piece copy, not a bare
/// visual, because the floor group animates its materials.
/// </summary>
public sealed class TrackFloorPool : IFloorPool
{
    public FloorPiece GetJump(string jumpName, FloorPiece jumpRoot, Transform parent)
    {
        string cloneName = PlatformPool.CloneName(jumpName);
        if (PlatformPool.TakeFloorJump(cloneName) is { } jump && jump.GetComponent<FloorPiece>() is { } piece)
        {
            jump.Transform.SetParent(parent, false);
            jump.SetActive(true);
            return piece;
        }
        var copy = FloorPieceTemplates.Copy(jumpRoot, parent);
        copy.GameObject.Name = cloneName;
        copy.GameObject.SetActive(true);
        PlatformPool.AddFloorJump(cloneName, copy.GameObject);
        return copy;
    }

    public void ReleaseGameObject(GameObject obj) => PlatformPool.ReleaseGameObject(obj);
}
