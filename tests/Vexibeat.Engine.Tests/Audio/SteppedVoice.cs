using Vexibeat.Engine;

namespace Vexibeat.Engine.Tests.Audio;

/// <summary>
/// A voice that behaves like a real sound device: its reported position moves in whole mixer periods and
/// only after a start latency, while the sound itself plays on continuously.
/// </summary>
internal sealed class SteppedVoice : AudioVoice
{
    private readonly double _period;
    private double _latencyLeft;
    private bool _playing = true, _paused;

    public SteppedVoice(double latency = 0.3, double period = 0.019, double start = 0)
        : base(new AudioClip(new AudioClipData { Length = 600f }) { Name = "stepped" })
    {
        _latencyLeft = latency;
        _period = period;
        TruePosition = start;
        Reported = start;
    }

    /// <summary>Where the sound the player hears is.</summary>
    public double TruePosition { get; private set; }
    private double Reported { get; set; }

    public override float Volume { get; set; } = 1f;
    public override bool Loop { get; set; }
    public override double Position => Reported;
    public override bool IsPlaying => _playing && !_paused;
    public override bool IsPaused => _paused;
    public override void Pause() => _paused = true;
    public override void Resume() => _paused = false;
    public override void Stop() => _playing = false;

    public override void Seek(double seconds)
    {
        TruePosition = seconds;
        Reported = seconds;
    }

    /// <summary>The device's share of one frame: real seconds pass.</summary>
    public void Advance(double dt)
    {
        if (!IsPlaying) return;
        if (_latencyLeft > 0)
        {
            double wait = Math.Min(dt, _latencyLeft);
            _latencyLeft -= wait;
            dt -= wait;
        }
        double before = TruePosition;
        TruePosition += dt;
        // The device reports the start of the period it is playing, a whole number of periods from where it began.
        while (Reported + _period <= TruePosition + 1e-12) Reported += _period;
        if (TruePosition < before) Reported = TruePosition;
    }
}
