namespace Vexibeat.Profile;

/// <summary>Shows and hides the generic message box; the dialog framework provides it.</summary>
public interface IMessageBoxPresenter
{
    void Show(MessageBoxRequest request);
    void Hide();
}
