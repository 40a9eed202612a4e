using System.Numerics;
using Vexibeat.Engine;
using Vexibeat.Player;
using Vexibeat.Services;

namespace Vexibeat.Shell;

/// <summary>
/// The one way dialogs are shown and hidden. It owns the containers of every dialog (below its own canvas,
/// drawn above the HUD), the stack of the dialogs it was asked to show (the last is the top), the back key
/// (Escape), and the keyboard: Tab and the arrow keys move the focus between the top dialog's buttons,
/// Enter and Space press the focused one, or the dialog's default button when nothing has the focus.
/// It is made once at start-up and lives for the whole run.
/// </summary>
public sealed class UIManager : SingletonMonoAwake<UIManager>
{
    public const string ObjectName = "UIManager";
    /// <summary>Dialogs draw above the play HUD and below the scene fader's loading overlay.</summary>
    public const int CanvasSortOrder = 50;
    public const float SortDelaySeconds = 0.1f;

    public event Action<GameScreen, bool>? OnDialogsOpen;
    public List<GUIDialogBase> listDialogs = new();
    public List<GUIDialogBase> activeDialog = new();
    public UILoseDialog? uiLoseDialog;
    public UIResultDialog? uiResultDialog;
    public UIPauseDialog? uiPauseDialog;
    public float cameraAspect = -1f;
    private Vector2 _aspectScreen;

    private UIButton? _focused;

    /// <summary>Makes the manager with the game's dialog containers on a kept object (once per run).</summary>
    public static UIManager Create() => Create(DialogSetups.All);

    /// <summary>Makes the manager with the given containers (tests give their own).</summary>
    public static UIManager Create(IEnumerable<DialogSetup> setups)
    {
        if (IsInstanceValid() && ReferenceEquals(Instance.GameObject.Scene, World.Current.Scenes.Persistent)) return Instance;
        // A manager left by a world that was thrown away (a test, a host restart) does not count.
        ResetForTests();
        DialogTemplates.Register(ResourceStore.Current);
        var go = new GameObject(ObjectName);
        go.SetActive(false);
        go.AddComponent<Canvas>().SortOrder = CanvasSortOrder;
        foreach (var setup in setups)
        {
            var c = new GameObject(setup.dialogPrefab, go.Transform);
            c.AddComponent<UIRect>().StretchToParent();
            var container = c.AddComponent<GUIDialogBase>();
            setup.ApplyTo(container);
        }
        var manager = go.AddComponent<UIManager>();
        go.SetActive(true);
        return manager;
    }

    public override void OnAwake()
    {
        listDialogs = GameObject.GetComponentsInChildren<GUIDialogBase>(includeInactive: true);
        Invoke(SortAndInit, SortDelaySeconds);
    }

    private void SortAndInit()
    {
        // A stable sort: containers of one layer keep their order.
        listDialogs = listDialogs.Where(EngineObject.IsLive).OrderBy(d => d.layer).ToList();
        for (int i = 0; i < listDialogs.Count; i++) listDialogs[i].Transform.SetSiblingIndex(i);
        foreach (var d in listDialogs) d.Init();
        CacheHandlers();
    }

    private void CacheHandlers()
    {
        uiLoseDialog ??= GameObject.GetComponentInChildren<UILoseDialog>(includeInactive: true);
        uiPauseDialog ??= GameObject.GetComponentInChildren<UIPauseDialog>(includeInactive: true);
        uiResultDialog ??= GameObject.GetComponentInChildren<UIResultDialog>(includeInactive: true);
    }

    internal void RaiseDialogsOpen(GameScreen screen, bool opened) => OnDialogsOpen?.Invoke(screen, opened);

    // ---- the stack ------------------------------------------------------------------------------

    public GUIDialogBase? GetDialog(DialogName dlgName) => listDialogs.Find(d => d.dialogName == dlgName);

    public GUIDialogBase? ShowDialog(DialogName dlgName, object? param = null)
    {
        var dialog = GetDialog(dlgName);
        if (dialog is null)
        {
            Log.Error("Ko tim thay dialog:" + dlgName);
            return null;
        }
        Log.Info("Start show dialog:" + dlgName);
        if (!dialog.TryShow(param))
        {
            Log.Error("Ko the show dialog:" + dlgName);
            return dialog;
        }
        // The handler may have been loaded just now.
        CacheHandlers();
        activeDialog.Remove(dialog);
        activeDialog.Add(dialog);
        ClearFocus();
        return dialog;
    }

    public void HideDialog(DialogName dlgName, object? param = null)
    {
        var dialog = GetDialog(dlgName);
        if (dialog is null)
        {
            Log.Error("Ko tim thay dialog:" + dlgName);
            return;
        }
        dialog.Hide(param);
        if (activeDialog.Remove(dialog)) ClearFocus();
    }

    /// <summary>Closes every dialog (a scene load begins).</summary>
    public void HideAllDialog()
    {
        activeDialog.Clear();
        ClearFocus();
        foreach (var d in listDialogs.ToArray())
            if (EngineObject.IsLive(d)) d.Hide(null);
    }

    public void HideDialogAfterTime(DialogName dlgName, float delayTime)
        => FrameTasks.Delay(delayTime, () => { if (IsInstanceValid()) Instance.HideDialog(dlgName); }, unscaled: true);

    public bool IsActiveDialog(DialogName dlgName) => activeDialog.Exists(d => d.dialogName == dlgName);

    public bool IsAnyDialogShowed() => activeDialog.Count > 0;

