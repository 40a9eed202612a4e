using Vexibeat.Engine;

namespace Vexibeat.Track.Floor;

/// <summary>
/// The floor piece templates in the resource store, "Floor/Box_0" … "Floor/Box_56", and the floor holder a cell
/// template carries. A copy of a template is named "Box_&lt;n&gt;(Clone)"; pieces under a cell's holder are renamed
/// "Box_&lt;n&gt;" so the tile handler finds them by name.
/// </summary>
public static class FloorPieceTemplates
{
    public const string PathPrefix = "Floor/Box_";

    /// <summary>Name of the holder of a cell's floor pieces (the object with the <see cref="FloorGroup"/>).</summary>
    public const string FloorGroupName = "FloorGroup";

    // Asked for every time a cell makes a piece; made once per piece.
    private static readonly string[] s_paths = Enumerable.Range(0, FloorPieceMeshes.Count).Select(n => PathPrefix + n).ToArray();

    public static string PathOf(int piece) => (uint)piece < (uint)s_paths.Length ? s_paths[piece] : PathPrefix + piece;

    /// <summary>Registers every piece template on the store (idempotent).</summary>
    public static void Register(ResourceStore store)
    {
        // Cells call this every time they make a piece: the builder's closure is made only for a missing one.
        for (int n = 0; n < FloorPieceMeshes.Count; n++)
            if (!store.HasTemplate(PathOf(n))) RegisterPiece(store, n);
    }

    private static void RegisterPiece(ResourceStore store, int piece)
        => store.RegisterTemplate(PathOf(piece), go => FloorPiece.Build(go, piece), FloorPieceMeshes.PieceName(piece));

    /// <summary>A new piece object under <paramref name="parent"/>, named "Box_&lt;n&gt;", switched off.</summary>
    public static FloorPiece Create(int piece, Transform parent)
    {
        var store = ResourceStore.Current;
        Register(store);
        var go = store.LoadTemplate(PathOf(piece))!.Build(FloorPieceMeshes.PieceName(piece), parent);
        go.SetActive(false);
        return go.GetComponent<FloorPiece>()!;
    }

    /// <summary>A copy of <paramref name="source"/> under <paramref name="parent"/> with its local placement, named "&lt;name&gt;(Clone)".</summary>
    public static FloorPiece Copy(FloorPiece source, Transform parent)
    {
        var store = ResourceStore.Current;
        Register(store);
        var go = store.LoadTemplate(PathOf(source.PieceNumber))!.Instantiate(parent);
        go.Name = source.GameObject.Name + "(Clone)";
        go.Transform.LocalPosition = source.Transform.LocalPosition;
        go.Transform.LocalRotation = source.Transform.LocalRotation;
        go.Transform.LocalScale = source.Transform.LocalScale;
        var copy = go.GetComponent<FloorPiece>()!;
        copy.SetMaterials(source.GetMaterials());
        return copy;
    }

    /// <summary>
    /// Builds a cell's floor holder under <paramref name="cellDisplay"/>: a frame turned so that its x runs
    /// along the track, its y across the lanes and its z down (the frame the compiler's piece offsets are
    /// written in), holding the <see cref="FloorGroup"/> object. The tile handler puts the group half a unit
    /// up that frame's z, where the pieces' tops meet the floor height <see cref="FloorRig.TopY"/>.
    /// </summary>
    public static FloorGroup BuildHolder(Transform cellDisplay)
    {
        var frame = new GameObject("Floor");
        frame.Transform.SetParent(cellDisplay, false);
        frame.Transform.LocalEulerAngles = new System.Numerics.Vector3(90f, 0f, 0f);
        frame.Transform.LocalPosition = new System.Numerics.Vector3(0f, FloorRig.TopY - FloorRig.GroupLift, 0f);
        var group = new GameObject(FloorGroupName);
        group.Transform.SetParent(frame.Transform, false);
        group.Transform.LocalPosition = new System.Numerics.Vector3(0f, 0f, -FloorRig.GroupLift);
        return group.AddComponent<FloorGroup>();
    }
}
