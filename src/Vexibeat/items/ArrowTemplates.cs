using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Track;
using Vexibeat.Track.Floor;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The arrows' looks: the two arrow groups every cell carries (switched on only for their tiles), the
/// decoration of FDL/FDR cells, the cell's jump-hit flash, and the pooled passive arrow.
/// </summary>
public static class ArrowTemplates
{
    public static readonly Color ActiveColor = Color.FromHex("#4FE3FF");
    public static readonly Color StaticColor = Color.FromHex("#B9F6FF");
    public static readonly Color PassiveColor = Color.FromHex("#7FD8FF");
    public static readonly Color LitColor = Color.FromHex("#FFFFFF");
    public static readonly Color DecorColor = Color.FromHex("#8C7BFF");

    // The groups' frames under the cell's dipping part: turned half about y, so a group's last cell spans
    // back towards its first along the frame's +z (lanes run the other way).
    private static readonly Vector3 GroupYaw = new(0f, 180f, 0f);
    private const float Float = 0.012f;

    private static Material? s_activeNormal, s_activeLit, s_staticNormal, s_staticLit, s_ring, s_ringLit, s_passive, s_decor;

    // Most cells never carry an arrow, a decoration or a jump: each part is made the first time its cell needs it
    // (and kept, switched off, for the cell's later rows), so the track's cells stay small.
    private static Transform? FloorParent(TileHandler handler) => handler.floorGroup?.Transform.Parent?.Parent;

    private static void EnsureMaterials()
    {
        s_activeNormal ??= ItemRig.Lit("Arrow_Active", ActiveColor, 0.45f);
        s_activeLit ??= new Material("Arrow_Active_Lit") { Color = LitColor, Emission = ActiveColor };
        s_staticNormal ??= ItemRig.Lit("Arrow_Static", StaticColor, 0.3f);
        s_staticLit ??= new Material("Arrow_Static_Lit") { Color = LitColor, Emission = ActiveColor };
        s_ring ??= ItemRig.Glow("Arrow_Ring", StaticColor, 0.85f);
        s_ringLit ??= ItemRig.Glow("Arrow_Ring_Lit", LitColor);
    }

    /// <summary>The cell's active-arrow group, made on first use under the cell's dipping part.</summary>
    public static ArrowActiveItem? BuildActiveGroup(TileHandler handler)
    {
        var floorParent = FloorParent(handler);
        if (floorParent is null) return null;
        EnsureMaterials();
        // Active group: its arrow stands 0.384 above the frame at rest.
        var activeFrame = new GameObject("ArrowActiveFrame", floorParent);
        activeFrame.Transform.LocalPosition = new Vector3(0f, FloorRig.TopY + Float - 0.384f, 0f);
        activeFrame.Transform.LocalEulerAngles = GroupYaw;
        var activeGo = new GameObject("ArrowActiveGroup", activeFrame.Transform);
        var active = activeGo.AddComponent<ArrowActiveItem>();
        active.arrowActive = ItemRig.Part(activeGo.Transform, "Arrow", HazardMeshes.Arrow, s_activeNormal!).GetComponent<MeshRenderer>();
        active.arrowActive!.Enabled = false;
        active.matArrowStaticNormalPrefab = new[] { s_activeNormal! };
        active.matArrowStaticActivedPrefab = new[] { s_activeLit! };
        activeGo.SetActive(false);
        return active;
    }

