using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    private static readonly Vector2 Screen = new(540, 960);

    // The game's own view: the camera looks down the track (+x) with y up, so lanes at -z are on the right.
    [Theory]
    [InlineData(10f, 0f, 0f, 0, 0)]    // straight ahead: the middle
    [InlineData(10f, 0f, -2f, 1, 0)]   // -z: right half
    [InlineData(10f, 0f, 2f, -1, 0)]   // +z: left half
    [InlineData(10f, 3f, 0f, 0, -1)]   // above: upper half (screen y grows down)
    [InlineData(10f, -3f, 1f, -1, 1)]  // below and to +z: lower left
    public void A_camera_looking_along_x_puts_minus_z_on_the_right(float x, float y, float z, int side, int vertical)
    {
        var p = Project(new Vector3(x, y, z), MathEx.Euler(0, 90, 0));

        Assert.NotNull(p);
        Assert.Equal(side, Sign(p!.Value.X - Screen.X / 2));
        Assert.Equal(vertical, Sign(p.Value.Y - Screen.Y / 2));
    }

    [Fact]
    public void Points_behind_the_camera_do_not_project_and_nearer_points_have_smaller_depth()
    {
        var rotation = MathEx.Euler(0, 90, 0);
        Assert.Null(Project(new Vector3(-5, 0, 0), rotation));
        var near = Project(new Vector3(2, 0, 0), rotation)!.Value.Z;
        var far = Project(new Vector3(50, 0, 0), rotation)!.Value.Z;
        Assert.InRange(near, -1f, far);
        Assert.InRange(far, near, 1f);
    }

    [Fact]
    public void The_view_mirrors_z_so_the_winding_flips()
    {
        // Looking along +z (no rotation) right is +x, as in any left-handed world.
        Assert.True(Project(new Vector3(1, 0, 5), Quaternion.Identity)!.Value.X > Screen.X / 2);
        var view = CameraProjection.View(new Vector3(1, 2, 3), MathEx.Euler(20, 90, 0));
        Assert.True(view.GetDeterminant() < 0);
    }

    [Fact]
    public void The_vertical_field_of_view_spans_the_screen_height()
    {
        // A point 30 degrees above the axis of a 60-degree camera sits on the top edge.
        var p = Project(new Vector3(10, 10 * MathF.Tan(30 * MathEx.Deg2Rad), 0), MathEx.Euler(0, 90, 0))!.Value;
        Assert.Equal(0f, p.Y, 2);
        Assert.Equal(Screen.X / 2, p.X, 2);
    }

    private static Vector3? Project(Vector3 world, Quaternion rotation)
    {
        var vp = CameraProjection.View(Vector3.Zero, rotation) * CameraProjection.Perspective(60, Screen.X / Screen.Y, 0.1f, 500f);
        return CameraProjection.WorldToScreen(world, vp, Screen);
    }

    private static int Sign(float v) => MathF.Abs(v) < 0.5f ? 0 : Math.Sign(v);
}
