using Vexibeat.Engine;

namespace Vexibeat.Track.Floor;

/// <summary>
/// One floor piece object ("Box_&lt;n&gt;"): its drawn parts in material-slot order. Most pieces have the body
/// first and the top second; piece 7 has its top first; the flat pieces have the top alone.
/// </summary>
public sealed class FloorPiece : Component
{
    public int PieceNumber { get; private set; } = -1;

    /// <summary>The renderers, one per material slot.</summary>
    public MeshRenderer[] Parts { get; private set; } = Array.Empty<MeshRenderer>();

    /// <summary>The renderer of the given material slot; the last one when the piece has fewer.</summary>
    public MeshRenderer? Slot(int index) => Parts.Length == 0 ? null : Parts[Math.Min(index, Parts.Length - 1)];

    /// <summary>Gives the parts their materials in slot order; a shorter list repeats its last material.</summary>
    public void SetMaterials(IReadOnlyList<Material> materials)
    {
        if (materials.Count == 0) return;
        for (int i = 0; i < Parts.Length; i++) Parts[i].Material = materials[Math.Min(i, materials.Count - 1)];
    }

    public Material[] GetMaterials() => Parts.Select(p => p.Material).ToArray();

    /// <summary>Fills an empty object with piece <paramref name="piece"/>.</summary>
    public static FloorPiece Build(GameObject go, int piece)
    {
        var meshes = FloorPieceMeshes.Get(piece);
        var fp = go.AddComponent<FloorPiece>();
        fp.PieceNumber = piece;
        var top = Part(go, "Top", meshes.Top);
        if (meshes.Body is null)
            fp.Parts = new[] { top };
        else
        {
            var body = Part(go, "Body", meshes.Body);
            fp.Parts = piece == 7 ? new[] { top, body } : new[] { body, top };
        }
        var materials = FloorMaterials.Current;
        fp.SetMaterials(FloorMaterials.ForPiece(piece, materials.Top, materials.Body));
        return fp;
    }

    private static MeshRenderer Part(GameObject parent, string name, Mesh mesh)
    {
        var child = new GameObject(name);
        child.Transform.SetParent(parent.Transform, false);
        var r = child.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        return r;
    }
}
