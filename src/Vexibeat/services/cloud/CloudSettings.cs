using System.Globalization;
using System.Text.Json;
using Vexibeat.Engine;

namespace Vexibeat.Services.Cloud;

/// <summary>
/// Where the cloud copy of the profile lives and how to sign in to it, read from "cloud.json" in the data
/// folder. Without that file the game keeps its progress on this machine only; a file that is wrong in any way
/// is reported (file and reason) and treated as absent, never half used.
/// </summary>
public sealed class CloudSettings
{
    public const string FileName = "cloud.json";
    public const string DefaultAuthUrl = "https://identitytoolkit.googleapis.com";
    public const string DefaultSecureTokenUrl = "https://securetoken.googleapis.com";
    public const double DefaultTimeoutSeconds = 10;
    public const double MaxTimeoutSeconds = 120;

    private static readonly string[] s_knownFields = ["databaseUrl", "apiKey", "authUrl", "secureTokenUrl", "timeoutSeconds"];

    public CloudSettings(Uri databaseUrl, string apiKey, Uri? authUrl = null, Uri? secureTokenUrl = null, TimeSpan? timeout = null)
    {
        DatabaseUrl = CheckAddress(databaseUrl, "databaseUrl") is { } p1 ? throw new ArgumentException(p1, nameof(databaseUrl)) : databaseUrl;
        ApiKey = CheckApiKey(apiKey) is { } p2 ? throw new ArgumentException(p2, nameof(apiKey)) : apiKey;
        authUrl ??= new Uri(DefaultAuthUrl);
        secureTokenUrl ??= new Uri(DefaultSecureTokenUrl);
        AuthUrl = CheckAddress(authUrl, "authUrl") is { } p3 ? throw new ArgumentException(p3, nameof(authUrl)) : authUrl;
        SecureTokenUrl = CheckAddress(secureTokenUrl, "secureTokenUrl") is { } p4 ? throw new ArgumentException(p4, nameof(secureTokenUrl)) : secureTokenUrl;
        Timeout = timeout ?? TimeSpan.FromSeconds(DefaultTimeoutSeconds);
        if (Timeout <= TimeSpan.Zero || Timeout.TotalSeconds > MaxTimeoutSeconds)
            throw new ArgumentOutOfRangeException(nameof(timeout), $"the time-out must lie above 0 and at most {MaxTimeoutSeconds} s");
    }

    /// <summary>The database's root address.</summary>
    public Uri DatabaseUrl { get; }

    /// <summary>The project's web API key; it goes into sign-in addresses only and is never logged.</summary>
    public string ApiKey { get; }

    /// <summary>Base address of the sign-up call ("{AuthUrl}/v1/accounts:signUp").</summary>
    public Uri AuthUrl { get; }

    /// <summary>Base address of the token refresh call ("{SecureTokenUrl}/v1/token").</summary>
    public Uri SecureTokenUrl { get; }

    /// <summary>How long one request may take before it counts as failed.</summary>
    public TimeSpan Timeout { get; }

    /// <summary>The addresses as call prefixes: no trailing slash, so "{prefix}/v1/..." never doubles it.</summary>
    internal string DatabasePrefix => DatabaseUrl.AbsoluteUri.TrimEnd('/');
    internal string AuthPrefix => AuthUrl.AbsoluteUri.TrimEnd('/');
    internal string SecureTokenPrefix => SecureTokenUrl.AbsoluteUri.TrimEnd('/');

    /// <summary>Reads "cloud.json" from <paramref name="dataFolder"/>; null when it is absent or not usable (logged).</summary>
    public static CloudSettings? Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            Log.Info($"Cloud copy off: no {FileName} in {dataFolder}; progress stays on this machine.");
            return null;
        }
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: could not be read ({ex.Message}); the cloud copy is off.");
            return null;
        }
        return Parse(text, path);
    }

    /// <summary>Parses the settings text; <paramref name="source"/> names it in the messages. Null when not usable (logged).</summary>
    public static CloudSettings? Parse(string json, string source)
    {
        var result = TryParse(json, out var settings, out var warnings);
        foreach (var w in warnings) Log.Warning($"{source}: {w}");
        if (result is not null)
        {
            Log.Error($"{source}: {result}; the cloud copy is off.");
            return null;
        }
        return settings;
    }

    /// <summary>The reason the text is not usable (null when it is), and warnings about fields that are ignored.</summary>
    public static string? TryParse(string json, out CloudSettings? settings, out List<string> warnings)
    {
        settings = null;
        warnings = new List<string>();
        if (StrictJson.OpenSettingsObject(json, s_knownFields, warnings, out var doc) is { } problem) return problem;
        using (doc)
        {
            var root = doc!.RootElement;
            if (ReadAddress(root, "databaseUrl", required: true, out var database) is { } p1) return p1;
            if (ReadAddress(root, "authUrl", required: false, out var auth) is { } p2) return p2;
            if (ReadAddress(root, "secureTokenUrl", required: false, out var token) is { } p3) return p3;

            if (!root.TryGetProperty("apiKey", out var keyElement)) return "field \"apiKey\" is missing";
            if (keyElement.ValueKind != JsonValueKind.String) return "field \"apiKey\" must be a string";
            var key = keyElement.GetString()!;
            if (CheckApiKey(key) is { } keyProblem) return keyProblem;

            TimeSpan? timeout = null;
            if (root.TryGetProperty("timeoutSeconds", out var t))
            {
                if (t.ValueKind != JsonValueKind.Number || !t.TryGetDouble(out var seconds))
                    return "field \"timeoutSeconds\" must be a number";
                if (!(seconds > 0 && seconds <= MaxTimeoutSeconds))
                    return $"field \"timeoutSeconds\" is {seconds.ToString(CultureInfo.InvariantCulture)}; it must lie above 0 and at most {MaxTimeoutSeconds}";
                timeout = TimeSpan.FromSeconds(seconds);
            }
            settings = new CloudSettings(database!, key, auth, token, timeout);
            return null;
        }
    }

    /// <summary>Nothing secret: the key is left out.</summary>
    public override string ToString() => $"cloud database {DatabaseUrl}, time-out {Timeout.TotalSeconds:0.#} s";

    private static string? ReadAddress(JsonElement root, string name, bool required, out Uri? address)
    {
        address = null;
        if (!root.TryGetProperty(name, out var e)) return required ? $"field \"{name}\" is missing" : null;
        if (e.ValueKind != JsonValueKind.String) return $"field \"{name}\" must be a string";
        if (!Uri.TryCreate(e.GetString(), UriKind.Absolute, out address)) return $"field \"{name}\" is not an absolute address";
        return CheckAddress(address, name);
    }

    /// <summary>
    /// Tokens travel in the address, so plain http is accepted only for this machine's loopback (tests, a local
    /// stand-in server); anything else must be https.
    /// </summary>
    private static string? CheckAddress(Uri address, string name)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (StrictJson.CheckServiceAddress(address, name) is { } problem) return problem;
        if (!string.IsNullOrEmpty(address.UserInfo)) return $"field \"{name}\" must not carry a user name or password";
        if (address.Query.Length > 0 || address.Fragment.Length > 0) return $"field \"{name}\" must not have a query (?...) or fragment (#...)";
        return null;
    }

    private static string? CheckApiKey(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "field \"apiKey\" is empty";
        if (key.Length > 256) return "field \"apiKey\" is longer than 256 characters";
        foreach (char c in key)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'))
                return "field \"apiKey\" may hold only letters, digits, '-' and '_'";
        return null;
    }
}
