using System.Globalization;
using System.Text.Json;
using Vexibeat.Engine;

namespace Vexibeat.Services.Analytics;

/// <summary>
/// How analytics events are kept and sent, from "analytics.json" in the data folder. Without the file events
/// go to the local file only; a broken file is reported (file and reason) and the defaults are used, without
/// a collector.
/// </summary>
public sealed record AnalyticsSettings
{
    public const string FileName = "analytics.json";

    /// <summary>Where batches are posted; null keeps events on this machine.</summary>
    public Uri? CollectorUrl { get; init; }

    /// <summary>A batch is posted once this many events wait...</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>...or when this long passed since the last post.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long one post may take before its batch counts as lost.</summary>
    public TimeSpan PostTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The events file is rotated before it grows past this size.</summary>
    public long MaxFileBytes { get; init; } = 1024 * 1024;

    /// <summary>Rotated files kept beside the current one (events.1.jsonl is the newest).</summary>
    public int KeepFiles { get; init; } = 3;

    public static AnalyticsSettings Default { get; } = new();

    private static readonly string[] s_knownFields = ["collectorUrl", "batchSize", "flushSeconds", "timeoutSeconds", "maxFileBytes", "keepFiles"];

    /// <summary>Reads analytics.json from <paramref name="dataFolder"/>; the defaults when it is absent or broken (logged).</summary>
    public static AnalyticsSettings Load(string dataFolder)
    {
        string path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path)) return Default;
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path}: could not be read ({ex.Message}); analytics events stay in the local file.");
            return Default;
        }
        var problem = TryParse(text, out var settings, out var warnings);
        foreach (var w in warnings) Log.Warning($"{path}: {w}");
        if (problem is null) return settings!;
        Log.Error($"{path}: {problem}; analytics events stay in the local file.");
        return Default;
    }

    /// <summary>The reason the text is not usable (null when it is), and warnings about ignored fields.</summary>
    public static string? TryParse(string json, out AnalyticsSettings? settings, out List<string> warnings)
    {
        settings = null;
        warnings = new List<string>();
        if (StrictJson.OpenSettingsObject(json, s_knownFields, warnings, out var doc) is { } problem) return problem;
        using (doc)
        {
            var root = doc!.RootElement;
            var result = new AnalyticsSettings();
            if (root.TryGetProperty("collectorUrl", out var url) && url.ValueKind != JsonValueKind.Null)
            {
                if (url.ValueKind != JsonValueKind.String) return "field \"collectorUrl\" must be a string";
                if (!Uri.TryCreate(url.GetString(), UriKind.Absolute, out var uri)) return "field \"collectorUrl\" is not an absolute address";
                if (StrictJson.CheckServiceAddress(uri, "collectorUrl") is { } bad) return bad;
                result = result with { CollectorUrl = uri };
            }
            if (ReadNumber(root, "batchSize", 1, 1000, out var batch) is { } p1) return p1;
            if (ReadNumber(root, "flushSeconds", 0.1, 3600, out var flush) is { } p2) return p2;
            if (ReadNumber(root, "timeoutSeconds", 0.1, 120, out var timeout) is { } p3) return p3;
            if (ReadNumber(root, "maxFileBytes", 4096, 1L << 30, out var bytes) is { } p4) return p4;
            if (ReadNumber(root, "keepFiles", 0, 20, out var keep) is { } p5) return p5;
            if (batch is { } b) result = result with { BatchSize = (int)b };
            if (flush is { } f) result = result with { FlushInterval = TimeSpan.FromSeconds(f) };
            if (timeout is { } t) result = result with { PostTimeout = TimeSpan.FromSeconds(t) };
            if (bytes is { } m) result = result with { MaxFileBytes = (long)m };
            if (keep is { } k) result = result with { KeepFiles = (int)k };
            settings = result;
            return null;
        }
    }

    private static string? ReadNumber(JsonElement root, string name, double min, double max, out double? value)
    {
        value = null;
        if (!root.TryGetProperty(name, out var e)) return null;
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out var d)) return $"field \"{name}\" must be a number";
        if (!(d >= min && d <= max))
            return $"field \"{name}\" is {d.ToString(CultureInfo.InvariantCulture)}; it must lie between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}";
        bool whole = name is "batchSize" or "maxFileBytes" or "keepFiles";
        if (whole && d != Math.Floor(d)) return $"field \"{name}\" must be a whole number";
        value = d;
        return null;
    }
}
