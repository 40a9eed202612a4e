namespace Vexibeat.Engine;

/// <summary>
/// Something that plays over time: a <see cref="Tweener{T}"/> animating one value, a <see cref="Sequence"/>
/// of tweens, a punch or a shake. Tweens are made by <see cref="Tweens"/> and the extension methods on
/// <see cref="Transform"/> and <see cref="Material"/>, configured fluently with
/// <see cref="TweenSettingsExtensions"/> (<c>SetEase</c>, <c>SetLoops</c>, <c>OnComplete</c>, ...) and run by the
/// world's <see cref="TweenRunner"/> once per frame.
/// <para>
/// Timeline: a tween first waits its <see cref="Delay"/>, captures its start value, then plays
/// <see cref="Duration"/> seconds per loop for <see cref="Loops"/> loops. When it completes it is killed (unless
/// auto-kill was turned off). A killed tween is dead for good: every control call on it does nothing.
/// </para>
/// <para>
/// Callbacks, in the order they fire within one update: OnStart (once, when the start value is captured),
/// OnUpdate (after every render of the value), OnStepComplete (once per finished loop), OnComplete, OnKill.
/// A callback that throws is logged and the tween carries on.
/// </para>
/// </summary>
public abstract class Tween
{
    // ---- configuration (set through TweenSettingsExtensions) ----------------------------------
    internal float _duration;
    internal float _delay;
    internal int _loops = 1;
    internal LoopType _loopType;
    internal Ease _ease;
    internal float _overshoot = EaseFunctions.DefaultOvershoot;
    internal float _period = EaseFunctions.DefaultPeriod;
    internal AnimationCurve? _curve;
    internal bool _unscaled;
    internal bool _relative;
    internal bool _autoKill = true;
    internal object? _id;
    internal object? _target;
    internal EngineObject? _liveTarget;
    internal Action? _onStart, _onUpdate, _onStepComplete, _onComplete, _onKill;

    // ---- state --------------------------------------------------------------------------------
    private double _time;          // position on the timeline, delay included
    private bool _started;
    private bool _killed;
    private bool _complete;
    private bool _playing = true;
    private int _completedLoops;
    internal Sequence? _parent;
    internal int _inheritedIncrement; // loops of incremental parents, so nested values move on with them
    private TweenCompletion? _completion;

    private protected Tween(float duration, Ease ease)
    {
        _duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        _ease = ease;
    }

    // ---- what it is ---------------------------------------------------------------------------

    /// <summary>Seconds of one loop.</summary>
    public float Duration => _duration;

    /// <summary>Seconds waited before the first loop.</summary>
    public float Delay => _delay;

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops => _loops;

    public LoopType LoopType => _loopType;
    public Ease Ease => _ease;

    /// <summary>Whether this tween runs on unscaled time (keeps going while the time scale is 0).</summary>
    public bool IsUnscaled => _unscaled;

    /// <summary>The id given with <c>SetId</c>, used by <see cref="Tweens.Kill"/> and friends.</summary>
    public object? Id => _id;

    /// <summary>The object the tween animates; a dead scene object or component kills its tweens.</summary>
    public object? Target => _target;

    /// <summary>Seconds of all loops together, delay excluded; infinity for endless loops.</summary>
    public float FullDuration => _loops < 0 && _duration > 0f ? float.PositiveInfinity : _duration * Math.Max(1, _loops);

    // ---- where it is --------------------------------------------------------------------------

    /// <summary>False once killed (or auto-killed on completion).</summary>
    public bool IsActive => !_killed;

    /// <summary>Alive, not paused and not yet complete.</summary>
    public bool IsPlaying => !_killed && _playing && !_complete;

    /// <summary>True once every loop has played (for endless loops: after <see cref="Complete"/>).</summary>
    public bool IsComplete => _complete;

    /// <summary>True once the delay has passed and the start value has been captured.</summary>
    public bool HasStarted => _started;

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => _completedLoops;

    /// <summary>Seconds played in the current loop (delay excluded).</summary>
    public float Elapsed
    {
        get
        {
            if (_complete) return _duration;
            double played = Math.Max(0.0, _time - _delay);
            return (float)Math.Max(0.0, played - (double)_completedLoops * _duration);
        }
    }

    /// <summary><see cref="Elapsed"/> as a fraction 0..1 of one loop.</summary>
    public float ElapsedPercentage => _duration > 0f ? Math.Clamp(Elapsed / _duration, 0f, 1f) : _complete ? 1f : 0f;

