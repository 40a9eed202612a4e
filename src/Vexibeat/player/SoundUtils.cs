using Vexibeat.Engine;

namespace Vexibeat.Player;

/// <summary>
/// Plays clips on one shared sound source, remembered from the last call that named one. A source that went
/// away counts as missing.
/// </summary>
public static class SoundUtils
{
    private static AudioSource? audioSource;

    public static void SetAudioSource(AudioSource? audio) => audioSource = audio;

    /// <summary>Remembers <paramref name="source"/> and plays <paramref name="clip"/> on it.</summary>
    public static void PlaySound(AudioSource? source, AudioClip? clip, bool isLoop, float volume)
    {
        audioSource = source;
        if (!EngineObject.IsLive(source))
        {
            Log.Error("AudioSource was null");
            return;
        }
        source!.Clip = clip;
        source.Loop = isLoop;
        source.Volume = volume;
        source.Play();
    }

    public static void PlaySound(AudioClip? clip, bool isLoop, float volume) => PlaySound(audioSource, clip, isLoop, volume);

    public static void PlaySound(AudioClip? clip) => PlaySound(clip, false, 1f);

    public static bool IsPlaying(AudioSource? source) => EngineObject.IsLive(source) && source!.IsPlaying;

    public static bool IsPlaying() => IsPlaying(audioSource);

    /// <summary>Pauses the remembered source; false when there is none.</summary>
    public static bool Pause()
    {
        if (!EngineObject.IsLive(audioSource)) return false;
        audioSource!.Pause();
        return true;
    }

    internal static void ResetForTests() => audioSource = null;
}
