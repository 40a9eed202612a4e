using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Vexibeat.Track;
using Zorvek.Utils;

namespace Zorvek.QBL01.Map;

/// <summary>
/// Every object the streamed track ever made — rows, cells, add-ons, jump overlays, the checkpoint marker —
/// kept in creation order and handed out again when idle (switched off), so the running track neither
/// creates nor destroys objects once its window of rows has been filled. Also the registry of the leaders
/// of moving relationship families. All state is static: any component reaches the pool without a reference.
/// Idle objects are found through each kind's <see cref="PoolShelf{T}"/>, never by walking its list: the lists
/// grow with the fullest stretch of track, and a row leaving and a row arriving happen every few frames.
/// </summary>
public class PlatformPool : Behaviour
{
    /// <summary>Holds released add-ons and family leaders; re-created when the scene that held it is gone.</summary>
    public static Transform? container;

    public static readonly List<Node> cacheNodes = new();
    public static readonly List<NodeBlock> cacheBlocks = new();
    public static readonly List<GameObject> cacheJumps = new();
    public static readonly List<GameObject> cacheWalls = new();
    public static readonly List<GameObject> cacheNormalSides = new();
    public static readonly List<GameObject> cachePortalSides = new();
    public static readonly List<GameObject> cacheBounceSides = new();
    public static readonly List<GameObject> cacheStars = new();
    public static readonly List<GameObject> cacheLasers = new();
    public static readonly List<GameObject> cacheStomps = new();
    public static readonly List<GameObject> cacheHammerStrikes = new();
    public static readonly List<GameObject> cacheHammerSwings = new();
    public static readonly List<GameObject> cachePortals = new();
    public static readonly List<GameObject> cacheCheckPoints = new();
    public static readonly List<GameObject> cacheArrowsPassive = new();

    private static readonly PoolShelf<Node> s_nodes = new(cacheNodes, n => n.GameObject);
    private static readonly PoolShelf<NodeBlock> s_blocks = new(cacheBlocks, b => b.GameObject);
    private static readonly PoolShelf<GameObject> s_walls = Shelf(cacheWalls);
    private static readonly PoolShelf<GameObject> s_normalSides = Shelf(cacheNormalSides);
    private static readonly PoolShelf<GameObject> s_portalSides = Shelf(cachePortalSides);
    private static readonly PoolShelf<GameObject> s_bounceSides = Shelf(cacheBounceSides);
    private static readonly PoolShelf<GameObject> s_stars = Shelf(cacheStars);
    private static readonly PoolShelf<GameObject> s_lasers = Shelf(cacheLasers);
    private static readonly PoolShelf<GameObject> s_stomps = Shelf(cacheStomps);
    private static readonly PoolShelf<GameObject> s_hammerStrikes = Shelf(cacheHammerStrikes);
    private static readonly PoolShelf<GameObject> s_hammerSwings = Shelf(cacheHammerSwings);
    private static readonly PoolShelf<GameObject> s_portals = Shelf(cachePortals);
    private static readonly PoolShelf<GameObject> s_arrowsPassive = Shelf(cacheArrowsPassive);

    // Jump overlays are matched by name as well: one shelf per clone name, for the plain copies of GetJump and
    // for the floor's piece copies apart (TakeFloorJump), all of them listed in cacheJumps.
    private static readonly Dictionary<string, PoolShelf<GameObject>> s_jumps = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, PoolShelf<GameObject>> s_floorJumps = new(StringComparer.Ordinal);

    /// <summary>Relationship code → the leader of that moving family.</summary>
    public static Dictionary<string, MovementFakeHandler> dicFakeMovements = new(StringComparer.Ordinal);

    private static readonly Vector3 s_checkPointParking = new(-100f, 0f, 0f);
    private static readonly Vector3 s_checkPointEuler = new(30f, 90f, 0f);

    /// <summary>Called at the end of the level's preparation: the container, and the marker parked out of sight.</summary>
    public void OnPreSetup()
    {
        EnsureContainer();
        GetCheckPoint(s_checkPointParking);
    }

    /// <summary>
    /// Forgets every pooled object. The objects belong to the play scene and go with it; the lists are static
    /// and outlive it, so emptying them keeps the next level from handing out destroyed objects.
    /// </summary>
    public void OnRelease()
    {
        ClearLists();
    }