    /// <summary>The cell's static-arrow group, made on first use under the cell's dipping part.</summary>
    public static ArrowStaticItem? BuildStaticGroup(TileHandler handler)
    {
        var floorParent = FloorParent(handler);
        if (floorParent is null) return null;
        EnsureMaterials();
        // Static group: pieces and ring 0.484 above the frame at rest.
        var staticFrame = new GameObject("ArrowStaticFrame", floorParent);
        staticFrame.Transform.LocalPosition = new Vector3(0f, FloorRig.TopY + Float - 0.27f - HazardMeshes.StaticLift, 0f);
        staticFrame.Transform.LocalEulerAngles = GroupYaw;
        var staticGo = new GameObject("ArrowStaticGroup", staticFrame.Transform);
        var stat = staticGo.AddComponent<ArrowStaticItem>();
        var alone = ItemRig.Part(staticGo.Transform, "Alone", HazardMeshes.DoubleArrow, s_staticNormal!);
        alone.Transform.LocalEulerAngles = new Vector3(270f, 90f, 0f);
        stat.arrowStaticAlone = alone.GetComponent<MeshRenderer>();
        stat.arrowStatic4Direction = ItemRig.Part(staticGo.Transform, "End", HazardMeshes.ArrowHead, s_staticNormal!).GetComponent<MeshRenderer>();
        stat.arrowStatic2Direction = ItemRig.Part(staticGo.Transform, "Middle", HazardMeshes.ArrowBar, s_staticNormal!).GetComponent<MeshRenderer>();
        var ring = ItemRig.Part(staticGo.Transform, "Ring", HazardMeshes.FlatRing, s_ring!);
        ring.Transform.LocalScale = new Vector3(0.42f, 1f, 0.42f);
        stat.circleNormalObject = ring.GetComponent<MeshRenderer>();
        var ringLit = ItemRig.Part(staticGo.Transform, "RingLit", HazardMeshes.FlatRing, s_ringLit!);
        ringLit.Transform.LocalScale = new Vector3(0.5f, 1f, 0.5f);
        stat.circleActivedObject = ringLit.GetComponent<MeshRenderer>();
        stat.matArrowStaticNormalPrefab = new[] { s_staticNormal! };
        stat.matArrowStaticActivedPrefab = new[] { s_staticLit! };
        foreach (var r in new[] { stat.arrowStaticAlone, stat.arrowStatic4Direction, stat.arrowStatic2Direction, stat.circleNormalObject, stat.circleActivedObject })
            r!.Enabled = false;
        staticGo.SetActive(false);
        return stat;
    }

    /// <summary>FDL/FDR: a violet fin on the cell's outer edge in place of floor, in the floor frame (z down).</summary>
    public static GameObject? BuildDecor(TileHandler handler)
    {
        var frame = handler.floorGroup?.Transform.Parent;
        if (frame is null) return null;
        s_decor ??= ItemRig.Lit("Floor_Decor", DecorColor, 0.55f);
        var decor = new GameObject("FloorDecor", frame);
        // Laid out for the (0, 180, 270) turn at (0, 0, 0.98): local x is up, y across the lane.
        var fin = ItemRig.Part(decor.Transform, "Fin", Mesh.Primitive(PrimitiveType.Box), s_decor);
        fin.Transform.LocalPosition = new Vector3(0.98f - FloorRig.GroupLift + 0.12f, 0f, 0f);
        fin.Transform.LocalScale = new Vector3(0.24f, 0.9f, 0.9f);
        var edge = ItemRig.Part(decor.Transform, "Edge", Mesh.Primitive(PrimitiveType.Box), ItemRig.Glow("Floor_Decor_Edge", Color.FromHex("#E3DCFF")));
        edge.Transform.LocalPosition = new Vector3(0.98f - FloorRig.GroupLift + 0.25f, 0f, 0f);
        edge.Transform.LocalScale = new Vector3(0.03f, 0.92f, 0.92f);
        decor.SetActive(false);
        return decor;
    }

    private static Material? s_flash;

    /// <summary>
    /// The jump cell's flash: a ring of light on the cell that opens out and shrinks away when the cell is hit.
    /// A mesh and one tween, not a particle system: a system stays in the update list while its cell lives.
    /// </summary>
    public static GameObject? BuildJumpFlash(TileHandler handler)
    {
        var floorParent = FloorParent(handler);
        if (floorParent is null) return null;
        s_flash ??= ItemRig.Glow("Jump_Flash", Color.FromHex("#FFF2A8"), 0.9f);
        var fx = new GameObject("fxJumpHit", floorParent);
        fx.Transform.LocalPosition = new Vector3(0f, FloorRig.TopY + 0.02f, 0f);
        ItemRig.Part(fx.Transform, "Ring", HazardMeshes.FlatRing, s_flash);
        fx.SetActive(false);
        fx.AddComponent<JumpFlash>();
        return fx;
    }

    /// <summary>The pooled passive arrow: a chevron turned by its code.</summary>
    public static void BuildArrowPassive(GameObject go)
    {
        s_passive ??= new Material("Arrow_Passive") { Color = PassiveColor, Emission = Color.Black, Unlit = false };
        var item = go.AddComponent<ArrowPassiveItem>();
        var decor = new GameObject("decor", go.Transform);
        var chevron = ItemRig.Part(decor.Transform, "Chevron", HazardMeshes.Chevron, s_passive);
        chevron.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        // The item hangs 0.39 over the cell, turned 270 about x: its local z is up. Down to the floor's top.
        chevron.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
        decor.Transform.LocalPosition = new Vector3(0f, 0f, -(0.39f - ItemTemplates.FloorTopInCell) + 0.02f);
        item.decor = decor.Transform;
    }
}
