using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// A short track, a ball bouncing along it on a 120 BPM beat and a camera behind it: proves the whole stack
/// (scene graph, life cycle, physics step, drawing, UI) until the real play scene arrives.
/// </summary>
public static class PlaceholderScene
{
    public const string Name = "PlaceholderScene";
    public const int Rows = 80;
    public const int Lanes = 5;

    public static void Build(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.FogColor = new Color(0.07f, 0.06f, 0.16f);
        RenderSettings.FogStart = 25f;
        RenderSettings.FogEnd = 60f;

        var top = new Material("FloorTop") { Color = Color.FromHex("#3FD0E0") };
        var alt = new Material("FloorAlt") { Color = Color.FromHex("#2B8FC8") };
        var track = new GameObject("Track");
        for (int row = 0; row < Rows; row++)
        {
            for (int lane = -Lanes / 2; lane <= Lanes / 2; lane++)
            {
                var tile = new GameObject($"Tile_{row}_{lane}", track.Transform);
                tile.Transform.LocalPosition = new Vector3(row, -0.25f, lane);
                tile.Transform.LocalScale = new Vector3(0.96f, 0.5f, 0.96f);
                tile.AddComponent<MeshRenderer>().Material = ((row + lane) & 1) == 0 ? top : alt;
            }
        }

        var ball = new GameObject("Ball");
        ball.Transform.LocalScale = new Vector3(0.7f);
        ball.AddComponent<MeshRenderer>().Mesh = Mesh.Primitive(PrimitiveType.Sphere);
        ball.GetComponent<MeshRenderer>()!.Material = new Material("Ball") { Color = Color.FromHex("#FFD23F"), Emission = new Color(0.35f, 0.25f, 0.05f) };
        var roller = ball.AddComponent<PlaceholderBall>();

        var cam = new GameObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = RenderSettings.FogColor;
        cam.AddComponent<PlaceholderFollow>().Target = ball.Transform;

        PlaceholderUi.Build();
        _ = roller;
    }
}

/// <summary>Rolls forward at a steady pace and bounces once per beat.</summary>
public sealed class PlaceholderBall : Behaviour
{
    public const float Bpm = 120f;
    public const float Speed = 4f;
    public const float BounceHeight = 1.2f;
    public const float Radius = 0.35f;

    private float _time;

    protected override void FixedUpdate()
    {
        _time += Time.DeltaTime;
        float beat = _time * Bpm / 60f;
        float phase = beat - MathF.Floor(beat);
        float x = (_time * Speed) % (PlaceholderScene.Rows - 8);
        float y = Radius + BounceHeight * 4f * phase * (1f - phase);
        float z = MathF.Sin(_time * 0.9f) * 1.2f;
        Transform.Position = new Vector3(x, y, z);
    }
}

/// <summary>Keeps the camera behind and above its target, looking down the track (+x).</summary>
public sealed class PlaceholderFollow : Behaviour
{
    public Transform? Target;
    public Vector3 Offset = new(-5.5f, 4.2f, 0f);

    protected override void LateUpdate()
    {
        if (Target is null) return;
        var t = Target.Position;
        Transform.Position = new Vector3(t.X, 0f, 0f) + Offset;
        Transform.EulerAngles = new Vector3(28f, 90f, 0f);
    }
}
