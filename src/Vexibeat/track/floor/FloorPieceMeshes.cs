namespace Vexibeat.Track.Floor;

/// <summary>
/// One shared pair of meshes per floor piece number, built on first use. Every cell showing a piece points at
/// the same meshes, so the renderer draws all copies of a piece with one material in one instanced batch.
/// </summary>
public static class FloorPieceMeshes
{
    /// <summary>Number of piece slots ("Box_0" … "Box_56").</summary>
    public const int Count = FloorPieceSketches.LastPieceNumber + 1;

    // One slot per piece, built once by whichever thread asks first; a thread asking for a piece another is
    // building waits for that piece alone.
    private static readonly Lazy<FloorPieceMesh>[] s_meshes = Enumerable.Range(0, Count)
        .Select(piece => new Lazy<FloorPieceMesh>(() => Build(piece), LazyThreadSafetyMode.ExecutionAndPublication)).ToArray();

    private static int s_prebuilding;

    public static FloorPieceMesh Get(int piece)
    {
        if (piece < 0 || piece >= Count) throw new ArgumentOutOfRangeException(nameof(piece), piece, $"floor pieces are numbered 0 to {Count - 1}");
        return s_meshes[piece].Value;
    }

    /// <summary>
    /// Builds every piece's meshes on a worker thread (once per process). A piece takes milliseconds to cut
    /// and the first row to show it would otherwise pay for it in the middle of play; started while the level
    /// is prepared, the worker is done long before the ball reaches most pieces.
    /// </summary>
    public static void PrebuildInBackground()
    {
        if (Interlocked.Exchange(ref s_prebuilding, 1) != 0) return;
        Task.Run(static () =>
        {
            foreach (var slot in s_meshes)
            {
                // A piece that fails is reported where it is used; the others are still built.
                try { _ = slot.Value; }
                catch (Exception) { }
            }
        });
    }

    private static FloorPieceMesh Build(int piece)
        => FloorMeshBuilder.Build(PieceName(piece), FloorPieceSketches.For(piece), FloorPieceSketches.IsSinglePart(piece));

    // The cells ask for piece names while they are set up row after row: one string per piece, made once.
    private static readonly string[] s_names = Enumerable.Range(0, Count).Select(n => "Box_" + n).ToArray();

    public static string PieceName(int piece) => (uint)piece < (uint)Count ? s_names[piece] : "Box_" + piece;
}
