namespace Vexibeat.Track.Floor;

/// <summary>
/// One shared pair of meshes per floor piece number, built on first use. Every cell showing a piece points at
/// the same meshes, so the renderer draws all copies of a piece with one material in one instanced batch.
/// </summary>
public static class FloorPieceMeshes
{
    private static readonly Dictionary<int, FloorPieceMesh> s_meshes = new();

    /// <summary>Number of piece slots ("Box_0" … "Box_56").</summary>
    public const int Count = FloorPieceSketches.LastPieceNumber + 1;

    public static FloorPieceMesh Get(int piece)
    {
        if (piece < 0 || piece >= Count) throw new ArgumentOutOfRangeException(nameof(piece), piece, $"floor pieces are numbered 0 to {Count - 1}");
        lock (s_meshes)
        {
            if (!s_meshes.TryGetValue(piece, out var mesh))
            {
                var sketch = FloorPieceSketches.For(piece);
                s_meshes[piece] = mesh = FloorMeshBuilder.Build(PieceName(piece), sketch, FloorPieceSketches.IsSinglePart(piece));
            }
            return mesh;
        }
    }

    // The cells ask for piece names while they are set up row after row: one string per piece, made once.
    private static readonly string[] s_names = Enumerable.Range(0, Count).Select(n => "Box_" + n).ToArray();

    public static string PieceName(int piece) => (uint)piece < (uint)Count ? s_names[piece] : "Box_" + piece;
}
