using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Shell;

namespace Vexibeat.Tests.Shell;

/// <summary>A dialog handler that writes down its life cycle.</summary>
internal sealed class RecordingHandler : GUIBaseDialogHandler
{
    public readonly List<string> Calls = new();
    public override void OnBeginShow(object? parameter) { base.OnBeginShow(parameter); Calls.Add("BeginShow:" + parameter); }
    public override void OnEndShow() => Calls.Add("EndShow");
    public override void OnBeginHide(object? parameter) { base.OnBeginHide(parameter); Calls.Add("BeginHide"); }
    public override void OnEndHide(bool isDestroy) => Calls.Add("EndHide:" + isDestroy);
}

/// <summary>The dialog manager on its own: a few containers of a test template in stub title and play scenes.</summary>
internal sealed class DialogFixture
{
    public const string Template = "TestDialog";
    public HeadlessHost Host = null!;
    public UIManager Manager = null!;

    public static DialogFixture Make(params DialogSetup[] setups)
    {
        ResetWorld();
        ResourceStore.Current.RegisterTemplate(GUIDialogBase.GUI_PATH_PREFAB + Template, root =>
        {
            root.AddComponent<UIRect>();
            UIWidgets.Stretch(root.Transform, "UIContent");
            root.AddComponent<RecordingHandler>();
        }, Template);
        World.Current.Scenes.Register(SceneName.Title, _ => { });
        World.Current.Scenes.Register(SceneName.GamePlay, _ => { });
        World.Current.Scenes.LoadScene(SceneName.Title);
        var f = new DialogFixture { Host = new HeadlessHost() };
        f.Manager = UIManager.Create(setups.Length > 0 ? setups : new[] { Setup(DialogName.Skin), Setup(DialogName.Gift), Setup(DialogName.Credits) });
        f.Host.Step();
        return f;
    }

    public static void ResetWorld()
    {
        World.Reset();
        Log.ToConsole = false;
        Time.TimeScale = 1f;
        UIManager.ResetForTests();
        SceneFader.ResetForTests();
        World.Current.Input.ScreenSize = new Vector2(540, 960);
    }

    public static DialogSetup Setup(DialogName name, string template = Template, int layer = 0, float fade = 0f, float scale = 0f, float move = 0f)
        => new()
        {
            dialogName = name, dialogPrefab = template, layer = layer,
            fadeShow = new GUIAnimationFade { isFade = fade > 0, time = fade },
            fadeHide = new GUIAnimationFade { isFade = fade > 0, time = fade },
            scaleShow = new GUIAnimationScale { isScale = scale > 0, from = 0.5f, to = 1f, time = scale },
            moveShow = new GUIAnimationMove { move = move > 0 ? EAnimationMove.InBot : EAnimationMove.None, time = move },
        };

    public GUIDialogBase Dialog(DialogName n) => Manager.GetDialog(n)!;
    public RecordingHandler Handler(DialogName n) => (RecordingHandler)Dialog(n).GetDialogHandler()!;
    public DialogName[] Stack => Manager.activeDialog.Select(d => d.dialogName).ToArray();

    public void RunFor(double seconds) => Host.RunFor(seconds);
}

public sealed class DialogFrameworkTests
{
    [Fact]
    public void Showing_a_shown_dialog_tells_its_handler_again_without_animation_and_moves_it_to_the_top()
    {
        var f = DialogFixture.Make(DialogFixture.Setup(DialogName.Skin, fade: 0.3f), DialogFixture.Setup(DialogName.Gift));
        f.Manager.ShowDialog(DialogName.Skin, "first");
        f.Manager.ShowDialog(DialogName.Gift, null);
        f.RunFor(0.5);
        Assert.Equal(new[] { DialogName.Skin, DialogName.Gift }, f.Stack);

        f.Manager.ShowDialog(DialogName.Skin, "second");
        // At once: no animation and no waiting frame.
        Assert.Equal(GUIPanelStatus.Showed, f.Dialog(DialogName.Skin).status);
        Assert.Equal(new[] { "BeginShow:first", "EndShow", "BeginShow:second", "EndShow" }, f.Handler(DialogName.Skin).Calls);
        Assert.Equal(new[] { DialogName.Gift, DialogName.Skin }, f.Stack);
    }

