namespace Vexibeat.Engine;

/// <summary>
/// The song's time as the game should see it. Sound devices report the playback position in coarse steps (one
/// mixer period, about 19 ms) and only some time after the song starts, so reading it directly makes the game
/// stutter. This clock runs on the real frame time and eases toward the reported position (half-life
/// <see cref="HalfLife"/>), snaps when it is more than <see cref="SnapThreshold"/> off, never runs backwards,
/// and starts when the reported position first moves. Installed as the world's
/// <see cref="GameClock.TimeSource"/>, it hands each frame the song time that passed, so physics steps,
/// tweens and row timing cannot drift from what the player hears. Without a playing song the game runs on
/// real time.
/// </summary>
public sealed class SongClock : IGameTimeSource
{
    private readonly Func<AudioVoice?>? _voiceSource;
    private bool _moved;          // the reported position moved since the song started or resumed
    private double _anchor;       // reported position when it started waiting
    private double _waited;       // real seconds spent waiting for it to move
    private double _lastReading;  // last reported position seen
    private double _sinceChange;  // real seconds since that reading changed (estimated)
    private double _period = double.PositiveInfinity; // smallest step of the reported position seen
    private double _owed;         // song time not yet handed to the game (a long frame is spread out)

    /// <summary>A clock that follows one voice (none: runs on real time until <see cref="Follow"/>).</summary>
    public SongClock(AudioVoice? voice = null) => Follow(voice);

    /// <summary>A clock that follows whatever voice <paramref name="voiceSource"/> gives each frame, starting over when it changes.</summary>
    public SongClock(Func<AudioVoice?> voiceSource)
    {
        _voiceSource = voiceSource ?? throw new ArgumentNullException(nameof(voiceSource));
        Follow(voiceSource());
    }

    /// <summary>A clock that follows the current music of the <see cref="MusicPlayer"/>.</summary>
    public static SongClock ForMusic() => new(() => MusicPlayer.Current.Music?.Voice);

    /// <summary>Seconds in which the eased clock halves its distance to the reported position.</summary>
    public double HalfLife { get; set; } = 0.06;

    /// <summary>Beyond this error the clock jumps to the reported position (forward only).</summary>
    public double SnapThreshold { get; set; } = 0.033;

    /// <summary>Beyond this error the song was seeked (or looped): the clock starts over from the new position without moving the game.</summary>
    public double SeekThreshold { get; set; } = 0.25;

    /// <summary>Longest real time the game holds for a started song whose position does not move; after it the clock runs on its own.</summary>
    public double StartTimeout { get; set; } = 0.5;

    /// <summary>How far the clock guesses past a reported position that stopped changing (a stalled device).</summary>
    public double MaxExtrapolation { get; set; } = 0.05;

    public AudioVoice? Voice { get; private set; }

    /// <summary>The song time in seconds.</summary>
    public double Time { get; private set; }

    public SongClockState State { get; private set; }

    /// <summary>How often the clock started over at a seek.</summary>
    public int Resyncs { get; private set; }

    /// <summary>Follows <paramref name="voice"/> from now on; the clock takes its position and waits for it to move.</summary>
    public void Follow(AudioVoice? voice)
    {
        Voice = voice;
        _owed = 0;
        _period = double.PositiveInfinity;
        if (voice is null)
        {
            State = SongClockState.FreeRunning;
            return;
        }
        Time = voice.Position;
        BeginWait(Time);
        if (voice.IsClockExact) State = SongClockState.Following;
    }

    public void Follow(MusicTrack? track) => Follow(track?.Voice);

    /// <summary>Advances the clock by one frame of real time and returns the game time of that frame.</summary>
    public float NextFrameDelta(float realDeltaTime)
    {
        double dt = float.IsFinite(realDeltaTime) && realDeltaTime > 0 ? realDeltaTime : 0;
        if (_voiceSource is not null)
        {
            var v = _voiceSource();
            if (!ReferenceEquals(v, Voice)) Follow(v);
        }
        return Hand(Advance(dt));
    }

