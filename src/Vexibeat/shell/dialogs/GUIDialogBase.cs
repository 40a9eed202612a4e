/*
 * Runs a dialog's show and hide as two coroutines steered by one status field. TryShow loads the
 * content through Init when needed and starts ShowSequence; Hide starts HideSequence. Each
 * sequence tells the handler, starts the tweens, waits for the longest of them and then reads
 * status again, because another call may have changed it during the wait. Hide records the active
 * flags of the whole subtree, and the next show puts them back.
 */
using System.Collections;
using System.Numerics;
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>
/// One dialog's container below the dialog manager. It loads its content from the template "Dialogs/" +
/// <see cref="dialogPrefab"/> when first needed, runs the show/hide cycle (<see cref="GUIPanelStatus"/>) with
/// the slide, zoom and fade set in its data, and passes the life cycle on to the content's handler.
/// Everything runs on unscaled time: the pause dialog stops the game clock while it is open, and its
/// buttons and closing animation must still move.
/// </summary>
public class GUIDialogBase : Behaviour
{
    public const string GUI_PATH_PREFAB = "Dialogs/";
    // How far beyond the screen edge a slide starts or ends, in interface units.
    public const float SlideMarginSide = 200f;
    public const float SlideMarginVertical = 300f;

    public DialogName dialogName;
    public string dialogPrefab = string.Empty;
    public string locationName = "UIContent";
    public int layer;
    public GUIPanelHideAction hideAction;
    public float destroyTimeout = 120f;
    public float showDelay;
    public bool useBlackBackground = true;
    public Dictionary<GameObject, bool>? activeSave;
    public GUIPanelStatus status;
    public bool isHasAlpha;
    public bool isSetupLocation;
    public Vector2 vectorSetupLocation;
    public bool isFullScreen = true;
    public GameObject? guiControlDlg;
    public UIRect? guiControlLocation;
    public CanvasGroup? guiControlLocationCanvasGroup;
    public GUIBaseDialogHandler? uiBaseDialogHandler;
    /// <summary>
    /// Picks the canvas scale for the slide distances: true measures with the height-matched scale,
    /// false with the width-matched one.
    /// </summary>
    public bool isMathHeight;
    public GUIAnimationMove moveShow = new();
    public GUIAnimationScale scaleShow = new();
    public GUIAnimationFade fadeShow = new();
    public GUIAnimationMove moveHide = new();
    public GUIAnimationScale scaleHide = new();
    public GUIAnimationFade fadeHide = new();

    // Each hide gets a number, so a destroy timer of an older hide does not take the content of a newer one.
    private int _hideGeneration;

    public GUIBaseDialogHandler? GetDialogHandler() => uiBaseDialogHandler;

    /// <summary>Loads the content if it is not loaded; true when the container has content.</summary>
    public bool Init()
    {
        if (status > GUIPanelStatus.Invalid) return true;
        try
        {
            var content = OnInit();
            if (content is not null) status = GUIPanelStatus.Ok;
            return status > GUIPanelStatus.Invalid;
        }
        catch (Exception ex)
        {
            Log.Error("Init GUI panel - Init " + GetType().Name + "Exception - " + ex.Message);
            return false;
        }
    }

    /// <summary>Copies the content template under the container and finds its location and handler; null (logged) when it cannot.</summary>
    protected virtual GameObject? OnInit()
    {
        try
        {
            var template = ResourceStore.Current.LoadTemplate(GUI_PATH_PREFAB + dialogPrefab)
                ?? throw new InvalidOperationException("no dialog template \"" + GUI_PATH_PREFAB + dialogPrefab + "\"");
            var content = GameObject.Instantiate(template, Transform);
            content.Name = dialogPrefab;
            // Stored before the remaining steps so that the catch can destroy a half-prepared
            // copy.
            guiControlDlg = content;
            var location = FindDescendant(content.Transform, locationName);
            // Without a node of that name the two location fields stay null, and the animations
            // then return 0 without moving or activating anything.
            if (location is not null)
            {
                guiControlLocation = location.GameObject.GetComponent<UIRect>() ?? location.GameObject.AddComponent<UIRect>();
                guiControlLocationCanvasGroup = location.GameObject.GetComponent<CanvasGroup>() ?? location.GameObject.AddComponent<CanvasGroup>();
                // Kept off until PlayShowAnimation has set the start pose; otherwise loaded
                // content could be seen before its first show.
                location.GameObject.SetActive(false);
            }
            // Inactive objects must be searched too, because the location node that may hold the
            // handler was just switched off.
            uiBaseDialogHandler = GameObject.GetComponentInChildren<GUIBaseDialogHandler>(includeInactive: true);
            if (isFullScreen)
            {
                var rect = content.GetComponent<UIRect>() ?? content.AddComponent<UIRect>();
                rect.StretchToParent();
            }
            return content;
        }
        catch (Exception ex)
        {
            Log.Error("Error:" + ex.Message);
            if (guiControlDlg is not null) EngineObject.Destroy(guiControlDlg);
            guiControlDlg = null;
            guiControlLocation = null;
            guiControlLocationCanvasGroup = null;
            uiBaseDialogHandler = null;
            return null;
        }
    }

