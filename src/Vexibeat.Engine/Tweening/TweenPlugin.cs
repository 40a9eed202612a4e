using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>The arithmetic a <see cref="Tweener{T}"/> needs for its value type. One shared instance per type.</summary>
internal abstract class TweenPlugin<T> where T : struct
{
    /// <summary>The end of a relative tween: <paramref name="start"/> moved on by <paramref name="by"/>.</summary>
    public abstract T Add(T start, T by);

    /// <summary>What takes <paramref name="start"/> to <paramref name="end"/>.</summary>
    public abstract T Change(T start, T end);

    /// <summary><paramref name="value"/> moved on <paramref name="times"/> times by <paramref name="change"/> (incremental loops).</summary>
    public abstract T Shift(T value, T change, int times);

    /// <summary>Unclamped interpolation: back and elastic eases go past both ends.</summary>
    public abstract T Lerp(T from, T to, float t);
}

internal sealed class FloatPlugin : TweenPlugin<float>
{
    public static readonly FloatPlugin Instance = new();
    public override float Add(float start, float by) => start + by;
    public override float Change(float start, float end) => end - start;
    public override float Shift(float value, float change, int times) => value + change * times;
    public override float Lerp(float from, float to, float t) => from + (to - from) * t;
}

internal sealed class Vector2Plugin : TweenPlugin<Vector2>
{
    public static readonly Vector2Plugin Instance = new();
    public override Vector2 Add(Vector2 start, Vector2 by) => start + by;
    public override Vector2 Change(Vector2 start, Vector2 end) => end - start;
    public override Vector2 Shift(Vector2 value, Vector2 change, int times) => value + change * times;
    public override Vector2 Lerp(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
}

internal sealed class Vector3Plugin : TweenPlugin<Vector3>
{
    public static readonly Vector3Plugin Instance = new();
    public override Vector3 Add(Vector3 start, Vector3 by) => start + by;
    public override Vector3 Change(Vector3 start, Vector3 end) => end - start;
    public override Vector3 Shift(Vector3 value, Vector3 change, int times) => value + change * times;
    public override Vector3 Lerp(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
}

internal sealed class ColorPlugin : TweenPlugin<Color>
{
    public static readonly ColorPlugin Instance = new();
    public override Color Add(Color start, Color by) => start + by;
    public override Color Change(Color start, Color end) => new(end.R - start.R, end.G - start.G, end.B - start.B, end.A - start.A);
    public override Color Shift(Color value, Color change, int times) => value + change * times;
    public override Color Lerp(Color from, Color to, float t) => Color.Lerp(from, to, t);
}

/// <summary>Rotations: spherical interpolation along the shortest arc; relative means "then turn by" in the start's frame.</summary>
internal sealed class QuaternionPlugin : TweenPlugin<Quaternion>
{
    public static readonly QuaternionPlugin Instance = new();
    public override Quaternion Add(Quaternion start, Quaternion by) => Quaternion.Normalize(start * by);
    public override Quaternion Change(Quaternion start, Quaternion end) => Quaternion.Normalize(end * Quaternion.Inverse(start));

    public override Quaternion Shift(Quaternion value, Quaternion change, int times)
    {
        for (int i = 0; i < times; i++) value = change * value;
        return Quaternion.Normalize(value);
    }

    public override Quaternion Lerp(Quaternion from, Quaternion to, float t) => Quaternion.Normalize(Quaternion.Slerp(from, to, t));
}