    /// <summary>Seconds played over all loops (delay excluded).</summary>
    public float ElapsedTotal => (float)Math.Max(0.0, _time - _delay);

    /// <summary>The tween is inside a sequence, which drives it.</summary>
    public bool IsNested => _parent is not null;

    // ---- control ------------------------------------------------------------------------------

    /// <summary>Resumes a paused tween. Tweens play from creation; a nested tween follows its sequence.</summary>
    public void Play()
    {
        if (_killed || WarnIfNested(nameof(Play))) return;
        _playing = true;
    }

    /// <summary>Stops advancing (the delay too) until <see cref="Play"/>.</summary>
    public void Pause()
    {
        if (_killed || WarnIfNested(nameof(Pause))) return;
        _playing = false;
    }

    /// <summary>
    /// Back to the beginning and playing: shows the start value captured earlier (it is not captured again),
    /// waits the delay again when <paramref name="includeDelay"/>, and may complete again.
    /// </summary>
    public void Restart(bool includeDelay = true)
    {
        if (_killed || WarnIfNested(nameof(Restart))) return;
        RewindState(0);
        _time = includeDelay ? 0.0 : _delay;
        _playing = true;
    }

    /// <summary>
    /// Jumps to <paramref name="time"/> seconds into the tween (delay excluded, loops included) without firing
    /// OnUpdate or OnStepComplete, and pauses there unless <paramref name="andPlay"/>. Reaching the end completes
    /// the tween: OnComplete fires and it is auto-killed.
    /// </summary>
    public void Goto(float time, bool andPlay = false)
    {
        if (_killed || WarnIfNested(nameof(Goto))) return;
        if (!(time >= 0f)) time = 0f;
        bool newlyComplete = Render(_delay + (double)time, callbacks: false);
        _playing = andPlay;
        if (newlyComplete)
        {
            InvokeCallback(_onComplete);
            AutoKillIfNeeded();
        }
    }

    /// <summary>
    /// Jumps to the end value at once, firing the callbacks on the way (nested sequence callbacks included) and
    /// OnComplete, then auto-kills. An endless tween ends at the end of its current loop.
    /// </summary>
    public void Complete()
    {
        if (_killed || _complete || WarnIfNested(nameof(Complete))) return;
        CompleteCore();
        AutoKillIfNeeded();
    }

