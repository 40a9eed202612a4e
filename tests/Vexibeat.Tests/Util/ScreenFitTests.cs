/*
 * Checks two pieces of screen behaviour: the content scale for an aspect ratio, and the press
 * animation of a button in its scaled and unscaled kinds, driven frame by frame by a headless
 * host.
 */
using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Util;

namespace Vexibeat.Tests.Util;

public sealed class ScreenFitTests
{
    /// <summary>
    /// The scale is the aspect divided by 9/16, capped at 1: 0.4615 / 0.5625 = 0.8205, while 0.75
    /// stays at 1.
    /// </summary>
    [Theory]
    [InlineData(9f / 19.5f, 0.8205f)]
    [InlineData(0.5625f, 1f)]
    [InlineData(0.75f, 1f)]
    public void Tall_screens_shrink_the_content_and_9_16_or_wider_leave_it(float aspect, float scale)
        => Assert.Equal(scale, UIScreenFit.MatchHeightScale(aspect), 4);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_button_pressed_and_released_quickly_comes_back_exactly_to_its_rest_size(bool unscaled)
    {
        World.Reset();
        var host = new HeadlessHost();
        var go = new GameObject("Button");
        go.AddComponent<UIRect>();
        go.AddComponent<UIImage>();
        var button = go.AddComponent<UIButton>();
        if (unscaled) go.AddComponent<HButtonAnimUnscaledTime>(); else go.AddComponent<HButtonAnim>();
        host.RunFor(0.2);
        // The unscaled kind animates while the game clock stands still.
        if (unscaled) Time.TimeScale = 0f;
        button.OnPress.Invoke();
        host.Advance(2);
        Assert.True(go.Transform.LocalScale.X < 1f, "the press did not shrink the button");
        button.OnRelease.Invoke();
        host.RunFor(0.5);
        // Compared without tolerance, so a small leftover from the animation fails.
        Assert.Equal(Vector3.One, go.Transform.LocalScale);
        // The time scale is static and would otherwise stay at 0 after the unscaled case.
        Time.TimeScale = 1f;
    }
}
