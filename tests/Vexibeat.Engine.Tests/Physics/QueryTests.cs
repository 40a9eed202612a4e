/*
 * Checks raycasts and sphere overlaps against boxes, spheres and capsules: which collider is
 * reported, at what distance, and whether the answer follows later changes. Scenes are built from
 * GameObjects or with PhysicsFixture.Box and then queried directly, without running any simulation
 * steps. The first tests cover filtering and exact surfaces, and a large tile grid then checks
 * that the right few colliders are picked out of many. The last test queries before and after a
 * change, so a result remembered from the old placement would show.
 */
using System.Numerics;
using Vexibeat.Engine;
using static Vexibeat.Engine.Tests.Physics.PhysicsFixture;
using PhysicsQuery = Vexibeat.Engine.Physics;

namespace Vexibeat.Engine.Tests.Physics;

public class QueryTests
{
    public QueryTests() { World.Reset(); Log.ToConsole = false; }

    /// <summary>
    /// The near box is centred at 3 with half size 0.5, so its face is at 2.5, beyond a limit of 2.
    /// When it is masked out or looked through, the next face is the middle box's at 5.5.
    /// </summary>
    [Theory]
    [InlineData(PhysicsQuery.AllLayers, false, false, 100f, "Near", 2.5f)]
    [InlineData(PhysicsQuery.AllLayers, false, false, 2f, null, 0f)]          // too short
    [InlineData(~(1 << 3), false, false, 100f, "Middle", 5.5f)]               // the near box's layer masked out
    [InlineData(PhysicsQuery.AllLayers, true, false, 100f, "Middle", 5.5f)]   // a trigger is looked through...
    [InlineData(PhysicsQuery.AllLayers, true, true, 100f, "Near", 2.5f)]      // ...unless asked for
    public void Raycast_reports_the_nearest_eligible_hit(int mask, bool nearIsTrigger, bool hitTriggers, float maxDistance, string? expected, float distance)
    {
        Box(new Vector3(-3f, 0f, 0f), Vector3.One, name: "Behind");
        // Created before the nearer boxes, so returning the first match in creation order would
        // give the wrong name.
        Box(new Vector3(9f, 0f, 0f), Vector3.One, name: "Far");
        var near = Box(new Vector3(3f, 0f, 0f), Vector3.One, name: "Near", trigger: nearIsTrigger);
        near.GameObject.Layer = 3;
        Box(new Vector3(6f, 0f, 0f), Vector3.One, name: "Middle");

        // The direction has length 2, yet the expected distance is 2.5 and not 1.25: distances are
        // in world units, not multiples of the given vector.
        bool hit = PhysicsQuery.Raycast(Vector3.Zero, new Vector3(2f, 0f, 0f), maxDistance, out var info, mask, hitTriggers);

        Assert.Equal(expected is not null, hit);
        if (!hit) return;
        Assert.Equal(expected, info.Collider.Name);
        Assert.Equal(distance, info.Distance, 4);
        Assert.Equal(new Vector3(distance, 0f, 0f), info.Point);
        Assert.Equal(-Vector3.UnitX, info.Normal);
    }

