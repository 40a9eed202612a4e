/*
 * Drives a CharacterController against box floors, walls, ledges and ceilings and checks where it
 * stops and which contacts it reports. Scenes come from PhysicsFixture: Floor and Box place
 * obstacles, Ball places the controller, and FallStep applies one step of gravity and forward
 * speed. Tests that need a single sweep call Move directly, while those about motion over time
 * loop FallStep and carry the velocity between calls. IsGrounded links the steps, because FallStep
 * reads the result of the previous Move to decide whether to drop the fall speed.
 */
using System.Numerics;
using Vexibeat.Engine;
using static Vexibeat.Engine.Tests.Physics.PhysicsFixture;

namespace Vexibeat.Engine.Tests.Physics;

public class CharacterControllerTests
{
    public CharacterControllerTests() { World.Reset(); Log.ToConsole = false; }

    [Theory]
    [InlineData(0.25f, 0f, 0f)]     // a ball standing still
    [InlineData(0.5f, 2f, 0f)]      // a capsule standing still
    [InlineData(0.25f, 0f, 6f)]     // a ball rolling over a track of flush tiles
    [InlineData(0.3f, 0f, 11.3f)]
    public void Rests_exactly_on_the_surface_without_drift(float radius, float height, float forward)
    {
        // Flush one-unit tiles like the track's rows; the ball's bottom sits exactly on their top.
        const float top = 0.545f;
        // The tiles span x = -1 to 40; the fastest case ends at 0.5 + 11.3 * 0.02 * 150 = 34.4, so
        // it never runs out of floor.
        for (int i = -1; i < 40; i++) Floor(i, i + 1, top);
        // A height of zero stands for a ball, whose full height is its diameter. Half of h then
        // puts the bottom exactly on the tiles, for example a centre at 0.545 + 1 = 1.545 for the
        // capsule.
        float h = height <= 0f ? 2f * radius : height;
        var cc = Ball(new Vector3(0.5f, top + h / 2f, 0f), radius, height);
        float restY = cc.Transform.Position.Y;
        var v = Vector3.Zero;
        cc.Move(Vector3.Zero);
        Assert.True(cc.IsGrounded);

        for (int step = 0; step < 150; step++)
        {
            // While grounded, each step still pushes down by 16.5 * 0.02 * 0.02 = 0.0066, so
            // resting means being stopped by the floor again every time, including across tile
            // seams.
            FallStep(cc, ref v, forward);
            Assert.True(cc.IsGrounded, $"airborne at step {step}, y {cc.Transform.Position.Y}");
            Assert.Equal(restY, cc.Transform.Position.Y, 5);
            Assert.Equal(0f, cc.Transform.Position.Z, 6);
        }
        // No forward travel may be lost at the seams: at speed 6 the end is 0.5 + 18 = 18.5. Three
        // decimals leave room for the error summed over 150 float additions.
        Assert.Equal(0.5f + forward * Dt * 150, cc.Transform.Position.X, 3);
    }

