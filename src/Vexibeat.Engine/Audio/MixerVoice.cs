using System.Diagnostics;

namespace Vexibeat.Engine;

/// <summary>
/// One clip mixed by the <see cref="StreamMixer"/>. The frame loop talks to it through fields the device
/// thread reads at its next callback (volume, loop, pause, stop) and through schedules (start, seek,
/// resume: "this position is heard at that stopwatch time"); the device thread answers with where the
/// block it mixed last starts and when that block is heard, from which <see cref="Position"/> is read.
/// </summary>
public sealed class MixerVoice : AudioVoice
{
    /// <summary>
    /// The device's account is read over windows of this much audio: a callback may come late (the thread was
    /// not scheduled at once) without the sound being late, but within a window some callback is on time, so the
    /// window's best is what is heard. A device that ran dry or keeps slower time shows within two windows.
    /// </summary>
    private const double CorrectionWindowSeconds = 0.25;

    /// <summary>
    /// Only a lag beyond this is believed: on a busy machine even a window's best callback comes some
    /// milliseconds late while the sound is on time (a late block fills a hole in the output's timeline, it does
    /// not shift it), so small lags are the device thread's, not the sound's.
    /// </summary>
    private const double CorrectionThreshold = 0.015;

    private readonly StreamMixer _mixer;
    private readonly short[] _pcm;
    private readonly long _frames;

    // Written by the frame loop, read by the device thread.
    private volatile float _volume;
    private volatile bool _loop, _paused, _stopped;
    private volatile Schedule _schedule;

    // Written by the device thread, read by the frame loop.
    private volatile bool _finished;
    private int _snapSeq;
    private Schedule? _snapSchedule;
    private double _snapCorrection;
    private long _snapBlocks;

    // The device thread's own.
    private Schedule? _applied;
    private long _cursor;
    private float _gain;
    private bool _sounding;
    private double _correction, _windowBest, _previousWindowBest, _windowFilled;

    // The frame loop's own.
    private double _pausedAt, _last;
    private Schedule? _lastSchedule;

    internal MixerVoice(StreamMixer mixer, AudioClip clip, short[] pcm, float volume, bool loop, double start, long atTicks) : base(clip)
    {
        _mixer = mixer;
        _pcm = pcm;
        _frames = pcm.Length / StreamMixer.Channels;
        _volume = Clamp01(volume);
        _loop = loop;
        _schedule = new Schedule(start, atTicks);
        _last = start;
    }

    /// <summary>The voice's position is the host's stopwatch on the device's schedule: smooth and exact, never a step.</summary>
    public override bool IsClockExact => true;

    public override float Volume { get => _volume; set => _volume = Clamp01(value); }
    public override bool Loop { get => _loop; set => _loop = value; }
    public override bool IsPlaying => !_stopped && !_finished && !_paused;
    public override bool IsPaused => !_stopped && !_finished && _paused;

    /// <summary>True once stopped or played out; the mixer forgets it then.</summary>
    internal bool IsDone => _stopped || _finished;

    /// <summary>Length of the clip in frames.</summary>
    public long Frames => _frames;

    /// <summary>Callbacks that mixed this voice since it was last scheduled.</summary>
    public long Blocks => Volatile.Read(ref _snapBlocks);

    /// <summary>
    /// The song position heard now: the schedule's position run on by the stopwatch, less what the device
    /// has clearly fallen behind it (a device that stalled or keeps slower time), never backwards within a schedule.
    /// Held while paused.
    /// </summary>
    public override double Position
    {
        get
        {
            if (_paused || _stopped) return _pausedAt;
            // At the frame's own time, like every other clock the game reads during a frame.
            double p = PositionAt(_mixer.FrameTicks);
            if (_finished) p = Math.Min(p, Clip.Length > 0 ? Clip.Length : _frames / (double)StreamMixer.SampleRate);
            var s = _schedule;
            if (ReferenceEquals(s, _lastSchedule) && p < _last) p = _last;
            _lastSchedule = s;
            _last = p;
            return p;
        }
    }

    internal double PositionAt(long ticks)
    {
        var s = _schedule;
        double p = s.Start + (ticks - s.AtTicks) / StreamMixer.TicksPerSecond;
        // The device's account of where it is, if it has mixed under this schedule yet.
        double correction = 0;
        int spins = 0;
        while (true)
        {
            int seq = Volatile.Read(ref _snapSeq);
            if ((seq & 1) == 0)
            {
                var snap = _snapSchedule;
                double c = _snapCorrection;
                if (Volatile.Read(ref _snapSeq) == seq)
                {
                    if (ReferenceEquals(snap, s)) correction = c;
                    break;
                }
            }
            if (++spins > 100) break;
        }
        if (_loop && _frames > 0)
        {
            double length = _frames / (double)StreamMixer.SampleRate;
            double q = p + correction;
            return q < length ? q : q % length;
        }
        return p + correction;
    }

