using Vexibeat.Level;

namespace Vexibeat.Content;

/// <summary>One localized text: its key, then one column per language, then an optional note for translators.</summary>
public class ConfigStringItem
{
    public string Key = string.Empty;
    public string VN = string.Empty;
    public string EN = string.Empty;
    public string FR = string.Empty;
    public string DE = string.Empty;
    public string IT = string.Empty;
    public string ES = string.Empty;
    public string JP = string.Empty;
    public string KR = string.Empty;
    public string TC = string.Empty;
    public string BR = string.Empty;
    public string RU = string.Empty;
    public string TR = string.Empty;
    public string AR = string.Empty;
    public string TH = string.Empty;
    public string ID = string.Empty;
    public string SC = string.Empty;

    /// <summary>Translator's note; many lines leave it out.</summary>
    [OptionalColumn]
    public string note = string.Empty;
}
