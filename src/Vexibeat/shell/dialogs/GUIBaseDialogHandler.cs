using Vexibeat.Engine;
using Vexibeat.Services;

namespace Vexibeat.Shell;

/// <summary>
/// The base of every dialog's own logic. It sits in the dialog's content and hears the container's life
/// cycle: begin and end of the show, begin and end of the hide. Derived dialogs call the base first; the
/// base reports the screen the player is on to analytics and tells the manager's listeners that a dialog opened or closed.
/// </summary>
public abstract class GUIBaseDialogHandler : Behaviour
{
    /// <summary>The screen this dialog is, for analytics; <see cref="GameScreen.none"/> reports nothing.</summary>
    public GameScreen gameScreen = GameScreen.none;
    /// <summary>The screen the player is back on when it closes.</summary>
    public GameScreen ParentScreen = GameScreen.none;

    /// <summary>The button Enter and Space press when the keyboard focus is on nothing else.</summary>
    public UIButton? DefaultButton { get; protected set; }

    protected sealed override void Awake() => OnInit();
    protected sealed override void Start() => OnStart();

    public virtual void OnStart() { }
    public virtual void OnInit() { }

    public virtual void OnBeginShow(object? parameter)
    {
        if (gameScreen != GameScreen.none) ReportScreen(gameScreen);
        if (UIManager.IsInstanceValid()) UIManager.Instance.RaiseDialogsOpen(gameScreen, true);
    }

    public virtual void OnEndShow() { }

    public virtual void OnBeginHide(object? parameter)
    {
        if (ParentScreen != GameScreen.none) ReportScreen(ParentScreen);
        if (UIManager.IsInstanceValid()) UIManager.Instance.RaiseDialogsOpen(gameScreen, false);
    }

    public virtual void OnEndHide(bool isDestroy) { }

    protected static void ReportScreen(GameScreen screen)
    {
        if (TrackingLog.IsInstanceValid()) TrackingLog.Instance.OnChangeGameScreen(screen);
    }
}
