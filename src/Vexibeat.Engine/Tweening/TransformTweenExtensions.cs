using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>
/// Tweens of a transform's placement. Each has the transform as target, so <c>Tweens.Kill(transform)</c> stops them,
/// and each dies quietly when the object is destroyed. Single-axis tweens touch only their axis, so tweens of
/// different axes of one transform run side by side. Punch and shake work on local values and end exactly where
/// they started.
/// </summary>
public static class TransformTweenExtensions
{
    // ---- world position ------------------------------------------------------------------------

    public static Tweener<Vector3> DoMove(this Transform t, Vector3 endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.Position, v => t.Position = v, endValue, duration));

    public static Tweener<float> DoMoveX(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, endValue, duration));

    public static Tweener<float> DoMoveY(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endValue, duration));

    public static Tweener<float> DoMoveZ(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, endValue, duration));

    // ---- local position ------------------------------------------------------------------------

    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration));

    public static Tweener<float> DoLocalMoveX(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration));

    public static Tweener<float> DoLocalMoveY(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration));

    public static Tweener<float> DoLocalMoveZ(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, endValue, duration));

    // ---- rotation ------------------------------------------------------------------------------

    /// <summary>
    /// Turns the world rotation to <paramref name="endEuler"/> (degrees). <see cref="RotateMode.Fast"/> takes the
    /// shortest path to that orientation (relative: turns by the angles in the object's own frame);
    /// <see cref="RotateMode.FastBeyond360"/> tweens the angles themselves, so 360 is a full turn (relative: adds them).
    /// </summary>
    public static Tween DoRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.FastBeyond360
            ? Bind(Need(t), Tweens.To(() => t.EulerAngles, v => t.EulerAngles = v, endEuler, duration))
            : Bind(Need(t), Tweens.To(() => t.Rotation, q => t.Rotation = q, MathEx.Euler(endEuler), duration));

    /// <summary>As <see cref="DoRotate"/> on the local rotation.</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast)
        => mode == RotateMode.FastBeyond360
            ? Bind(Need(t), Tweens.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, endEuler, duration))
            : Bind(Need(t), Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, MathEx.Euler(endEuler), duration));

    /// <summary>Turns the world rotation to <paramref name="endValue"/> along the shortest arc.</summary>
    public static Tweener<Quaternion> DoRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.Rotation, q => t.Rotation = q, endValue, duration));

    public static Tweener<Quaternion> DoLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalRotation, q => t.LocalRotation = q, endValue, duration));

    // ---- scale (local) -------------------------------------------------------------------------

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration));

    /// <summary>Scales all three axes to <paramref name="endValue"/>.</summary>
    public static Tweener<Vector3> DoScale(this Transform t, float endValue, float duration)
        => t.DoScale(new Vector3(endValue), duration);

    public static Tweener<float> DoScaleX(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, endValue, duration));

    public static Tweener<float> DoScaleY(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, endValue, duration));

    public static Tweener<float> DoScaleZ(this Transform t, float endValue, float duration)
        => Bind(Need(t), Tweens.To(() => t.LocalScale.Z, z => t.LocalScale = t.LocalScale with { Z = z }, endValue, duration));

    // ---- punch ---------------------------------------------------------------------------------

    /// <summary>
    /// Knocks the local position out by <paramref name="punch"/> and lets it spring back in <paramref name="vibrato"/>
    /// fading swings; <paramref name="elasticity"/> (0..1) is how far each swing goes back past the start.
    /// </summary>
    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Vibrate(t, VibrationKind.LocalPosition, VibrationTween.PunchPoints(punch, vibrato, elasticity), duration, nameof(DoPunchPosition));

    /// <summary>As <see cref="DoPunchPosition"/> on the local scale.</summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Vibrate(t, VibrationKind.LocalScale, VibrationTween.PunchPoints(punch, vibrato, elasticity), duration, nameof(DoPunchScale));

    /// <summary>As <see cref="DoPunchPosition"/> on the local rotation, <paramref name="punch"/> in Euler degrees.</summary>
    public static Tween DoPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => Tweens.Vibrate(t, VibrationKind.LocalRotation, VibrationTween.PunchPoints(punch, vibrato, elasticity), duration, nameof(DoPunchRotation));

    // ---- shake ---------------------------------------------------------------------------------

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> on every axis, <paramref name="vibrato"/> jolts per
    /// second fading out; each jolt heads roughly back the way the last came, off that line by up to
    /// <paramref name="randomness"/> degrees. The jolts come from the world's seeded random unless a
    /// <paramref name="seed"/> is given, so they repeat run after run.
    /// </summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, int? seed = null)
        => t.DoShakePosition(duration, new Vector3(strength), vibrato, randomness, seed);

    /// <summary>As the uniform overload with a strength per axis (0 keeps an axis still).</summary>
    public static Tween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, int? seed = null)
        => Shake(t, VibrationKind.LocalPosition, duration, strength, vibrato, randomness, seed, nameof(DoShakePosition));

    /// <summary>Shakes the local rotation by up to <paramref name="strength"/> degrees; see <see cref="DoShakePosition(Transform, float, float, int, float, int?)"/>.</summary>
    public static Tween DoShakeRotation(this Transform t, float duration, float strength = 90f, int vibrato = 10, float randomness = 90f, int? seed = null)
        => t.DoShakeRotation(duration, new Vector3(strength), vibrato, randomness, seed);

    public static Tween DoShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, int? seed = null)
        => Shake(t, VibrationKind.LocalRotation, duration, strength, vibrato, randomness, seed, nameof(DoShakeRotation));

    /// <summary>Shakes the local scale; see <see cref="DoShakePosition(Transform, float, float, int, float, int?)"/>.</summary>
    public static Tween DoShakeScale(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, int? seed = null)
        => t.DoShakeScale(duration, new Vector3(strength), vibrato, randomness, seed);

    public static Tween DoShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, int? seed = null)
        => Shake(t, VibrationKind.LocalScale, duration, strength, vibrato, randomness, seed, nameof(DoShakeScale));

    private static Tween Shake(Transform t, VibrationKind kind, float duration, Vector3 strength, int vibrato, float randomness, int? seed, string what)
    {
        ArgumentNullException.ThrowIfNull(t);
        var random = seed is { } s ? new Random(s) : World.Current.Tweens.ShakeRandom;
        int swings = Math.Max(1, (int)MathF.Round(Math.Max(0, vibrato) * TweenSettingsExtensions.CheckSeconds(duration, what)));
        return Tweens.Vibrate(t, kind, VibrationTween.ShakePoints(strength, swings, randomness, random), duration, what);
    }

    // Need runs before the tween is made (arguments run left to right), so a null transform leaves no tween behind.
    private static Transform Need(Transform t) => t ?? throw new ArgumentNullException(nameof(t), "Tween on a null transform.");

    private static TTween Bind<TTween>(Transform t, TTween tween) where TTween : Tween => tween.SetTarget(t);
}
