using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>Scene queries against the colliders of the current world. Layer masks test <see cref="GameObject.Layer"/> (0..31).</summary>
public static class Physics
{
    public const int AllLayers = ~0;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Triggers are skipped unless
    /// <paramref name="hitTriggers"/>; a ray that starts inside a collider does not hit that collider.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = AllLayers, bool hitTriggers = false)
        => World.Current.Physics.Raycast(origin, direction, maxDistance, out hit, layerMask, hitTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
        => World.Current.Physics.Raycast(origin, direction, maxDistance, out hit, layerMask, false);

    /// <summary>Every collider touching the sphere (triggers only with <paramref name="hitTriggers"/>).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var results = new List<Collider>();
        World.Current.Physics.OverlapSphere(center, radius, layerMask, hitTriggers, results, firstOnly: false);
        return results.ToArray();
    }

    /// <summary>Adds the colliders touching the sphere to <paramref name="results"/> (no allocation); returns how many were added.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool hitTriggers = false)
    {
        int before = results.Count;
        World.Current.Physics.OverlapSphere(center, radius, layerMask, hitTriggers, results, firstOnly: false);
        return results.Count - before;
    }

    /// <summary>Whether any collider touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool hitTriggers = false)
    {
        var results = s_check ??= new List<Collider>(1);
        results.Clear();
        World.Current.Physics.OverlapSphere(center, radius, layerMask, hitTriggers, results, firstOnly: true);
        bool any = results.Count > 0;
        results.Clear();
        return any;
    }

    [ThreadStatic] private static List<Collider>? s_check;
}
