/*
 * Records message box requests in order and counts hides, so tests can check both without any
 * display.
 */
using Vexibeat.Profile;

namespace Vexibeat.Tests.Profile;

public sealed class RecordingMessageBox : IMessageBoxPresenter
{
    public readonly List<MessageBoxRequest> Shown = new();
    public int Hidden;

    public void Show(MessageBoxRequest request) => Shown.Add(request);
    public void Hide() => Hidden++;
}
