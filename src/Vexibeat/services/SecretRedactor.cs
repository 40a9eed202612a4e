using System.Text.RegularExpressions;

namespace Vexibeat.Services;

/// <summary>
/// Keeps secrets out of the log. Cloud addresses carry the API key or the session token in their query, and
/// answers and exception texts may echo them, so everything the services log about a request goes through here.
/// </summary>
public static partial class SecretRedactor
{
    public const string Mask = "***";

    /// <summary>
    /// The address without user info, fragment or query values: "https://host/up/x.json?auth=***". Parameter
    /// names stay, since they tell which kind of call it was; an address that does not parse is masked whole.
    /// </summary>
    public static string RedactUrl(string? url)
    {
        if (string.IsNullOrEmpty(url)) return string.Empty;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return Mask;
        return RedactUrl(uri);
    }

    public static string RedactUrl(Uri uri)
    {
        if (!uri.IsAbsoluteUri) return Mask;
        string head = uri.GetComponents(UriComponents.Scheme | UriComponents.Host | UriComponents.Port | UriComponents.Path, UriFormat.UriEscaped);
        string query = uri.Query;
        if (query.Length <= 1) return head;
        var names = query[1..].Split('&', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => { int eq = p.IndexOf('='); return (eq < 0 ? p : p[..eq]) + "=" + Mask; });
        return head + "?" + string.Join("&", names);
    }

    /// <summary>
    /// <paramref name="text"/> with every known secret value replaced by the mask, and with anything that looks
    /// like a credential (a query parameter or JSON field named auth, key, token, ...) masked as well, so a
    /// secret the caller did not list still stays out.
    /// </summary>
    public static string Redact(string? text, params IEnumerable<string?> secrets)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        foreach (var secret in secrets)
        {
            // A very short "secret" would mask ordinary words; real keys and tokens are long.
            if (secret is { Length: >= MinimumSecretLength }) text = text.Replace(secret, Mask, StringComparison.Ordinal);
        }
        text = QueryCredential().Replace(text, m => m.Groups[1].Value + Mask);
        text = JsonCredential().Replace(text, m => m.Groups[1].Value + Mask + "\"");
        text = BearerCredential().Replace(text, m => m.Groups[1].Value + Mask);
        return text;
    }

    internal const int MinimumSecretLength = 6;

    [GeneratedRegex(@"([?&](?:auth|key|access_token|id_token|refresh_token|token)=)[^&\s""'#]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex QueryCredential();

    [GeneratedRegex(@"(""(?:idToken|refreshToken|id_token|refresh_token|access_token|apiKey|api_key|auth|token)""\s*:\s*"")[^""]*""", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex JsonCredential();

    [GeneratedRegex(@"(Bearer\s+)[A-Za-z0-9\-_.~+/=]+", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex BearerCredential();
}
