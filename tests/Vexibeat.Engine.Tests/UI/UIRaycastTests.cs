/*
 * Checks which graphics UIEventSystem reports under a screen point, and in what order. Each test
 * builds canvases with UITestScene in a World reset by the constructor, then asks RaycastAll,
 * Raycast or IsPointerOverUI directly. No frame is run between a change and a query, so the
 * answers must come from the tree as it is at that moment. Most shapes are centred on the canvas,
 * so At(0, 0) passes through the whole stack and the result depends on stacking and on the
 * switches that let a ray through.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.UI;

public class UIRaycastTests
{
    public UIRaycastTests() { World.Reset(); }

    [Fact]
    public void Hits_come_topmost_first_by_sort_order_then_hierarchy()
    {
        // The high-order canvas is made first: sort order, not creation order, puts it on top.
        var top = UITestScene.NewCanvas("Top", sortOrder: 5);
        var overlay = UITestScene.Image(top.Transform, "Overlay", new Vector2(100, 100));
        var main = UITestScene.NewCanvas("Main", sortOrder: 0);
        var panel = UITestScene.Image(main.Transform, "Panel", new Vector2(600, 600));
        var first = UITestScene.Image(panel.Transform, "First", new Vector2(200, 200));
        UITestScene.Image(panel.Transform, "Second", new Vector2(200, 200));
        // Nested is made last but belongs to First, so Second, the later sibling of First, still
        // lies above it. The expected hits are the drawing order reversed: Panel, First, Nested,
        // Second and then Overlay are painted from back to front.
        UITestScene.Image(first.Transform, "Nested", new Vector2(50, 50));

        var hits = UIEventSystem.Current.RaycastAll(UITestScene.At(0, 0));

        Assert.Equal(new[] { "Overlay", "Second", "Nested", "First", "Panel" }, hits.Select(h => h.GameObject.Name));
        Assert.Same(overlay, UIEventSystem.Current.Raycast(UITestScene.At(0, 0))!.Value.Graphic);
        // Panel reaches 300 units from the centre and First and Second only 100, so an offset of
        // 250 meets Panel alone and one of 400 meets nothing.
        Assert.Equal(new[] { "Panel" }, UIEventSystem.Current.RaycastAll(UITestScene.At(250, 250)).Select(h => h.GameObject.Name));
        Assert.Empty(UIEventSystem.Current.RaycastAll(UITestScene.At(400, 400)));
    }

    /// <summary>
    /// Ways to take a graphic out of the ray's path. Some act on the graphic itself and others on
    /// its parent or canvas, so inheritance is tested as well.
    /// </summary>
    public enum Hide { RaycastTargetOff, GroupPassesRays, ParentGroupPassesRays, ObjectInactive, GraphicDisabled, CanvasDisabled, Destroyed }

    [Theory]
    [InlineData(Hide.RaycastTargetOff)]
    [InlineData(Hide.GroupPassesRays)]
    [InlineData(Hide.ParentGroupPassesRays)]
    [InlineData(Hide.ObjectInactive)]
    [InlineData(Hide.GraphicDisabled)]
    [InlineData(Hide.CanvasDisabled)]
    [InlineData(Hide.Destroyed)]
    public void The_ray_reaches_what_lies_under_a_graphic_that_does_not_take_it(Hide how)
    {
        var back = UITestScene.NewCanvas("Back");
        UITestScene.Image(back.Transform, "Below", new Vector2(300, 300));
        var front = UITestScene.NewCanvas("Front", sortOrder: 1);
        var holder = UITestScene.Node(front.Transform, "Holder", new Vector2(300, 300));
        var cover = UITestScene.Image(holder.Transform, "Cover", new Vector2(300, 300));
        // Proves that Cover takes the ray beforehand; otherwise a badly placed cover would let
        // each case pass without its switch doing anything. It also means the later query must not
        // reuse this first answer.
        Assert.Equal("Cover", UIEventSystem.Current.Raycast(UITestScene.At(0, 0))!.Value.GameObject.Name);

        switch (how)
        {
            case Hide.RaycastTargetOff: cover.RaycastTarget = false; break;
            case Hide.GroupPassesRays: cover.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            // Holder has no graphic of its own; its group matters only through the child it
            // contains.
            case Hide.ParentGroupPassesRays: holder.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case Hide.ObjectInactive: holder.SetActive(false); break;
            case Hide.GraphicDisabled: cover.Enabled = false; break;
            case Hide.CanvasDisabled: front.Enabled = false; break;
            // The query follows without a frame in between, so a destroyed object has to stop
            // taking rays at once, along with its children.
            case Hide.Destroyed: EngineObject.Destroy(holder); break;
        }

        var hits = UIEventSystem.Current.RaycastAll(UITestScene.At(0, 0));
        Assert.Equal(new[] { "Below" }, hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void A_transparent_group_still_takes_the_ray_unless_it_lets_rays_through()
    {
        // Fading a dialog out does not make it click-through; the fade sets BlocksRaycasts itself.
        var canvas = UITestScene.NewCanvas();
        var dialog = UITestScene.Image(canvas.Transform, "Dialog", new Vector2(300, 300));
        var group = dialog.GameObject.AddComponent<CanvasGroup>();
        // Alpha has no say in hit testing; only BlocksRaycasts changes the answer below.
        group.Alpha = 0;
        Assert.True(UIEventSystem.Current.IsPointerOverUI(UITestScene.At(0, 0)));
        group.BlocksRaycasts = false;
        Assert.False(UIEventSystem.Current.IsPointerOverUI(UITestScene.At(0, 0)));
    }

    [Fact]
    public void Labels_do_not_catch_the_pointer_unless_asked()
    {
        var canvas = UITestScene.NewCanvas();
        var label = UITestScene.Node(canvas.Transform, "Hint", new Vector2(800, 200)).AddComponent<UIText>();
        label.Text = "Touch to start";
        // The overload without arguments reads the pointer stored in the world's input, so it has
        // to be placed first. It is not held down: hovering is enough.
        World.Current.Input.SetPointer(UITestScene.At(0, 0), false);
        // The label covers this point, 400 x 100 px around the centre, so the miss comes from
        // RaycastTarget being off by default for text.
        Assert.False(UIEventSystem.Current.IsPointerOverUI());
        label.RaycastTarget = true;
        Assert.True(UIEventSystem.Current.IsPointerOverUI());
    }
}
