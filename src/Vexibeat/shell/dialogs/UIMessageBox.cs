using Vexibeat.Engine;
using Vexibeat.Profile;

namespace Vexibeat.Shell;

/// <summary>
/// The generic message box: a text, an OK button with its own label and action, and an optional close
/// cross. OK runs its action and leaves the box open (every OK action of the game closes the box itself
/// when it should); the cross runs its action and closes the box. Warnings show their text in the warning colour.
/// </summary>
public sealed class UIMessageBox : GUIBaseDialogHandler
{
    public UIText? txtContent;
    public UIButton? btnClose;
    public UIButton? btnOK;
    public UIText? btnOkText;
    public Action? OnOkClick;
    public Action? OnCloseClick;
    public Color colNotice = UITheme.Notice;
    public Color colWarning = UITheme.Warning;
    public Color btnBgGreen = UITheme.Primary;

    public override void OnStart()
    {
        DefaultButton = btnOK;
    }

    /// <summary>Wires the buttons; the dialog template calls it once its pieces exist.</summary>
    public void Bind()
    {
        DefaultButton = btnOK;
        btnOK?.OnClick.AddListener(OnOkButton);
        btnClose?.OnClick.AddListener(OnCloseButton);
    }

    public override void OnBeginShow(object? parameter)
    {
        base.OnBeginShow(parameter);
        if (parameter is not MessageBoxData data)
        {
            Log.Warning("UIMessageBox: shown without MessageBoxData");
            data = new MessageBoxData(string.Empty, true, "OK", null, null, false);
        }
        bool rtl = SaveDataManager.Instance.LanguagePick == "AR";
        if (txtContent is not null)
        {
            txtContent.Text = data.mContent;
            txtContent.RightToLeft = rtl;
            txtContent.Color = data.mIsWarningPopup ? colWarning : colNotice;
        }
        btnClose?.GameObject.SetActive(data.mIsShowBtnClose);
        if (btnOkText is not null)
        {
            btnOkText.Text = data.mBtnOkText;
            btnOkText.RightToLeft = rtl;
        }
        if (btnOK?.GetComponent<UIImage>() is { } bg) bg.Color = btnBgGreen;
        OnOkClick = data.onOkClick;
        OnCloseClick = data.onCloseClick;
    }

    public void OnOkButton() => OnOkClick?.Invoke();

    public void OnCloseButton()
    {
        OnCloseClick?.Invoke();
        if (UIManager.IsInstanceValid()) UIManager.Instance.HideDialog(DialogName.UIMessageBox);
    }

    /// <summary>Replaces the text while the box is up.</summary>
    public void UpdateTextContent(string text)
    {
        if (txtContent is not null) txtContent.Text = text;
    }
}
