/*
 * Drives a UI button through simulated pointer input and checks its clicks, releases, tint and
 * listener handling. A typical test builds a canvas and a button with UITestScene, subscribes to
 * the button's events, then queues pointer actions on a HeadlessHost at numbered frames and
 * advances it; nothing happens until Advance runs. The scene lives in the current World, which the
 * constructor resets, so it must be built after that reset and before the host advances.
 */
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.UI;

public class UIButtonTests
{
    /// <summary>
    /// This is pixel (270, 480), the screen centre. A centred 300 x 120 unit button covers 150 x 60
    /// px, x 195 to 345 and y 450 to 510, so the point is inside it.
    /// </summary>
    private static readonly Vector2 OnButton = UITestScene.At(0, 0);
    /// <summary>
    /// Works out to pixel (470, 830), outside that button in both directions.
    /// </summary>
    private static readonly Vector2 Elsewhere = UITestScene.At(400, -700);

    /// <summary>
    /// xUnit constructs the class anew for every test case, so no canvas from an earlier case can
    /// cover the button under test.
    /// </summary>
    public UIButtonTests() { World.Reset(); Log.ToConsole = false; }

    [Theory]
    [InlineData(true, true, 1)]    // down and up over the button
    [InlineData(true, false, 0)]   // dragged off before release
    [InlineData(false, true, 0)]   // pressed elsewhere, released over it
    public void A_click_needs_press_and_release_over_the_button(bool pressOver, bool releaseOver, int clicks)
    {
        var button = UITestScene.Button(UITestScene.NewCanvas().Transform, "Play", new Vector2(300, 120));
        int clicked = 0, released = 0;
        button.OnClick.AddListener(() => clicked++);
        button.OnRelease.AddListener(() => released++);
        var host = new HeadlessHost();
        host.PressPointerAt(1, pressOver ? OnButton : Elsewhere);
        // The pointer moves with its button still held, so the case (true, false) is a drag off
        // the button and not a second press.
        host.At(3, s => s.SetPointer(releaseOver ? OnButton : Elsewhere, true));
        host.ReleasePointerAt(4);

        // Stops between the press at 1 and the move at 3, the only stretch in which IsPressed can
        // show the press by itself.
        host.Advance(2);
        Assert.Equal(pressOver, button.IsPressed);
        host.Advance(3);

        Assert.Equal(clicks, clicked);
        // OnRelease follows the press, not the pointer's final place: dragging off gives one
        // release and no click, while a press made elsewhere gives neither.
        Assert.Equal(pressOver ? 1 : 0, released);
        Assert.False(button.IsPressed);
    }

    public enum Obstacle { None, ButtonNotInteractable, GroupNotInteractable, ButtonDisabled, CoveringPanel, CoveringPanelPassingRays }

    [Theory]
    [InlineData(Obstacle.None, 1)]
    [InlineData(Obstacle.ButtonNotInteractable, 0)]
    [InlineData(Obstacle.GroupNotInteractable, 0)]
    [InlineData(Obstacle.ButtonDisabled, 0)]
    [InlineData(Obstacle.CoveringPanel, 0)]
    [InlineData(Obstacle.CoveringPanelPassingRays, 1)]
    public void Only_an_interactable_uncovered_button_clicks(Obstacle obstacle, int clicks)
    {
        var canvas = UITestScene.NewCanvas();
        var menu = UITestScene.Node(canvas.Transform, "Menu", new Vector2(1080, 1920));
        var button = UITestScene.Button(menu.Transform, "Play", new Vector2(300, 120));
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        switch (obstacle)
        {
            case Obstacle.ButtonNotInteractable: button.Interactable = false; break;
            // The group sits on the button's parent, so this case passes only if the group's
            // setting reaches its descendants.
            case Obstacle.GroupNotInteractable: menu.AddComponent<CanvasGroup>().Interactable = false; break;
            case Obstacle.ButtonDisabled: button.Enabled = false; break;
            // Added to the canvas after the menu, the panel lies on top; its 400 x 400 px cover
            // the click point.
            case Obstacle.CoveringPanel: UITestScene.Image(canvas.Transform, "Popup", new Vector2(800, 800)); break;
            case Obstacle.CoveringPanelPassingRays:
                UITestScene.Image(canvas.Transform, "Toast", new Vector2(800, 800)).GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
        }
        Click(OnButton);
        Assert.Equal(clicks, clicked);
    }

    [Fact]
    public void A_press_on_a_child_graphic_reaches_the_button_above_it()
    {
        var button = UITestScene.Button(UITestScene.NewCanvas().Transform, "Settings", new Vector2(300, 300));
        // The icon is the topmost graphic at the click point and has no button of its own, so the
        // click has to travel up to its parent.
        UITestScene.Image(button.Transform, "Icon", new Vector2(100, 100));
        int clicked = 0;
        button.OnClick.AddListener(() => clicked++);
        Click(OnButton);
        Assert.Equal(1, clicked);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var button = UITestScene.Button(UITestScene.NewCanvas().Transform, "Play", new Vector2(300, 120));
        var order = new List<string>();
        var errors = new List<LogEntry>();
        // The log event is static and outlives the test, hence the removal in the finally block.
        // Removal works because two delegates made from the same list and method compare equal.
        Log.MessageLogged += errors.Add;
        try
        {
            button.OnClick.AddListener(() => order.Add("first"));
            button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
            button.OnClick.AddListener(() => order.Add("third"));
            Click(OnButton);
        }
        finally { Log.MessageLogged -= errors.Add; }
        Assert.Equal(new[] { "first", "third" }, order);
        Assert.Contains(errors, e => e.Level == LogLevel.Error && e.Message.Contains("boom"));
    }

    [Fact]
    public void The_pressed_look_tints_the_image_without_changing_its_colour()
    {
        var button = UITestScene.Button(UITestScene.NewCanvas().Transform, "Play", new Vector2(300, 120));
        var image = button.GetComponent<UIImage>()!;
        image.Color = new Color(0.5f, 1f, 1f);
        var host = new HeadlessHost();
        host.PressPointerAt(1, OnButton);
        host.Advance(1);

        var list = new UIDrawList();
        list.Build();
        Assert.Equal(new Color(0.5f, 1f, 1f), image.Color);
        Assert.Equal(image.Color * button.PressedColor, list.Items.Single().Color);

        // The pointer is still down, yet the disabled tint must win over the pressed one. No frame
        // runs in between, so Build has to read the button's present state, and Single also shows
        // that a rebuild replaces the old items.
        button.Interactable = false;
        list.Build();
        Assert.Equal(image.Color * button.DisabledColor, list.Items.Single().Color);
    }

    /// <summary>
    /// Runs a whole click, pressing at 1 and releasing at 2, with one frame to spare. Listeners and
    /// obstacles must be in place before the call.
    /// </summary>
    private static void Click(Vector2 at)
    {
        var host = new HeadlessHost();
        host.PressPointerAt(1, at);
        host.ReleasePointerAt(2);
        host.Advance(3);
    }
}
