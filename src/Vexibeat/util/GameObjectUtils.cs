/*
 * Gathers static helpers for building and adjusting scene objects. Loading by path goes through
 * ResourceStore.Current, and template loads pass through LoadPrefab, which logs a failure and
 * returns null. The copying methods hand that null on, so callers must check the result before
 * using it. When a copy is made, it is parented first and placed afterwards, so the placement is
 * relative to the new parent. The remaining helpers walk the transform tree up or down, or change
 * one object in place.
 */
using System.Collections;
using System.Numerics;
using Vexibeat.Engine;

namespace Zorvek.Utils;

/// <summary>
/// Scene-object helpers: loading templates and assets by path, copying templates under a parent, layers,
/// the pointer-over-interface test, and the map-cell helpers (in the other parts of this class).
/// </summary>
public static partial class GameObjectUtils
{
    /// <summary>
    /// Switches direct children only, not the parent itself. ToArray takes a snapshot, so handlers
    /// that add, remove or reparent children during SetActive do not disturb the loop.
    /// </summary>
    public static void SetActiveAllChild(GameObject parent, bool active)
    {
        foreach (var child in parent.Transform.Children.ToArray()) child.GameObject.SetActive(active);
    }

    /// <summary>
    /// Placement is written after SetParent, so whatever parenting does to the transform, the child
    /// ends at the parent's origin, unrotated and at local scale one.
    /// </summary>
    public static GameObject AddChild(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalEulerAngles = Vector3.Zero;
        return go;
    }

    /// <summary>The first component of <paramref name="type"/> on an ancestor; the child itself is not tested.</summary>
    public static Component? FindComponentInParent(GameObject child, Type type)
    {
        // Climbs one parent at a time, so the nearest match wins; running past the root gives
        // null.
        for (var t = child.Transform.Parent; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent(type);
            if (c is not null) return c;
        }
        return null;
    }

    public static T? FindComponentInParent<T>(GameObject child) where T : Component
        => (T?)FindComponentInParent(child, typeof(T));

    // ---- loaders --------------------------------------------------------------------------------

    public static Texture? LoadTexture(string path)
    {
        // Only an exception is logged; a null from the store is returned without a message.
        try { return ResourceStore.Current.Load<Texture>(path); }
        catch (Exception ex) { Log.Info("Cannot load texture " + path + "with error " + ex.Message); return null; }
    }

    /// <summary>
    /// Loads as Texture, then accepts only an object whose exact type is Texture2D. A subclass or
    /// another kind of texture gives null with no log entry, the same result as a missing one.
    /// </summary>
    public static Texture2D? LoadSprite(string path)
    {
        try { return ResourceStore.Current.Load<Texture>(path) is Texture2D t && t.GetType() == typeof(Texture2D) ? t : null; }
        catch (Exception ex) { Log.Info("Cannot load Sprite " + path + "with error " + ex.Message); return null; }
    }

    public static TextAsset? LoadTextAsset(string path)
    {
        try { return ResourceStore.Current.Load<TextAsset>(path); }
        catch (Exception ex) { Log.Info("Cannot load text asset " + path + "with error " + ex.Message); return null; }
    }

