using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;
using RlTexture = Raylib_cs.Texture2D;

namespace Vexibeat.Engine.Raylib;

/// <summary>A texture as uploaded (or the note that it could not be).</summary>
internal sealed class TextureHandle
{
    public RlTexture Texture;
    public bool Failed;
    public int Generation;
}

/// <summary>Uploads engine textures on first use, with mipmaps, (encoded files or raw RGBA pixels) and keeps them on the texture's host handle.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private static int s_generation;
    private readonly int _generation = Interlocked.Increment(ref s_generation);
    private readonly List<TextureHandle> _uploaded = new();

    /// <summary>The uploaded texture, or null when it cannot be shown (logged once).</summary>
    public RlTexture? Get(Texture texture)
    {
        if (texture.HostHandle is TextureHandle h && h.Generation == _generation)
            return h.Failed ? null : h.Texture;
        var handle = Upload(texture);
        texture.HostHandle = handle;
        return handle.Failed ? null : handle.Texture;
    }

    private TextureHandle Upload(Texture texture)
    {
        var handle = new TextureHandle { Generation = _generation };
        RlImage image = default;
        bool ownsPixels = false;
        if (texture.EncodedBytes is { Length: > 0 } bytes)
        {
            var ext = texture.Extension.StartsWith('.') ? texture.Extension : "." + texture.Extension;
            image = RL.LoadImageFromMemory(ext.ToLowerInvariant(), bytes);
        }
        else if (texture.Pixels is { } pixels && texture.Width > 0 && texture.Height > 0 && pixels.Length >= texture.Width * texture.Height * 4)
        {
            int size = texture.Width * texture.Height * 4;
            var data = RL.MemAlloc((uint)size);
            pixels.AsSpan(0, size).CopyTo(new Span<byte>(data, size));
            image = new RlImage { Data = data, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 };
            ownsPixels = true;
        }
        if (!RL.IsImageValid(image))
        {
            Log.Warning($"Texture '{texture.Name}' ({texture.Path}) could not be decoded; it is drawn as plain colour.");
            handle.Failed = true;
            if (ownsPixels) RL.MemFree(image.Data);
            return handle;
        }
        handle.Texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        // Mipmaps keep textures calm on tiles far down the track and on shrunken interface sprites.
        RL.GenTextureMipmaps(ref handle.Texture);
        RL.SetTextureFilter(handle.Texture, Raylib_cs.TextureFilter.Trilinear);
        _uploaded.Add(handle);
        return handle;
    }

    public void Dispose()
    {
        foreach (var h in _uploaded) RL.UnloadTexture(h.Texture);
        _uploaded.Clear();
    }
}