    // ---- rows and cells -------------------------------------------------------------------------------

    public static Node? GetNode(Transform parent, Vector3 pos)
    {
        if (s_nodes.TakeIdle() is { } node)
        {
            node.Transform.LocalPosition = pos;
            node.GameObject.SetActive(true);
            return node;
        }
        var go = GameObjectUtils.LoadGameObject(parent, TrackTemplates.NodePath);
        if (go is null) return null;
        go.Transform.LocalPosition = pos;
        var created = go.GetComponent<Node>();
        if (created is null)
        {
            Log.Error("PlatformPool: the template " + TrackTemplates.NodePath + " has no Node");
            return null;
        }
        s_nodes.Add(created);
        return created;
    }

    public static NodeBlock? GetBlock(Transform parent, Vector3 pos)
    {
        if (s_blocks.TakeIdle() is { } block)
        {
            block.Transform.SetParent(parent, true);
            block.Transform.LocalPosition = pos;
            block.GameObject.SetActive(true);
            return block;
        }
        var go = GameObjectUtils.LoadGameObject(parent, TrackTemplates.BlockPath);
        if (go is null) return null;
        go.Transform.LocalPosition = pos;
        var created = go.GetComponent<NodeBlock>();
        if (created is null)
        {
            Log.Error("PlatformPool: the template " + TrackTemplates.BlockPath + " has no NodeBlock");
            return null;
        }
        s_blocks.Add(created);
        return created;
    }

    // ---- add-ons --------------------------------------------------------------------------------------

    public static GameObject? GetWall(Transform parent)
    {
        var pos = new Vector3(0f, 0.6f, 0f);
        var go = Reuse(s_walls, parent, pos);
        if (go is not null) return go;
        go = GameObjectUtils.LoadGameObject(parent, TrackTemplates.WallPath);
        if (go is null) return null;
        go.Transform.LocalPosition = pos;
        s_walls.Add(go);
        return go;
    }

    public static GameObject? GetNormalSide(Transform parent)
        => Get(s_normalSides, TrackTemplates.NormalSidePath, parent, new Vector3(1f, 4f, 3f), new Vector3(0f, 2.004f, 0f), new Vector3(270f, 0f, 0f));

    public static GameObject? GetPortalSide(Transform parent)
        => Get(s_portalSides, TrackTemplates.PortalSidePath, parent, new Vector3(GameConstance.SizeOfPlatform, 1f, 1f), new Vector3(0f, 0.125f, 0f), Vector3.Zero);

    public static GameObject? GetBounceSide(Transform parent)
        => Get(s_bounceSides, TrackTemplates.BounceSidePath, parent, new Vector3(0.67f, 2f, 1f), new Vector3(0f, -0.78f, 0f), Vector3.Zero);

    /// <summary>A reused star keeps its position: the star item places itself.</summary>
    public static GameObject? GetStar(Transform parent)
    {
        if (s_stars.TakeIdle() is { } star)
        {
            star.Transform.SetParent(parent, true);
            star.SetActive(true);
            return star;
        }
        var go = GameObjectUtils.LoadGameObject(parent, TrackTemplates.StarPath, Vector3.One, new Vector3(0f, 0.5f, 0f), new Vector3(0f, 0f, 90f));
        if (go is null) return null;
        // A new star stays unseen until it has placed itself.
        var gem = go.GetComponent<StarItem>()?.starObject?.GetComponent<MeshRenderer>();
        if (gem is not null) gem.Enabled = false;
        s_stars.Add(go);
        return go;
    }

    public static GameObject? GetLaser(Transform parent)
        => Get(s_lasers, TrackTemplates.LaserPath, parent, Vector3.One, new Vector3(0f, 0.464f, 0f), Vector3.Zero);

    public static GameObject? GetStomp(Transform parent)
        => Get(s_stomps, TrackTemplates.StompPath, parent, Vector3.One, new Vector3(0f, 0.5f, 0f), Vector3.Zero);

    public static GameObject? GetHammerStrike(Transform parent)
        => Get(s_hammerStrikes, TrackTemplates.HammerStrikePath, parent, Vector3.One, new Vector3(0f, 0.125f, 0f), new Vector3(0f, 90f, 0f));

