namespace Vexibeat.Engine;

/// <summary>
/// Assets by path without extension, as the game asks for them ("Configs/Local/Songs", "Node",
/// "Audios/Local/Song01"). Templates and generated assets are registered in code; files are read from the
/// Resources folder next to the game. Loaded assets are cached.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".txt", ".tsv", ".csv", ".json", ".bytes" };
    private static readonly string[] ImageExtensions = { ".png" };
    private static readonly string[] AudioExtensions = { ".ogg", ".wav" };

    private readonly Dictionary<string, GameObjectTemplate> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Func<string, Asset?>> _providers = new(StringComparer.Ordinal);
    private readonly List<(string Prefix, Func<string, Asset?> Provider)> _prefixProviders = new();
    private readonly Dictionary<(string, Type), Asset?> _cache = new();

    public ResourceStore(string rootFolder)
    {
        Root = rootFolder;
    }

    /// <summary>The folder the files come from (Resources/ next to the game).</summary>
    public string Root { get; }

    /// <summary>The store of the current world; hosts set it up, a default one reads Resources/ beside the program.</summary>
    public static ResourceStore Current
    {
        get
        {
            var s = World.Current.Services.Get<ResourceStore>();
            if (s is null)
            {
                s = new ResourceStore(Path.Combine(AppContext.BaseDirectory, "Resources"));
                World.Current.Services.Set(s);
            }
            return s;
        }
    }

    public void RegisterTemplate(string path, Action<GameObject> build, string? name = null)
        => _templates[path] = new GameObjectTemplate(name ?? System.IO.Path.GetFileName(path), build) { Path = path };

    public void RegisterTemplate(string path, GameObjectTemplate template) => _templates[path] = template;

    /// <summary>Supplies an asset for one exact path in code (for example a synthesized sound).</summary>
    public void RegisterProvider(string path, Func<string, Asset?> provider) => _providers[path] = provider;

    /// <summary>Supplies assets for every path under a folder when no file is found there.</summary>
    public void RegisterPrefixProvider(string prefix, Func<string, Asset?> provider) => _prefixProviders.Add((prefix, provider));

    /// <summary>The file a text asset at <paramref name="path"/> is read from, or null when there is none (or the path is not a resource path).</summary>
    public string? FindTextFile(string path) => FindFile(path, typeof(TextAsset));

    public GameObjectTemplate? LoadTemplate(string path) => _templates.TryGetValue(path, out var t) ? t : null;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    /// <summary>Loads an asset of type <typeparamref name="T"/> (or a subtype); null when there is none of that type.</summary>
    public T? Load<T>(string path) where T : Asset
    {
        var a = Load(path, typeof(T));
        return a as T;
    }

    public Asset? Load(string path, Type type)
    {
        if (type == typeof(GameObjectTemplate)) return LoadTemplate(path);
        var key = (path, KindOf(type));
        if (_cache.TryGetValue(key, out var cached)) return cached is not null && type.IsInstanceOfType(cached) ? cached : null;
        var asset = LoadUncached(path, key.Item2);
        _cache[key] = asset;
        return asset is not null && type.IsInstanceOfType(asset) ? asset : null;
    }

    /// <summary>Forgets cached assets (content reloaded by a tool).</summary>
    public void ClearCache() => _cache.Clear();

    private static Type KindOf(Type t)
    {
        if (typeof(TextAsset).IsAssignableFrom(t)) return typeof(TextAsset);
        if (typeof(AudioClip).IsAssignableFrom(t)) return typeof(AudioClip);
        if (typeof(Sprite).IsAssignableFrom(t)) return typeof(Sprite);
        if (typeof(Texture).IsAssignableFrom(t)) return typeof(Texture);
        return typeof(Asset);
    }

    private Asset? LoadUncached(string path, Type kind)
    {
        if (_providers.TryGetValue(path, out var p))
        {
            var a = p(path);
            if (a is not null && (kind == typeof(Asset) || kind.IsInstanceOfType(a))) return a;
        }
        var file = FindFile(path, kind);
        if (file is not null) return ReadFile(path, file, kind);
        foreach (var (prefix, provider) in _prefixProviders)
        {
            if (!path.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var a = provider(path);
            if (a is not null && (kind == typeof(Asset) || kind.IsInstanceOfType(a))) return a;
        }
        return null;
    }

    private string? FindFile(string path, Type kind)
    {
        if (path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path)) return null;
        IEnumerable<string> exts = kind == typeof(TextAsset) ? TextExtensions
            : kind == typeof(AudioClip) ? AudioExtensions
            : kind == typeof(Texture) || kind == typeof(Sprite) ? ImageExtensions
            : TextExtensions.Concat(ImageExtensions).Concat(AudioExtensions);
        foreach (var ext in exts)
        {
            var f = System.IO.Path.Combine(Root, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    private static Asset? ReadFile(string path, string file, Type kind)
    {
        var name = System.IO.Path.GetFileName(path);
        var ext = System.IO.Path.GetExtension(file).ToLowerInvariant();
        if (TextExtensions.Contains(ext) && (kind == typeof(TextAsset) || kind == typeof(Asset)))
            return new TextAsset(File.ReadAllText(file)) { Name = name, Path = path };
        if (ImageExtensions.Contains(ext))
        {
            var bytes = File.ReadAllBytes(file);
            var (w, h) = PngInfo.ReadSize(bytes);
            var tex = new Texture2D { Name = name, Path = path, EncodedBytes = bytes, Extension = ext, Width = w, Height = h };
            return kind == typeof(Sprite) ? new Sprite(tex) { Name = name, Path = path } : tex;
        }
        if (AudioExtensions.Contains(ext))
        {
            var bytes = File.ReadAllBytes(file);
            return new AudioClip(new AudioClipData { EncodedBytes = bytes, EncodedType = ext, Length = AudioInfo.ReadLength(bytes, ext) }) { Name = name, Path = path };
        }
        return null;
    }
}

/// <summary>Reads the size from a PNG header without decoding the image.</summary>
internal static class PngInfo
{
    public static (int W, int H) ReadSize(byte[] b)
    {
        if (b.Length < 24 || b[0] != 0x89 || b[1] != 0x50) return (0, 0);
        int w = (b[16] << 24) | (b[17] << 16) | (b[18] << 8) | b[19];
        int h = (b[20] << 24) | (b[21] << 16) | (b[22] << 8) | b[23];
        return (w, h);
    }
}

/// <summary>Length of a WAV file from its header; other formats are measured by the host when played.</summary>
internal static class AudioInfo
{
    public static float ReadLength(byte[] b, string ext)
    {
        if (ext != ".wav" || b.Length < 44) return 0f;
        int pos = 12, byteRate = 0;
        while (pos + 8 <= b.Length)
        {
            int size = BitConverter.ToInt32(b, pos + 4);
            if (b[pos] == 'f' && b[pos + 1] == 'm' && b[pos + 2] == 't') byteRate = BitConverter.ToInt32(b, pos + 16);
            else if (b[pos] == 'd' && b[pos + 1] == 'a' && b[pos + 2] == 't' && b[pos + 3] == 'a')
                return byteRate > 0 ? (float)Math.Min(size, b.Length - pos - 8) / byteRate : 0f;
            pos += 8 + Math.Max(0, size) + (size & 1);
        }
        return 0f;
    }
}
