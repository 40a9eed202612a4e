namespace Vexibeat.Engine;

/// <summary>
/// A model of a real sound output for headless runs, tests and measurements: a started, resumed or moved song
/// is heard only after <see cref="StartLatency"/> (the buffers fill first), and the position the output reports
/// moves in whole mixer periods of <see cref="Period"/> (0: smoothly), while what is heard moves smoothly.
/// <see cref="Heard"/> tells what is heard, so a measurement can compare the game with it.
/// </summary>
public sealed class SteppingAudioDevice : IAudioDevice
{
    private readonly List<Voice> _voices = new();

    public SteppingAudioDevice(double period, double startLatency)
    {
        if (period < 0) throw new ArgumentOutOfRangeException(nameof(period), period, "The mixer period cannot be negative.");
        if (startLatency < 0) throw new ArgumentOutOfRangeException(nameof(startLatency), startLatency, "The start latency cannot be negative.");
        Period = period;
        StartLatency = startLatency;
    }

    public double Period { get; }
    public double StartLatency { get; }
    public bool IsReal => false;

    /// <summary>The song position a listener hears now.</summary>
    public static double Heard(AudioVoice voice) => voice is Voice v ? v.Heard : voice.Position;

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
        private readonly SteppingAudioDevice _device;
        private double _heard, _anchor, _hold;
        private bool _playing = true, _paused;

        public Voice(SteppingAudioDevice device, AudioClip clip, double start) : base(clip)
        {
            _device = device;
            Restart(double.IsFinite(start) ? start : 0);
        }

        public double Heard => _heard;
        public override float Volume { get; set; }
        public override bool Loop { get; set; }
        public override double Position => _device.Period <= 0 ? _heard : _anchor + Math.Floor((_heard - _anchor) / _device.Period + 1e-9) * _device.Period;
        public override bool IsPlaying => _playing && !_paused;
        public override bool IsPaused => _paused;
        public override void Pause() { if (_playing) _paused = true; }
        public override void Resume() { if (_paused) Restart(Position); _paused = false; }
        public override void Stop() { _playing = false; _paused = false; }
        public override void Seek(double seconds) => Restart(Math.Max(0, seconds));

        // The output counts from the position it was given; what it had mixed beyond that is dropped.
        private void Restart(double at)
        {
            _heard = at;
            _anchor = at;
            _hold = _device.StartLatency;
        }

        public void Advance(double dt)
        {
            if (!IsPlaying) return;
            double hold = Math.Min(_hold, dt);
            _hold -= hold;
            _heard += dt - hold;
            if (_heard >= Clip.Length) { _heard = Clip.Length; _playing = false; }
        }
    }
}
