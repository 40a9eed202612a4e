/*
 * Keeps song time moving without making sound. Play lists a voice, and each Update adds the
 * frame's real seconds to its position, then drops it once it is neither playing nor paused. Apart
 * from seeks, positions change only in Update, so without that call songs stand still.
 */
namespace Vexibeat.Engine;

/// <summary>Plays nothing, but every voice advances on the host's clock exactly as a real one would.</summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly List<SilentVoice> _voices = new();

    public bool IsReal => false;

    public AudioVoice Play(AudioClip clip, float volume = 1f, bool loop = false, double startSeconds = 0)
    {
        var v = new SilentVoice(clip, volume, loop, startSeconds);
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        // Walks backwards so that RemoveAt shifts only voices already advanced.
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            v.Advance(unscaledDeltaTime);
            if (!v.IsPlaying && !v.IsPaused) _voices.RemoveAt(i);
        }
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    public void Dispose() => StopAll();

    private sealed class SilentVoice : AudioVoice
    {
        private double _pos;
        private bool _playing = true, _paused;

        public SilentVoice(AudioClip clip, float volume, bool loop, double start) : base(clip)
        {
            // A negative start is kept: from -2 the position takes two seconds to reach 0.
            Volume = volume; Loop = loop; _pos = double.IsFinite(start) ? start : 0;
        }

        public override float Volume { get; set; }
        public override bool Loop { get; set; }
        public override double Position => _pos;
        public override bool IsClockExact => true;
        public override bool IsPlaying => _playing && !_paused;
        public override bool IsPaused => _paused;
        /// <summary>
        /// Ignored once ended, since a paused flag would keep the voice listed.
        /// </summary>
        public override void Pause() { if (_playing) _paused = true; }
        public override void Resume() { _paused = false; }
        public override void Stop() { _playing = false; _paused = false; }
        public override void Seek(double seconds) => _pos = Math.Max(0, seconds);

        public void Advance(float dt)
        {
            if (!_playing || _paused) return;
            _pos += dt;
            double len = Clip.Length;
            // A clip without a positive length never ends by itself.
            if (len <= 0 || _pos < len) return;
            // Looping keeps the overshoot: 10.01 in a 10-second clip becomes 0.01.
            if (Loop) _pos %= len; else { _pos = len; _playing = false; }
        }
    }
}
