/*
 * Checks the easing equations and the keyframe curve as pure functions, with no world or host to
 * set up. Ease values are tested at both ends for each equation and at hand-computed points in
 * between, then the overshoot parameter and AnimationCurve are covered. Most comparisons round to
 * five decimals because the results are floats.
 */
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Tweening;

public class EaseFunctionsTests
{
    public static TheoryData<Ease> EveryEquation()
    {
        var data = new TheoryData<Ease>();
        // Listing the enum means a newly added ease is held to the 0 and 1 end points without
        // editing this test.
        foreach (var ease in Enum.GetValues<Ease>())
            if (ease != Ease.Custom) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryEquation))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, EaseFunctions.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, EaseFunctions.Evaluate(ease, 1f), 5);
    }

    // Reference values worked out from the textbook equations by hand, not from this code.
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.InSine, 0.25f, 0.0761205f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    [InlineData(Ease.OutElastic, 0.5f, 1.015625f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBounce, 0.8f, 0.94f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    public void Known_values_in_between(Ease ease, float t, float expected)
        => Assert.Equal(expected, EaseFunctions.Evaluate(ease, t), 5);

    [Fact]
    public void Overshoot_parameter_shapes_the_back_ease()
    {
        // Overshoot 0 turns in-back into a plain cubic.
        Assert.Equal(0.125f, EaseFunctions.Evaluate(Ease.InBack, 0.5f, 0f, 0f), 5);
        // In-back is t² * ((s + 1) * t - s). At t = 0.5 an overshoot of 3 gives 0.25 * (2 - 3) =
        // -0.25, which dips below the default's -0.0877.
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.5f, 3f, 0f) < EaseFunctions.Evaluate(Ease.InBack, 0.5f));
    }

    [Fact]
    public void Curve_is_hermite_between_keys_and_holds_its_ends()
    {
        // Linear tangents make the Hermite piece a straight line; flat tangents give smoothstep.
        var line = AnimationCurve.Linear(0f, 0f, 2f, 4f);
        Assert.Equal(1f, line.Evaluate(0.5f), 5);
        var smooth = new AnimationCurve(new Keyframe(1f, 10f), new Keyframe(0f, 0f)); // out of order on purpose
        // Halfway between 0 and 10. The keys must be sorted by time for this to hold.
        Assert.Equal(5f, smooth.Evaluate(0.5f), 5);
        // Smoothstep is 3t² - 2t³, so at t = 0.25 the value is 10 * 0.15625 = 1.5625.
        Assert.Equal(10f * (3 * 0.0625f - 2 * 0.015625f), smooth.Evaluate(0.25f), 5);
        Assert.Equal(0f, smooth.Evaluate(-3f));
        Assert.Equal(10f, smooth.Evaluate(7f));
        // A curve without keys evaluates to 0 instead of throwing.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }
}
