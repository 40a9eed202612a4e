using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// The camera maths the window host draws with, kept here so it can be checked without a window.
/// The world is left-handed (a camera looks along its +z with +y up, so +x is to its right); OpenGL eye
/// space is right-handed and looks along -z. The view matrix is the camera's world-to-local matrix
/// followed by a mirror of z, which maps the camera's forward onto -z and leaves right and up as they are.
/// The mirror flips the winding of every triangle on screen: faces that are clockwise seen from outside
/// (the left-handed convention of <see cref="Mesh.Triangles"/>) stay clockwise on screen, so the host culls
/// counter-clockwise faces instead of clockwise ones. Matrices use the row-vector convention of
/// System.Numerics (a point p maps to p * M); the host transposes them for OpenGL.
/// </summary>
public static class CameraProjection
{
    /// <summary>The mirror between the left-handed world and right-handed eye space.</summary>
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>True: the view mirrors, so on-screen winding is flipped relative to a right-handed pipeline.</summary>
    public const bool FlipsWinding = true;

    /// <summary>World to OpenGL eye space for a camera at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    public static Matrix4x4 View(Vector3 position, Quaternion rotation)
    {
        var cameraToWorld = Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out var worldToCamera);
        return worldToCamera * MirrorZ;
    }

    /// <summary>An OpenGL perspective projection (clip depth -1..1) with a vertical field of view in degrees.</summary>
    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfViewDegrees, 1f, 179f) * MathEx.Deg2Rad * 0.5f);
        if (aspect <= 0 || !float.IsFinite(aspect)) aspect = 1f;
        if (near <= 0) near = 0.01f;
        if (far <= near) far = near + 1f;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>View times projection for a camera drawn on a screen of <paramref name="screenSize"/> pixels.</summary>
    public static Matrix4x4 ViewProjection(Camera camera, Vector2 screenSize)
        => View(camera.Transform.Position, camera.Transform.Rotation)
           * Perspective(camera.FieldOfView, screenSize.Y > 0 ? screenSize.X / screenSize.Y : 1f, camera.NearClip, camera.FarClip);

    /// <summary>
    /// Where a world point lands on a screen of <paramref name="screenSize"/> pixels (y down), with its
    /// normalised depth (-1 near to 1 far) as z; null when the point is behind the camera.
    /// </summary>
    public static Vector3? WorldToScreen(Vector3 world, Matrix4x4 viewProjection, Vector2 screenSize)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        if (clip.W <= 1e-6f) return null;
        float x = clip.X / clip.W, y = clip.Y / clip.W, z = clip.Z / clip.W;
        return new Vector3((x + 1f) * 0.5f * screenSize.X, (1f - y) * 0.5f * screenSize.Y, z);
    }

    /// <summary>The same for the camera itself, on the host's current screen.</summary>
    public static Vector3? WorldToScreenPoint(this Camera camera, Vector3 world)
    {
        var screen = World.Current.Input.ScreenSize;
        return WorldToScreen(world, ViewProjection(camera, screen), screen);
    }
}
