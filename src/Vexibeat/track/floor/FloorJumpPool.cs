using Vexibeat.Engine;

namespace Vexibeat.Track.Floor;

/// <summary>
/// A pool of jump overlays for when the track's own pool is not wired in (previews, tests): idle copies are
/// found by name in creation order, and released objects wait under a container object.
/// </summary>
public sealed class FloorJumpPool : IFloorPool
{
    private readonly List<FloorPiece> _jumps = new();
    private GameObject? _container;

    public IReadOnlyList<FloorPiece> Jumps => _jumps;

    public FloorPiece GetJump(string jumpName, FloorPiece jumpRoot, Transform parent)
    {
        string name = jumpName + "(Clone)";
        foreach (var j in _jumps)
        {
            if (!j.IsAlive || j.GameObject.ActiveSelf || j.GameObject.Name != name) continue;
            j.Transform.SetParent(parent, false);
            j.GameObject.SetActive(true);
            return j;
        }
        var copy = FloorPieceTemplates.Copy(jumpRoot, parent);
        copy.GameObject.Name = name;
        copy.GameObject.SetActive(true);
        _jumps.Add(copy);
        return copy;
    }

    public void ReleaseGameObject(GameObject obj)
    {
        if (_container is null || !_container.IsAlive) _container = new GameObject("PoolContainer");
        obj.Transform.SetParent(_container.Transform, false);
        obj.SetActive(false);
    }
}
