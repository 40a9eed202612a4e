/*
 * Checks how UIDrawList turns the canvases of the current World into a flat list of items in
 * painting order, with colours, sizes and text positions worked out for the screen. The tests
 * arrange a tree with UITestScene, call Build or Names, and compare the items. Each of those calls
 * makes a new list from the tree as it stands, so a change to the tree shows up in the next call
 * without a frame being run. UITestScene gives a canvas scale of 0.5, which is why expected pixel
 * values are half the units set.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.UI;

public class UIDrawListTests
{
    public UIDrawListTests() { World.Reset(); }

    [Fact]
    public void Canvases_draw_by_sort_order_then_depth_first_with_parents_before_children()
    {
        var hud = UITestScene.NewCanvas("Hud", sortOrder: 2);
        UITestScene.Image(hud.Transform, "HudBar", new Vector2(10, 10));
        var menu = UITestScene.NewCanvas("Menu", sortOrder: -1);
        var a = UITestScene.Image(menu.Transform, "A", new Vector2(10, 10));
        UITestScene.Image(a.Transform, "A1", new Vector2(10, 10));
        UITestScene.Image(a.Transform, "A2", new Vector2(10, 10));
        UITestScene.Image(menu.Transform, "B", new Vector2(10, 10));
        // Shares sort order 2 with Hud, so the tie is settled by creation: HudBar comes before
        // Late.
        var same = UITestScene.NewCanvas("SameOrderLater", sortOrder: 2);
        UITestScene.Image(same.Transform, "Late", new Vector2(10, 10));

        Assert.Equal(new[] { "A", "A1", "A2", "B", "HudBar", "Late" }, Names());

        // A moves behind B and takes A1 and A2 along, which shows that sibling order decides
        // within a canvas, not the order of creation.
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "B", "A", "A1", "A2", "HudBar", "Late" }, Names());
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_invisible_graphics_are_left_out()
    {
        var canvas = UITestScene.NewCanvas();
        var dialog = UITestScene.Image(canvas.Transform, "Dialog", new Vector2(10, 10));
        // Dialog ends at 0.8 x 0.5 = 0.4. Content ends at 0.5 x 0.5 = 0.25, from the two groups
        // alone; were the dialog's own colour alpha inherited too, it would be 0.2.
        dialog.Color = new Color(1, 1, 1, 0.8f);
        dialog.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var content = UITestScene.Image(dialog.Transform, "Content", new Vector2(10, 10));
        content.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var clear = UITestScene.Image(dialog.Transform, "Clear", new Vector2(10, 10));
        // Clear and Empty cover the two ways of being left out here: a colour with no alpha, and a
        // fill of zero with the colour untouched.
        clear.Color = Color.Clear;
        var empty = UITestScene.Image(dialog.Transform, "Empty", new Vector2(10, 10));
        empty.FillAmount = 0;

        var list = Build();
        Assert.Equal(new[] { "Dialog", "Content" }, list.Items.Select(i => i.Graphic.Name));
        Assert.Equal(0.4f, list.Items[0].Color.A, 5);
        Assert.Equal(0.25f, list.Items[1].Color.A, 5);
    }

    [Fact]
    public void Corner_radius_and_font_size_scale_with_the_canvas()
    {
        var canvas = UITestScene.NewCanvas();
        var panel = UITestScene.Image(canvas.Transform, "Panel", new Vector2(400, 200));
        panel.CornerRadius = 40;
        var label = UITestScene.Node(panel.Transform, "Label", new Vector2(400, 200)).AddComponent<UIText>();
        label.Text = "Hi";
        label.FontSize = 60;

        // The panel is item 0 and its label item 1 because parents come first. 40 units of radius
        // give 20 px and 60 units of font size give 30 px.
        var items = Build().Items;
        Assert.Equal(20f, items[0].CornerRadius, 4);
        Assert.Equal(30f, items[1].FontSize, 4);
    }

    /// <summary>
    /// The free space is 100 - 33 = 67 px across and 60 - 36 = 24 px down. Centring adds half of
    /// each, 220 + 33.5 = 253.5 and 450 + 12 = 462; lower right adds all of it, 287 and 474. Right
    /// to left swaps the horizontal side only.
    /// </summary>
    [Theory]
    // Box 100 x 60 px at (220, 450); "Hi" is 33 px wide and 36 px high with the headless metrics at 30 px.
    [InlineData(TextAlignment.UpperLeft, false, 220f, 450f)]
    [InlineData(TextAlignment.MiddleCenter, false, 253.5f, 462f)]
    [InlineData(TextAlignment.LowerRight, false, 287f, 474f)]
    [InlineData(TextAlignment.UpperLeft, true, 287f, 450f)]   // right to left mirrors the alignment
    [InlineData(TextAlignment.LowerRight, true, 220f, 474f)]
    public void Lines_sit_in_the_box_by_alignment(TextAlignment alignment, bool rightToLeft, float x, float y)
    {
        var canvas = UITestScene.NewCanvas();
        var label = UITestScene.Node(canvas.Transform, "Label", new Vector2(200, 120)).AddComponent<UIText>();
        label.Text = "Hi";
        label.FontSize = 60;
        label.Alignment = alignment;
        label.RightToLeft = rightToLeft;

        var item = Build().Items.Single();
        // Right-to-left text reaches the list already in visual order, so its letters are
        // reversed.
        Assert.Equal(rightToLeft ? "iH" : "Hi", item.Text);
        Assert.Equal(x, item.Position.X, 3);
        Assert.Equal(y, item.Position.Y, 3);
    }

    /// <summary>
    /// The headless measurer fixes the text metrics, on which the expected text positions depend.
    /// </summary>
    private static UIDrawList Build()
    {
        var list = new UIDrawList();
        list.Build(HeadlessTextMeasurer.Instance);
        return list;
    }

    private static IEnumerable<string> Names() => Build().Items.Select(i => i.Graphic.Name);
}
