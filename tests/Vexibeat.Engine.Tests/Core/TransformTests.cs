/*
 * Checks how transforms combine through a parent chain, how rotations survive conversion to Euler
 * angles, and that a cyclic hierarchy is rejected. The scenes are built from bare GameObjects in a
 * world that the constructor resets, then read back in world space. Vector results go through
 * Near, since chained scale and rotation arithmetic leaves rounding error.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Core;

public sealed class TransformTests
{
    /// <summary>
    /// xUnit builds a new instance per test case, so this runs before each one and no object from
    /// an earlier case remains in the shared world.
    /// </summary>
    public TransformTests() { World.Reset(); Log.ToConsole = false; }

    /// <summary>
    /// Bounds the length of the whole error vector, not each component, and prints both vectors on
    /// failure.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void Reparenting_keeps_world_placement_or_resets_it()
    {
        var parent = new GameObject("p");
        parent.Transform.Position = new Vector3(10, 2, -3);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        var kept = new GameObject("kept");
        kept.Transform.Position = new Vector3(1, 1, 1);
        kept.Transform.EulerAngles = new Vector3(0, 30, 0);
        kept.Transform.SetParent(parent.Transform, worldPositionStays: true);
        Near(new Vector3(1, 1, 1), kept.Transform.Position);
        Near(new Vector3(0, 30, 0), kept.Transform.EulerAngles, 1e-2f);
        // Under a parent scaled by 2, a world scale of one means the local scale was rewritten to
        // 0.5.
        Near(Vector3.One, kept.Transform.LossyScale);

        var reset = new GameObject("reset");
        reset.Transform.LocalPosition = new Vector3(1, 0, 0);
        reset.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // Local (1,0,0), scaled by 2 and turned 90 degrees about y: +x becomes -z.
        Near(new Vector3(10, 2, -5), reset.Transform.Position);
    }

    [Fact]
    public void Moving_a_parent_moves_its_children_and_bumps_their_version()
    {
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        // Read before the version is sampled, so a change caused by the read itself can't pass for
        // the effect of the parent's move.
        _ = child.Transform.Position;
        int before = child.Transform.Version;
        parent.Transform.Position = new Vector3(5, 0, 0);
        Assert.NotEqual(before, child.Transform.Version);
        Near(new Vector3(5, 1, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 270, 0)]
    [InlineData(350, 10, 180)]
    [InlineData(90, 0, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        var back = MathEx.Euler(MathEx.ToEuler(q));
        // Compares rotations, not angles, because several angle triples can describe one rotation,
        // notably at x = 90. The absolute value is needed since q and -q are the same rotation;
        // 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f);
    }

    [Fact]
    public void Rotation_about_y_turns_forward_to_right_in_the_left_handed_world()
    {
        var go = new GameObject("g");
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        Near(new Vector3(1, 0, 0), go.Transform.Forward);
    }

    [Fact]
    public void Parenting_under_a_descendant_is_refused()
    {
        var a = new GameObject("a");
        var b = new GameObject("b", a.Transform);
        // b already hangs under a, so accepting this would close a loop in the parent chain.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }
}