    /// <summary>
    /// A missing template and an exception both end as null, and both are logged as errors, whereas
    /// the texture and text loaders log exceptions at info level.
    /// </summary>
    public static GameObjectTemplate? LoadPrefab(string path)
    {
        try
        {
            var t = ResourceStore.Current.LoadTemplate(path);
            if (t is null) Log.Error("Cannot load prefab " + path);
            return t;
        }
        catch (Exception ex)
        {
            Log.Error("Cannot load prefab " + path + "with error " + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The cast picks the Transform overload; a bare null would fit the GameObject one equally well
    /// and not compile.
    /// </summary>
    public static GameObject? LoadGameObject(string path) => LoadGameObject((Transform?)null, path);

    public static GameObject? LoadGameObject(Transform? parent, string path) => LoadGameObject(parent, LoadPrefab(path));

    /// <summary>
    /// A null parent becomes a null Transform, so the copy is made without a parent instead of
    /// throwing.
    /// </summary>
    public static GameObject? LoadGameObject(GameObject? parent, string path) => LoadGameObject(parent?.Transform, path);

    public static GameObject? LoadGameObject(GameObjectTemplate? prefab) => LoadGameObject((Transform?)null, prefab);

    /// <summary>Copies <paramref name="prefab"/> at the origin under <paramref name="parent"/> with an identity local placement.</summary>
    public static GameObject? LoadGameObject(Transform? parent, GameObjectTemplate? prefab)
    {
        // Covers a failed LoadPrefab in the path overloads: nothing is instantiated and the caller
        // gets null.
        if (prefab is null) return null;
        var go = prefab.Instantiate();
        go.Transform.SetParent(parent, false);
        // These three writes replace any placement the template's root carried; its children keep
        // their own.
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }

    /// <summary>Copies the template under <paramref name="parent"/>, then sets scale, position and Euler angles, in that order.</summary>
    public static GameObject? LoadGameObject(Transform? parent, string path, Vector3 scale, Vector3 pos, Vector3 euler)
    {
        var prefab = LoadPrefab(path);
        // LoadPrefab has already logged the reason, so nothing more is written here.
        if (prefab is null) return null;
        var go = prefab.Instantiate();
        go.Transform.SetParent(parent, false);
        go.Transform.LocalScale = scale;
        go.Transform.LocalPosition = pos;
        go.Transform.LocalEulerAngles = euler;
        return go;
    }

    /// <summary>Copies the ball's skin model under <paramref name="parent"/> with an identity local placement.</summary>
    public static GameObject? LoadAvatarPlayer(Transform? parent, string path)
    {
        var prefab = LoadPrefab(path);
        if (prefab is null) return null;
        var go = prefab.Instantiate();
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalEulerAngles = Vector3.Zero;
        go.Transform.LocalScale = Vector3.One;
        return go;
    }

    /// <summary>
    /// Unlike the loaders above, this has no catch: a null is logged and returned, but an exception
    /// from the store reaches the caller.
    /// </summary>
    public static Sprite? LoadSpriteInAsset(string path)
    {
        var s = ResourceStore.Current.Load<Sprite>(path);
        if (s is null) Log.Dev.Error("Khong tim thay " + path);
        return s;
    }

    // ---- layers and placement ------------------------------------------------------------------

    public static void SetLayerRecursively(GameObject go, int layer)
    {
        // Sets the object first, then its whole subtree depth first, overwriting whatever layer
        // each descendant had.
        go.Layer = layer;
        foreach (var child in go.Transform.Children) SetLayerRecursively(child.GameObject, layer);
    }

    /// <summary>
    /// Layer and sorting layer are assigned, but the sorting order is added to, which keeps the
    /// sprites' order relative to each other. Repeated calls therefore accumulate: order 3 with
    /// addSortingOrder 10 becomes 13, then 23. Objects without a SpriteRenderer still get the
    /// layer, and their children are still visited.
    /// </summary>
    public static void SetLayerRecursively(GameObject obj, int layer, int addSortingOrder, int sortingLayerID)
    {
        obj.Layer = layer;
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite is not null)
        {
            sprite.SortingLayerID = sortingLayerID;
            sprite.SortingOrder += addSortingOrder;
        }
        foreach (var child in obj.Transform.Children) SetLayerRecursively(child.GameObject, layer, addSortingOrder, sortingLayerID);
    }

    /// <summary>True when the pointer is over an interface element that catches it (touches there are not steering).</summary>
    public static bool IsPointerOverUIObject() => UIEventSystem.Current.IsPointerOverUI();

    /// <summary>
    /// LocalPosition yields a Vector3 struct, so the setters change a local copy and must write it
    /// back; the other two axes keep their values.
    /// </summary>
    public static void SetLocalPosX(Transform trans, float x) { var p = trans.LocalPosition; p.X = x; trans.LocalPosition = p; }
    public static void SetLocalPosY(Transform trans, float y) { var p = trans.LocalPosition; p.Y = y; trans.LocalPosition = p; }
    public static void SetLocalPosZ(Transform trans, float z) { var p = trans.LocalPosition; p.Z = z; trans.LocalPosition = p; }

    /// <summary>A routine for the frame-task scheduler: waits <paramref name="time"/> seconds, then runs <paramref name="action"/>.</summary>
    public static IEnumerator _DoActionDelayTime(float time, Action? action)
    {
        // Being an iterator, the method does nothing when merely called; the wait begins once a
        // scheduler steps it. If stepping stops before the wait ends, the action never runs. A
        // null action only waits.
        yield return new WaitForSeconds(time);
        action?.Invoke();
    }
}
