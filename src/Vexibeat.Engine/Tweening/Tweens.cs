using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Making and controlling tweens of the current world. A new tween is recorded at once and first updated in the
/// next tweens pass (the same frame when made in an update, a routine or a physics callback; the next frame
/// when made in a late update or a tween callback). It captures its start value in the first update after its
/// delay. Tweens run on scaled time unless <c>SetUpdate(true)</c>.
/// </summary>
public static class Tweens
{
    private static TweenRunner Runner => World.Current.Tweens;

    /// <summary>Ease of new tweeners unless set (out-quad).</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    // ---- generic tweeners ----------------------------------------------------------------------

    public static Tweener<float> To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Make(getter, setter, endValue, duration, FloatPlugin.Instance);

    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Make(getter, setter, endValue, duration, Vector2Plugin.Instance);

    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Make(getter, setter, endValue, duration, Vector3Plugin.Instance);

    /// <summary>Turns along the shortest arc (spherical interpolation).</summary>
    public static Tweener<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration)
        => Make(getter, setter, endValue, duration, QuaternionPlugin.Instance);

    /// <summary>Blends all four channels, alpha included.</summary>
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Make(getter, setter, endValue, duration, ColorPlugin.Instance);

    /// <summary>An empty sequence to fill with Append, Join, Insert...</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>
    /// Calls <paramref name="action"/> once <paramref name="delay"/> seconds have passed (scaled time unless
    /// <paramref name="unscaled"/>); killing the returned tween cancels the call.
    /// </summary>
    public static Tween DelayedCall(float delay, Action action, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(action);
        return Sequence()
            .AppendInterval(TweenSettingsExtensions.CheckSeconds(delay, nameof(DelayedCall)))
            .AppendCallback(action)
            .SetUpdate(unscaled);
    }

    // ---- control -------------------------------------------------------------------------------

    /// <summary>Kills the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
        => Runner.ForMatching(targetOrId, complete ? TweenCall.KillComplete : TweenCall.Kill);

    /// <summary>Completes the tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Complete(object targetOrId) => Runner.ForMatching(targetOrId, TweenCall.Complete);

    public static int Pause(object targetOrId) => Runner.ForMatching(targetOrId, TweenCall.Pause);

    public static int Play(object targetOrId) => Runner.ForMatching(targetOrId, TweenCall.Play);

    /// <summary>Whether a live tween has <paramref name="targetOrId"/> as target or id.</summary>
    public static bool IsTweening(object targetOrId) => Runner.ForMatching(targetOrId, TweenCall.None) > 0;

    public static void PauseAll() => Runner.PauseAll();

    public static void PlayAll() => Runner.PlayAll();

    /// <summary>Kills every tween, completing each first when <paramref name="complete"/>.</summary>
    public static void KillAll(bool complete = false) => Runner.KillAll(complete);

    /// <summary>Live tweens in the current world (tweens inside sequences not counted).</summary>
    public static int ActiveCount => Runner.ActiveCount;

    private static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin) where T : struct
    {
        var runner = Runner;
        return runner.Add(new Tweener<T>(getter, setter, endValue, TweenSettingsExtensions.CheckSeconds(duration, "Tweens.To"), plugin, runner.DefaultEase));
    }

    internal static Tween Vibrate(Transform transform, VibrationKind kind, Vector3[] points, float duration, string what)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var tween = new VibrationTween(transform, kind, points, TweenSettingsExtensions.CheckSeconds(duration, what));
        return Runner.Add(tween).SetTarget(transform);
    }
}