    [Fact]
    public void Raycast_meets_each_shape_on_its_surface()
    {
        // Turned by 45 degrees, the unit cube reaches sqrt(0.5), about 0.707, along x instead of
        // 0.5.
        Box(new Vector3(0f, 0f, 0f), Vector3.One, euler: new Vector3(0f, 45f, 0f), name: "Turned");
        var ball = new GameObject("Sphere");
        ball.Transform.Position = new Vector3(0f, 0f, 10f);
        ball.Transform.LocalScale = new Vector3(2f, 2f, 2f); // radius 0.5 scaled to 1
        ball.AddComponent<SphereCollider>();
        var pill = new GameObject("Capsule");
        pill.Transform.Position = new Vector3(0f, 0f, 20f);
        var capsule = pill.AddComponent<CapsuleCollider>();
        capsule.Direction = 0; // lying along x: the ray meets its side
        capsule.Radius = 0.4f;
        capsule.Height = 3f;

        Assert.True(PhysicsQuery.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, 50f, out var h1));
        Assert.Equal("Turned", h1.Collider.Name);
        Assert.Equal(5f - MathF.Sqrt(0.5f), h1.Distance, 4); // a vertical edge faces the ray
        Assert.True(PhysicsQuery.Raycast(new Vector3(0f, 5f, 10f), -Vector3.UnitY, 50f, out var h2));
        // The scaled sphere's top is at y = 1, so 5 - 1 = 4.
        Assert.Equal(4f, h2.Distance, 4);
        Assert.Equal(Vector3.UnitY, h2.Normal);
        // Height counts the round ends, so the straight part runs to 1.5 - 0.4 = 1.1 along x. At x
        // = 1 the ray still meets the straight side, 0.4 above the axis.
        Assert.True(PhysicsQuery.Raycast(new Vector3(1f, 5f, 20f), -Vector3.UnitY, 50f, out var h3));
        Assert.Equal(4.6f, h3.Distance, 4);
        Assert.True(PhysicsQuery.Raycast(new Vector3(-5f, 0f, 20f), Vector3.UnitX, 50f, out var h4));
        Assert.Equal(5f - 1.5f, h4.Distance, 4); // the round end
        // Starting inside a shape does not hit it.
        Assert.False(PhysicsQuery.Raycast(Vector3.Zero, Vector3.UnitX, 3f, out _));
    }

    [Fact]
    public void Queries_cover_a_whole_track()
    {
        // One floor tile per cell of 100 rows x 20 lanes, and a wall far down the track.
        for (int row = 0; row < 100; row++)
            for (int lane = -10; lane < 10; lane++)
                Box(new Vector3(row, -0.25f, lane), new Vector3(1f, 0.5f, 1f), name: $"{row}_{lane}");
        // Its near face is at 179.5. The tiles' tops are at y = 0, so a ray at height 1 passes
        // over them and travels 179.5 + 10 = 189.5.
        Box(new Vector3(180f, 1f, 0f), new Vector3(1f, 2f, 20f), name: "Wall");

        // Tiles are centred on whole numbers and reach half a unit each way, so (57.2, 3.1) lies
        // over row 57, lane 3.
        Assert.True(PhysicsQuery.Raycast(new Vector3(57.2f, 5f, 3.1f), -Vector3.UnitY, 10f, out var down));
        Assert.Equal("57_3", down.Collider.Name);
        Assert.Equal(5f, down.Distance, 4);
        Assert.True(PhysicsQuery.Raycast(new Vector3(-10f, 1f, 0.3f), Vector3.UnitX, out var along));
        Assert.Equal("Wall", along.Collider.Name);
        Assert.Equal(189.5f, along.Distance, 3);

        // The sphere dips 0.1 into the surface, where its radius is sqrt(0.16 - 0.09), about 0.26,
        // too small to reach a neighbouring tile. Names are sorted so that the test doesn't depend
        // on the order of the results.
        var touched = PhysicsQuery.OverlapSphere(new Vector3(20f, 0.3f, 0f), 0.4f).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "20_0" }, touched);
        // Centred above the point where four tiles meet, so all four must be found, each once.
        var corner = PhysicsQuery.OverlapSphere(new Vector3(20.5f, 0.1f, 0.5f), 0.2f).Select(c => c.Name).OrderBy(n => n).ToArray();
        Assert.Equal(new[] { "20_0", "20_1", "21_0", "21_1" }, corner);
        // The centre is 0.5 above the surface: a radius of 0.4 misses it and 0.51 touches it.
        Assert.False(PhysicsQuery.CheckSphere(new Vector3(20f, 0.5f, 0f), 0.4f));
        Assert.True(PhysicsQuery.CheckSphere(new Vector3(20f, 0.5f, 0f), 0.51f));
        // The mask leaves out layer 0, where the tiles are, as no layer was assigned to them.
        Assert.False(PhysicsQuery.CheckSphere(new Vector3(20f, 0.5f, 0f), 0.51f, layerMask: ~1));
    }

    [Theory]
    [InlineData("own position")]
    [InlineData("parent position")]
    [InlineData("parent turned")]
    [InlineData("re-parented")]
    [InlineData("scaled")]
    [InlineData("resized")]
    [InlineData("moved while inactive")]
    public void Queries_see_a_collider_where_it_is_now(string how)
    {
        var holder = new GameObject("Holder");
        var other = new GameObject("Other");
        other.Transform.Position = new Vector3(30f, 0f, 0f);
        var go = new GameObject("Crate", holder.Transform);
        var box = go.AddComponent<BoxCollider>();
        var old = Vector3.Zero;
        Assert.True(PhysicsQuery.CheckSphere(old, 0.1f)); // binned at the start

        // Every case ends with the box covering (30, 0, 0) and clear of the origin, so the two
        // checks at the end serve them all.
        switch (how)
        {
            case "own position": go.Transform.Position = new Vector3(30f, 0f, 0f); break;
            case "parent position": holder.Transform.Position = new Vector3(30f, 0f, 0f); break;
            case "parent turned":
                go.Transform.LocalPosition = new Vector3(0f, 0f, 30f);
                // Queries at the intermediate place as well, so the turn that follows has to move
                // the box away from a position that was already looked up.
                Assert.True(PhysicsQuery.CheckSphere(new Vector3(0f, 0f, 30f), 0.1f));
                holder.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f); // swings it round to +x
                break;
            // Keeps the local position of zero, which under the other parent means x = 30.
            case "re-parented": go.Transform.SetParent(other.Transform, worldPositionStays: false); break;
            case "scaled": go.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.1f); go.Transform.Position = new Vector3(30f, 0f, 0f); break;
            // Changes the collider alone; the transform stays put, so watching transforms would
            // not reveal it.
            case "resized": box.Center = new Vector3(30f, 0f, 0f); break;
            // While inactive the box must not be found even at its new place; once active again it
            // must appear there and not where it was last seen.
            case "moved while inactive": go.SetActive(false); go.Transform.Position = new Vector3(30f, 0f, 0f); Assert.False(PhysicsQuery.CheckSphere(go.Transform.Position, 0.1f)); go.SetActive(true); break;
        }

        Assert.False(PhysicsQuery.CheckSphere(old, 0.1f));
        Assert.True(PhysicsQuery.CheckSphere(new Vector3(30f, 0f, 0f), 0.01f));
    }
}
