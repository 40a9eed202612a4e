namespace Vexibeat.Engine;

/// <summary>
/// A tween of one value reached through a getter and a setter (a position, a colour, a float of a
/// material...). The start value is read when the delay has passed; the end value is the one given, or the start
/// plus it when <c>SetRelative</c> was called.
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly TweenPlugin<T> _plugin;
    private readonly T _endValue;
    private T _start, _end, _change;

    internal Tweener(Func<T> getter, Action<T> setter, T endValue, float duration, TweenPlugin<T> plugin, Ease ease)
        : base(duration, ease)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        _getter = getter;
        _setter = setter;
        _endValue = endValue;
        _plugin = plugin;
    }

    /// <summary>The captured start value (default until the tween has started).</summary>
    public T StartValue => _start;

    /// <summary>The end value of the first loop (resolved for relative tweens once started).</summary>
    public T EndValue => HasStarted ? _end : _endValue;

    private protected override void Startup()
    {
        _start = _getter();
        _end = _relative ? _plugin.Add(_start, _endValue) : _endValue;
        _change = _plugin.Change(_start, _end);
    }

    private protected override void Apply(float eased, int loop, int increment, bool callbacks)
    {
        if (increment == 0)
        {
            _setter(_plugin.Lerp(_start, _end, eased));
            return;
        }
        _setter(_plugin.Lerp(_plugin.Shift(_start, _change, increment), _plugin.Shift(_end, _change, increment), eased));
    }
}