    /// <summary>
    /// Depth-first search that returns the first match in child order: a match deep in the first
    /// child wins over the second child itself. The root's own name is not tested.
    /// </summary>
    private static Transform? FindDescendant(Transform root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.GameObject.Name == name) return child;
            var deeper = FindDescendant(child, name);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    // ---- showing --------------------------------------------------------------------------------

    /// <summary>Starts the show with <paramref name="parameter"/> for the handler; false when there is no content to show.</summary>
    public bool TryShow(object? parameter)
    {
        if (status == GUIPanelStatus.Invalid) Init();
        switch (status)
        {
            case GUIPanelStatus.Invalid:
                return false;
            case GUIPanelStatus.Hiding:
                // Shown again while closing: the close ends now and its pending end never comes.
                KillTweens();
                // Closes the running hide for the handler, so that its OnEndHide comes before the
                // next OnBeginShow.
                OnEndHide(hideAction == GUIPanelHideAction.Destroy);
                status = GUIPanelStatus.Hidden;
                BeginShow(parameter);
                return true;
            case GUIPanelStatus.Ok:
            case GUIPanelStatus.Hidden:
                BeginShow(parameter);
                return true;
            default:
                // Already up: the handler hears the new parameter, without animation.
                uiBaseDialogHandler?.OnBeginShow(parameter);
                OnEndShow();
                // If the show was still running, leaving Showing makes the waiting ShowSequence
                // stop at its next check, so it does not report a second end.
                status = GUIPanelStatus.Showed;
                return true;
        }
    }

    private void BeginShow(object? parameter)
    {
        status = GUIPanelStatus.Showing;
        RestoreActiveFlags();
        isHasAlpha = false;
        StartRoutine(ShowSequence(parameter));
    }

    private IEnumerator ShowSequence(object? parameter)
    {
        if (showDelay > 0f) yield return new WaitForSecondsRealtime(showDelay);
        if (status != GUIPanelStatus.Showing) yield break;
        if (isSetupLocation && guiControlLocation is not null)
            guiControlLocation.AnchoredPosition = vectorSetupLocation;
        float t = OnBeginShow(parameter);
        // Even with no animation the routine yields once, so OnEndShow does not follow OnBeginShow
        // in the same step.
        if (t > 0f) yield return new WaitForSecondsRealtime(t);
        else yield return null;
        if (status != GUIPanelStatus.Showing) yield break;
        OnEndShow();
        status = GUIPanelStatus.Showed;
    }

    /// <summary>The handler's show, then the show animation; returns the animation's length in seconds.</summary>
    protected virtual float OnBeginShow(object? parameter)
    {
        uiBaseDialogHandler?.OnBeginShow(parameter);
        return PlayShowAnimation();
    }

    protected virtual void OnEndShow() => uiBaseDialogHandler?.OnEndShow();

