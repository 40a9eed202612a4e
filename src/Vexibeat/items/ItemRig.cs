using System.Numerics;
using Vexibeat.Engine;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Helpers for building the items' looks. The pool gives each add-on a fixed placement under its cell (a
/// turn, a squash); <see cref="Fit"/> places a look so that it ends up where it is meant to be in the cell's
/// own frame, whatever that placement is.
/// </summary>
internal static class ItemRig
{
    /// <summary>A child of <paramref name="parent"/> with a mesh and a material.</summary>
    public static GameObject Part(Transform parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name, parent);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return go;
    }

    /// <summary>A trigger box on a child of <paramref name="parent"/>.</summary>
    public static BoxCollider Trigger(GameObject go, Vector3 center, Vector3 size)
    {
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = center;
        box.Size = size;
        return box;
    }

    /// <summary>
    /// Gives <paramref name="child"/> the local placement that puts it at (<paramref name="pos"/>,
    /// <paramref name="euler"/>, <paramref name="scale"/>) in the frame its parent's parent has, given the
    /// parent's own local placement (the pool's). Works for the quarter turns the pool uses.
    /// </summary>
    public static void Fit(Transform child, Vector3 parentScale, Vector3 parentPos, Vector3 parentEuler, Vector3 pos, Vector3 euler, Vector3 scale)
    {
        var parent = Matrix4x4.CreateScale(parentScale) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(parentEuler)) * Matrix4x4.CreateTranslation(parentPos);
        var wanted = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(euler)) * Matrix4x4.CreateTranslation(pos);
        if (!Matrix4x4.Invert(parent, out var inverse)) return;
        if (!Matrix4x4.Decompose(wanted * inverse, out var s, out var r, out var t)) return;
        child.LocalScale = s;
        child.LocalRotation = r;
        child.LocalPosition = t;
    }

    /// <summary>A material that glows in its own colour, unaffected by the light.</summary>
    public static Material Glow(string name, Color color, float alpha = 1f)
        => new(name) { Color = color.WithAlpha(alpha), Unlit = true };

    /// <summary>A lit material with a touch of its own light.</summary>
    public static Material Lit(string name, Color color, float emission)
        => new(name) { Color = color, Emission = new Color(color.R * emission, color.G * emission, color.B * emission) };

    /// <summary>
    /// A box given in the frame of the parent's parent (centre and size), expressed in the parent's own frame
    /// for a collider on the parent, given the parent's placement. Works for the quarter turns the pool uses.
    /// </summary>
    public static (Vector3 Center, Vector3 Size) LocalBox(Vector3 parentScale, Vector3 parentPos, Vector3 parentEuler, Vector3 center, Vector3 size)
    {
        var parent = Matrix4x4.CreateScale(parentScale) * Matrix4x4.CreateFromQuaternion(MathEx.Euler(parentEuler)) * Matrix4x4.CreateTranslation(parentPos);
        Matrix4x4.Invert(parent, out var inverse);
        var c = Vector3.Transform(center, inverse);
        var s = Vector3.Abs(Vector3.TransformNormal(size, inverse));
        return (c, s);
    }
}
