using Vexibeat.Engine;

namespace Vexibeat.Track.Floor;

/// <summary>Where the tile handler takes its jump overlays from and gives released objects back.</summary>
public interface IFloorPool
{
    /// <summary>An idle copy named <paramref name="jumpName"/> + "(Clone)" moved under <paramref name="parent"/>, or a new copy of <paramref name="jumpRoot"/> made there with its local placement; switched on.</summary>
    FloorPiece GetJump(string jumpName, FloorPiece jumpRoot, Transform parent);

    /// <summary>Moves the object to the pool's container and switches it off.</summary>
    void ReleaseGameObject(GameObject obj);
}