    private float PlayShowAnimation()
    {
        var loc = guiControlLocation;
        if (loc is null) return 0f;
        KillTweens();
        var (w, h) = ScreenInUnits();
        float length = 0f;
        bool animated = false;
        if (moveShow.move != EAnimationMove.None)
        {
            // Each start lies a full screen plus a margin away from the resting place at zero. On
            // a screen 1280 units wide, InLeft starts at -200 - 1280 = -1480. An Out value gives
            // null: the node then slides to zero from where it is.
            var from = moveShow.move switch
            {
                EAnimationMove.InLeft => new Vector2(-SlideMarginSide - w, 0),
                EAnimationMove.InTop => new Vector2(0, h + SlideMarginVertical),
                EAnimationMove.InBot => new Vector2(0, -SlideMarginVertical - h),
                EAnimationMove.InRight => new Vector2(w + SlideMarginSide, 0),
                _ => (Vector2?)null,
            };
            if (from is { } f) loc.AnchoredPosition = f;
            loc.GameObject.SetActive(true);
            // Targeted at loc like the other tweens, even those that write the scale or the alpha,
            // since KillTweens stops them by that target.
            Tweens.To(() => loc.AnchoredPosition, v => loc.AnchoredPosition = v, Vector2.Zero, moveShow.time)
                .SetEase(moveShow.ease).SetUpdate(true).SetTarget(loc);
            length = moveShow.time;
            animated = true;
        }
        if (scaleShow.isScale)
        {
            var tr = loc.Transform;
            tr.LocalScale = new Vector3(scaleShow.from, scaleShow.from, 1f);
            loc.GameObject.SetActive(true);
            Tweens.To(() => tr.LocalScale, v => tr.LocalScale = v, new Vector3(scaleShow.to, scaleShow.to, 1f), scaleShow.time)
                .SetEase(scaleShow.ease).SetUpdate(true).SetTarget(loc);
            // The effects overlap, so the longest counts: a slide of 0.3 s with a zoom of 0.5 s
            // gives 0.5 s.
            length = MathF.Max(length, scaleShow.time);
            animated = true;
        }
        if (fadeShow.isFade && guiControlLocationCanvasGroup is { } group)
        {
            group.Alpha = 0f;
            loc.GameObject.SetActive(true);
            Tweens.To(() => group.Alpha, v => group.Alpha = v, 1f, fadeShow.time)
                .SetEase(fadeShow.ease).SetUpdate(true).SetTarget(loc);
            length = MathF.Max(length, fadeShow.time);
            animated = true;
        }
        // OnInit left the node off, so it must be switched on even when no effect is set.
        if (!animated) loc.GameObject.SetActive(true);
        return length;
    }

    // ---- hiding ---------------------------------------------------------------------------------

    /// <summary>Starts closing: from Showing it first counts as shown; a container that is not up does nothing.</summary>
    public void Hide(object? parameter)
    {
        if (!EngineObject.IsLive(GameObject)) return;
        if (status == GUIPanelStatus.Showing)
        {
            OnEndShow();
            status = GUIPanelStatus.Showed;
        }
        // A second Hide while Hiding or Hidden ends here without a new generation number, so a
        // running destroy timer is not restarted.
        if (status != GUIPanelStatus.Showed) return;
        status = GUIPanelStatus.Hiding;
        // Taken before HideSequence switches the content root off; later it would be saved as
        // inactive and the next show would stay invisible.
        SaveActiveFlags();
        StartRoutine(HideSequence(parameter, ++_hideGeneration));
    }

    private IEnumerator HideSequence(object? parameter, int generation)
    {
        float t = OnBeginHide(parameter);
        if (t > 0f) yield return new WaitForSecondsRealtime(t);
        else yield return null;
        // The status alone is not enough. After Hide, TryShow and Hide again within one animation,
        // the status is Hiding once more, but the first routine holds 1 while _hideGeneration is
        // 2, so only the second one finishes the hide.
        if (status != GUIPanelStatus.Hiding || generation != _hideGeneration) yield break;
        OnEndHide(hideAction == GUIPanelHideAction.Destroy);
        guiControlDlg?.SetActive(false);
        status = GUIPanelStatus.Hidden;
        if (hideAction != GUIPanelHideAction.Destroy) yield break;
        yield return new WaitForSecondsRealtime(destroyTimeout);
        // With a time-out of 120 s, content hidden at 0 s, then shown and hidden again at 100 s,
        // is not destroyed at 120 s: the old timer holds the old number, and the newer hide waits
        // its own full time.
        if (status != GUIPanelStatus.Hidden || generation != _hideGeneration) yield break;
        if (guiControlDlg is not null) EngineObject.Destroy(guiControlDlg);
        guiControlDlg = null;
        guiControlLocation = null;
        guiControlLocationCanvasGroup = null;
        uiBaseDialogHandler = null;
        // A kept map would know none of the newly loaded objects, and RestoreActiveFlags would
        // switch them all on, including the location node that OnInit turns off.
        activeSave = null;
        status = GUIPanelStatus.Invalid;
    }

    /// <summary>The handler's hide, then the hide animation; returns the animation's length in seconds.</summary>
    protected virtual float OnBeginHide(object? parameter)
    {
        uiBaseDialogHandler?.OnBeginHide(parameter);
        return PlayHideAnimation();
    }

