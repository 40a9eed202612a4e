using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.UI;

public class UIRectTests
{
    public UIRectTests() { World.Reset(); }

    // Screen 540 x 960 on the 1080 x 1920 reference: half a pixel per unit, y up in layout, y down on screen.
    [Theory]
    //          anchorMin   anchorMax   pivot       position    sizeDelta     expected x, y, w, h (pixels)
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 200f, 100f, 220f, 455f, 100f, 50f)]   // centred
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 100f, 5f, 900f, 50f, 50f)]         // bottom-left corner
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 100f, 485f, 10f, 50f, 50f)]      // top-right corner
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -100f, -200f, 25f, 50f, 490f, 860f)]     // stretched with insets
    [InlineData(0f, 1f, 1f, 1f, .5f, 1f, 0f, -72f, -96f, 250f, 24f, 36f, 492f, 125f)]      // top bar
    [InlineData(.5f, .5f, .5f, .5f, 0f, 1f, 0f, 0f, 100f, 100f, 270f, 480f, 50f, 50f)]     // pivot at its top-left
    [InlineData(.2f, .5f, .6f, .5f, .25f, .5f, 40f, 0f, 0f, 100f, 128f, 455f, 216f, 50f)]  // split anchors: position from the pivot's point between them
    public void Rectangle_follows_anchors_pivot_position_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float sizeX, float sizeY, float x, float y, float w, float h)
    {
        var canvas = UITestScene.NewCanvas();
        var go = new GameObject("Node", canvas.Transform);
        var rect = go.AddComponent<UIRect>();
        rect.AnchorMin = new Vector2(minX, minY);
        rect.AnchorMax = new Vector2(maxX, maxY);
        rect.Pivot = new Vector2(pivotX, pivotY);
        rect.AnchoredPosition = new Vector2(posX, posY);
        rect.SizeDelta = new Vector2(sizeX, sizeY);

        AssertRect(new Rect(x, y, w, h), rect.ScreenRect);
    }

    [Fact]
    public void Local_scale_shrinks_a_node_and_everything_below_it_around_its_pivot()
    {
        var canvas = UITestScene.NewCanvas();
        var parent = UITestScene.Node(canvas.Transform, "Parent", new Vector2(400, 400));
        parent.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var child = new GameObject("Child", parent.Transform).AddComponent<UIRect>();
        child.SetAnchors(Vector2.One);
        child.Pivot = Vector2.One;
        child.SizeDelta = new Vector2(100, 100);
        // A node without a rectangle of its own covers its parent.
        var plain = new GameObject("Plain", parent.Transform);
        var inner = new GameObject("Inner", plain.Transform).AddComponent<UIRect>();
        inner.StretchToParent(20, 20, 20, 20);

        AssertRect(new Rect(220, 430, 100, 100), parent.GetComponent<UIRect>()!.ScreenRect);
        AssertRect(new Rect(295, 430, 25, 25), child.ScreenRect);
        AssertRect(new Rect(225, 435, 90, 90), inner.ScreenRect);
        Assert.Equal(0.25f, child.PixelsPerUnit.X, 5);
    }

    [Fact]
    public void Layout_follows_the_screen_size_at_once()
    {
        var canvas = UITestScene.NewCanvas();
        var bar = new GameObject("Bar", canvas.Transform).AddComponent<UIRect>();
        bar.StretchToParent(0, 0, 0, 0);
        World.Current.Input.ScreenSize = new Vector2(1080, 2340);

        AssertRect(new Rect(0, 0, 1080, 2340), bar.ScreenRect);
        Assert.Equal(new Vector2(1080, 2340), canvas.Size);
    }

    [Theory]
    [InlineData(540f, 960f, 0f, 0.5f)]
    [InlineData(1080f, 1920f, 1f, 1f)]
    [InlineData(1080f, 1080f, 0f, 1f)]       // square screen, width matched: the layout is cut top and bottom
    [InlineData(1080f, 1080f, 1f, 0.5625f)]  // height matched: the layout fits, with room at the sides
    [InlineData(1080f, 1080f, 0.5f, 0.75f)]  // halfway, blended in log space
    [InlineData(0f, 960f, 0f, 1f)]           // a minimised window does not divide by zero
    public void Scale_factor_matches_width_or_height(float w, float h, float match, float expected)
    {
        Assert.Equal(expected, Canvas.ComputeScaleFactor(new Vector2(w, h), Canvas.DefaultReferenceResolution, match), 4);
    }

    private static void AssertRect(Rect expected, Rect actual)
    {
        const int digits = 3;
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Width, actual.Width, digits);
        Assert.Equal(expected.Height, actual.Height, digits);
    }
}
