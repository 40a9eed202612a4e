namespace Vexibeat.Engine;

/// <summary>
/// Fluent settings of a tween; each returns the tween itself with its own type, so calls chain:
/// <c>transform.DoMoveY(2f, 0.5f).SetEase(Ease.OutBack).SetLoops(2, LoopType.Yoyo).OnComplete(Land);</c>
/// Settings that shape the start (delay, relative) only count before the tween has started. Callback setters
/// replace the callback set before.
/// </summary>
public static class TweenSettingsExtensions
{
    /// <summary>Waits <paramref name="delay"/> seconds before the start value is captured and the first loop plays.</summary>
    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.ThrowIfNested(nameof(SetDelay));
        tween._delay = CheckSeconds(delay, nameof(SetDelay));
        return tween;
    }

    /// <summary>Sets the ease with its default overshoot (back) or amplitude and period (elastic).</summary>
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
        => tween.SetEase(ease, EaseFunctions.DefaultOvershootOrAmplitude(ease), EaseFunctions.DefaultPeriod);

    /// <summary>
    /// Sets the ease; <paramref name="overshootOrAmplitude"/> is the overshoot of the back eases or the amplitude of
    /// the elastic ones, <paramref name="period"/> the elastic period (0: the equation's own).
    /// </summary>
    public static T SetEase<T>(this T tween, Ease ease, float overshootOrAmplitude, float period = 0f) where T : Tween
    {
        if (ease == Ease.Custom && tween._curve is null)
        {
            Log.Warning("SetEase(Ease.Custom) without a curve plays linear; pass the AnimationCurve instead.");
        }
        tween._ease = ease;
        tween._overshoot = overshootOrAmplitude;
        tween._period = period;
        return tween;
    }

    /// <summary>Eases along <paramref name="curve"/>: the tween's progress 0..1 runs from its first key's time to its last.</summary>
    public static T SetEase<T>(this T tween, AnimationCurve curve) where T : Tween
    {
        ArgumentNullException.ThrowIfNull(curve);
        tween._curve = curve;
        tween._ease = Ease.Custom;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> loops (-1 or any negative: forever; 0 counts as 1) of the given kind.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.ThrowIfNested(nameof(SetLoops));
        tween._loops = loops < 0 ? -1 : Math.Max(1, loops);
        tween._loopType = loopType;
        return tween;
    }

    /// <summary>With <paramref name="unscaledTime"/> the tween runs on real time, on while the game is frozen (time scale 0).</summary>
    public static T SetUpdate<T>(this T tween, bool unscaledTime) where T : Tween
    {
        tween._unscaled = unscaledTime;
        return tween;
    }

    /// <summary>The end value counts from the start value (captured when the delay has passed) instead of being absolute.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        tween._relative = relative;
        return tween;
    }

    /// <summary>An id to find the tween by (<see cref="Tweens.Kill"/>, <see cref="Tweens.Pause"/>...); compared with Equals.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween._id = id;
        return tween;
    }

    /// <summary>
    /// The object the tween belongs to, to find it by; a scene object or component as target also kills the tween
    /// (silently, no callbacks) once it is destroyed. The transform and material tweens set it themselves.
    /// </summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween._target = target;
        tween._liveTarget = target as EngineObject;
        return tween;
    }

    /// <summary>Whether the tween is killed when it completes (default true). Keep it to restart a finished tween.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween._autoKill = autoKill;
        return tween;
    }

    /// <summary>Called once, when the delay has passed and the start value was captured.</summary>
    public static T OnStart<T>(this T tween, Action? action) where T : Tween { tween._onStart = action; return tween; }

    /// <summary>Called after every update of the value.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : Tween { tween._onUpdate = action; return tween; }

    /// <summary>Called each time a loop finishes.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : Tween { tween._onStepComplete = action; return tween; }

    /// <summary>Called when the last loop finishes (also by <see cref="Tween.Complete"/> and Kill(true)).</summary>
    public static T OnComplete<T>(this T tween, Action? action) where T : Tween { tween._onComplete = action; return tween; }

    /// <summary>Called when the tween dies: killed, or auto-killed after completing. Not for a destroyed target.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : Tween { tween._onKill = action; return tween; }

    /// <summary>A duration, delay or time from the game: a negative or non-number value is logged and taken as 0.</summary>
    internal static float CheckSeconds(float seconds, string where)
    {
        if (seconds >= 0f && float.IsFinite(seconds)) return seconds;
        Log.Warning($"{where}: {seconds} is not a time in seconds; using 0.");
        return 0f;
    }
}
