using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Level;
using Zorvek.QBL01.Map;

namespace Vexibeat.Tests.Track;

/// <summary>Where a moving cell waits and where it is at each moment of its movement, on a row time T of 0.25 s and rows 1 long.</summary>
public sealed class MovementPlanTests
{
    private const float T = 0.25f;
    private static readonly Vector3 Home = new(5f, 0.37f, 2f);

    private static MovementPlan Started(EMovement m, ERange r, EAcceleration a, out Vector3 start)
    {
        float realRange = 0f, target = 0f;
        int L = MovementPlan.RangeNumber(r);
        start = MovementHandler.StartOffset(m, r, L, Home, 1f, ref realRange, ref target);
        var plan = new MovementPlan();
        var attribute = new MapAttribute { acceleration = a };
        plan.Plan(m, L, Zorvek.Utils.Utils.SetEase(attribute), start, target, realRange, 0.5f, T, 1f, now: 0);
        return plan;
    }

    // code, range: the offset it waits at (from home), then (time in rows, offset from home) along its way.
    [Theory]
    // RL R1 waits one lane over, swings to the other side and back, ten cycles of 2 T, and rests where it began.
    [InlineData(EMovement.RL, ERange.R1, 2, 1f, new[] { 0.05f, 1f, 1.05f, -1f, 2.05f, 1f, 20.05f, 1f, 30f, 1f })]
    // RL R6: waits 3.5 over, slides to -6 in 0.5 × 9.5 = 4.75 T, then swings by +12 and back.
    [InlineData(EMovement.RL, ERange.R6, 2, 3.5f, new[] { 4.75f, -6f, 4.75f + 6f, 6f, 4.75f + 12f, -6f })]
    // RR RM: waits at -20, nothing moves for 17 T, then it slides to +20 (10.25 T) and swings by -40 and back.
    [InlineData(EMovement.RR, ERange.RM, 2, -20f, new[] { 16.9f, -20f, 17f + 10.25f, 20f, 27.25f + 20f, -20f, 27.25f + 40f, 20f })]
    // TL R2 has no first slide: the swinging (by -2 and back) starts at once.
    [InlineData(EMovement.TL, ERange.R2, 2, 0f, new[] { 0f, 0f, 2f, -4f, 4f, 0f })]
    // OL R9 flies 90 units in -z over 27 T.
    [InlineData(EMovement.OL, ERange.R9, 2, 0f, new[] { 13.5f, -45f, 27f, -90f, 40f, -90f })]
    // IU R3 waits 3 below and rises 3 in 3 T.
    [InlineData(EMovement.IU, ERange.R3, 1, -3f, new[] { 1.5f, -1.5f, 3f, 0f, 9f, 0f })]
    // IF R2 waits two rows back and comes forward in 2 T.
    [InlineData(EMovement.IF, ERange.R2, 0, -2f, new[] { 1f, -1f, 2f, 0f })]
    public void A_movement_waits_at_its_offset_and_moves_on_the_row_time(EMovement m, ERange r, int axis, float waits, float[] path)
    {
        var plan = Started(m, r, EAcceleration.NA, out var start);

        Assert.Equal(MovementPlan.Get(Home, axis) + waits, MovementPlan.Get(start, axis), 3);
        for (int i = 0; i < path.Length; i += 2)
        {
            var at = plan.PositionAt(path[i] * T);
            Assert.True(MathF.Abs(MovementPlan.Get(Home, axis) + path[i + 1] - MovementPlan.Get(at, axis)) < 0.01f,
                $"{m} {r} after {path[i]} rows: expected {path[i + 1]} from home, was {MovementPlan.Get(at, axis) - MovementPlan.Get(Home, axis)}");
        }
    }

    [Theory]
    [InlineData(EAcceleration.HA, Ease.InBack)]
    [InlineData(EAcceleration.CB, Ease.OutCubic)]
    [InlineData(EAcceleration.NA, Ease.Linear)]
    [InlineData((EAcceleration)77, Ease.Linear)]
    public void The_acceleration_code_picks_the_ease(EAcceleration code, Ease ease)
        => Assert.Equal(ease, Zorvek.Utils.Utils.SetEase(new MapAttribute { acceleration = code }));

    [Fact]
    public void A_swinging_code_without_a_range_stays_where_it_is()
    {
        var plan = Started(EMovement.RL, ERange.R0, EAcceleration.NA, out var start);
        Assert.Equal(Home, start);
        Assert.True(plan.IsStill);
        Assert.Equal(Home, plan.PositionAt(5 * T));
    }

    [Theory]
    // head code, the cell's code, follows?
    [InlineData("1A", "1B", true)]
    [InlineData("3C", "3D", true)]
    [InlineData("1A", "1A", false)] // the head's own code
    [InlineData("1A", "2B", false)] // another family
    [InlineData("1A", "1C", false)] // not the partner letter
    [InlineData("1B", "1C", false)] // B is no head letter
    [InlineData("1Y", "1Z", true)]
    public void A_cell_follows_a_registered_head_of_its_family_and_partner_letter(string head, string cell, bool follows)
        => Assert.Equal(follows, RelationshipHandler.IsFollowerOf(new RelationShip(cell), head));
}