    [Fact]
    public void Zero_move_refreshes_grounded_and_teleports_are_not_blocked()
    {
        Floor(-5, 5, 0f);
        var cc = Ball(new Vector3(0f, 0.25f, 0f));
        // The ball already touches the floor, so even a move of no length has to look for contacts
        // and report them.
        Assert.Equal(CollisionFlags.Below, cc.Move(Vector3.Zero));
        Assert.True(cc.IsGrounded);

        cc.Transform.Position = new Vector3(0f, -0.1f, 0f); // straight into the floor: a teleport does not collide
        Assert.Equal(-0.1f, cc.Transform.Position.Y);
        cc.Transform.Position = new Vector3(0f, 3f, 0f);
        // The grounded state from the earlier move is stale after the teleport; the zero move
        // replaces it, as the ball's bottom is now at 2.75.
        Assert.Equal(CollisionFlags.None, cc.Move(Vector3.Zero));
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Rolls_off_the_end_of_a_box_and_falls()
    {
        Floor(-5, 2, 0f);
        var cc = Ball(new Vector3(0f, 0.25f, 0f));
        var v = Vector3.Zero;
        int lastGrounded = -1;
        for (int step = 0; step < 60; step++)
        {
            FallStep(cc, ref v, forward: 5f);
            // Keeps the index of the last step with contact. Steps count from 0, so index 19 is
            // the twentieth step and ends at x = 2.
            if (cc.IsGrounded) lastGrounded = step;
        }
        // 5 units/s from x=0 reaches the edge at x=2 after 20 steps; the ball's centre leaves it right after.
        Assert.InRange(lastGrounded, 19, 21);
        // Some 40 steps remain after the edge, 0.8 s of falling or roughly 5 units, so -2 is
        // passed with a wide margin.
        Assert.True(cc.Transform.Position.Y < -2f, $"still at y {cc.Transform.Position.Y}");
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    public void A_ball_leaning_over_an_edge_rolls_off_instead_of_hovering(float overhang)
    {
        Floor(-5, 0, 0f);
        // Centre past the rim by a fraction of the radius, touching the rim: no forward push at all.
        float r = 0.25f;
        // Places the centre exactly one radius from the rim at (0, 0). With an overhang of 0.15
        // the height is sqrt(0.0625 - 0.0225) = 0.2.
        float y = MathF.Sqrt(r * r - overhang * overhang);
        var cc = Ball(new Vector3(overhang, y, 0f), r);
        var v = Vector3.Zero;
        // The velocity passed in has no sideways part, so any movement along x has to come from
        // the controller resolving its contact with the rim.
        for (int step = 0; step < 50; step++) FallStep(cc, ref v);
        var p = cc.Transform.Position;
        Assert.True(p.X >= r - 1e-4f, $"x {p.X}"); // off the top, down along the box's side
        Assert.True(p.Y < -1f, $"y {p.Y}");
    }

    [Fact]
    public void Slides_along_a_wall()
    {
        Floor(-10, 10, 0f);
        Box(new Vector3(0f, 1f, 1.5f), new Vector3(20f, 2f, 1f), name: "Wall"); // face at z = 1
        var cc = Ball(new Vector3(0f, 0.25f, 0f));
        cc.Move(Vector3.Zero);
        CollisionFlags flags = default;
        // Twenty moves of 0.1 ask for 2 units on both x and z, but the wall stops z at 1 - 0.25 =
        // 0.75. The small downward part keeps the ball pressed on the floor so that Below is
        // reported too. Only the flags of the last move are kept.
        for (int i = 0; i < 20; i++) flags = cc.Move(new Vector3(0.1f, -0.01f, 0.1f));
        var p = cc.Transform.Position;
        Assert.Equal(2f, p.X, 4);           // along the wall nothing is lost
        Assert.Equal(0.75f, p.Z, 4);        // pressed against the face, not into it
        Assert.Equal(0.25f, p.Y, 4);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    public void Climbs_ledges_up_to_the_step_offset(float ledge, bool climbs)
    {
        Floor(-5, 1, 0f);
        // The second floor begins where the first ends, so its front face forms a ledge at x = 1.
        Floor(1, 6, ledge);
        var cc = Ball(new Vector3(0f, 0.25f, 0f));
        // Two ledges lie under this limit, 0.29 only just, and 0.45 lies above it.
        cc.StepOffset = 0.3f;
        var v = Vector3.Zero;
        cc.Move(Vector3.Zero);
        // Unhindered, 40 steps at speed 3 cover 2.4 units, which takes a climbing ball past x = 2.
        for (int step = 0; step < 40; step++) FallStep(cc, ref v, forward: 3f);
        var p = cc.Transform.Position;
        if (climbs)
        {
            Assert.True(p.X > 2f, $"x {p.X}");
            Assert.Equal(ledge + 0.25f, p.Y, 3);
        }
        else
        {
            // Blocked, the ball stops one radius short of the ledge's face and stays at its old
            // height.
            Assert.Equal(1f - 0.25f, p.X, 3);
            Assert.Equal(0.25f, p.Y, 3);
            // Tests the one bit, because the ball also stands on the floor and other flags may be
            // set.
            Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        }
        Assert.True(cc.IsGrounded);
    }

    [Fact]
    public void A_fast_fall_lands_on_a_thin_floor_instead_of_tunnelling()
    {
        Floor(-2, 2, 0f, thickness: 0.05f);
        var cc = Ball(new Vector3(0f, 5f, 0f));
        // The move would end at y = -15, far below a floor only 0.05 thick, so checking the end
        // position alone would find nothing. The path in between has to be tested.
        var flags = cc.Move(new Vector3(0f, -20f, 0f));
        Assert.Equal(CollisionFlags.Below, flags);
        Assert.Equal(0.25f, cc.Transform.Position.Y, 4);
    }

    [Fact]
    public void Head_against_a_ceiling_reports_above()
    {
        Box(new Vector3(0f, 2f, 0f), new Vector3(4f, 1f, 4f), name: "Ceiling"); // underside at y = 1.5
        var cc = Ball(new Vector3(0f, 1f, 0f));
        // The ball's top starts at 1.25, so just 0.25 of the requested 1 is free and the centre
        // stops at 1.25.
        Assert.Equal(CollisionFlags.Above, cc.Move(new Vector3(0f, 1f, 0f)));
        Assert.Equal(1.25f, cc.Transform.Position.Y, 4);
        Assert.False(cc.IsGrounded);
    }

    [Fact]
    public void Steep_slopes_are_not_ground_and_are_slid_down()
    {
        // A ramp tilted 60° about z: steeper than the 45° limit.
        Box(new Vector3(0f, 0f, 0f), new Vector3(10f, 0.5f, 4f), euler: new Vector3(0f, 0f, 60f), name: "Ramp");
        var cc = Ball(new Vector3(-1f, 3f, 0f));
        var v = Vector3.Zero;
        float startY = cc.Transform.Position.Y;
        bool everGrounded = false;
        for (int step = 0; step < 30; step++)
        {
            FallStep(cc, ref v);
            // Accumulates over the loop, so one grounded step anywhere fails the test even if the
            // last step is airborne.
            everGrounded |= cc.IsGrounded;
        }
        Assert.False(everGrounded);
        Assert.True(cc.Transform.Position.Y < startY - 1f);
    }

    [Theory]
    [InlineData("controller disabled")]
    [InlineData("controller inactive")]
    [InlineData("floor disabled")]
    [InlineData("floor inactive")]
    [InlineData("floor is a trigger")]
    public void Switched_off_parts_take_no_part(string what)
    {
        var floor = Floor(-5, 5, 0f);
        var cc = Ball(new Vector3(0f, 0.25f, 0f));
        // Each case switches off one side of the contact in one way; the steps after the switch
        // are shared.
        switch (what)
        {
            case "controller disabled": cc.Enabled = false; break;
            case "controller inactive": cc.GameObject.SetActive(false); break;
            case "floor disabled": floor.Enabled = false; break;
            case "floor inactive": floor.GameObject.SetActive(false); break;
            case "floor is a trigger": floor.IsTrigger = true; break;
        }
        var flags = cc.Move(new Vector3(0f, -1f, 0f));
        Assert.Equal(CollisionFlags.None, flags);
        Assert.False(cc.IsGrounded);
        // A controller that is off doesn't move at all, while a floor that is off lets the ball
        // drop the full unit, 0.25 - 1 = -0.75. The flags are None either way, so the height tells
        // the two apart.
        float expectedY = what.StartsWith("controller") ? 0.25f : -0.75f;
        Assert.Equal(expectedY, cc.Transform.Position.Y, 5);

        // Switched back on, the floor blocks again.
        cc.Enabled = true; cc.GameObject.SetActive(true);
        // Undoes the possible switches without asking which was used; setting one that was not
        // changed does no harm here.
        floor.Enabled = true; floor.GameObject.SetActive(true); floor.IsTrigger = false;
        cc.Transform.Position = new Vector3(0f, 1f, 0f);
        Assert.Equal(CollisionFlags.Below, cc.Move(new Vector3(0f, -2f, 0f)));
        Assert.Equal(0.25f, cc.Transform.Position.Y, 4);
    }

    [Fact]
    public void Follows_a_floor_moved_through_its_parent()
    {
        var row = new GameObject("Row");
        var tile = new GameObject("Tile", row.Transform);
        // Centred half its thickness below the row, the tile has its top exactly at the row's
        // height, which makes the ball's expected centre row y + 0.25.
        tile.Transform.LocalPosition = new Vector3(0f, -0.25f, 0f);
        tile.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
        var cc = Ball(new Vector3(0f, 0.25f, 0f));
        var v = Vector3.Zero;
        FallStep(cc, ref v);
        Assert.True(cc.IsGrounded);

        // The row rises under the ball (a tile tween): the ball rides up with it.
        for (int i = 1; i <= 10; i++)
        {
            // The tile itself is never touched, so its collider has to follow the parent. It rises
            // 0.05 per step against a fall of 0.0066, so Move starts with the ball overlapping the
            // tile and has to lift it out.
            row.Transform.Position = new Vector3(0f, 0.05f * i, 0f);
            FallStep(cc, ref v);
            Assert.True(cc.IsGrounded);
        }
        // The row ends at 0.5, plus the radius of 0.25.
        Assert.Equal(0.75f, cc.Transform.Position.Y, 4);

        // Moved away sideways, it no longer holds the ball.
        row.Transform.Position = new Vector3(10f, 0.5f, 0f);
        // The tile now covers x = 9 to 11 while the ball is still at x = 0, so a single step is
        // enough to lose the ground.
        FallStep(cc, ref v);
        Assert.False(cc.IsGrounded);
    }
}