    private double Advance(double dt)
    {
        var voice = Voice;
        if (voice is null || (!voice.IsPlaying && !voice.IsPaused))
        {
            State = SongClockState.FreeRunning;
            Time += dt;
            return dt;
        }
        double reading = voice.Position;
        if (voice.IsPaused)
        {
            // A resume (maybe after a seek while paused) starts from wherever the position is then.
            BeginWait(reading);
            State = SongClockState.Paused;
            return dt;
        }
        if (voice.IsClockExact) return Exact(reading);
        if (!_moved) return Start(reading, dt);
        return Ease(reading, dt);
    }

    private double Start(double reading, double dt)
    {
        if (reading == _anchor)
        {
            _waited += dt;
            if (_waited < StartTimeout)
            {
                State = SongClockState.Waiting;
                return 0;
            }
            // The device keeps time badly or not at all: run on real time, and catch the position if it moves later.
            State = SongClockState.FreeRunning;
            Time += dt;
            return dt;
        }
        if (Math.Abs(reading - Time) > SeekThreshold) return Resync(reading);
        _moved = true;
        _lastReading = reading;
        _sinceChange = 0;
        State = SongClockState.Following;
        double next = Math.Max(Time, reading);
        double advance = next - Time;
        Time = next;
        return advance;
    }

    private double Ease(double reading, double dt)
    {
        State = SongClockState.Following;
        if (reading != _lastReading)
        {
            double step = reading - _lastReading;
            _lastReading = reading;
            if (Math.Abs(step - dt) < 1e-6) _sinceChange = 0; // a device that reports the exact time of this frame
            else
            {
                // A stepping device moved somewhere within the last frame, or within its last period when the
                // frame was longer than a period: guess the middle of that.
                if (step > 0) _period = Math.Min(_period, step);
                _sinceChange = 0.5 * Math.Min(dt, _period);
            }
        }
        else _sinceChange += dt;
        double target = _lastReading + Math.Min(_sinceChange, MaxExtrapolation);

        double next = Time + dt;
        double error = target - next;
        if (Math.Abs(error) > SeekThreshold) return Resync(reading);
        if (Math.Abs(error) > SnapThreshold) next = target;
        else if (HalfLife > 0) next += error * (1 - Math.Pow(2, -dt / HalfLife));
        else next = target;
        next = Math.Max(Time, next);
        double advance = next - Time;
        Time = next;
        return advance;
    }

    // A voice whose position is what is heard at this frame, exactly and smoothly: the game takes it as it
    // is, with no waiting and no easing, so game time and song time advance by the same amount every frame.
    private double Exact(double reading)
    {
        State = SongClockState.Following;
        _moved = true;
        // Back by more than a little: the song looped (or was moved back); the game cannot follow it there.
        // Forward it goes with the song however far, spread over the next frames, so a stalled frame never
        // leaves the game behind what is heard for the rest of the song.
        if (reading < Time - SeekThreshold)
        {
            Time = reading;
            Resyncs++;
            return 0;
        }
        double next = Math.Max(Time, reading);
        double advance = next - Time;
        Time = next;
        return advance;
    }

    // A seek (or a loop back to the start): take the new position without moving the game, and wait for
    // the device to play on from there, which it does only after refilling its buffers.
    private double Resync(double reading)
    {
        Time = reading;
        Resyncs++;
        BeginWait(reading);
        return 0;
    }

    private void BeginWait(double reading)
    {
        _moved = false;
        _anchor = reading;
        _waited = 0;
        State = SongClockState.Waiting;
    }

    private float Hand(double advance)
    {
        double cap = World.Current.Clock.MaximumDeltaTime;
        double total = advance + _owed;
        double handed = cap > 0 ? Math.Min(total, cap) : total;
        _owed = total - handed;
        return (float)handed;
    }
}