    public override void Pause()
    {
        if (_stopped || _finished || _paused) return;
        _pausedAt = Position;
        _paused = true;
    }

    public override void Resume()
    {
        if (!_paused || _stopped) return;
        // Plays on from where it was paused, heard from this frame on.
        _schedule = new Schedule(_pausedAt, _mixer.FrameTicks);
        _last = _pausedAt;
        _paused = false;
    }

    public override void Stop()
    {
        if (_stopped) return;
        _pausedAt = _paused ? _pausedAt : Position;
        _stopped = true;
    }

    public override void Seek(double seconds)
    {
        if (_stopped) return;
        double at = double.IsFinite(seconds) ? seconds : 0;
        _finished = false;
        _last = at;
        if (_paused) { _pausedAt = at; return; }
        _schedule = new Schedule(at, _mixer.FrameTicks);
    }

    /// <summary>Device thread: adds this voice's next <paramref name="frames"/> frames, whose first is heard at <paramref name="heardAt"/>.</summary>
    internal void MixInto(Span<float> mix, int frames, long heardAt)
    {
        if (_stopped || _finished) { _sounding = false; return; }
        var schedule = _schedule;
        if (!ReferenceEquals(schedule, _applied))
        {
            // Where the song must be for this block to be heard on schedule; a late start skips, never shifts.
            double at = schedule.Start + (heardAt - schedule.AtTicks) / StreamMixer.TicksPerSecond;
            _cursor = (long)Math.Round(at * StreamMixer.SampleRate);
            _applied = schedule;
            _correction = 0;
            _windowBest = _previousWindowBest = 0;
            _windowFilled = 0;
            Volatile.Write(ref _snapBlocks, 0);
            // A move in the middle of the song comes in from silence rather than with a click.
            if (_cursor > 0) _gain = 0;
            else _gain = _volume;
            _sounding = true;
        }
        else
        {
            // What the device has fallen behind the schedule: the block is heard later than the schedule says.
            double scheduled = schedule.Start + (heardAt - schedule.AtTicks) / StreamMixer.TicksPerSecond;
            // Early never counts: a device cannot play a block before it was mixed.
            double e = Math.Min(0, _cursor / (double)StreamMixer.SampleRate - scheduled);
            _windowBest = Math.Max(_windowBest, e);
            _windowFilled += frames / (double)StreamMixer.SampleRate;
            if (_windowFilled >= CorrectionWindowSeconds)
            {
                _previousWindowBest = _windowBest;
                _windowBest = double.NegativeInfinity;
                _windowFilled = 0;
            }
            double behind = Math.Max(_previousWindowBest, _windowBest);
            _correction = behind < -CorrectionThreshold ? behind : 0;
        }

        float target = _paused ? 0f : _volume;
        if (!_sounding && _paused) { Publish(schedule); return; }
        float from = _gain;
        float step = frames > 0 ? (target - from) / frames : 0;
        long cursor = _cursor;
        int f = 0;
        while (f < frames)
        {
            if (cursor < 0)
            {
                // Silence before the song's first sample.
                long skip = Math.Min(-cursor, frames - f);
                cursor += skip;
                f += (int)skip;
                continue;
            }
            if (cursor >= _frames)
            {
                if (_loop && _frames > 0) { cursor %= _frames; continue; }
                _finished = true;
                break;
            }
            int run = (int)Math.Min(frames - f, _frames - cursor);
            int src = (int)(cursor * StreamMixer.Channels);
            int dst = f * StreamMixer.Channels;
            for (int k = 0; k < run; k++)
            {
                float g = from + step * (f + k);
                mix[dst] += _pcm[src] * g;
                mix[dst + 1] += _pcm[src + 1] * g;
                dst += 2;
                src += 2;
            }
            cursor += run;
            f += run;
        }
        _gain = target;
        if (_paused)
        {
            // Faded out over this block; the song waits here (the resume reschedules it).
            _sounding = false;
            Publish(schedule);
            return;
        }
        _cursor = cursor;
        Publish(schedule);
    }

    private void Publish(Schedule schedule)
    {
        Interlocked.Increment(ref _snapSeq);
        _snapSchedule = schedule;
        _snapCorrection = _correction;
        Interlocked.Increment(ref _snapSeq);
        Interlocked.Increment(ref _snapBlocks);
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    /// <summary>"Position <see cref="Start"/> is heard at stopwatch time <see cref="AtTicks"/>."</summary>
    private sealed record Schedule(double Start, long AtTicks);
}