    /// <summary>The dialog on top of the stack, or null.</summary>
    public GUIDialogBase? TopDialog => activeDialog.Count > 0 ? activeDialog[^1] : null;

    // ---- measuring ------------------------------------------------------------------------------

    /// <summary>The screen's short side over its long side, whichever way the window is held.</summary>
    public float CameraAspect
    {
        get
        {
            var screen = Input.ScreenSize;
            // Cached, but a desktop window can be resized: measured again when the size changes.
            if (cameraAspect < 0f || screen != _aspectScreen)
            {
                _aspectScreen = screen;
                float a = screen.Y > 0 ? screen.X / screen.Y : 1f;
                cameraAspect = a > 1f ? 1f / a : a;
            }
            return cameraAspect;
        }
    }

    /// <summary>Screen pixels per interface unit of a width-matched (true) or height-matched canvas.</summary>
    public float GetScaleUI(bool isMathWidth)
        => Canvas.ComputeScaleFactor(Input.ScreenSize, Canvas.DefaultReferenceResolution, isMathWidth ? 0f : 1f);

    public bool IsPointerOverUIObject() => UIEventSystem.Current.IsPointerOverUI();

    public void QuitGame()
    {
        Log.Info("QuitGame");
        Application.Quit(0);
    }

    // ---- back key and keyboard ------------------------------------------------------------------

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape)) OnBackKey();
        else HandleKeyboard();
    }

    /// <summary>What the back key does in the active scene.</summary>
    public void OnBackKey()
    {
        string scene = SceneLoadManager.GetActiveScene();
        if (scene == SceneName.Loading) return;
        var top = TopDialog;
        if (scene == SceneName.Title)
        {
            if (top is not null) HideDialog(top.dialogName);
            else ShowExitConfirmation();
        }
        else if (scene == SceneName.GamePlay)
        {
            if (top is null)
            {
                if (HUDGamePlayManager.IsInstanceValid() && HUDGamePlayManager.Instance.isButtonPauseShow())
                    HUDGamePlayManager.Instance.OnbtnPauseClicked();
                return;
            }
            switch (top.dialogName)
            {
                case DialogName.ResultDialog: (top.GetDialogHandler() as UIResultDialog)?.OnbtnBackToTitleClicked(); break;
                case DialogName.LoseDialog: (top.GetDialogHandler() as UILoseDialog)?.OnbtnNoClicked(); break;
                case DialogName.Pause: (top.GetDialogHandler() as UIPauseDialog)?.OnbtnContinueClicked(); break;
            }
        }
    }

    private void ShowExitConfirmation()
    {
        var data = new MessageBoxData(Text("Exit_Game"), true, Text("Yes"), () =>
        {
            HideDialog(DialogName.UIMessageBox);
            QuitGame();
        }, null, false);
        ShowDialog(DialogName.UIMessageBox, data);
    }

    private static string Text(string key) => PlayHooks.Services.GetString(key);

    private void HandleKeyboard()
    {
        var top = TopDialog;
        if (top is null || top.status is not (GUIPanelStatus.Showed or GUIPanelStatus.Showing)) return;
        bool back = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        int step = 0;
        if (Input.GetKeyDown(Key.Tab)) step = back ? -1 : 1;
        else if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.Right)) step = 1;
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.Left)) step = -1;
        if (step != 0) { MoveFocus(top, step); return; }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space))
        {
            var button = _focused is not null && _focused.IsInteractable && IsInside(_focused, top) ? _focused
                : top.GetDialogHandler()?.DefaultButton;
            button?.Press();
        }
    }

    /// <summary>The top dialog's buttons that take a press, in reading order: top to bottom, then left to right.</summary>
    public List<UIButton> FocusableButtons(GUIDialogBase dialog)
    {
        var list = dialog.GameObject.GetComponentsInChildren<UIButton>()
            .Where(b => b.IsInteractable && b.GameObject.ActiveInHierarchy && !b.GameObject.Name.StartsWith("Backdrop", StringComparison.Ordinal))
            .ToList();
        return list.OrderBy(b => MathF.Round(b.GetComponent<UIRect>()?.ScreenRect.Y ?? 0f))
            .ThenBy(b => b.GetComponent<UIRect>()?.ScreenRect.X ?? 0f).ToList();
    }

    private void MoveFocus(GUIDialogBase dialog, int step)
    {
        var buttons = FocusableButtons(dialog);
        if (buttons.Count == 0) { ClearFocus(); return; }
        int index = _focused is null ? -1 : buttons.IndexOf(_focused);
        if (index < 0)
        {
            var preferred = dialog.GetDialogHandler()?.DefaultButton;
            index = preferred is not null && buttons.Contains(preferred) ? buttons.IndexOf(preferred) : step > 0 ? 0 : buttons.Count - 1;
        }
        else index = (index + step + buttons.Count) % buttons.Count;
        ClearFocus();
        _focused = buttons[index];
        _focused.IsFocused = true;
    }

    /// <summary>The button the keyboard focus is on, or null.</summary>
    public UIButton? FocusedButton => _focused is not null && EngineObject.IsLive(_focused) ? _focused : null;

    private void ClearFocus()
    {
        if (_focused is not null && EngineObject.IsLive(_focused)) _focused.IsFocused = false;
        _focused = null;
    }

    private static bool IsInside(Component c, GUIDialogBase dialog)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
            if (t == dialog.Transform) return true;
        return false;
    }

}
