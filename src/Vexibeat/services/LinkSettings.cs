using System.Text.Json;
using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>
/// The game's outside addresses, read from "links.json" in the data folder: the store page the rating
/// button opens ("storePage", an https address) and the host the connectivity check reaches
/// ("connectivityHost", "host:port"). A missing file or field means the feature has no address; a bad one
/// is logged with the file and field and ignored.
/// </summary>
public sealed class LinkSettings
{
    public const string FileName = "links.json";
    public const string DefaultConnectivityHost = "1.1.1.1:443";

    public Uri? StorePage { get; init; }
    public string ConnectivityHost { get; init; } = DefaultConnectivityHost;

    public static LinkSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return new LinkSettings();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            Uri? store = null;
            string host = DefaultConnectivityHost;
            if (doc.RootElement.TryGetProperty("storePage", out var s) && s.ValueKind == JsonValueKind.String)
            {
                // Only secure web pages: the address goes to the system's opener, which would run anything else it
                // is given, and a plain http page can be swapped on the way.
                if (Uri.TryCreate(s.GetString(), UriKind.Absolute, out var u) && u.Scheme == Uri.UriSchemeHttps && string.IsNullOrEmpty(u.UserInfo)) store = u;
                else Log.Warning(path + ": storePage is not an https address; the rating page is not opened");
            }
            if (doc.RootElement.TryGetProperty("connectivityHost", out var h) && h.ValueKind == JsonValueKind.String)
            {
                if (TrySplitHost(h.GetString(), out _, out _)) host = h.GetString()!;
                else Log.Warning(path + ": connectivityHost must be \"host:port\"; the default is used");
            }
            return new LinkSettings { StorePage = store, ConnectivityHost = host };
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning(path + ": cannot be read (" + ex.Message + "); no store page, default connectivity host");
            return new LinkSettings();
        }
    }

    public static bool TrySplitHost(string? text, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.LastIndexOf(':');
        if (colon <= 0 || colon == text.Length - 1) return false;
        host = text[..colon].Trim('[', ']');
        return int.TryParse(text[(colon + 1)..], out port) && port is > 0 and < 65536;
    }
}
