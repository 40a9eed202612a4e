/*
 * Turns a message request into the data the message box dialog reads, and hands it to
 * LoggedMessageBox while no UIManager exists, so a message raised without the interface still goes
 * somewhere; Hide then does nothing.
 */
using Vexibeat.Profile;

namespace Vexibeat.Shell;

/// <summary>Shows the profile's and game services' messages in the real message box.</summary>
public sealed class UIMessageBoxPresenter : IMessageBoxPresenter
{
    public void Show(MessageBoxRequest request)
    {
        if (!UIManager.IsInstanceValid())
        {
            LoggedMessageBox.Instance.Show(request);
            return;
        }
        UIManager.Instance.ShowDialog(DialogName.UIMessageBox,
            new MessageBoxData(request.Text, request.ShowCloseButton, request.OkText, request.OnOk, request.OnClose, request.IsWarning));
    }

    public void Hide()
    {
        if (UIManager.IsInstanceValid()) UIManager.Instance.HideDialog(DialogName.UIMessageBox);
    }
}
