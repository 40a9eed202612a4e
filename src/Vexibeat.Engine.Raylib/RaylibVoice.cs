/*
 * Plays one audio clip through raylib's music streaming. Create puts the clip's bytes into native
 * memory, opens a stream over them and starts playback. From then on Stream has to be called
 * regularly, because raylib decodes more sound only when asked to. Pause, Resume and Seek act on
 * the open stream, while Stop unloads it for good, as no method here opens it again. The _loaded,
 * _playing and _paused flags decide which raylib calls are still allowed.
 */
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
using RlMusic = Raylib_cs.Music;

namespace Vexibeat.Engine.Raylib;

/// <summary>
/// One clip playing as a raylib music stream. The decoder keeps reading the file bytes for as long as the
/// stream lives, so they sit in native memory owned by the voice and are freed only after the unload.
/// Decoded PCM is wrapped in an in-memory WAV file first.
/// </summary>
internal sealed unsafe class RaylibVoice : AudioVoice
{
    private RlMusic _music;
    private byte* _data;
    private bool _loaded, _playing, _paused;
    private float _volume;
    /// <summary>
    /// Last known position in seconds, so Position still has an answer once Stop has unloaded the
    /// stream.
    /// </summary>
    private double _lastPosition;
    private int _size;

    private RaylibVoice(AudioClip clip) : base(clip) { }

    public static RaylibVoice Create(AudioClip clip, float volume, bool loop, double startSeconds)
    {
        var data = clip.Data;
        var voice = new RaylibVoice(clip);
        string fileType;
        if (data.EncodedBytes is { Length: > 0 } encoded)
        {
            // The type is checked before Own allocates, so a clip without one throws with no
            // native memory to free.
            fileType = NormaliseType(data.EncodedType);
            voice.Own(encoded);
        }
        else if (data.Samples is { Length: > 0 } samples)
        {
            fileType = ".wav";
            // Each sample takes two bytes: 1000 samples need the header plus 2000 bytes.
            int size = WavEncoding.HeaderSize + samples.Length * 2;
            voice._data = (byte*)NativeMemory.Alloc((nuint)size);
            WavEncoding.Write(new Span<byte>(voice._data, size), samples, data.Channels, data.SampleRate);
            voice._size = size;
        }
        else throw new InvalidDataException("the clip has neither samples nor an encoded file");

        // raylib reads the type as a C string, hence the explicit terminating zero.
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(fileType + "\0");
        fixed (byte* type = typeBytes) voice._music = RL.LoadMusicStreamFromMemory((sbyte*)type, voice._data, voice._size);
        if (!RL.IsMusicValid(voice._music) || voice._music.Stream.Buffer == IntPtr.Zero)
        {
            // A decoder that opened but got no output buffer would crash on play; give it back instead.
            if (RL.IsMusicValid(voice._music)) RL.UnloadMusicStream(voice._music);
            voice.FreeData();
            throw new InvalidDataException($"the {fileType} data could not be decoded or streamed");
        }
        // Must be set before Volume, whose setter passes the value on to raylib only for a loaded
        // stream.
        voice._loaded = true;
        voice._music.Looping = loop;
        voice.Volume = volume;
        RL.PlayMusicStream(voice._music);
        if (startSeconds > 0) RL.SeekMusicStream(voice._music, (float)startSeconds);
        voice._playing = true;
        voice._lastPosition = Math.Max(0, startSeconds);
        return voice;
    }

    private void Own(byte[] bytes)
    {
        _size = bytes.Length;
        _data = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.AsSpan().CopyTo(new Span<byte>(_data, bytes.Length));
    }

    /// <summary>
    /// Builds the lower-case extension with a leading dot by which raylib picks its decoder: "MP3 "
    /// becomes ".mp3".
    /// </summary>
    private static string NormaliseType(string? type)
    {
        if (string.IsNullOrWhiteSpace(type)) throw new InvalidDataException("the encoded clip has no file type");
        type = type.Trim().ToLowerInvariant();
        return type.StartsWith('.') ? type : "." + type;
    }

    public override float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_loaded) RL.SetMusicVolume(_music, _volume);
        }
    }

    public override bool Loop
    {
        get => _music.Looping;
        // Changes only the local struct; raylib acts on the flag when Stream next passes the
        // struct to UpdateMusicStream.
        set => _music.Looping = value;
    }

    public override double Position
    {
        get
        {
            if (_loaded) _lastPosition = RL.GetMusicTimePlayed(_music);
            return _lastPosition;
        }
    }

    public override bool IsPlaying => _loaded && _playing && !_paused;
    public override bool IsPaused => _loaded && _paused;

    /// <summary>True once a clip that does not loop has played out.</summary>
    public bool IsFinished => !_loaded || (_playing && !_paused && !RL.IsMusicStreamPlaying(_music));

    public override void Pause()
    {
        if (!_loaded || !_playing) return;
        RL.PauseMusicStream(_music);
        _paused = true;
    }

    public override void Resume()
    {
        if (!_loaded || !_paused) return;
        RL.ResumeMusicStream(_music);
        _paused = false;
    }

    /// <summary>
    /// Ends the voice. A second call returns at once, and IsFinished is true from here on.
    /// </summary>
    public override void Stop()
    {
        if (!_loaded) return;
        // Read while the stream still exists, since the unload below makes the query invalid.
        _lastPosition = RL.GetMusicTimePlayed(_music);
        RL.StopMusicStream(_music);
        RL.UnloadMusicStream(_music);
        _loaded = false;
        _playing = false;
        _paused = false;
        FreeData();
    }

    public override void Seek(double seconds)
    {
        if (!_loaded) return;
        RL.SeekMusicStream(_music, (float)Math.Max(0, seconds));
        _lastPosition = Math.Max(0, seconds);
    }

    /// <summary>Refills the stream's buffers; called every frame.</summary>
    public void Stream()
    {
        if (_loaded && _playing && !_paused) RL.UpdateMusicStream(_music);
    }

    private void FreeData()
    {
        if (_data is null) return;
        NativeMemory.Free(_data);
        // Cleared so that a later call finds nothing to free twice.
        _data = null;
    }
}