    [Fact]
    public void A_show_without_delay_or_animation_ends_one_frame_after_it_began()
    {
        var f = DialogFixture.Make();
        f.Manager.ShowDialog(DialogName.Skin, 7);
        Assert.Equal(GUIPanelStatus.Showing, f.Dialog(DialogName.Skin).status);
        Assert.Equal(new[] { "BeginShow:7" }, f.Handler(DialogName.Skin).Calls);
        f.Host.Step();
        Assert.Equal(GUIPanelStatus.Showed, f.Dialog(DialogName.Skin).status);
        Assert.Equal(new[] { "BeginShow:7", "EndShow" }, f.Handler(DialogName.Skin).Calls);
        Assert.True(f.Dialog(DialogName.Skin).guiControlLocation!.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_every_show_animation_the_show_lasts_as_long_as_the_longest()
    {
        var f = DialogFixture.Make(DialogFixture.Setup(DialogName.Skin, fade: 0.3f, scale: 0.6f, move: 0.2f));
        f.Manager.ShowDialog(DialogName.Skin);
        f.RunFor(0.5);
        Assert.Equal(GUIPanelStatus.Showing, f.Dialog(DialogName.Skin).status);
        f.RunFor(0.2);
        Assert.Equal(GUIPanelStatus.Showed, f.Dialog(DialogName.Skin).status);
        var loc = f.Dialog(DialogName.Skin).guiControlLocation!;
        Assert.Equal(Vector2.Zero, loc.AnchoredPosition);
        Assert.Equal(1f, loc.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_show_during_the_hide_ends_the_hide_and_the_content_stays_up()
    {
        var f = DialogFixture.Make(DialogFixture.Setup(DialogName.Skin, fade: 0.3f));
        f.Manager.ShowDialog(DialogName.Skin, "a");
        f.RunFor(0.5);
        f.Manager.HideDialog(DialogName.Skin);
        f.RunFor(0.1);
        Assert.Equal(GUIPanelStatus.Hiding, f.Dialog(DialogName.Skin).status);

        f.Manager.ShowDialog(DialogName.Skin, "b");
        Assert.Equal(new[] { "BeginShow:a", "EndShow", "BeginHide", "EndHide:False", "BeginShow:b" }, f.Handler(DialogName.Skin).Calls);
        f.RunFor(1.0);
        // The end of the old hide never came: the content is up and shown.
        Assert.Equal(GUIPanelStatus.Showed, f.Dialog(DialogName.Skin).status);
        Assert.True(f.Dialog(DialogName.Skin).guiControlDlg!.ActiveSelf);
        Assert.Equal(1, f.Handler(DialogName.Skin).Calls.Count(c => c.StartsWith("EndHide")));
    }

    [Fact]
    public void Hiding_takes_a_dialog_off_the_stack_wherever_it_is_and_a_dialog_not_shown_only_leaves_the_stack()
    {
        var f = DialogFixture.Make();
        f.Manager.ShowDialog(DialogName.Skin);
        f.Manager.ShowDialog(DialogName.Gift);
        f.RunFor(0.1);
        f.Manager.HideDialog(DialogName.Skin);
        f.RunFor(0.1);
        Assert.Equal(new[] { DialogName.Gift }, f.Stack);
        Assert.Equal(GUIPanelStatus.Hidden, f.Dialog(DialogName.Skin).status);
        Assert.False(f.Dialog(DialogName.Skin).guiControlDlg!.ActiveSelf);

        f.Manager.HideDialog(DialogName.Credits);
        Assert.Equal(new[] { DialogName.Gift }, f.Stack);
        Assert.Empty(f.Handler(DialogName.Credits).Calls);
    }

    [Fact]
    public void A_dialog_whose_content_is_missing_stays_unloaded_and_its_show_leaves_the_stack_alone()
    {
        var f = DialogFixture.Make(DialogFixture.Setup(DialogName.Skin, template: "NoSuchDialog"), DialogFixture.Setup(DialogName.Gift));
        var logged = new List<string>();
        Log.MessageLogged += e => logged.Add(e.Message);
        f.Manager.ShowDialog(DialogName.Gift);
        var shown = f.Manager.ShowDialog(DialogName.Skin);
        Assert.NotNull(shown);
        Assert.Equal(GUIPanelStatus.Invalid, shown!.status);
        Assert.Equal(new[] { DialogName.Gift }, f.Stack);
        Assert.Contains(logged, m => m.StartsWith("Error:", StringComparison.Ordinal) && m.Contains("NoSuchDialog"));
        Assert.Contains(logged, m => m == "Ko the show dialog:Skin");
        Assert.Null(f.Manager.ShowDialog(DialogName.Leaderboard));
    }

    [Fact]
    public void In_the_title_scene_the_back_key_closes_the_top_dialog_and_with_none_asks_whether_to_quit()
    {
        var f = DialogFixture.Make(DialogFixture.Setup(DialogName.Skin), DialogFixture.Setup(DialogName.UIMessageBox, DialogTemplates.MessageBox, layer: 100));
        f.Manager.ShowDialog(DialogName.Skin);
        f.RunFor(0.1);
        PressBack(f);
        Assert.Empty(f.Stack);

        PressBack(f);
        Assert.Equal(new[] { DialogName.UIMessageBox }, f.Stack);
        var box = (UIMessageBox)f.Dialog(DialogName.UIMessageBox).GetDialogHandler()!;
        Assert.Equal(PlayHooks.Services.GetString("Exit_Game"), box.txtContent!.Text);
        Assert.True(box.btnClose!.GameObject.ActiveSelf);

        PressBack(f);
        Assert.Empty(f.Stack);
        Assert.False(Application.QuitRequested);
    }

    [Fact]
    public void In_the_play_scene_the_back_key_does_nothing_while_a_dialog_without_a_back_action_is_on_top()
    {
        var f = DialogFixture.Make(DialogFixture.Setup(DialogName.Settings), DialogFixture.Setup(DialogName.Pause));
        World.Current.Scenes.LoadScene(SceneName.GamePlay);
        f.Manager.ShowDialog(DialogName.Pause);
        f.Manager.ShowDialog(DialogName.Settings);
        f.RunFor(0.1);
        PressBack(f);
        Assert.Equal(new[] { DialogName.Pause, DialogName.Settings }, f.Stack);
    }

    [Fact]
    public void Tab_and_the_arrows_move_the_focus_over_the_top_dialogs_buttons_and_Enter_presses_it()
    {
        var f = DialogFixture.Make(DialogFixture.Setup(DialogName.UIMessageBox, DialogTemplates.MessageBox));
        int ok = 0, closed = 0;
        f.Manager.ShowDialog(DialogName.UIMessageBox, new MessageBoxData("Sure?", true, "Yes", () => ok++, () => closed++, false));
        f.RunFor(0.1);
        // Nothing focused yet: Enter presses the box's default button, OK.
        PressKey(f, Key.Enter);
        Assert.Equal(1, ok);

        PressKey(f, Key.Tab);
        var focused = f.Manager.FocusedButton;
        Assert.NotNull(focused);
        Assert.True(focused!.IsFocused);
        // In reading order the close cross (top right) comes before OK.
        Assert.Equal("btnOK", focused.GameObject.Name);
        PressKey(f, Key.Up);
        Assert.Equal("btnClose", f.Manager.FocusedButton!.GameObject.Name);
        Assert.False(focused.IsFocused);
        PressKey(f, Key.Space);
        Assert.Equal(1, closed);
        Assert.Empty(f.Stack);
    }

    [Theory]
    [InlineData(1920, 960, 0.5f)]
    [InlineData(540, 960, 0.5625f)]
    [InlineData(900, 900, 1f)]
    public void The_camera_aspect_is_the_short_side_over_the_long_side(int w, int h, float aspect)
    {
        var f = DialogFixture.Make();
        World.Current.Input.ScreenSize = new Vector2(w, h);
        Assert.Equal(aspect, f.Manager.CameraAspect, 4);
    }

    private static void PressBack(DialogFixture f) => PressKey(f, Key.Escape, onRelease: true);

    private static void PressKey(DialogFixture f, Key key, bool onRelease = false)
    {
        f.Host.PressKeyAt(f.Host.Frames + 1, key);
        f.Host.Advance(2);
        f.RunFor(0.05);
    }
}

public sealed class SceneFaderProgressTests
{
    [Fact]
    public void A_real_progress_shows_its_value_and_a_repeated_value_completes_at_once_while_a_first_full_report_fills_over_a_second()
    {
        DialogFixture.ResetWorld();
        var host = new HeadlessHost();
        var fader = SceneFader.Create();
        fader.ResetProgessBar();
        int completed = 0;
        fader.ApplyProgress(50, false, () => completed++);
        Assert.Equal(0.5f, fader.loadingCir!.FillAmount, 4);
        Assert.Equal("50%", fader.txtProgess!.Text);
        Assert.Equal(0, completed);
        fader.ApplyProgress(50, false, () => completed++);
        Assert.Equal(1, completed);

        // A local song reports only "done": treated as fake, the ring fills over one second, then completes.
        fader.ResetProgessBar();
        fader.ApplyProgress(1, false, () => completed++);
        host.RunFor(0.5);
        Assert.InRange(fader.loadingCir.FillAmount, 0.2f, 0.95f); // still filling
        Assert.Equal(1, completed);
        host.RunFor(0.6);
        Assert.Equal(1f, fader.loadingCir.FillAmount, 4);
        Assert.Equal(2, completed);
    }
}