    /// <summary>
    /// isDestroy reports the hide action; the content still exists at this point.
    /// </summary>
    protected virtual void OnEndHide(bool isDestroy) => uiBaseDialogHandler?.OnEndHide(isDestroy);

    private float PlayHideAnimation()
    {
        var loc = guiControlLocation;
        if (loc is null) return 0f;
        KillTweens();
        var (w, h) = ScreenInUnits();
        float length = 0f;
        if (moveHide.move != EAnimationMove.None)
        {
            var to = moveHide.move switch
            {
                EAnimationMove.OutLeft => new Vector2(-SlideMarginSide - w, 0),
                EAnimationMove.OutTop => new Vector2(0, h + SlideMarginVertical),
                EAnimationMove.OutBot => new Vector2(0, -SlideMarginVertical - h),
                EAnimationMove.OutRight => new Vector2(w + SlideMarginSide, 0),
                _ => (Vector2?)null,
            };
            // No start position is set, so a hide that interrupts a show leaves from where the
            // node is. An In value starts no tween, yet moveHide.time still counts towards the
            // wait.
            if (to is { } target)
                Tweens.To(() => loc.AnchoredPosition, v => loc.AnchoredPosition = v, target, moveHide.time)
                    .SetEase(moveHide.ease).SetUpdate(true).SetTarget(loc);
            length = moveHide.time;
        }
        var tr = loc.Transform;
        // With no zoom-out set, a dialog that zooms in jumps straight back to its start scale;
        // with from at 0 it disappears at once, even while a slide or fade-out runs.
        if (scaleHide.isScale)
        {
            // Only scaleHide.to is used, not from. Its default of 1 is normal size, so a zoom-out
            // needs a smaller value set.
            Tweens.To(() => tr.LocalScale, v => tr.LocalScale = v, new Vector3(scaleHide.to, scaleHide.to, 1f), scaleHide.time)
                .SetEase(scaleHide.ease).SetUpdate(true).SetTarget(loc);
            length = MathF.Max(length, scaleHide.time);
        }
        else if (scaleShow.isScale) tr.LocalScale = new Vector3(scaleShow.from, scaleShow.from, 1f);
        if (guiControlLocationCanvasGroup is { } group)
        {
            if (fadeHide.isFade)
            {
                Tweens.To(() => group.Alpha, v => group.Alpha = v, 0f, fadeHide.time)
                    .SetEase(fadeHide.ease).SetUpdate(true).SetTarget(loc);
                length = MathF.Max(length, fadeHide.time);
            }
            else if (fadeShow.isFade) group.Alpha = 0f;
        }
        return length;
    }

    private void KillTweens()
    {
        if (guiControlLocation is not null) Tweens.Kill(guiControlLocation);
    }

    /// <summary>The screen in interface units of the canvas the slides are measured in.</summary>
    private (float W, float H) ScreenInUnits()
    {
        var screen = Input.ScreenSize;
        float s = UIManager.IsInstanceValid() ? UIManager.Instance.GetScaleUI(!isMathHeight) : 1f;
        // A zero, negative, infinite or NaN scale would spoil the division; 1 treats pixels as
        // units, as when there is no manager. A 1920x1080 screen at scale 1.5 gives 1280x720
        // units.
        if (s <= 0f || !float.IsFinite(s)) s = 1f;
        return (screen.X / s, screen.Y / s);
    }

    // ---- active flags ---------------------------------------------------------------------------

    private void SaveActiveFlags()
    {
        activeSave ??= new Dictionary<GameObject, bool>();
        activeSave.Clear();
        Save(Transform);

        void Save(Transform t)
        {
            activeSave![t.GameObject] = t.GameObject.ActiveSelf;
            foreach (var c in t.Children) Save(c);
        }
    }

    /// <summary>
    /// Undoes switches made since the hide began, including those the handler made in OnBeginHide
    /// or OnEndHide. Before the first hide nothing is saved and the template's own flags stand.
    /// </summary>
    private void RestoreActiveFlags()
    {
        if (activeSave is null) return;
        if (activeSave.TryGetValue(GameObject, out bool own)) GameObject.SetActive(own);
        foreach (var c in Transform.Children) Restore(c);

        void Restore(Transform t)
        {
            // An object saved as off goes off; one saved as on, or added since the save and so
            // unknown, goes on.
            t.GameObject.SetActive(!activeSave!.TryGetValue(t.GameObject, out bool was) || was);
            foreach (var c in t.Children) Restore(c);
        }
    }
}