    public static GameObject? GetHammerSwing(Transform parent)
        => Get(s_hammerSwings, TrackTemplates.HammerSwingPath, parent, Vector3.One, Vector3.Zero, new Vector3(0f, 90f, 0f));

    public static GameObject? GetPortal(Transform parent)
        => Get(s_portals, TrackTemplates.PortalPath, parent, Vector3.One, new Vector3(0f, 0.322f, 0f), new Vector3(0f, 90f, 0f));

    public static GameObject? GetArrowPassive(Transform parent)
        => Get(s_arrowsPassive, TrackTemplates.ArrowPassivePath, parent, Vector3.One, new Vector3(0f, 0.39f, 0f), Vector3.Zero);

    /// <summary>
    /// A jump overlay: an idle copy named <paramref name="jumpName"/> + "(Clone)" moved under
    /// <paramref name="parent"/>, or a new copy of <paramref name="jumpRoot"/> made there with its local placement.
    /// </summary>
    public static GameObject GetJump(string jumpName, GameObject jumpRoot, Transform parent)
    {
        string cloneName = CloneName(jumpName);
        var shelf = JumpShelf(s_jumps, cloneName);
        if (shelf.TakeIdle() is { } jump && jump.Name == cloneName)
        {
            jump.Transform.SetParent(parent, true);
            jump.SetActive(true);
            return jump;
        }
        var copy = CopyVisual(jumpRoot, parent);
        copy.SetActive(true);
        AddJump(shelf, copy);
        return copy;
    }

    /// <summary>An idle floor jump overlay named <paramref name="cloneName"/>, taken off the idle list, or null.</summary>
    internal static GameObject? TakeFloorJump(string cloneName)
        => JumpShelf(s_floorJumps, cloneName).TakeIdle() is { } jump && jump.Name == cloneName ? jump : null;

    /// <summary>Records a floor jump overlay made by the floor (a piece copy named <paramref name="cloneName"/>).</summary>
    internal static void AddFloorJump(string cloneName, GameObject copy) => AddJump(JumpShelf(s_floorJumps, cloneName), copy);

    // Jump cells ask by piece name every time a row is built: the copy's name is made once per name.
    private static readonly Dictionary<string, string> s_cloneNames = new(StringComparer.Ordinal);

    /// <summary><paramref name="name"/> + "(Clone)", the name a copy of it carries.</summary>
    internal static string CloneName(string name)
    {
        if (!s_cloneNames.TryGetValue(name, out var clone)) s_cloneNames[name] = clone = name + "(Clone)";
        return clone;
    }

    private static PoolShelf<GameObject> JumpShelf(Dictionary<string, PoolShelf<GameObject>> shelves, string cloneName)
    {
        if (!shelves.TryGetValue(cloneName, out var shelf)) shelves[cloneName] = shelf = Shelf(new List<GameObject>());
        return shelf;
    }

    private static void AddJump(PoolShelf<GameObject> shelf, GameObject copy)
    {
        shelf.Add(copy);
        cacheJumps.Add(copy);
    }

    /// <summary>
    /// The one checkpoint marker of the level, moved to <paramref name="pos"/> (world). Unlike the other kinds
    /// the marker in use is the one taken: a new one is made only when none is switched on.
    /// </summary>
    public static GameObject? GetCheckPoint(Vector3 pos)
    {
        foreach (var marker in cacheCheckPoints)
        {
            if (!EngineObject.IsLive(marker) || !marker.ActiveSelf) continue;
            marker.Transform.Position = pos;
            return marker;
        }
        var go = GameObjectUtils.LoadGameObject(null, TrackTemplates.CheckPointPath, Vector3.One, pos, s_checkPointEuler);
        if (go is null) return null;
        cacheCheckPoints.Add(go);
        return go;
    }

    // ---- release --------------------------------------------------------------------------------------

    /// <summary>Moves <paramref name="obj"/> under the pool's container (keeping its world placement) and switches it off.</summary>
    public static void ReleaseGameObject(GameObject? obj)
    {
        if (obj is null) return;
        obj.Transform.SetParent(EnsureContainer(), true);
        obj.SetActive(false);
    }

    /// <summary>Switches a row off where it stands.</summary>
    public static void ReleaseNode(GameObject? obj) => obj?.SetActive(false);

