/*
 * Turns an empty GameObject into a laser, stomp, hammer or wall hazard, and gives the resource
 * store one builder per hazard path through RegisterDefaults. Each builder adds the item
 * component, hangs meshes and trigger boxes below it, and stores the parts that the component
 * needs in its public fields. The laser's trigger starts disabled and the stomp's and wall's
 * deadly parts start inactive, while the hammer heads are live from the start. Heights are worked
 * out from the floor in the item's own frame, so they depend on the pool offsets kept here.
 * Palette materials and the small sphere are made on first use and shared by later builds.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Track;

namespace Zorvek.QBL01.Map;

/// <summary>
/// The hazards' looks, built from meshes in code: dark metal bodies with red light wherever they can kill, laid
/// out in each item's own frame under the placement the pool gives it. Every deadly part carries a trigger box
/// with a <see cref="HitObstacleCollider"/> naming the hazard.
/// </summary>
public static class HazardTemplates
{
    public static readonly Color DangerColor = Color.FromHex("#FF2E4C");
    /// <summary>
    /// Used for parts that announce a hazard without killing, such as the stomp's ring and the
    /// hinge stripe; red is kept for danger.
    /// </summary>
    public static readonly Color WarnColor = Color.FromHex("#FFB02E");
    public static readonly Color BodyColor = Color.FromHex("#2B2540");
    public static readonly Color MetalColor = Color.FromHex("#6A6488");

    /// <summary>Height of the laser's gun above the post's top, and its beam's length per unit of the gun's scale.</summary>
    public const float LaserGunY = 0.5f;
    /// <summary>
    /// Multiply by the gun's y scale to get the beam's height: the built scale of 5 gives 0.04 * 5
    /// = 0.2 units. The three beam cylinders and the trigger box use the same figure, so light and
    /// deadly zone grow together.
    /// </summary>
    public const float LaserBeamPerUnit = 0.04f;
    /// <summary>Width of the column a fired laser makes deadly.</summary>
    public const float LaserColumnWidth = 0.8f;

    // The pool's placement of each hazard under its cell.
    private const float LaserPoolY = 0.464f, StompPoolY = 0.5f, StrikePoolY = 0.125f, WallPoolY = 0.6f;

    /// <summary>
    /// Caches behind the properties below. Every part using one of these properties holds the same
    /// Material object, so recolouring it on one hazard recolours it on the others.
    /// </summary>
    private static Material? s_body, s_metal, s_danger, s_dangerSoft, s_warn, s_white;

    private static Material Body => s_body ??= ItemRig.Lit("Hazard_Body", BodyColor, 0.15f);
    private static Material Metal => s_metal ??= ItemRig.Lit("Hazard_Metal", MetalColor, 0.1f);
    private static Material Danger => s_danger ??= ItemRig.Glow("Hazard_Danger", DangerColor);
    /// <summary>
    /// Same red as Danger at 35% alpha, for trims and the dot's halo.
    /// </summary>
    private static Material DangerSoft => s_dangerSoft ??= ItemRig.Glow("Hazard_DangerSoft", DangerColor, 0.35f);
    private static Material Warn => s_warn ??= ItemRig.Glow("Hazard_Warn", WarnColor);
    private static Material White => s_white ??= ItemRig.Glow("Hazard_Core", Color.FromHex("#FFE3E8"));

    /// <summary>
    /// The paths come from TrackTemplates, so a new hazard needs both a path there and a line here.
    /// The passive arrow is registered with the rest, though its builder lives in ArrowTemplates.
    /// </summary>
    public static void RegisterDefaults(ResourceStore store)
    {
        Register(store, TrackTemplates.LaserPath, BuildLaser);
        Register(store, TrackTemplates.StompPath, BuildStomp);
        Register(store, TrackTemplates.HammerStrikePath, BuildHammerStrike);
        Register(store, TrackTemplates.HammerSwingPath, BuildHammerSwing);
        Register(store, TrackTemplates.WallPath, BuildWall);
        Register(store, TrackTemplates.ArrowPassivePath, ArrowTemplates.BuildArrowPassive);
    }

    /// <summary>
    /// A path that already has a template keeps it. This lets a caller register its own look first,
    /// and makes a second RegisterDefaults on the same store add nothing.
    /// </summary>
    private static void Register(ResourceStore store, string path, Action<GameObject> build)
    {
        if (!store.HasTemplate(path)) store.RegisterTemplate(path, build);
    }

    /// <summary>
    /// Position and scale are local to the parent, so any scale on the parent multiplies both. The
    /// box is only a look: it gets no collider.
    /// </summary>
    private static GameObject Box(Transform parent, string name, Material m, Vector3 pos, Vector3 scale)
    {
        var go = ItemRig.Part(parent, name, Mesh.Primitive(PrimitiveType.Box), m);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>
    /// Puts the trigger and the HitObstacleCollider on the same object. Center and size are in that
    /// object's local space, so its scale enlarges the deadly zone too. The kind is the cause of
    /// death passed on to the ball. Returns the object it was given.
    /// </summary>
    private static GameObject Deadly(GameObject go, string kind, Vector3 center, Vector3 size)
    {
        ItemRig.Trigger(go, center, size);
        go.AddComponent<HitObstacleCollider>().kind = kind;
        return go;
    }

    // ---- laser: a post, a lid, a charging dot, a beam that shoots up -----------------------------------

    public static void BuildLaser(GameObject go)
    {
        // The component finds its parts through the fields filled in below, so a part left
        // unassigned here stays null in the item.
        var item = go.AddComponent<LaserItem>();
        // The item stands on its post's top: the post hangs down to the floor, a third of a unit per step of its scale.
        var bot = new GameObject("bot", go.Transform);
        // Offset and y scale are both 0.3335, which puts the post's top at y = 0 of "bot" with the
        // mesh running from 0 to 1 in y. Scaling "bot" therefore stretches the post downwards
        // only: a y scale of 3 reaches about 1 unit down.
        var post = ItemRig.Part(bot.Transform, "Post", HazardMeshes.Cylinder, Metal);
        post.Transform.LocalPosition = new Vector3(0f, -0.3335f, 0f);
        post.Transform.LocalScale = new Vector3(0.26f, 0.3335f, 0.26f);
        item.bot = bot.Transform;

        // Centre 0.25 and height 0.5 make the housing span 0 to 0.5, so its top meets LaserGunY,
        // where the beam begins.
        Box(go.Transform, "Housing", Body, new Vector3(0f, 0.25f, 0f), new Vector3(0.46f, 0.5f, 0.46f));
        // The emitter's face looks the way the code points (local +z).
        Box(go.Transform, "Face", Danger, new Vector3(0f, 0.32f, 0.232f), new Vector3(0.3f, 0.07f, 0.02f));
        Box(go.Transform, "Collar", DangerSoft, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.04f, 0.5f));

        // The pivot is at the lid's upper face: the lid hangs from 0.6 down to 0.52, and the red
        // rim sits just under it, above the housing's top at 0.5. Moving this node carries both.
        var top = new GameObject("laserTop", go.Transform);
        top.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        Box(top.Transform, "Lid", Metal, new Vector3(0f, -0.04f, 0f), new Vector3(0.5f, 0.08f, 0.5f));
        Box(top.Transform, "LidRim", Danger, new Vector3(0f, -0.085f, 0f), new Vector3(0.52f, 0.015f, 0.52f));
        item.laserTop = top.Transform;

        var dot = ItemRig.Part(go.Transform, "dotEff", Mesh.Primitive(PrimitiveType.Sphere), Danger);
        var halo = ItemRig.Part(dot.Transform, "Halo", Mesh.Primitive(PrimitiveType.Sphere), DangerSoft);
        // The halo is a child of the dot, so the scales multiply: 0.04 * 3 = 0.12 units across for
        // the dot and 0.12 * 2.2 = 0.264 for the halo.
        halo.Transform.LocalScale = new Vector3(2.2f);
        dot.Transform.LocalScale = new Vector3(3f);
        // A unit sphere scaled 3 would be 3 units across: the dot's mesh is a small sphere under the scaled node.
        dot.GetComponent<MeshRenderer>()!.Mesh = SmallSphere;
        // The halo needs the small mesh as well, since it inherits the dot's scale of 3.
        halo.GetComponent<MeshRenderer>()!.Mesh = SmallSphere;
        item.dotEff = dot;

        var gun = new GameObject("gun", go.Transform);
        gun.Transform.LocalPosition = new Vector3(0f, LaserGunY, 0f);
        // Child widths are written for this x and z scale of 10: the beam's 0.024 becomes 0.24
        // units, the glow's 0.06 becomes 0.6 and the trigger's 0.08 becomes 0.8. Changing it
        // alters the deadly width along with the look.
        gun.Transform.LocalScale = new Vector3(10f, 5f, 10f);
        var core = ItemRig.Part(gun.Transform, "Core", HazardMeshes.Cylinder, White);
        core.Transform.LocalScale = new Vector3(0.006f, LaserBeamPerUnit, 0.006f);
        core.Transform.LocalScale = new Vector3(0.009f, LaserBeamPerUnit, 0.009f);
        var beam = ItemRig.Part(gun.Transform, "Beam", HazardMeshes.Cylinder, ItemRig.Glow("Laser_Beam", DangerColor, 0.7f));
        beam.Transform.LocalScale = new Vector3(0.024f, LaserBeamPerUnit, 0.024f);
        var glow = ItemRig.Part(gun.Transform, "Glow", HazardMeshes.Cylinder, ItemRig.Glow("Laser_Glow", DangerColor, 0.22f));
        glow.Transform.LocalScale = new Vector3(0.06f, LaserBeamPerUnit, 0.06f);
        // Centred at half its height, so the box starts at the gun's origin and grows upwards only
        // as the gun is stretched in y. Its 0.08 times the scale of 10 equals LaserColumnWidth;
        // keep the two in step.
        var box = ItemRig.Trigger(gun, new Vector3(0f, LaserBeamPerUnit * 0.5f, 0f), new Vector3(0.08f, LaserBeamPerUnit, 0.08f));
        // The gun itself stays active, so this switch is what keeps the laser harmless until it
        // fires. The item receives the box to turn it on, which is why the trigger is made here
        // and not through Deadly.
        box.Enabled = false;
        gun.AddComponent<HitObstacleCollider>().kind = "laser";
        item.gun = gun.Transform;
        item.beamCollider = box;

        // The cell the beam will stand on, marked on the floor from the start (the set-up puts it on the floor).
        var zone = new GameObject("zone", go.Transform);
        // Purely a marking, with no collider. It has its own material because it needs the radial
        // glow texture, which ItemRig.Glow does not set.
        var disc = ItemRig.Part(zone.Transform, "Disc", HazardMeshes.FlatDisc,
            new Material("Laser_Zone") { Color = DangerColor.WithAlpha(0.3f), Texture = PlayTextures.RadialGlow, Unlit = true });
        disc.Transform.LocalScale = new Vector3(1.1f, 1f, 1.1f);
        var ring = ItemRig.Part(zone.Transform, "Ring", HazardMeshes.FlatRing, ItemRig.Glow("Laser_ZoneRing", DangerColor, 0.7f));
        ring.Transform.LocalScale = new Vector3(0.84f, 1f, 0.84f);
        item.zone = zone.Transform;
    }

    private static Mesh? s_smallSphere;

    /// <summary>A sphere 0.04 across, for parts that are scaled up from a small rest size.</summary>
    private static Mesh SmallSphere => s_smallSphere ??= Scaled(Mesh.Primitive(PrimitiveType.Sphere), 0.04f, "SmallSphere");

    /// <summary>
    /// Scales the vertices about the origin. The normals are reused because an even scale does not
    /// turn them. UVs are not carried over, so the result suits untextured materials.
    /// </summary>
    private static Mesh Scaled(Mesh source, float k, string name)
    {
        if (source.Vertices.Length == 0)
        {
            // Primitives are made by the drawing host; build our own round one.
            return UvSphere(name, 0.5f * k, 12, 8);
        }
        return new Mesh(name) { Vertices = source.Vertices.Select(v => v * k).ToArray(), Normals = source.Normals, Triangles = source.Triangles };
    }

    /// <summary>
    /// Builds rings from the +y pole (phi = 0) to the -y pole (phi = pi). Each ring holds segments
    /// + 1 vertices, the last repeating the first, so the triangle loop needs no wrap-around. With
    /// 12 segments and 8 rings that makes 9 * 13 = 117 vertices.
    /// </summary>
    private static Mesh UvSphere(string name, float r, int segments, int rings)
    {
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float th = MathF.Tau * j / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(th), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(th));
                verts.Add(n * r);
                normals.Add(n);
            }
        }
        var tris = new List<int>();
        int row = segments + 1;
        for (int i = 0; i < rings; i++)
            for (int j = 0; j < segments; j++)
            {
                // a and b are the same column on neighbouring rings, and b + 1 and a + 1 are the
                // next column, so the two triangles cover one quad.
                int a = i * row + j, b = a + row;
                foreach (var (p, q, s) in new[] { (a, b, b + 1), (a, b + 1, a + 1) })
                {
                    var face = Vector3.Cross(verts[q] - verts[p], verts[s] - verts[p]);
                    // At the poles a whole ring falls on one point, so one triangle of each quad
                    // there has no area and is dropped. For 12 by 8 this leaves 192 - 24 = 168
                    // triangles. The limit is tiny because the sphere's radius is only 0.02.
                    if (face.LengthSquared() < 1e-16f) continue;
                    // Compares the face with its vertex normals and swaps two corners if it points
                    // inwards, so all triangles end up wound the same way whatever the order
                    // above.
                    if (Vector3.Dot(face, normals[p] + normals[q] + normals[s]) < 0f) { tris.Add(p); tris.Add(s); tris.Add(q); }
                    else { tris.Add(p); tris.Add(q); tris.Add(s); }
                }
            }
        return new Mesh(name) { Vertices = verts.ToArray(), Normals = normals.ToArray(), Triangles = tris.ToArray() };
    }

    // ---- stomp: a blinking marker, then a pillar of light dropping onto the cell -----------------------

    public static void BuildStomp(GameObject go)
    {
        var item = go.AddComponent<StompItem>();
        // FloorTopInCell is measured in the cell's frame, while the parts are placed in the item's
        // frame, which the pool raises by StompPoolY. Subtracting it brings the parts back down to
        // the floor.
        float floor = ItemTemplates.FloorTopInCell - StompPoolY;
        var circle = ItemRig.Part(go.Transform, "circle", HazardMeshes.FlatRing, ItemRig.Glow("Stomp_Ring", WarnColor, 0.75f));
        // The small lifts stack the flat marks: ring at 0.006, warning disc at 0.008. At equal
        // heights their surfaces would flicker against each other.
        circle.Transform.LocalPosition = new Vector3(0f, floor + 0.006f, 0f);
        circle.Transform.LocalScale = new Vector3(0.86f, 1f, 0.86f);
        item.circle = circle;

        var warning = ItemRig.Part(go.Transform, "fxWarning", HazardMeshes.FlatDisc, ItemRig.Glow("Stomp_Warning", DangerColor, 0.85f));
        warning.Transform.LocalPosition = new Vector3(0f, floor + 0.008f, 0f);
        warning.Transform.LocalScale = new Vector3(0.9f, 1f, 0.9f);
        item.fxWarning = warning.GetComponent<MeshRenderer>();
        // The item holds the renderer, not the object, so the object has to be activated before
        // the warning can be seen.
        warning.SetActive(false);

        var laser = new GameObject("laser", go.Transform);
        var line = new GameObject("laserLine", laser.Transform);
        line.Transform.LocalPosition = new Vector3(0f, floor, 0f);
        // Children are sized for this scale: 0.14 * 6 = 0.84 units wide and 0.1 * 27 = 2.7 units
        // high. The cap disc below sits outside this node and repeats the 2.7 and 0.84 by hand, so
        // change them together.
        line.Transform.LocalScale = new Vector3(6f, 27f, 6f);
        var pillar = ItemRig.Part(line.Transform, "Pillar", HazardMeshes.Cylinder, ItemRig.Glow("Stomp_Pillar", Color.FromHex("#FF3A2A"), 0.5f));
        pillar.Transform.LocalScale = new Vector3(0.14f, 0.1f, 0.14f);
        var pillarCore = ItemRig.Part(line.Transform, "Core", HazardMeshes.Cylinder, ItemRig.Glow("Stomp_Core", Color.FromHex("#FFD9C8"), 0.9f));
        pillarCore.Transform.LocalScale = new Vector3(0.06f, 0.1f, 0.06f);
        var rim = ItemRig.Part(line.Transform, "Foot", HazardMeshes.FlatDisc,
            new Material("Stomp_Foot") { Color = Color.FromHex("#FF5A3C").WithAlpha(0.6f), Texture = PlayTextures.RadialGlow, Unlit = true });
        // Multiplied by the y scale of 27 this is about 0.011 units, just above the warning disc.
        rim.Transform.LocalPosition = new Vector3(0f, 0.0004f, 0f);
        rim.Transform.LocalScale = new Vector3(0.3f, 1f, 0.3f);
        // Has the same width and height as the pillar, so the visible column and the deadly one
        // agree. The box lies on the line node and follows its scale.
        Deadly(line, "stomp", new Vector3(0f, 0.05f, 0f), new Vector3(0.14f, 0.1f, 0.14f));
        var dotTop = ItemRig.Part(laser.Transform, "dotTop", HazardMeshes.FlatDisc, ItemRig.Glow("Stomp_Top", Color.FromHex("#FFF0C0")));
        dotTop.Transform.LocalPosition = new Vector3(0f, floor + 2.7f + 0.01f, 0f);
        dotTop.Transform.LocalScale = new Vector3(0.84f, 1f, 0.84f);
        // Switched off separately from its parent, so activating "laser" shows the pillar but not
        // yet the cap.
        dotTop.SetActive(false);
        // Turns off the light and its trigger together; the stomp cannot kill before this object
        // is activated.
        laser.SetActive(false);
        item.laser = laser;
        item.laserLine = line;
        item.dotTop = dotTop;
    }

    // ---- striking hammer: a mallet on a floor hinge, raised, that slams down the arm's length away ----

    /// <summary>The strike clip: raised, a wind-up from row 40, the slam landing at row 50 (the ball's arrival), up again by row 62.</summary>
    public static AnimationClip StrikeClip()
    {
        // Key times are counted in rows and multiplied by this, so the clip's pace follows
        // HammerItem.ClipSecondsPerRow. The arm leans back to -25 degrees by row 47, swings to 90
        // in three rows, rests until row 53 and then rises.
        float r = HammerItem.ClipSecondsPerRow;
        var clip = new AnimationClip(HammerItem.StrikeClip, 62f * r);
        clip.Track("Connecter", ClipProperty.LocalEulerAngles)
            .Key(0f, Vector3.Zero)
            .Key(40f * r, Vector3.Zero, Ease.InOutSine)
            .Key(47f * r, new Vector3(-25f, 0f, 0f), Ease.InQuad)
            .Key(50f * r, new Vector3(90f, 0f, 0f))
            .Key(53f * r, new Vector3(90f, 0f, 0f), Ease.InOutQuad)
            .Key(62f * r, Vector3.Zero);
        // Fires at the same row as the 90 degree key. If the landing moves, move both, or the
        // floor hit will not match the picture.
        clip.AddEvent(50f * r, HammerItemEvent.HitFloorEvent);
        return clip;
    }

    public static void BuildHammerStrike(GameObject go)
    {
        var item = go.AddComponent<HammerItem>();
        // Same step from cell frame to item frame as for the stomp, with this hazard's own pool
        // offset.
        float floor = ItemTemplates.FloorTopInCell - StrikePoolY;
        var assembly = new GameObject("hammer", go.Transform);
        assembly.Transform.LocalPosition = new Vector3(0f, floor, 0f);
        Box(assembly.Transform, "Hinge", Body, new Vector3(0f, 0.15f, 0f), new Vector3(0.5f, 0.3f, 0.5f));
        Box(assembly.Transform, "HingeStripe", Warn, new Vector3(0f, 0.29f, 0f), new Vector3(0.52f, 0.03f, 0.52f));
        // StrikeClip's track addresses this object by name. Renaming it in one place only would
        // leave the arm without its motion.
        var arm = new GameObject("Connecter", assembly.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        Box(arm.Transform, "Arm", Metal, new Vector3(0f, 0.5f, 0f), new Vector3(0.12f, 1f, 0.12f));
        // The head's own z runs along the arm (its scale 2 / length against the arm's length).
        var head = new GameObject("Head", arm.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        head.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var mallet = ItemRig.Part(head.Transform, "Mallet", HazardMeshes.Cylinder, Body);
        mallet.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        mallet.Transform.LocalPosition = new Vector3(0.35f, 0f, 0f);
        // After the quarter turn about z, the cylinder's length of 0.7 lies along the head's x,
        // from -0.35 to 0.35, and its 0.56 along the head's y.
        mallet.Transform.LocalScale = new Vector3(0.56f, 0.7f, 0.28f);
        var face = ItemRig.Part(head.Transform, "Face", HazardMeshes.Cylinder, Danger);
        face.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        face.Transform.LocalPosition = new Vector3(0.36f, 0f, 0f);
        // Slightly longer and thinner than the mallet, so the red shows only as a cap standing out
        // 0.01 at either end.
        face.Transform.LocalScale = new Vector3(0.5f, 0.72f, 0.22f);
        // Encloses the mallet. With the arm at 90 degrees the head is 1 unit ahead and 0.3 above
        // the floor, and the 0.56 side stands upright, so the deadly zone spans 0.02 to 0.58 above
        // the floor.
        Deadly(head, "hammer", Vector3.Zero, new Vector3(0.7f, 0.56f, 0.28f));

        // The animation sits on the assembly, the parent of "Connecter", and the event receiver
        // shares that object so that the clip's floor hit can reach it.
        var anim = assembly.AddComponent<ClipAnimation>();
        anim.AddClip(StrikeClip());
        var events = assembly.AddComponent<HammerItemEvent>();
        events.item = item;
        item.hammer = assembly.Transform;
        item.connecter = arm.Transform;
        item.head = head.Transform;
        item.anim = anim;
    }

    // ---- swinging hammer: a gantry over the lane, an arm turning round with a wide head ----------------

    public const float SwingPivotHeight = 2.95f, SwingArm = 2.3f;
    /// <summary>Width across the lanes of a swinging head of length 1.</summary>
    public const float SwingHeadWidth = 0.9f;

    /// <summary>
    /// Uses the same HammerItem as the strike but adds no clip and leaves anim unset, so the arm's
    /// turning has to come from elsewhere. No pool offset is subtracted, so the item's origin is
    /// taken to be at the cell's own height.
    /// </summary>
    public static void BuildHammerSwing(GameObject go)
    {
        var item = go.AddComponent<HammerItem>();
        float floor = ItemTemplates.FloorTopInCell;
        var assembly = new GameObject("hammer", go.Transform);
        assembly.Transform.LocalPosition = new Vector3(0f, floor, 0f);
        // The posts' inner faces are at 0.56 either side of the centre, which leaves room for a
        // head of length 1, reaching 0.45 each way.
        foreach (float z in new[] { -0.62f, 0.62f })
            Box(assembly.Transform, "Post", Metal, new Vector3(0f, SwingPivotHeight * 0.5f, z), new Vector3(0.12f, SwingPivotHeight, 0.12f));
        Box(assembly.Transform, "Bar", Body, new Vector3(0f, SwingPivotHeight, 0f), new Vector3(0.2f, 0.2f, 1.4f));
        var arm = new GameObject("Connecter", assembly.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, SwingPivotHeight, 0f);
        Box(arm.Transform, "Arm", Metal, new Vector3(0f, SwingArm * 0.5f, 0f), new Vector3(0.1f, SwingArm, 0.1f));
        // The head's own y runs across the lanes, so its length scale widens it.
        var head = new GameObject("Head", arm.Transform);
        // The arm is built pointing up, with the head 5.25 above the floor. Half a turn later the
        // head's centre is 2.95 - 2.3 = 0.65 above it.
        head.Transform.LocalPosition = new Vector3(0f, SwingArm, 0f);
        head.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var drum = ItemRig.Part(head.Transform, "Drum", HazardMeshes.Cylinder, Body);
        drum.Transform.LocalPosition = new Vector3(0f, -0.45f, 0f);
        drum.Transform.LocalScale = new Vector3(0.6f, 0.9f, 0.6f);
        var band = ItemRig.Part(head.Transform, "Band", HazardMeshes.Cylinder, Danger);
        band.Transform.LocalPosition = new Vector3(0f, -0.47f, 0f);
        band.Transform.LocalScale = new Vector3(0.62f, 0.94f, 0.62f);
        // A narrow red belt round the drum's middle, from -0.1 to 0.1 along its length. At 0.63
        // against the drum's 0.6 it stands out enough to be seen.
        band.Transform.LocalScale = new Vector3(0.63f, 0.2f, 0.63f);
        band.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        // The y size of 0.9 is SwingHeadWidth at length 1. Hanging straight down, the box spans
        // 0.35 to 0.95 above the floor.
        Deadly(head, "hammer", Vector3.Zero, new Vector3(0.6f, 0.9f, 0.6f));
        item.hammer = assembly.Transform;
        item.connecter = arm.Transform;
        item.head = head.Transform;
    }

    // ---- wall: posts with a glowing dot, a beam from the end post back to the start post --------------

    public static void BuildWall(GameObject go)
    {
        var item = go.AddComponent<WallItem>();
        float floor = ItemTemplates.FloorTopInCell - WallPoolY;
        // Both posts and both dots are built at the same spot in the item's frame and start
        // inactive; they have to be placed before they are shown.
        item.wall1 = WallPost(go.Transform, "wall1", floor);
        item.wall2 = WallPost(go.Transform, "wall2", floor);
        item.GlowDot1 = GlowDot(go.Transform, "GlowDot1", floor);
        item.GlowDot2 = GlowDot(go.Transform, "GlowDot2", floor);
        var beam = new GameObject("laser", go.Transform);
        var core = ItemRig.Part(beam.Transform, "Core", HazardMeshes.Cylinder, White);
        // The beam's children are 0.1 long, so its y scale sets the reach: a y scale of 20 gives 2
        // units. The beam node itself is left unscaled here.
        core.Transform.LocalScale = new Vector3(1f / 120f, 0.1f, 1f / 120f);
        var ray = ItemRig.Part(beam.Transform, "Ray", HazardMeshes.Cylinder, ItemRig.Glow("Wall_Beam", DangerColor, 0.75f));
        ray.Transform.LocalScale = new Vector3(1f / 60f, 0.1f, 1f / 60f);
        // The trigger has the same length as the light but is 0.05 wide against the ray's 1/60,
        // three times as wide, before the beam's own scale.
        Deadly(beam, "wall", new Vector3(0f, 0.05f, 0f), new Vector3(0.05f, 0.1f, 0.05f));
        beam.SetActive(false);
        item.laser = beam.Transform;
        var circle = ItemRig.Part(go.Transform, "circle", HazardMeshes.FlatRing, ItemRig.Glow("Wall_Ring", DangerColor, 0.55f));
        circle.Transform.LocalPosition = new Vector3(0f, floor + 0.006f, 0f);
        circle.Transform.LocalScale = new Vector3(0.8f, 1f, 0.8f);
        circle.SetActive(false);
        item.circle = circle;
    }

    /// <summary>
    /// Builds one post from the floor up, inactive, so neither its look nor its trigger counts
    /// until it is activated. The cap starts at 1.29, slightly inside the pillar's top at 1.3,
    /// which leaves no gap.
    /// </summary>
    private static GameObject WallPost(Transform parent, string name, float floor)
    {
        var post = new GameObject(name, parent);
        Box(post.Transform, "Pillar", Body, new Vector3(0f, floor + 0.65f, 0f), new Vector3(0.3f, 1.3f, 0.3f));
        Box(post.Transform, "Cap", Metal, new Vector3(0f, floor + 1.32f, 0f), new Vector3(0.36f, 0.06f, 0.36f));
        // The emitter faces the post's partner (local +z).
        Box(post.Transform, "Emitter", Danger, new Vector3(0f, floor + 0.671f, 0.155f), new Vector3(0.18f, 0.18f, 0.02f));
        Box(post.Transform, "Stripe", DangerSoft, new Vector3(0f, floor + 1.05f, 0f), new Vector3(0.32f, 0.04f, 0.32f));
        // Covers exactly the pillar; the cap, stripe and emitter that stick out of it are not
        // deadly.
        Deadly(post, "wall", new Vector3(0f, floor + 0.65f, 0f), new Vector3(0.3f, 1.3f, 0.3f));
        post.SetActive(false);
        return post;
    }

    /// <summary>
    /// A marker only, without a trigger. Its centre at 1.45 and size of 0.14 leave it floating 0.03
    /// above the post's cap, which ends at 1.35.
    /// </summary>
    private static GameObject GlowDot(Transform parent, string name, float floor)
    {
        var dot = ItemRig.Part(parent, name, Mesh.Primitive(PrimitiveType.Sphere), Danger);
        dot.Transform.LocalPosition = new Vector3(0f, floor + 1.45f, 0f);
        dot.Transform.LocalScale = new Vector3(0.14f);
        dot.SetActive(false);
        return dot;
    }
}
