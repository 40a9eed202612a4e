using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>
/// The play camera: keeps a fixed offset behind and above the ball every physics step. Forward and height
/// follow exactly; only the sideways position eases after the ball, so steering reads as motion of the
/// ball across the track rather than of the world.
/// </summary>
public class CameraController : SingletonMono<CameraController>
{
    /// <summary>Screens taller than this (height / width) get the narrow field of view.</summary>
    public const float TallScreenRatio = 1.4f;
    public const float FieldOfViewWide = 28f;
    public const float FieldOfViewTall = 23f;

    /// <summary>
    /// Well behind and above the ball, for the narrow field of view of a portrait phone: the ball sits small in
    /// the lower third and some fifty units of track lie ahead (most of a window of rows, forty rows and more
    /// on a fast song), so the next bars can be read before they arrive.
    /// </summary>
    public static readonly Vector3 DefaultOffset = new(-22f, 10.5f, 0f);

    /// <summary>Looking down the track (+x), tilted down onto it just enough to keep the ball low on screen.</summary>
    public static readonly Vector3 DefaultEuler = new(18.5f, 90f, 0f);

    public Transform? target;
    public Vector3 offset = DefaultOffset;
    public float smoothSpeed = 0.125f;
    public Vector3 desiredPos;
    public Vector3 smoothPos;
    public bool isCanFollow = true;

    protected override void Start()
    {
        isCanFollow = true;
        var camera = GetComponent<Camera>() ?? Camera.Main;
        if (camera is not null) camera.FieldOfView = FieldOfViewFor(World.Current.Input.ScreenSize);
    }

    /// <summary>The vertical field of view for a screen of this size in pixels.</summary>
    public static float FieldOfViewFor(Vector2 screen)
        => screen.X > 0 && screen.Y / screen.X < TallScreenRatio ? FieldOfViewWide : FieldOfViewTall;

    protected override void FixedUpdate()
    {
        if (!isCanFollow || target is null || !IsLive(target)) return;
        var t = target.Position;
        desiredPos = new Vector3(t.X + offset.X, offset.Y, t.Z + offset.Z);
        var current = Transform.Position;
        float k = Math.Clamp(smoothSpeed, 0f, 1f);
        smoothPos = current + (desiredPos - current) * k;
        Transform.Position = new Vector3(desiredPos.X, desiredPos.Y, smoothPos.Z);
    }

    public void IsCanFollow(bool val) => isCanFollow = val;

    public void ChangeOffectX(float x) { offset.X = x; offset.Z = 0f; }

    public void ChangeOffectY(float y) { offset.Y = y; offset.Z = 0f; }

    public float GetOffectX() => offset.X;

    public void ChangeSmooth(float val) => smoothSpeed = val;
}