    // ---- family leaders -------------------------------------------------------------------------------

    /// <summary>Starts a new leader for the family of <paramref name="mapAttribute"/> at <paramref name="startPos"/>, replacing any old one.</summary>
    public static MovementFakeHandler CreateFakeMovement(MapAttribute mapAttribute, Vector3 startPos)
    {
        string key = mapAttribute.relationship.full;
        if (dicFakeMovements.Remove(key, out var old) && EngineObject.IsLive(old))
        {
            // The leader's object holds nothing else, so it goes with its handler.
            EngineObject.Destroy(old.GameObject);
        }
        var go = new GameObject("fakeMovement");
        go.Transform.SetParent(EnsureContainer(), false);
        go.Transform.Position = startPos;
        var handler = go.AddComponent<MovementFakeHandler>();
        handler.Handle(mapAttribute, startPos);
        dicFakeMovements[key] = handler;
        return handler;
    }

    public static MovementFakeHandler? GetFakeMovment(MapAttribute mapAttribute)
        => dicFakeMovements.TryGetValue(mapAttribute.relationship.full, out var h) ? h : null;

    // ---- helpers --------------------------------------------------------------------------------------

    internal static void ResetForTests()
    {
        ClearLists();
        container = null;
    }

    private static void ClearLists()
    {
        s_nodes.Clear();
        s_blocks.Clear();
        cacheJumps.Clear();
        s_jumps.Clear();
        s_floorJumps.Clear();
        s_walls.Clear();
        s_normalSides.Clear();
        s_portalSides.Clear();
        s_bounceSides.Clear();
        s_stars.Clear();
        s_lasers.Clear();
        s_stomps.Clear();
        s_hammerStrikes.Clear();
        s_hammerSwings.Clear();
        s_portals.Clear();
        cacheCheckPoints.Clear();
        s_arrowsPassive.Clear();
        dicFakeMovements.Clear();
        PortalItem.ResetCrossing();
        // Class-wide state of the arrows and hazards belongs to the level that is going: a shake frozen by a
        // death would otherwise keep its flag, and placed rows' arrow groups would wait for a ball that never comes.
        ArrowActiveItem.ClearGroups();
        ArrowStaticItem.ClearGroups();
        HammerItemEvent.isShaking = false;
        LaserItem.isShaking = false;
        StompItem.isShaking = false;
    }

    private static Transform EnsureContainer()
    {
        if (container is null || !EngineObject.IsLive(container))
            container = new GameObject("PoolContainer").Transform;
        return container;
    }

    private static PoolShelf<GameObject> Shelf(List<GameObject> list) => new(list, go => go);

    private static GameObject? Reuse(PoolShelf<GameObject> shelf, Transform parent, Vector3 pos)
    {
        if (shelf.TakeIdle() is { } go)
        {
            go.Transform.SetParent(parent, true);
            go.SetActive(true);
            go.Transform.LocalPosition = pos;
            return go;
        }
        return null;
    }

    private static GameObject? Get(PoolShelf<GameObject> shelf, string path, Transform parent, Vector3 scale, Vector3 pos, Vector3 euler)
    {
        var go = Reuse(shelf, parent, pos);
        if (go is not null) return go;
        go = GameObjectUtils.LoadGameObject(parent, path, scale, pos, euler);
        if (go is null) return null;
        shelf.Add(go);
        return go;
    }

    /// <summary>A jump overlay is only seen, never touched: a copy of the object's placement and look is enough.</summary>
    private static GameObject CopyVisual(GameObject source, Transform parent)
    {
        var copy = new GameObject(source.Name + "(Clone)");
        copy.Transform.SetParent(parent, false);
        copy.Transform.LocalPosition = source.Transform.LocalPosition;
        copy.Transform.LocalRotation = source.Transform.LocalRotation;
        copy.Transform.LocalScale = source.Transform.LocalScale;
        var renderer = source.GetComponent<MeshRenderer>();
        if (renderer is not null)
        {
            var r = copy.AddComponent<MeshRenderer>();
            r.Mesh = renderer.Mesh;
            r.Material = renderer.Material;
            r.Enabled = renderer.Enabled;
            r.CastsShadow = renderer.CastsShadow;
        }
        return copy;
    }
}
