namespace Vexibeat.Shell;

/// <summary>What the generic message box shows and does. Texts are already localized.</summary>
public sealed class MessageBoxData
{
    public string mContent;
    public bool mIsShowBtnClose;
    public string mBtnOkText;
    /// <summary>Always empty: the box has no cancel label of its own, only the close cross.</summary>
    public string mBtnCancelText = string.Empty;
    public Action? onOkClick;
    public Action? onCloseClick;
    public bool mIsWarningPopup;

    public MessageBoxData(string content, bool isShowBtnClose, string btnOkText, Action? onOk, Action? onClose, bool isWarningPopup)
    {
        mContent = content ?? string.Empty;
        mIsShowBtnClose = isShowBtnClose;
        mBtnOkText = btnOkText ?? string.Empty;
        onOkClick = onOk;
        onCloseClick = onClose;
        mIsWarningPopup = isWarningPopup;
    }
}
