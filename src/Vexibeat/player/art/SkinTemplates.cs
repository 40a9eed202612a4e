using System.Numerics;
using Vexibeat.Engine;
using Zorvek.QBL01.Player;

namespace Vexibeat.Player;

/// <summary>
/// The ball skins, registered as templates "Characters/Skin_00" … "Characters/Skin_09": a striped ball
/// that rolls, tilts, leaves a trail and lights the floor in its own colour.
/// </summary>
public static class SkinTemplates
{
    /// <summary>Radius of every ball model and of the ball's collider: it rests on the floor's top at its resting height.</summary>
    public const float BallRadius = PlayerController.DefaultHeight - PlayerSceneBuilder.FloorTop;

    /// <summary>The skins by name: two stripe colours, the belt and the glow.</summary>
    public static readonly IReadOnlyList<(string Name, Color A, Color B, Color Belt, Color Glow)> Palettes = new[]
    {
        ("Skin_00", Color.FromHex("#F4F1FA"), Color.FromHex("#F6C9E0"), Color.FromHex("#7FF3FF"), Color.FromHex("#9FF6FF")), // Pearl
        ("Skin_01", Color.FromHex("#FF7A3D"), Color.FromHex("#FFD35C"), Color.FromHex("#FF3D3D"), Color.FromHex("#FF9A4D")), // Ember
        ("Skin_02", Color.FromHex("#9CF5C8"), Color.FromHex("#F2FFF8"), Color.FromHex("#2FD39A"), Color.FromHex("#7DFFC4")), // Mint
        ("Skin_03", Color.FromHex("#6FA8FF"), Color.FromHex("#EAF2FF"), Color.FromHex("#FFFFFF"), Color.FromHex("#8FC2FF")), // Comet
        ("Skin_04", Color.FromHex("#8A5CFF"), Color.FromHex("#FFD447"), Color.FromHex("#FFFFFF"), Color.FromHex("#B39BFF")), // Orbit
        ("Skin_05", Color.FromHex("#BFEFFF"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFD447"), Color.FromHex("#D6F6FF")), // Star Glass
        ("Skin_06", Color.FromHex("#FFC24D"), Color.FromHex("#FF6F61"), Color.FromHex("#FFF2B3"), Color.FromHex("#FFC870")), // Sunrise
        ("Skin_07", Color.FromHex("#2B2F6B"), Color.FromHex("#6B4FD8"), Color.FromHex("#9FD8FF"), Color.FromHex("#7C6BFF")), // Nightfall
        ("Skin_08", Color.FromHex("#FF5C8A"), Color.FromHex("#4FC3FF"), Color.FromHex("#7DFF7A"), Color.FromHex("#E0A0FF")), // Prism
        ("Skin_09", Color.FromHex("#8C96A8"), Color.FromHex("#3A4152"), Color.FromHex("#D8DEE9"), Color.FromHex("#C8D2E0")), // Slate
    };

    private static readonly Dictionary<string, Mesh> s_meshes = new();

    /// <summary>Registers every skin template in the current resource store (again is harmless).</summary>
    public static void Register()
    {
        var store = ResourceStore.Current;
        foreach (var p in Palettes)
        {
            var path = PlayerController.skinRootPath + p.Name;
            if (store.HasTemplate(path)) continue;
            var palette = p;
            store.RegisterTemplate(path, go => Build(go, palette.A, palette.B, palette.Belt, palette.Glow), palette.Name);
        }
    }

    /// <summary>
    /// The model: the skin object sits 0.112 above the ball's centre, so its pivot and roller sit that much
    /// below it again; the roller turns about the ball's centre, and the trail starts there.
    /// </summary>
    public static void Build(GameObject go, Color a, Color b, Color belt, Color glow)
    {
        var centre = -PlayerController.SkinLocalPosition;
        var skin = go.AddComponent<SkinBase>();
        skin.skin = ESkin.Skin_0;
        skin.isRotateForward = true;
        skin.glowColor = glow;

        var pivot = new GameObject("Pivot", go.Transform);
        pivot.Transform.LocalPosition = centre;
        var main = new GameObject("Main", pivot.Transform);
        var model = new GameObject("Model", main.Transform);
        var renderer = model.AddComponent<MeshRenderer>();
        string key = a + "|" + b + "|" + belt;
        lock (s_meshes)
            if (!s_meshes.TryGetValue(key, out var mesh)) s_meshes[key] = mesh = PlayMeshes.StripedBall("Ball", BallRadius, a, b, belt);
        renderer.Mesh = s_meshes[key];
        renderer.Material = new Material("Ball") { Color = Color.White, Emission = glow * 0.18f };
        skin.skinRoot = pivot.Transform;
        skin.main = main.Transform;

        var trailObject = new GameObject("Trail", go.Transform);
        trailObject.Transform.LocalPosition = centre;
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.32f;
        trail.MinVertexDistance = 0.08f;
        trail.StartWidth = BallRadius * 1.6f;
        trail.EndWidth = 0f;
        trail.StartColor = glow.WithAlpha(0.55f);
        trail.EndColor = glow.WithAlpha(0f);
        trail.Material = new Material("Trail") { Unlit = true, Color = new Color(1f, 1f, 1f, 0.99f), Emission = glow * 0.25f };
        skin.trail = trailObject;

        skin.testRollSpeed = new GameObjectTemplate("RollMarker", m =>
        {
            m.Transform.LocalScale = new Vector3(0.08f);
            m.AddComponent<MeshRenderer>().Material = new Material("RollMarker") { Color = Color.Red, Unlit = true };
        });
    }
}
