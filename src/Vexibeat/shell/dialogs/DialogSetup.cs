/*
 * Plain data for one dialog container, filled by an object initializer and copied onto a
 * GUIDialogBase by ApplyTo.
 */
using Vexibeat.Engine;

namespace Vexibeat.Shell;

/// <summary>One container's data: its name, content template, layer, hide action and animations.</summary>
public sealed class DialogSetup
{
    public DialogName dialogName;
    public string dialogPrefab = string.Empty;
    public int layer;
    public GUIPanelHideAction hideAction;
    /// <summary>
    /// Animations left out of an initializer are default objects, not null.
    /// </summary>
    public GUIAnimationMove moveShow = new(), moveHide = new();
    public GUIAnimationScale scaleShow = new(), scaleHide = new();
    public GUIAnimationFade fadeShow = new(), fadeHide = new();

    /// <summary>
    /// Overwrites the container's matching fields, so apply it before the container reads them or
    /// is adjusted by hand.
    /// </summary>
    public void ApplyTo(GUIDialogBase c)
    {
        c.dialogName = dialogName;
        c.dialogPrefab = dialogPrefab;
        c.layer = layer;
        c.hideAction = hideAction;
        c.moveShow = moveShow; c.moveHide = moveHide;
        c.scaleShow = scaleShow; c.scaleHide = scaleHide;
        c.fadeShow = fadeShow; c.fadeHide = fadeHide;
    }
}
