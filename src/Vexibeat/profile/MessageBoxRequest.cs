namespace Vexibeat.Profile;

/// <summary>
/// One message box: its text (already localized), the OK button's text, whether the close button shows,
/// whether it is a warning, and what OK and close do. The callbacks hide the box themselves when they mean to.
/// </summary>
public sealed record MessageBoxRequest(string Text, string OkText, bool ShowCloseButton, bool IsWarning, Action? OnOk, Action? OnClose);
