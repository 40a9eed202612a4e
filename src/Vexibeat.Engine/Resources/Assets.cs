namespace Vexibeat.Engine;

/// <summary>Base of everything the resource store hands out.</summary>
public abstract class Asset
{
    public string Name { get; init; } = string.Empty;
    /// <summary>The resource path it was loaded from, without extension.</summary>
    public string Path { get; init; } = string.Empty;
    public override string ToString() => Name;
}

/// <summary>A text file of the resources (tables, JSON).</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string text) { Text = text; }
    public string Text { get; }
}

/// <summary>An image: RGBA8 pixels, rows top to bottom, or the encoded file the host decodes itself.</summary>
public class Texture : Asset
{
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Encoded file bytes (PNG) when the pixels are not decoded in the engine.</summary>
    public byte[]? EncodedBytes { get; init; }
    public string Extension { get; init; } = ".png";
    public byte[]? Pixels { get; init; }
    /// <summary>Set by the host once it uploaded the texture.</summary>
    public object? HostHandle { get; set; }
}

/// <summary>A 2D texture as the interface uses it (exactly this type when a sprite is asked for).</summary>
public class Texture2D : Texture { }

/// <summary>A region of a 2D texture drawn by interface images.</summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture) { Texture = texture; }
    public Texture2D Texture { get; }
}

/// <summary>
/// Sound: either decoded PCM (interleaved 16-bit) or an encoded file (".wav", ".ogg") for the host to stream.
/// Long clips may be produced lazily by a generator (the song synthesizer).
/// </summary>
public sealed class AudioClip : Asset
{
    private Func<AudioClipData>? _generator;
    private AudioClipData? _data;

    public AudioClip(AudioClipData data) { _data = data; }
    public AudioClip(Func<AudioClipData> generator, float knownLength = 0f) { _generator = generator; _knownLength = knownLength; }

    private readonly float _knownLength;

    private readonly object _generating = new();

    /// <summary>The sound itself; generated on first use (once, also when asked from several threads).</summary>
    public AudioClipData Data
    {
        get
        {
            if (Volatile.Read(ref _data) is { } data) return data;
            lock (_generating)
            {
                if (_data is null)
                {
                    _data = _generator!();
                    _generator = null;
                }
                return _data;
            }
        }
    }

    /// <summary>Starts generating the sound on a worker thread, so the first play does not wait for it (a song takes seconds to render).</summary>
    public void Prefetch()
    {
        if (Volatile.Read(ref _data) is not null) return;
        ThreadPool.QueueUserWorkItem(static clip =>
        {
            try { _ = clip.Data; }
            catch (Exception ex) { Log.Warning($"Audio clip '{clip.Name}' could not be prepared ahead: {ex.Message}"); }
        }, this, preferLocal: false);
    }

    public bool IsLoaded => _data is not null;

    /// <summary>Length in seconds.</summary>
    public float Length => _data?.Length ?? (_knownLength > 0 ? _knownLength : Data.Length);
}

/// <summary>The payload of an audio clip.</summary>
public sealed class AudioClipData
{
    public int SampleRate { get; init; } = 44100;
    public int Channels { get; init; } = 2;
    /// <summary>Interleaved 16-bit samples, when decoded.</summary>
    public short[]? Samples { get; init; }
    /// <summary>An encoded file and its type with the dot (".wav", ".ogg"), when not decoded.</summary>
    public byte[]? EncodedBytes { get; init; }
    public string? EncodedType { get; init; }
    /// <summary>Length in seconds (known from the header for encoded data).</summary>
    public float Length { get; init; }
}

/// <summary>
/// An object template: a builder that fills a fresh object. Copies are named "&lt;Name&gt;(Clone)".
/// </summary>
public sealed class GameObjectTemplate : Asset
{
    private readonly Action<GameObject> _build;

    public GameObjectTemplate(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        var go = new GameObject(Name + "(Clone)");
        if (parent is not null) go.Transform.SetParent(parent, worldPositionStays);
        _build(go);
        return go;
    }

    /// <summary>Builds the template under its own name (for placing it directly in a scene).</summary>
    public GameObject Build(string? name = null, Transform? parent = null)
    {
        var go = new GameObject(name ?? Name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        _build(go);
        return go;
    }
}
