/*
 * Imitates a sound output whose song position lags behind its start. Play hands out a voice and
 * keeps it in a list; each Update moves the voices on by the frame's time, then drops those
 * neither playing nor paused. A voice first uses up its hold time, during which it counts as
 * playing while its position stands still.
 */
using Vexibeat.Engine;

namespace Vexibeat.Tests.Player;

/// <summary>
/// A sound output that, like a real one, reports a started, resumed or moved song as still standing for a
/// while (it fills its buffers first), then plays it on at the host's pace.
/// </summary>
internal sealed class LateStartAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();

    public LateStartAudioDevice(double latencySeconds) => Latency = latencySeconds;

    public double Latency { get; }
    public bool IsReal => false;

    public AudioVoice Play(AudioClip clip, float volume = 1f, bool loop = false, double startSeconds = 0)
    {
        var v = new Voice(this, clip, startSeconds) { Volume = volume, Loop = loop };
        _voices.Add(v);
        return v;
    }

    public void Update(float unscaledDeltaTime)
    {
        foreach (var v in _voices) v.Advance(unscaledDeltaTime);
        _voices.RemoveAll(v => !v.IsPlaying && !v.IsPaused);
    }

    public void StopAll()
    {
        foreach (var v in _voices) v.Stop();
        _voices.Clear();
    }

    public void Dispose() => StopAll();

    private sealed class Voice : AudioVoice
    {
        private readonly LateStartAudioDevice _device;
        private double _pos, _holdFor;
        private bool _playing = true, _paused;

        public Voice(LateStartAudioDevice device, AudioClip clip, double start) : base(clip)
        {
            _device = device;
            _pos = Math.Max(0, start);
            _holdFor = device.Latency;
        }

        public override float Volume { get; set; }
        public override bool Loop { get; set; }
        public override double Position => _pos;
        public override bool IsPlaying => _playing && !_paused;
        public override bool IsPaused => _paused;
        public override void Pause() { if (_playing) _paused = true; }
        /// <summary>
        /// The hold starts again only if the voice was paused; otherwise the position runs on
        /// undisturbed.
        /// </summary>
        public override void Resume() { if (_paused) _holdFor = _device.Latency; _paused = false; }
        public override void Stop() { _playing = false; _paused = false; }
        public override void Seek(double seconds) { _pos = Math.Max(0, seconds); _holdFor = _device.Latency; }

        /// <summary>
        /// Splits the step between hold and song. With 0.1 s of hold, two steps of 0.04 s move
        /// nothing; a third spends the last 0.02 s holding and moves the position by 0.02 s. A
        /// paused voice keeps its hold.
        /// </summary>
        public void Advance(double dt)
        {
            if (!IsPlaying) return;
            double hold = Math.Min(_holdFor, dt);
            _holdFor -= hold;
            _pos += dt - hold;
            if (_pos >= Clip.Length) { _pos = Clip.Length; _playing = false; }
        }
    }
}
