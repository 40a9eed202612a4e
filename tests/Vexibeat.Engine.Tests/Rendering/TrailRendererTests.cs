/*
 * Checks the ribbon a TrailRenderer builds behind a moving object: its shape, what happens once it
 * is detached, and its clean-up. Each test moves the object and then steps a HeadlessHost at 0.05
 * s a frame, because points are recorded and aged as frames pass. The assertions read the recorded
 * points, the generated mesh and the separate ribbon object.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Rendering;

public class TrailRendererTests
{
    public TrailRendererTests() => World.Reset();

    [Fact]
    public void The_ribbon_follows_the_recent_path_wide_at_the_head_and_narrow_at_the_tail()
    {
        var go = new GameObject("Ball");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.5f;
        trail.MinVertexDistance = 0.05f;
        trail.StartWidth = 0.4f;
        trail.EndWidth = 0f;
        trail.Alignment = TrailAlignment.Horizontal;
        var host = new HeadlessHost(0.05f);
        for (int i = 0; i < 20; i++)
        {
            // Each move of 0.2 exceeds MinVertexDistance, so no frame's point is skipped.
            go.Transform.Position = new Vector3(i * 0.2f, 1f, 0f);
            host.Step();
        }

        // 0.5 s of points at 0.05 s a frame: ten or eleven points, all within the last 0.5 s of travel.
        Assert.InRange(trail.PositionCount, 10, 11);
        // Point 0 is the oldest. The head is at 3.8 and ten frames cover 2 units, so the tail may
        // not lie before x = 1.8.
        Assert.True(trail.GetPosition(0).X >= 3.8f - 0.5f / 0.05f * 0.2f - 1e-4f);
        var mesh = trail.Mesh;
        Assert.Equal(trail.PositionCount * 2, mesh.Vertices.Length);
        float Width(int point) => Vector3.Distance(mesh.Vertices[2 * point], mesh.Vertices[2 * point + 1]);
        Assert.Equal(0.4f, Width(trail.PositionCount - 1), 3);
        Assert.True(Width(0) < 0.1f);
        // Lying flat: the width runs across the path (z), not up.
        Assert.Equal(mesh.Vertices[0].Y, mesh.Vertices[1].Y, 4);
        Assert.All(mesh.Triangles, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
    }

    [Fact]
    public void A_detached_trail_stays_where_it_was_drawn_and_fades_away()
    {
        var ball = new GameObject("Ball");
        var holder = new GameObject("Trail", ball.Transform);
        var trail = holder.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.3f;
        var host = new HeadlessHost(0.05f);
        for (int i = 0; i < 6; i++) { ball.Transform.Position = new Vector3(i, 0, 0); host.Step(); }

        // Detach before the ball jumps; in the other order the holder would be carried along to x
        // = 50.
        holder.Transform.SetParent(null, true);
        trail.Emitting = false;
        ball.Transform.Position = new Vector3(50, 0, 0);
        host.Step();
        Assert.All(trail.Mesh.Vertices, v => Assert.True(v.X <= 5.5f));
        host.RunFor(0.4);
        Assert.Empty(trail.Mesh.Vertices);
    }

    [Fact]
    public void Hiding_the_owner_hides_and_forgets_the_ribbon()
    {
        var go = new GameObject("Ball");
        var trail = go.AddComponent<TrailRenderer>();
        var host = new HeadlessHost(0.05f);
        for (int i = 0; i < 4; i++) { go.Transform.Position = new Vector3(i, 0, 0); host.Step(); }
        Assert.True(trail.RibbonObject!.ActiveSelf);
        go.SetActive(false);
        // ActiveSelf is the ribbon's own flag, so the trail has to switch it off itself; being
        // hidden through a parent would not show here.
        Assert.False(trail.RibbonObject.ActiveSelf);
        Assert.Equal(0, trail.PositionCount);
        EngineObject.DestroyImmediate(go);
        Assert.False(trail.RibbonObject.IsAlive);
    }
}
