using System.Globalization;
using Vexibeat.Engine;
using Vexibeat.Profile;
using Vexibeat.Track;

namespace Vexibeat.Content;

/// <summary>
/// Localized texts: every text shown to the player is looked up by key in the string table, in the
/// language stored in the save data ("EN" by default; a code the table does not know reads as English).
/// </summary>
public static class ZuLocalizationManager
{
    public const string NotInitialised = "@error@";
    public const string MissingKeyFormat = "({0})";
    public const string FallbackLanguage = "EN";
    /// <summary>The one language written right to left.</summary>
    public const string RightToLeftLanguage = "AR";

    /// <summary>The language codes, which are also the string table's column names.</summary>
    public static readonly IReadOnlyList<string> Languages = new[]
    {
        "VN", "EN", "FR", "DE", "IT", "ES", "JP", "KR", "TC", "BR", "RU", "TR", "AR", "TH", "ID", "SC",
    };

    /// <summary>The string table's records (the table's own list); null before <see cref="Init"/>.</summary>
    public static List<ConfigStringItem>? configStringItems;
    public static bool isInited;

    /// <summary>Takes the loaded string table and applies the stored language.</summary>
    public static void Init()
    {
        configStringItems = ZuConfigManager.configString.GetAllStringItem();
        ChangeLanguage(SaveDataManager.Instance.LanguagePick);
        isInited = true;
    }

    /// <summary>Stores <paramref name="lang"/> as the language and tells every label.</summary>
    public static void ChangeLanguage(string lang)
    {
        SaveDataManager.Instance.LanguagePick = lang;
        DelegateCallback.RaiseChangeLanguage();
    }

    /// <summary>The text of <paramref name="key"/> in the current language, with "\n" pairs made line breaks.</summary>
    public static string GetString(string key)
    {
        var items = configStringItems;
        if (items is null) return NotInitialised;
        var item = items.Find(i => i.Key == key);
        if (item is null) return string.Format(CultureInfo.InvariantCulture, MissingKeyFormat, key);
        return Column(item, SaveDataManager.Instance.LanguagePick).Replace("\\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>
    /// <see cref="GetString"/> with <paramref name="args"/> put in its {0}, {1}… places. A translation whose
    /// places are malformed is logged and shown without them rather than failing the caller.
    /// </summary>
    public static string Format(string key, params object[] args)
    {
        string text = GetString(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, args);
        }
        catch (FormatException)
        {
            Log.Error("zLocalization_Config: the text of " + key + " in " + SaveDataManager.Instance.LanguagePick + " has malformed {n} places: \"" + text + "\"");
            return text;
        }
    }

    /// <summary>True when the current language is written right to left.</summary>
    public static bool IsRightToLeft => SaveDataManager.Instance.LanguagePick == RightToLeftLanguage;

    /// <summary>The shaper for right-to-left texts, from the world's services; without one texts pass as they are.</summary>
    public static ITextShaper Shaper => World.Current.Services.Get<ITextShaper>() ?? PassThroughTextShaper.Instance;

    private static string Column(ConfigStringItem item, string? lang) => lang switch
    {
        "VN" => item.VN,
        "EN" => item.EN,
        "FR" => item.FR,
        "DE" => item.DE,
        "IT" => item.IT,
        "ES" => item.ES,
        "JP" => item.JP,
        "KR" => item.KR,
        "TC" => item.TC,
        "BR" => item.BR,
        "RU" => item.RU,
        "TR" => item.TR,
        "AR" => item.AR,
        "TH" => item.TH,
        "ID" => item.ID,
        "SC" => item.SC,
        _ => item.EN,
    };

    /// <summary>Forgets the table (tests).</summary>
    internal static void ResetForTests()
    {
        configStringItems = null;
        isInited = false;
    }
}
