using System.Numerics;

namespace Vexibeat.Engine;

/// <summary>Which transform property a clip track drives.</summary>
public enum ClipProperty { LocalPosition, LocalEulerAngles, LocalScale }

/// <summary>What a clip does when its time passes its length.</summary>
public enum ClipWrap { Once, Loop, ClampForever }

/// <summary>One key of a clip track: a value at a time, and how the piece after it eases to the next key.</summary>
public readonly record struct ClipKey(float Time, Vector3 Value, Ease Ease = Ease.Linear);

/// <summary>A named moment of a clip; the animation tells every receiver on its object when its time is passed.</summary>
public readonly record struct AnimationEvent(float Time, string FunctionName, int IntParameter = 0);

/// <summary>
/// A keyframed track: one property of the transform found at <see cref="Path"/> below the animated object
/// ("" for the object itself, "Arm/Head" for a grandchild by names).
/// </summary>
public sealed class ClipTrack
{
    private readonly List<ClipKey> _keys = new();

    public ClipTrack(string path, ClipProperty property)
    {
        Path = path ?? string.Empty;
        Property = property;
    }

    public string Path { get; }
    public ClipProperty Property { get; }
    public IReadOnlyList<ClipKey> Keys => _keys;

    /// <summary>Adds a key in time order; a key at the time of an existing one replaces it.</summary>
    public ClipTrack Key(float time, Vector3 value, Ease ease = Ease.Linear)
    {
        if (!float.IsFinite(time)) throw new ArgumentException($"A clip key's time must be a finite number (track '{Path}' {Property}, time {time}).", nameof(time));
        int i = 0;
        while (i < _keys.Count && _keys[i].Time < time) i++;
        var key = new ClipKey(time, value, ease);
        if (i < _keys.Count && _keys[i].Time == time) _keys[i] = key;
        else _keys.Insert(i, key);
        return this;
    }

    /// <summary>The track's value at <paramref name="time"/>: the first key's before it, the last key's after it.</summary>
    public Vector3 Evaluate(float time)
    {
        int n = _keys.Count;
        if (n == 0) return Vector3.Zero;
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[n - 1].Time) return _keys[n - 1].Value;
        // Clips hold a handful of keys: a walk is cheaper than a search.
        int i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        float span = b.Time - a.Time;
        float t = span > 0f ? (time - a.Time) / span : 1f;
        float e = EaseFunctions.Evaluate(a.Ease, t);
        return Vector3.Lerp(a.Value, b.Value, e);
    }
}

/// <summary>
/// A named keyframe animation of a small object tree: transform tracks and events at key times. Clips are
/// plain data; a <see cref="ClipAnimation"/> plays them on an object, so one clip can serve many copies.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();

    public AnimationClip(string name, float length, ClipWrap wrap = ClipWrap.Once)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (!(length > 0f) || !float.IsFinite(length)) throw new ArgumentException($"Clip '{name}' needs a positive length, not {length}.", nameof(length));
        Name = name;
        Length = length;
        Wrap = wrap;
    }

    public string Name { get; }
    public float Length { get; }
    public ClipWrap Wrap { get; set; }
    public IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>The track for (<paramref name="path"/>, <paramref name="property"/>), made on first use.</summary>
    public ClipTrack Track(string path, ClipProperty property)
    {
        foreach (var t in _tracks)
            if (t.Path == path && t.Property == property) return t;
        var track = new ClipTrack(path, property);
        _tracks.Add(track);
        return track;
    }

    /// <summary>Adds an event at <paramref name="time"/> (within the clip's length).</summary>
    public AnimationClip AddEvent(float time, string functionName, int intParameter = 0)
    {
        if (!(time >= 0f) || time > Length) throw new ArgumentException($"Event '{functionName}' of clip '{Name}' lies at {time}, outside 0…{Length}.", nameof(time));
        int i = 0;
        while (i < _events.Count && _events[i].Time <= time) i++;
        _events.Insert(i, new AnimationEvent(time, functionName, intParameter));
        return this;
    }
}

/// <summary>Hears the events of the clips played on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent animationEvent);
}
