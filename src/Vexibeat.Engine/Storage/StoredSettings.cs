using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vexibeat.Engine;

/// <summary>
/// Stored key/value settings (int, float, string) in one JSON file of the data folder. Reads fall back to
/// the caller's default; writes are kept in memory and saved atomically on <see cref="Save"/> (the hosts and
/// the profile manager call it at pause and at quit). A file that does not parse is kept aside as ".bad" and
/// the game starts from defaults. A file that is there but cannot be read (held by another program, a disk
/// error), or cannot be kept aside, is never written over in that run: the run uses defaults and the
/// settings in it come back at the next start.
/// </summary>
public static class StoredSettings
{
    public const string FileName = "settings.json";

    private static readonly object s_lock = new();
    private static Dictionary<string, JsonNode?>? s_values;
    private static string? s_path;
    private static bool s_dirty;
    /// <summary>Why the file must not be written over in this run; null when it may.</summary>
    private static string? s_keepFile;

    private static Dictionary<string, JsonNode?> Values
    {
        get
        {
            lock (s_lock)
            {
                if (s_values is null) Load();
                return s_values!;
            }
        }
    }

    /// <summary>The file the settings live in; defaults to the data folder's settings.json.</summary>
    public static string FilePath => s_path ??= Path.Combine(DataPaths.PersistentDataPath, FileName);

    /// <summary>Points the store at another file and forgets what was loaded (tests, --data-dir).</summary>
    public static void Open(string? path)
    {
        lock (s_lock)
        {
            s_path = path;
            s_values = null;
            s_dirty = false;
            s_keepFile = null;
            s_wrongTypeSaid.Clear();
        }
        SaveFailures.Forget(What);
    }

    public static bool IsDirty { get { lock (s_lock) return s_dirty; } }

    private static void Load()
    {
        s_values = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        var path = FilePath;
        if (!File.Exists(path)) return;
        if (IsReadOnlyFile(path))
        {
            // The player locked the file (to keep a set-up, say): it is read, never replaced.
            s_keepFile = "the file is read-only, so it is left as it is";
            SaveFailures.Withhold(What, path, s_keepFile);
        }
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The settings may be perfectly good; saving defaults over them would lose them all.
            s_keepFile = $"it could not be read at start ({ex.Message})";
            Log.Error($"Settings file {path} could not be read ({ex.Message}); defaults are used for this run and the file is not written over.");
            return;
        }
        try
        {
            if (JsonNode.Parse(text) is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var kv in obj) s_values[kv.Key] = kv.Value?.DeepClone();
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            s_values.Clear();
            string bad = path + ".bad";
            try
            {
                File.Copy(path, bad, overwrite: true);
            }
            catch (Exception copyEx) when (copyEx is IOException or UnauthorizedAccessException)
            {
                s_keepFile = $"it could not be read at start and not be kept as {bad}";
                Log.Error($"Settings file {path} could not be read ({ex.Message}) nor kept as {bad} ({copyEx.Message}); defaults are used for this run and the file is not written over.");
                return;
            }
            Log.Error($"Settings file {path} could not be read ({ex.Message}); it is kept as {bad} and defaults are used.");
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        lock (s_lock) { if (Values.Remove(key)) s_dirty = true; }
    }

    public static void DeleteAll()
    {
        lock (s_lock) { Values.Clear(); s_dirty = true; }
    }

    public static int GetInt(string key, int defaultValue = 0)
    {
        if (!Values.TryGetValue(key, out var node)) return defaultValue;
        if (node is JsonValue v)
        {
            if (v.TryGetValue<int>(out var i)) return i;
            if (v.TryGetValue<long>(out var l) && l >= int.MinValue && l <= int.MaxValue) return (int)l;
        }
        return WrongType(key, node, "a whole number", defaultValue);
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        if (!Values.TryGetValue(key, out var node)) return defaultValue;
        if (node is JsonValue v)
        {
            if (v.TryGetValue<double>(out var d)) return (float)d;
            if (v.TryGetValue<int>(out var i)) return i;
        }
        return WrongType(key, node, "a number", defaultValue);
    }

    public static string GetString(string key, string defaultValue = "")
    {
        if (!Values.TryGetValue(key, out var node)) return defaultValue;
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        return WrongType(key, node, "a text", defaultValue);
    }

    private static readonly HashSet<string> s_wrongTypeSaid = new(StringComparer.Ordinal);

    /// <summary>A stored value of the wrong type reads as the default; the key is named once per run, not at every read.</summary>
    private static T WrongType<T>(string key, JsonNode? node, string expected, T defaultValue)
    {
        bool first;
        lock (s_lock) first = s_wrongTypeSaid.Add(key);
        if (first)
        {
            string held = node is null ? "null" : node.ToJsonString();
            if (held.Length > 40) held = held[..40] + "…";
            Log.Warning($"Settings file {FilePath}: \"{key}\" holds {held}, not {expected}; the default ({Convert.ToString(defaultValue, CultureInfo.InvariantCulture)}) is used");
        }
        return defaultValue;
    }

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));
    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? string.Empty));

    private static void Set(string key, JsonNode node)
    {
        lock (s_lock)
        {
            Values[key] = node;
            s_dirty = true;
        }
    }

    /// <summary>Real seconds a change waits before it is written, so a burst of changes is one write.</summary>
    public const float AutosaveDelaySeconds = 1f;

    private static float s_dirtyFor;

    /// <summary>Called once per frame by the game: writes changed settings shortly after the change.</summary>
    public static void Tick(float unscaledDeltaTime)
    {
        if (!IsDirty) { s_dirtyFor = 0; return; }
        s_dirtyFor += unscaledDeltaTime;
        if (s_dirtyFor < AutosaveDelaySeconds) return;
        s_dirtyFor = 0;
        Save();
    }

    /// <summary>Writes the settings file atomically when something changed.</summary>
    public static void Save()
    {
        string? text = null;
        string? keep = null;
        lock (s_lock)
        {
            if (!s_dirty || s_values is null) return;
            if (s_keepFile is not null)
            {
                keep = s_keepFile;
                s_dirty = false;
            }
            else
            {
                var obj = new JsonObject();
                foreach (var kv in s_values.OrderBy(k => k.Key, StringComparer.Ordinal)) obj[kv.Key] = kv.Value?.DeepClone();
                text = obj.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
                s_dirty = false;
            }
        }
        if (keep is not null)
        {
            SaveFailures.Withhold(What, FilePath, keep);
            return;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, text!);
            SaveFailures.Succeeded(What);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            lock (s_lock) s_dirty = true;
            SaveFailures.Failed(What, FilePath, ex);
        }
    }

    /// <summary>What <see cref="SaveFailures"/> files the settings under.</summary>
    public const string What = "Settings";

    /// <summary>
    /// A file the player marked read-only. The saves rename a new file over the old one, which the file's own
    /// mode does not stop (only the folder's), so the game checks the mode itself.
    /// </summary>
    public static bool IsReadOnlyFile(string path)
    {
        try
        {
            if ((File.GetAttributes(path) & FileAttributes.ReadOnly) != 0) return true;
            // Running as root the attribute above reads false; the owner's write bit still says what was meant.
            return !OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { return false; }
    }

    internal static string Describe(float f) => f.ToString("R", CultureInfo.InvariantCulture);
}
