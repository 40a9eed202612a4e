using System.Numerics;

namespace Vexibeat.Engine;

internal enum VibrationKind { LocalPosition, LocalScale, LocalRotation }

/// <summary>
/// Punch and shake: the transform swings through a row of offsets from where it was when the tween started and
/// ends exactly there. The offsets are worked out when the tween is made (shakes from a seeded random), so a
/// headless run gives the same swings every time.
/// </summary>
internal sealed class VibrationTween : Tween
{
    private readonly Transform _transform;
    private readonly VibrationKind _kind;
    private readonly Vector3[] _points; // first and last are zero
    private Vector3 _startVector;
    private Quaternion _startRotation;

    public VibrationTween(Transform transform, VibrationKind kind, Vector3[] points, float duration)
        : base(duration, Ease.Linear)
    {
        _transform = transform;
        _kind = kind;
        _points = points;
    }

    private protected override void Startup()
    {
        switch (_kind)
        {
            case VibrationKind.LocalPosition: _startVector = _transform.LocalPosition; break;
            case VibrationKind.LocalScale: _startVector = _transform.LocalScale; break;
            default: _startRotation = _transform.LocalRotation; break;
        }
    }

    private protected override void Apply(float eased, int loop, int increment, bool callbacks)
    {
        int segments = _points.Length - 1;
        float x = Math.Clamp(eased, 0f, 1f) * segments;
        int i = Math.Min((int)x, segments - 1);
        float f = x - i;
        // Each swing eases in and out, so the motion turns smoothly at every extreme.
        float s = (1f - MathF.Cos(MathF.PI * f)) * 0.5f;
        var offset = Vector3.Lerp(_points[i], _points[i + 1], s);
        switch (_kind)
        {
            case VibrationKind.LocalPosition: _transform.LocalPosition = _startVector + offset; break;
            case VibrationKind.LocalScale: _transform.LocalScale = _startVector + offset; break;
            default: _transform.LocalRotation = _startRotation * MathEx.Euler(offset); break;
        }
    }

    /// <summary>
    /// Out to <paramref name="punch"/>, back past the start by <paramref name="elasticity"/> of the swing, out again,
    /// each swing smaller, <paramref name="vibrato"/> swings in all, then home.
    /// </summary>
    public static Vector3[] PunchPoints(Vector3 punch, int vibrato, float elasticity)
    {
        int swings = Math.Max(1, vibrato);
        elasticity = Math.Clamp(elasticity, 0f, 1f);
        var points = new Vector3[swings + 2];
        for (int k = 1; k <= swings; k++)
        {
            float decay = (swings - k + 1) / (float)swings;
            points[k] = (k & 1) == 1 ? punch * decay : -punch * (decay * elasticity);
        }
        return points;
    }

    /// <summary>
    /// <paramref name="swings"/> jolts of fading strength, each roughly opposite the previous one, turned off that line
    /// by up to <paramref name="randomness"/> degrees.
    /// </summary>
    public static Vector3[] ShakePoints(Vector3 strength, int swings, float randomness, Random random)
    {
        swings = Math.Max(1, swings);
        float maxTurn = Math.Clamp(randomness, 0f, 180f) * MathEx.Deg2Rad;
        var points = new Vector3[swings + 2];
        var direction = RandomDirection(random);
        for (int k = 0; k < swings; k++)
        {
            if (k > 0) direction = Turn(-direction, maxTurn, random);
            float decay = (swings - k) / (float)swings;
            points[k + 1] = direction * strength * decay;
        }
        return points;
    }

    private static Vector3 RandomDirection(Random random)
    {
        while (true)
        {
            var v = new Vector3(Next(random), Next(random), Next(random));
            float lengthSquared = v.LengthSquared();
            if (lengthSquared > 1e-4f && lengthSquared <= 1f) return v / MathF.Sqrt(lengthSquared);
        }
    }

    private static Vector3 Turn(Vector3 direction, float maxTurn, Random random)
    {
        if (maxTurn <= 0f) return direction;
        Vector3 axis;
        do axis = Vector3.Cross(direction, RandomDirection(random));
        while (axis.LengthSquared() < 1e-6f);
        float angle = Next(random) * maxTurn;
        return Vector3.Normalize(Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);
}
