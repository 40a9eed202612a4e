/*
 * Covers parts of the UI toolkit whose results are computed from other values: fitted font sizes,
 * ring and border items, row layout, and button presses made without a pointer. The first two are
 * read from a draw list that Build makes from the current World; the layout and button tests read
 * the components directly. UITestScene sets a canvas scale of 0.5, so drawn sizes are half the
 * units given, while layout positions stay in units.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.UI;

/// <summary>Shrink to fit, rings and borders, layout groups and the keyboard's press.</summary>
public class UIToolkitTests
{
    public UIToolkitTests() { World.Reset(); }

    private static UIDrawList Build()
    {
        var list = new UIDrawList();
        list.Build(HeadlessTextMeasurer.Instance);
        return list;
    }

    [Theory]
    // The box is 200 x 60 px (400 x 120 units at the canvas scale 0.5); 60 units ask for 30 px, the minimum is 10 px.
    [InlineData("Play", false)]
    [InlineData("Continue from here", false)]
    [InlineData("one two three four five six seven eight", true)]
    [InlineData("A sentence far too long for a box this size, however small its letters are drawn, so it stops at the minimum", true)]
    public void Shrink_to_fit_draws_a_text_as_large_as_it_fits_down_to_the_minimum(string text, bool wrap)
    {
        var canvas = UITestScene.NewCanvas();
        var label = UITestScene.Node(canvas.Transform, "Label", new Vector2(400, 120)).AddComponent<UIText>();
        label.Text = text;
        label.FontSize = 60;
        label.Wrap = wrap;
        label.BestFit = true;
        label.MinFontSize = 20;

        // The size is judged by properties instead of an exact number: it must lie in the range,
        // fit the box and be nearly the largest that fits. The last check allows a search in steps
        // of 5 percent: if 19 px is drawn, then 19 / 0.95 + 0.01 = 20.01 px must not fit.
        float px = Build().Items[0].FontSize;
        // Lays the text out again at the given pixel size and compares it with the 200 x 60 px
        // box, allowing half a pixel for rounding. The height is the line count times the size
        // times the line spacing, so wrapping into more lines forces smaller letters.
        bool Fits(float size)
        {
            var lines = TextLayout.Layout(text, size, 200, wrap, false, HeadlessTextMeasurer.Instance);
            return lines.Count * size * HeadlessTextMeasurer.LineSpacing <= 60.5f && lines.All(l => l.Width <= 200.5f);
        }
        Assert.InRange(px, 10f - 0.01f, 30f + 0.01f);
        // At the minimum the text may overflow, so fitting is demanded only above it.
        if (px > 10.01f) Assert.True(Fits(px), $"drawn at {px} px, it does not fit");
        // Largest: the size one step up (or the asked size) does not fit.
        if (px < 29.99f) Assert.False(Fits(MathF.Min(30f, px / 0.95f + 0.01f)), $"{px} px is smaller than it needs to be");
    }

    [Fact]
    public void A_ring_and_a_clear_image_with_a_border_reach_the_draw_list_with_pixel_sizes()
    {
        var canvas = UITestScene.NewCanvas();
        var ring = UITestScene.Node(canvas.Transform, "Ring", new Vector2(200, 200)).AddComponent<UIRing>();
        ring.Thickness = 20;
        ring.FillAmount = 0.25f;
        var focus = UITestScene.Image(canvas.Transform, "Focus", new Vector2(100, 50));
        focus.Color = Color.Clear;
        // The border keeps Focus in the list though its fill is clear; Clear, alike but without a
        // border, is dropped.
        focus.OutlineWidth = 6;
        var clear = UITestScene.Image(canvas.Transform, "Clear", new Vector2(100, 50));
        clear.Color = Color.Clear;

        var items = Build().Items;
        Assert.Equal(new[] { "Ring", "Focus" }, items.Select(i => i.Graphic.Name));
        Assert.Equal(UIDrawKind.Ring, items[0].Kind);
        Assert.Equal(10f, items[0].Thickness, 4);
        // The fill is a share of the circle, so unlike the thickness (20 units to 10 px) it is not
        // scaled.
        Assert.Equal(0.25f, items[0].FillAmount);
        Assert.Equal(3f, items[1].OutlineWidth, 4);
    }

    [Fact]
    public void A_layout_group_centres_its_shown_children_in_a_row_and_closes_the_gap_of_a_hidden_one()
    {
        var canvas = UITestScene.NewCanvas();
        var row = UITestScene.Node(canvas.Transform, "Row", new Vector2(800, 100));
        var group = row.AddComponent<UILayoutGroup>();
        group.Spacing = 20;
        var a = UITestScene.Node(row.Transform, "A", new Vector2(100, 50));
        var b = UITestScene.Node(row.Transform, "B", new Vector2(200, 50));
        var c = UITestScene.Node(row.Transform, "C", new Vector2(100, 50));
        // The row is 100 + 200 + 100 wide plus two gaps of 20, 440 in all, so it starts at -220.
        // A's centre is then -220 + 50 = -170, B's is 0 and C's is 170.
        group.LayoutNow();
        Assert.Equal(new[] { -170f, 0f, 170f }, new[] { a, b, c }.Select(g => g.GetComponent<UIRect>()!.AnchoredPosition.X));

        b.SetActive(false);
        // Without B one gap goes too: 100 + 20 + 100 = 220, starting at -110, which puts the
        // centres at -60 and 60.
        group.LayoutNow();
        Assert.Equal(-60f, a.GetComponent<UIRect>()!.AnchoredPosition.X);
        Assert.Equal(60f, c.GetComponent<UIRect>()!.AnchoredPosition.X);
    }

    [Fact]
    public void The_keyboards_press_clicks_an_interactable_button_only_and_focus_shows_the_hover_look()
    {
        var canvas = UITestScene.NewCanvas();
        var button = UITestScene.Button(canvas.Transform, "B", new Vector2(100, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        new HeadlessHost().Step();

        // Press reports whether it clicked. The refused call further down returns false and leaves
        // the count at 1.
        Assert.True(button.Press());
        button.IsFocused = true;
        Assert.Equal(button.HighlightedColor, button.CurrentTint);
        button.Interactable = false;
        Assert.False(button.Press());
        Assert.Equal(1, clicks);
        // IsFocused is still true here, so the disabled tint takes precedence over the focus look.
        Assert.Equal(button.DisabledColor, button.CurrentTint);
    }
}