    /// <summary>
    /// Kills the tween. Without <paramref name="complete"/> it stops where it is and only OnKill fires; with it,
    /// it first jumps to the end value and fires OnComplete, then OnKill.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (_killed) return;
        if (complete && !_complete) CompleteCore();
        if (_killed) return; // a completion callback may have killed it already
        MarkKilled(silently: false);
    }

    /// <summary>
    /// An object to yield from a routine: <c>yield return tween.WaitForCompletion();</c> resumes once the tween
    /// has completed or was killed.
    /// </summary>
    public YieldInstruction WaitForCompletion() => _completion ??= new TweenCompletion(this);

    // ---- what subclasses provide ---------------------------------------------------------------

    /// <summary>Captures the start value (reads the target). Called once, when the delay has passed.</summary>
    private protected abstract void Startup();

    /// <summary>
    /// Shows the tween at eased progress <paramref name="eased"/> of loop <paramref name="loop"/>;
    /// <paramref name="increment"/> is how many incremental loops the value has moved on.
    /// </summary>
    private protected abstract void Apply(float eased, int loop, int increment, bool callbacks);

    /// <summary>Extra work when killed (sequences kill what they hold).</summary>
    private protected virtual void OnKilled(bool silently) { }

    // ---- engine side ----------------------------------------------------------------------------

    internal bool Killed => _killed;
    internal bool Paused => !_playing;

    /// <summary>The timeline length including the delay; a zero-length tween ends as soon as its delay has.</summary>
    internal double FullTimeline
    {
        get
        {
            if (_duration <= 0f) return _delay;
            if (_loops < 0) return double.PositiveInfinity;
            return _delay + (double)_duration * Math.Max(1, _loops);
        }
    }

    /// <summary>One runner step: advances by <paramref name="dt"/> seconds of this tween's clock.</summary>
    internal void Advance(float dt)
    {
        if (_killed || !_playing || _complete) return;
        if (_liveTarget is not null && !IsTargetLive(_liveTarget)) { MarkKilled(silently: true); return; }
        if (_started && !(dt > 0f)) return;
        if (!(dt > 0f)) dt = 0f;
        if (Render(_time + dt, callbacks: true)) AutoKillIfNeeded();
    }

    /// <summary>Called by the owning sequence with this tween's own timeline position.</summary>
    internal void RenderNested(double time, bool callbacks, int increment)
    {
        if (_killed) return;
        if (_liveTarget is not null && !IsTargetLive(_liveTarget)) { MarkKilled(silently: true); return; }
        _inheritedIncrement = increment;
        Render(time, callbacks);
    }

    /// <summary>Back to the start of the timeline: shows the start value when there is one, forgets loops and completion.</summary>
    internal virtual void RewindState(int increment)
    {
        _inheritedIncrement = increment;
        if (_started && !_killed && (_liveTarget is null || IsTargetLive(_liveTarget)))
            Apply(EvaluateEase(0f), 0, increment, callbacks: false);
        _time = 0.0;
        _completedLoops = 0;
        _complete = false;
    }

    internal void MarkKilled(bool silently)
    {
        if (_killed) return;
        _killed = true;
        OnKilled(silently);
        if (!silently) InvokeCallback(_onKill);
    }

    /// <summary>
    /// Puts the tween at timeline position <paramref name="time"/>: captures the start value the first time the
    /// delay is over, shows the value, fires the callbacks when asked. True when this render completed it.
    /// </summary>
    internal bool Render(double time, bool callbacks)
    {
        double full = FullTimeline;
        if (!(time > 0.0)) time = 0.0;
        if (time > full) time = full;
        _time = time;

        double played = time - _delay;
        if (played < 0.0)
        {
            if (!_started) return false;
            played = 0.0;
        }
        if (!_started)
        {
            _started = true;
            Startup();
            InvokeCallback(_onStart);
            if (_killed) return false;
        }

        bool reachedEnd = time >= full;
        int loop;
        double position;
        if (_duration <= 0f)
        {
            loop = _loops > 0 ? _loops - 1 : 0;
            position = 0.0;
        }
        else
        {
            double whole = Math.Floor(played / _duration);
            if (reachedEnd && _loops > 0) { loop = _loops - 1; position = _duration; }
            else
            {
                loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
                position = played - whole * _duration;
            }
        }
        int completedLoops = reachedEnd ? Math.Max(1, _loops) : loop;

        bool backward = _loopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = _duration > 0f ? (float)Math.Clamp(position / _duration, 0.0, 1.0) : 1f;
        if (backward) t = 1f - t;
        int increment = _inheritedIncrement + (_loopType == LoopType.Incremental ? loop : 0);
        Apply(EvaluateEase(t), loop, increment, callbacks);

        if (callbacks)
        {
            if (_killed) return false;
            InvokeCallback(_onUpdate);
        }
        int previousLoops = _completedLoops;
        _completedLoops = completedLoops;
        if (callbacks)
        {
            for (int i = previousLoops; i < completedLoops && !_killed; i++) InvokeCallback(_onStepComplete);
            if (_killed) return false;
        }

        bool wasComplete = _complete;
        _complete = reachedEnd;
        if (!reachedEnd || wasComplete) return false;
        if (callbacks) InvokeCallback(_onComplete);
        return true;
    }

    private void CompleteCore()
    {
        // An endless tween finishes the loop it is in.
        if (_loops < 0 && _duration > 0f) _loops = _completedLoops + 1;
        Render(FullTimeline, callbacks: true);
    }

    private void AutoKillIfNeeded()
    {
        if (_autoKill && _parent is null && !_killed) MarkKilled(silently: false);
    }

    private protected float EvaluateEase(float t)
        => _ease == Ease.Custom
            ? _curve?.EvaluateNormalized(t) ?? t
            : EaseFunctions.Evaluate(_ease, t, _overshoot, _period);

    internal void ThrowIfNested(string what)
    {
        if (_parent is not null)
            throw new InvalidOperationException($"{what}: the tween is inside a sequence; configure it before adding it.");
    }

    private bool WarnIfNested(string call)
    {
        if (_parent is null) return false;
        Log.Warning($"Tween.{call} ignored: the tween is inside a sequence, which drives it; control the sequence instead.");
        return true;
    }

    internal static bool IsTargetLive(EngineObject target)
        => target is Component c ? EngineObject.IsLive(c) && EngineObject.IsLive(c.GameObject) : EngineObject.IsLive(target);

    private protected static void InvokeCallback(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Exception(ex, "tween callback"); }
    }
}
