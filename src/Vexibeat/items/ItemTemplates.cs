/*
 * Registers a build method under each item's resource path; when one runs, it turns the GameObject
 * it is given into a portal, side, star or gate. A builder adds the item's behaviour, hangs the
 * parts under child roots, and writes the roots, materials and triggers the behaviour works with
 * into its fields; the plain side gets a look only. RegisterDefaults is the way in and also brings
 * in the hazard templates. The placement constants serve looks and triggers alike: ItemRig.Fit and
 * ItemRig.LocalBox take them ahead of the wanted pose, which keeps shape and hit box aligned.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Player;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The templates of the portals, sides, stars and the checkpoint gate, built from meshes in code. Every look
/// is laid out in its cell's own frame (origin on the floor's top where it says so) and fitted under the
/// placement the pool gives the add-on.
/// </summary>
public static class ItemTemplates
{
    /// <summary>The floor's top in a cell's frame.</summary>
    public static readonly float FloorTopInCell = PlayerSceneBuilder.FloorTop - Node.BlockLocalY;

    // The pool's placement of each add-on under its cell (scale, position, turn).
    private static readonly Vector3 PortalPos = new(0f, 0.322f, 0f), PortalEuler = new(0f, 90f, 0f);
    /// <summary>
    /// No scale or turn goes with this placement, so PortalSideLook does without ItemRig.Fit and
    /// just takes this height off the floor's.
    /// </summary>
    private static readonly Vector3 PortalSidePos = new(0f, 0.125f, 0f);
    /// <summary>
    /// The scale is uneven: a part hung straight under the item would come out 0.67 as long and
    /// twice as high, so looks and triggers alike need a fitted root.
    /// </summary>
    private static readonly Vector3 BounceScale = new(0.67f, 2f, 1f), BouncePos = new(0f, -0.78f, 0f);
    /// <summary>
    /// After the 270 degree turn about x the item's y and z axes no longer match the cell's, so the
    /// sizes in BuildNormalSide hold only beneath its fitted root.
    /// </summary>
    private static readonly Vector3 NormalScale = new(1f, 4f, 3f), NormalPos = new(0f, 2.004f, 0f), NormalEuler = new(270f, 0f, 0f);
    private static readonly Vector3 StarEuler = new(0f, 0f, 90f);
    private static readonly Vector3 CheckPointEuler = new(30f, 90f, 0f);

    public static readonly Color PortalInColor = Color.FromHex("#45E3FF");
    public static readonly Color PortalOutColor = Color.FromHex("#FF5FD2");
    public static readonly Color PortalSideColor = Color.FromHex("#A98BFF");
    public static readonly Color BounceColor = Color.FromHex("#FF7A2E");
    public static readonly Color BounceGlowColor = Color.FromHex("#FFE58A");
    public static readonly Color RailColor = Color.FromHex("#D5ECF2");
    public static readonly Color StarColor = Color.FromHex("#FFC83A");
    public static readonly Color GateColor = Color.FromHex("#3A2C74");
    /// <summary>
    /// Also colours the strip of the plain side, so a change here shows on both the gate and the
    /// rails.
    /// </summary>
    public static readonly Color GateNeonColor = Color.FromHex("#66F0FF");

    /// <summary>Uniform size of a portal's look over <paramref name="cells"/> lanes.</summary>
    public static float PortalRingScale(int cells) => 0.92f * cells;

    /// <summary>Registers every item template nobody registered before.</summary>
    public static void RegisterDefaults(ResourceStore store)
    {
        Register(store, TrackTemplates.PortalPath, BuildPortal);
        Register(store, TrackTemplates.PortalSidePath, BuildPortalSide);
        Register(store, TrackTemplates.BounceSidePath, BuildBounceSide);
        Register(store, TrackTemplates.NormalSidePath, BuildNormalSide);
        Register(store, TrackTemplates.StarPath, BuildStar);
        Register(store, TrackTemplates.CheckPointPath, BuildCheckPoint);
        HazardTemplates.RegisterDefaults(store);
    }

    private static void Register(ResourceStore store, string path, Action<GameObject> build)
    {
        // The first registration of a path wins: a template stored before RegisterDefaults runs is
        // kept, and a second run leaves these entries as they are.
        if (!store.HasTemplate(path)) store.RegisterTemplate(path, build);
    }

    // ---- portal -------------------------------------------------------------------------------

    public static void BuildPortal(GameObject go)
    {
        // The behaviour comes first because the looks write into its fields: each PortalLook call
        // returns its root and hands the swirl's transform out.
        var item = go.AddComponent<PortalPOItem>();
        item.rootIn = PortalLook(go.Transform, "rootIn", PortalInColor, out item.swirlIn);
        item.rootOut = PortalLook(go.Transform, "rootOut", PortalOutColor, out item.swirlOut);
        // The back half of the portal's cell, up to over the ball: the ball vanishes as it meets the ring.
        var (center, size) = ItemRig.LocalBox(Vector3.One, PortalPos, PortalEuler,
            new Vector3(0.25f, FloorTopInCell + 0.6f, 0f), new Vector3(0.5f, 1.2f, PortalPOItem.TriggerWidthPerCell));
        // The box sits on the item itself, which carries the pool's turn, so LocalBox had to
        // express it in the item's frame first. In the cell it covers x from 0 to 0.5 and rises
        // from the floor to 1.2 above it.
        item.trigger = ItemRig.Trigger(go, center, size);
    }

    private static GameObject PortalLook(Transform parent, string name, Color color, out Transform swirl)
    {
        var root = new GameObject(name, parent);
        // The root cancels the placement and lands on the floor's top, so for the parts below it y
        // = 0 is the floor and sizes are plain cell units.
        ItemRig.Fit(root.Transform, Vector3.One, PortalPos, PortalEuler, new Vector3(0f, FloorTopInCell, 0f), Vector3.Zero, Vector3.One);
        var ring = ItemRig.Part(root.Transform, "Ring", ItemMeshes.Ring, ItemRig.Lit(name + "_Ring", color, 0.9f));
        ring.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        var inner = ItemRig.Part(root.Transform, "Swirl", ItemMeshes.Disc,
            new Material(name + "_Swirl") { Color = color.WithAlpha(0.85f), Texture = ItemTextures.Swirl, Unlit = true });
        inner.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        inner.Transform.LocalScale = new Vector3(0.9f);
        // The swirl is a part of its own, so turning this transform leaves the ring and the halo
        // still.
        swirl = inner.Transform;
        var halo = ItemRig.Part(root.Transform, "Halo", PlayMeshes.FloorQuad,
            new Material(name + "_Halo") { Color = color.WithAlpha(0.55f), Texture = PlayTextures.RadialGlow, Unlit = true });
        // Lifted 0.006 off the floor, since two surfaces in one plane flicker.
        halo.Transform.LocalPosition = new Vector3(0f, 0.006f, 0f);
        halo.Transform.LocalScale = new Vector3(1.3f, 1f, 1.3f);
        return root;
    }

    // ---- portal side --------------------------------------------------------------------------

    public static void BuildPortalSide(GameObject go)
    {
        var item = go.AddComponent<PortalItem>();
        // The sign picks the edge: +1 puts the left wall at z = 0.47, -1 puts the right one at z =
        // -0.47. Both are built here; PortalItem.Setup later shows the one for tile SL or SR, and
        // for another tile leaves both as they are.
        item.left = PortalSideLook(go.Transform, item, "left", EPortalSide.Left, +1f);
        item.right = PortalSideLook(go.Transform, item, "right", EPortalSide.Right, -1f);
        item.triggerDead = new GameObject("triggerDead", go.Transform);
        item.triggerDead.SetActive(false);
    }

    /// <summary>A wall of light on the edge of the cell facing the track (+z for a low-z side, -z for a high-z one).</summary>
    private static GameObject PortalSideLook(Transform parent, PortalItem item, string name, EPortalSide side, float towardsTrack)
    {
        var root = new GameObject(name, parent);
        // The root gets no pose of its own, so the item's height over the cell's origin is
        // subtracted here to find the floor in the item's frame.
        float floor = FloorTopInCell - PortalSidePos.Y;
        float edge = 0.47f * towardsTrack;
        var field = ItemRig.Part(root.Transform, "Field", ItemMeshes.Panel,
            new Material(name + "_Field") { Color = PortalSideColor.WithAlpha(0.95f), Texture = PlayTextures.VerticalFade, Unlit = true });
        // Half of the 1.2 height: the panel runs from the floor to floor + 1.2, where the thin top
        // edge sits.
        field.Transform.LocalPosition = new Vector3(0f, floor + 0.6f, edge);
        // 1.002 overshoots one unit by 0.001 at each end, so pieces standing a unit apart overlap
        // instead of leaving a hairline gap.
        field.Transform.LocalScale = new Vector3(1.002f, 1.2f, 1f);
        var sheen = ItemRig.Part(root.Transform, "Sheen", PlayMeshes.FloorQuad,
            new Material(name + "_Sheen") { Color = PortalSideColor.WithAlpha(0.3f), Texture = PlayTextures.RadialGlow, Unlit = true });
        sheen.Transform.LocalPosition = new Vector3(0f, floor + 0.004f, 0.1f * towardsTrack);
        sheen.Transform.LocalScale = new Vector3(1.6f, 1f, 1.1f);
        var rail = ItemRig.Part(root.Transform, "Rail", Mesh.Primitive(PrimitiveType.Box), ItemRig.Glow(name + "_Rail", Color.FromHex("#E4DAFF")));
        rail.Transform.LocalPosition = new Vector3(0f, floor + 0.035f, edge);
        rail.Transform.LocalScale = new Vector3(1.002f, 0.07f, 0.07f);
        var top = ItemRig.Part(root.Transform, "Top", Mesh.Primitive(PrimitiveType.Box), ItemRig.Glow(name + "_Top", PortalSideColor.WithAlpha(0.6f)));
        top.Transform.LocalPosition = new Vector3(0f, floor + 1.2f, edge);
        top.Transform.LocalScale = new Vector3(1.002f, 0.025f, 0.025f);
        var trigger = root.AddComponent<PortalTrigger>();
        // The trigger has to know its item and its side, the side being what PortalItem.Handle
        // compares with the one last entered. It sits on the look's root, the object that Setup
        // switches on or off.
        trigger.portal = item;
        trigger.ePortal = side;
        // Fills z from -0.5 to 0.5 at the wall's full height, so the hit zone is a whole cell deep
        // although the light stands at its edge.
        ItemRig.Trigger(root, new Vector3(0f, floor + 0.6f, 0f), new Vector3(1f, 1.2f, 1f));
        return root;
    }

    // ---- bounce side and plain side ---------------------------------------------------------

    public static void BuildBounceSide(GameObject go)
    {
        var item = go.AddComponent<BounceSideItem>();
        var look = new GameObject("Bumper", go.Transform);
        // Below this root the uneven scale is cancelled and y = 0 is the floor, so the body, 0.4
        // high about 0.2, stands on it.
        ItemRig.Fit(look.Transform, BounceScale, BouncePos, Vector3.Zero, new Vector3(0f, FloorTopInCell, 0f), Vector3.Zero, Vector3.One);
        var body = ItemRig.Part(look.Transform, "Body", Mesh.Primitive(PrimitiveType.Box), ItemRig.Lit("Bounce_Body", BounceColor, 0.35f));
        body.Transform.LocalPosition = new Vector3(0f, 0.2f, 0f);
        body.Transform.LocalScale = new Vector3(0.9f, 0.4f, 0.42f);
        var glow = ItemRig.Glow("Bounce_Pad", BounceGlowColor);
        foreach (float side in new[] { -1f, 1f })
        {
            var pad = ItemRig.Part(look.Transform, side < 0 ? "PadLeft" : "PadRight", Mesh.Primitive(PrimitiveType.Box), glow);
            // The body's face lies at 0.21 and the pad is 0.02 thick, so the pad runs from 0.205
            // to 0.225: sunk 0.005 into the body and 0.015 proud of it. Resizing the body alone
            // would bury the pads or leave them floating.
            pad.Transform.LocalPosition = new Vector3(0f, 0.2f, 0.215f * side);
            pad.Transform.LocalScale = new Vector3(0.78f, 0.24f, 0.02f);
        }
        var cap = ItemRig.Part(look.Transform, "Cap", Mesh.Primitive(PrimitiveType.Box), ItemRig.Glow("Bounce_Cap", Color.FromHex("#FFF3D6")));
        // Spans 0.395 to 0.425 and so bites 0.005 into the body's top at 0.4, which leaves no gap
        // between them.
        cap.Transform.LocalPosition = new Vector3(0f, 0.41f, 0f);
        cap.Transform.LocalScale = new Vector3(0.9f, 0.03f, 0.3f);

        // Each half of the lane pushes the ball back out the way it came.
        var left = new GameObject("LeftTrigger", go.Transform);
        // Fitted without an offset, so this object's frame is the cell's own. Unlike the look's
        // root it does not start at the floor, hence the FloorTopInCell in the box below.
        ItemRig.Fit(left.Transform, BounceScale, BouncePos, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.One);
        left.AddComponent<BounceSideLeftTrigger>().bounce = item;
        // Covers z from -0.5 to 0, and the right box takes 0 to 0.5. They meet in the middle
        // without overlapping, so the half the ball comes in through decides which trigger it
        // reaches first.
        ItemRig.Trigger(left, new Vector3(0f, FloorTopInCell + 0.45f, -0.25f), new Vector3(0.95f, 0.9f, 0.5f));
        var right = new GameObject("RightTrigger", go.Transform);
        ItemRig.Fit(right.Transform, BounceScale, BouncePos, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.One);
        right.AddComponent<BounceSideRightTrigger>().bounce = item;
        ItemRig.Trigger(right, new Vector3(0f, FloorTopInCell + 0.45f, 0.25f), new Vector3(0.95f, 0.9f, 0.5f));
    }

    /// <summary>A plain side: a low rail along the cell, nothing more.</summary>
    public static void BuildNormalSide(GameObject go)
    {
        var look = new GameObject("Rail", go.Transform);
        ItemRig.Fit(look.Transform, NormalScale, NormalPos, NormalEuler, new Vector3(0f, FloorTopInCell, 0f), Vector3.Zero, Vector3.One);
        var metal = ItemRig.Lit("Side_Rail", RailColor, 0.12f);
        var bar = ItemRig.Part(look.Transform, "Bar", Mesh.Primitive(PrimitiveType.Box), metal);
        // The bar spans 0.385 to 0.455; the posts rise from the floor to 0.42, its middle, so no
        // gap shows between them.
        bar.Transform.LocalPosition = new Vector3(0f, 0.42f, 0f);
        bar.Transform.LocalScale = new Vector3(1.002f, 0.07f, 0.12f);
        foreach (float x in new[] { -0.32f, 0.32f })
        {
            var post = ItemRig.Part(look.Transform, "Post", Mesh.Primitive(PrimitiveType.Box), metal);
            post.Transform.LocalPosition = new Vector3(x, 0.21f, 0f);
            post.Transform.LocalScale = new Vector3(0.08f, 0.42f, 0.08f);
        }
        var strip = ItemRig.Part(look.Transform, "Strip", Mesh.Primitive(PrimitiveType.Box), ItemRig.Glow("Side_Strip", GateNeonColor.WithAlpha(0.9f)));
        strip.Transform.LocalPosition = new Vector3(0f, 0.015f, 0f);
        strip.Transform.LocalScale = new Vector3(1.002f, 0.03f, 0.22f);
    }

    // ---- star ---------------------------------------------------------------------------------

    public static void BuildStar(GameObject go)
    {
        var item = go.AddComponent<StarItem>();
        var gem = ItemRig.Part(go.Transform, "Star", ItemMeshes.Star, ItemRig.Lit("Star_Gem", StarColor, 0.55f));
        // Only the turn is cancelled and no position is passed, so the origin here is the star's
        // centre, not the floor.
        ItemRig.Fit(gem.Transform, Vector3.One, Vector3.Zero, StarEuler, Vector3.Zero, Vector3.Zero, new Vector3(0.62f));
        item.starObject = gem;

        var idle = new GameObject("FxIdle", go.Transform);
        ItemRig.Fit(idle.Transform, Vector3.One, Vector3.Zero, StarEuler, Vector3.Zero, Vector3.Zero, Vector3.One);
        // Pale and thin: a saturated gold over the light floor reads as a brown post, not as light.
        var beamMat = new Material("Star_Beam") { Color = Color.FromHex("#FFF4C4").WithAlpha(0.2f), Texture = PlayTextures.VerticalFade, Unlit = true };
        // The beam stands from the floor under the star (0.87 below it) up through it.
        foreach (float turn in new[] { 0f, 90f })
        {
            var beam = ItemRig.Part(idle.Transform, "Beam", ItemMeshes.Panel, beamMat);
            // At 3.2 high about 0.75 the panel runs from -0.85 to 2.35, its foot 0.02 above the
            // floor.
            beam.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
            // The two panels cross at a right angle, because a single flat panel vanishes when
            // seen edge-on.
            beam.Transform.LocalEulerAngles = new Vector3(0f, turn, 0f);
            beam.Transform.LocalScale = new Vector3(0.36f, 3.2f, 1f);
        }
        var halo = idle.AddComponent<ParticleSystem>();
        halo.Looping = true;
        halo.Duration = 1f;
        halo.Shape = ParticleEmitShape.Sphere;
        halo.ShapeRadius = 0.05f;
        // Without speed the glow stays on the star. Five particles a second living 0.9 seconds
        // keep about 4.5 alive, so their fades overlap into a steady halo.
        halo.StartSpeed = 0f;
        halo.StartLifetime = 0.9f;
        halo.StartSize = new ParticleRange(0.9f, 1.1f);
        halo.StartColor = StarColor.WithAlpha(0.35f);
        halo.ColorOverLifetime = ParticleGradient.FadeOut(Color.White);
        halo.RateOverTime = 5f;
        halo.Additive = true;
        halo.SimulationSpace = ParticleSimulationSpace.Local;
        // A second system with its own settings, kept under the idle root so that fxIdle is one
        // handle for beam, halo and glints.
        var glints = new GameObject("Glints", idle.Transform).AddComponent<ParticleSystem>();
        glints.Looping = true;
        glints.Duration = 1f;
        glints.Shape = ParticleEmitShape.Sphere;
        glints.ShapeRadius = 0.35f;
        glints.StartSpeed = new ParticleRange(0.1f, 0.4f);
        glints.StartLifetime = new ParticleRange(0.6f, 1.1f);
        glints.StartSize = new ParticleRange(0.05f, 0.1f);
        glints.StartColor = Color.FromHex("#FFF1B8");
        glints.ColorOverLifetime = ParticleGradient.FadeOut(Color.White);
        // Negative gravity lets the glints drift upwards.
        glints.GravityModifier = -0.05f;
        glints.RateOverTime = 7f;
        glints.Additive = true;
        // World space leaves glints already born where they are when the star moves, while the
        // halo, in local space, goes with it.
        glints.SimulationSpace = ParticleSimulationSpace.World;
        item.fxIdle = idle;

        // A cube centred on the item is unchanged by the 90 degree turn, so this box needs no
        // LocalBox although it sits on the turned item.
        ItemRig.Trigger(go, Vector3.Zero, new Vector3(0.8f, 0.8f, 0.8f));
    }

    // ---- checkpoint gate ----------------------------------------------------------------------

    public static void BuildCheckPoint(GameObject go)
    {
        var item = go.AddComponent<CheckPointItem>();
        var gate = new GameObject("Gate", go.Transform);
        // Beneath this root the axes follow the cell's again, with z running across the lanes.
        ItemRig.Fit(gate.Transform, Vector3.One, Vector3.Zero, CheckPointEuler, Vector3.Zero, Vector3.Zero, Vector3.One);
        // The gate stands 0.1 above the floor once raised: its frame's y = -0.1 is the floor's top.
        var frame = ItemRig.Lit("Gate_Frame", GateColor, 0.35f);
        // One material serves both post strips and the beam's strip. The animator receives it
        // below, so a colour change reaches all three at once; the line on the floor has its own
        // material and keeps its colour.
        var neon = ItemRig.Glow("Gate_Neon", GateNeonColor);
        foreach (float z in new[] { -3.3f, 3.3f })
        {
            var post = ItemRig.Part(gate.Transform, "Post", Mesh.Primitive(PrimitiveType.Box), frame);
            // 5.7 tall about -0.25, the post runs from -3.1 to 2.6: 3 units below the floor's top,
            // and up to the middle of the beam.
            post.Transform.LocalPosition = new Vector3(0f, -0.25f, z);
            post.Transform.LocalScale = new Vector3(0.24f, 5.7f, 0.24f);
            var strip = ItemRig.Part(gate.Transform, "PostNeon", Mesh.Primitive(PrimitiveType.Box), neon);
            // The post's face is at x = -0.12, and the strip, from -0.135 to -0.115, stands 0.015
            // out of it.
            strip.Transform.LocalPosition = new Vector3(-0.125f, -0.25f, z);
            strip.Transform.LocalScale = new Vector3(0.02f, 5.7f, 0.07f);
        }
        var beam = ItemRig.Part(gate.Transform, "Beam", Mesh.Primitive(PrimitiveType.Box), frame);
        beam.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        // 6.84 is the 6.6 between the post centres plus one post width of 0.24, so the beam ends
        // flush with the posts' outer faces.
        beam.Transform.LocalScale = new Vector3(0.24f, 0.24f, 6.84f);
        var beamNeon = ItemRig.Part(gate.Transform, "BeamNeon", Mesh.Primitive(PrimitiveType.Box), neon);
        beamNeon.Transform.LocalPosition = new Vector3(-0.125f, 2.6f, 0f);
        beamNeon.Transform.LocalScale = new Vector3(0.02f, 0.07f, 6.6f);
        var line = ItemRig.Part(gate.Transform, "Line", Mesh.Primitive(PrimitiveType.Box), ItemRig.Glow("Gate_Line", GateNeonColor.WithAlpha(0.85f)));
        // Spans -0.1 to -0.07, so the line rests on the floor.
        line.Transform.LocalPosition = new Vector3(0f, -0.085f, 0f);
        line.Transform.LocalScale = new Vector3(0.12f, 0.03f, 6.6f);

        // The sign hangs under the beam, leaning back towards the camera above the track.
        var sign = new GameObject("Sign", gate.Transform);
        // The plate, 1.45 tall and tilted by 14 degrees, reaches about 0.70 above this point, to
        // 2.42, just clear of the beam's underside at 2.48.
        sign.Transform.LocalPosition = new Vector3(0f, 1.72f, 0f);
        sign.Transform.LocalEulerAngles = new Vector3(-14f, 90f, 0f);
        var plate = ItemRig.Part(sign.Transform, "Plate", ItemMeshes.Panel, new Material("Gate_Plate") { Color = Color.FromHex("#140D30").WithAlpha(0.78f), Unlit = true });
        // Set 0.04 off the percent panel, so the two flat panels do not share a plane and flicker.
        plate.Transform.LocalPosition = new Vector3(0f, 0f, 0.04f);
        plate.Transform.LocalScale = new Vector3(2.9f, 1.45f, 1f);
        var percent = ItemRig.Part(sign.Transform, "Percent", ItemMeshes.Panel, new Material("Gate_Percent") { Color = item.startColor, Unlit = true });
        // Twice as wide as high, like the 256 by 128 image from ItemTextures.Percent; another
        // ratio would stretch the digits.
        percent.Transform.LocalScale = new Vector3(2.7f, 1.35f, 1f);

        item.rendPercents = percent.GetComponent<MeshRenderer>();
        // Sprites are added in the order of listDefine, so an index means the same share in both
        // lists. ItemTextures caches them, so further gates reuse the same images.
        foreach (int share in CheckPointItem.listDefine) item.spritesPercent.Add(ItemTextures.Percent(share));
        // The gate starts on the first share, which needs listDefine to hold at least one entry.
        item.rendPercents!.Material.Texture = item.spritesPercent[0].Texture;
        var ani = go.AddComponent<CheckPointAnimator>();
        ani.sign = sign.Transform;
        ani.frame = neon;
        // Read while the material still has its built colour, so the animator knows the resting
        // one.
        ani.frameColor = neon.Color;
        item.ani = ani;

        var volume = new GameObject("Trigger", go.Transform);
        ItemRig.Fit(volume.Transform, Vector3.One, Vector3.Zero, CheckPointEuler, Vector3.Zero, Vector3.Zero, Vector3.One);
        volume.AddComponent<CheckPointTrigger>().item = item;
        // The box is only 0.4 thick along x but reaches from y = -4 to 5. Its width follows the
        // lane count while the posts stand at a fixed 3.3, so a new lane count needs the posts
        // moved by hand.
        ItemRig.Trigger(volume, new Vector3(0f, 0.5f, 0f), new Vector3(0.4f, 9f, GameConstance.NumOfHorizontalLine));
    }
}
