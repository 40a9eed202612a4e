using Vexibeat.Engine;
using Vexibeat.Track;

namespace Vexibeat.Content;

/// <summary>
/// Put on a label: shows the text of <see cref="textKey"/> and follows every language change. In Arabic
/// the text is shaped and, unless <see cref="isCanEnableRTL"/> is cleared, laid out right to left.
/// </summary>
public class TextLocalize : Behaviour
{
    public string textKey = string.Empty;
    public UIText? text;
    public bool isCanEnableRTL = true;

    private bool _subscribed;

    protected override void Awake()
    {
        text = GetComponent<UIText>();
    }

    protected override void Start()
    {
        if (ZuLocalizationManager.isInited) ChangeLanguage();
        DelegateCallback.onChangeLanguage += ChangeLanguage;
        _subscribed = true;
    }

    protected override void OnDestroy()
    {
        if (_subscribed) DelegateCallback.onChangeLanguage -= ChangeLanguage;
        _subscribed = false;
    }

    /// <summary>Shows the key's text in the current language.</summary>
    public void ChangeLanguage()
    {
        if (string.IsNullOrEmpty(textKey)) return;
        text ??= GetComponent<UIText>();
        if (text is null)
        {
            Log.Warning("TextLocalize on '" + Name + "' has no label to show " + textKey);
            return;
        }
        string value = ZuLocalizationManager.GetString(textKey).Replace("\\n", "\n", StringComparison.Ordinal);
        bool rtl = ZuLocalizationManager.IsRightToLeft;
        text.Text = rtl ? ZuLocalizationManager.Shaper.Shape(value) : value;
        text.RightToLeft = isCanEnableRTL && rtl;
    }
}
