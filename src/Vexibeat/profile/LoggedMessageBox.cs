using Vexibeat.Engine;

namespace Vexibeat.Profile;

/// <summary>
/// The message box until the dialog framework provides a real one: the request is logged and left
/// unanswered, so neither OK nor close runs.
/// </summary>
public sealed class LoggedMessageBox : IMessageBoxPresenter
{
    public static readonly LoggedMessageBox Instance = new();

    public void Show(MessageBoxRequest request)
        => Log.Warning("Message box (no dialog to show it yet): \"" + request.Text + "\" [" + request.OkText + (request.ShowCloseButton ? ", close" : "") + "]");

    public void Hide() { }
}
