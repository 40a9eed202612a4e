namespace Vexibeat.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played as one tween. Build it before its first update
/// (changing it later throws): <see cref="Append"/> puts a tween after everything so far, <see cref="Join"/>
/// starts it with the last thing added, <see cref="Insert"/> at a given second, <see cref="Prepend"/> before
/// everything. The tweens inside are driven by the sequence only (they leave the runner, and their own
/// play/pause calls are ignored); each captures its start value when the sequence first reaches it, so a later
/// tween of the same property starts where the earlier one left it. A sequence loops like any tween; yoyo
/// plays the whole timeline backward, running callbacks on the way back too. Its ease is linear unless set.
/// </summary>
public sealed class Sequence : Tween
{
    private sealed class Item
    {
        public Tween? Tween;
        public Action? Callback;
        public double Start;
        public double Length;
        public double Last = -1; // last local time rendered, -1 while untouched
    }

    private readonly List<Item> _items = new();
    private double _lastStart;
    private double _lastInner = -1;
    private int _lastLoop = -1;
    private int _lastIncrement;

    internal Sequence() : base(0f, Ease.Linear) { }

    /// <summary>Adds <paramref name="tween"/> at the end of the sequence.</summary>
    public Sequence Append(Tween tween) => Add(_duration, tween);

    /// <summary>Adds <paramref name="tween"/> at the start time of the last tween, interval or callback added.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="atTime"/> seconds; the sequence grows to hold it.</summary>
    public Sequence Insert(float atTime, Tween tween) => Add(CheckTime(atTime, nameof(Insert)), tween);

    /// <summary>Adds <paramref name="tween"/> at the beginning; everything already there moves later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckOpen(nameof(Prepend));
        double length = Adopt(tween, nameof(Prepend));
        ShiftAll(length);
        _items.Insert(0, new Item { Tween = tween, Start = 0, Length = length });
        _lastStart = 0;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        CheckOpen(nameof(AppendInterval));
        seconds = CheckTime(seconds, nameof(AppendInterval));
        _lastStart = _duration;
        _duration += seconds;
        return this;
    }

    /// <summary>Adds <paramref name="seconds"/> of nothing at the beginning.</summary>
    public Sequence PrependInterval(float seconds)
    {
        CheckOpen(nameof(PrependInterval));
        seconds = CheckTime(seconds, nameof(PrependInterval));
        ShiftAll(seconds);
        _lastStart = 0;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the sequence reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => AddCallback(_duration, callback, nameof(AppendCallback));

    /// <summary>Calls <paramref name="callback"/> when the sequence passes <paramref name="atTime"/> seconds.</summary>
    public Sequence InsertCallback(float atTime, Action callback)
        => AddCallback(CheckTime(atTime, nameof(InsertCallback)), callback, nameof(InsertCallback));

    // ---- building ------------------------------------------------------------------------------

    private Sequence Add(double at, Tween tween)
    {
        CheckOpen("Sequence.Add");
        double length = Adopt(tween, "Sequence.Add");
        InsertSorted(new Item { Tween = tween, Start = at, Length = length });
        _lastStart = at;
        _duration = (float)Math.Max(_duration, at + length);
        return this;
    }

    private Sequence AddCallback(double at, Action callback, string what)
    {
        ArgumentNullException.ThrowIfNull(callback);
        CheckOpen(what);
        InsertSorted(new Item { Callback = callback, Start = at });
        _lastStart = at;
        _duration = (float)Math.Max(_duration, at);
        return this;
    }

    private double Adopt(Tween tween, string what)
    {
        ArgumentNullException.ThrowIfNull(tween);
        if (tween.Killed) throw new InvalidOperationException($"{what}: the tween was already killed.");
        if (tween.IsNested) throw new InvalidOperationException($"{what}: the tween is already inside a sequence.");
        if (tween.HasStarted) throw new InvalidOperationException($"{what}: the tween has already started playing on its own.");
        for (Tween? s = this; s is not null; s = s._parent)
            if (ReferenceEquals(s, tween)) throw new InvalidOperationException($"{what}: a sequence cannot contain itself.");
        if (tween._loops < 0)
        {
            Log.Warning($"{what}: a tween inside a sequence cannot loop forever; it plays one loop.");
            tween._loops = 1;
        }
        tween._parent = this;
        return tween.FullTimeline;
    }

    private void InsertSorted(Item item)
    {
        int i = _items.Count;
        while (i > 0 && _items[i - 1].Start > item.Start) i--;
        _items.Insert(i, item);
    }

    private void ShiftAll(double by)
    {
        foreach (var item in _items) item.Start += by;
        _duration = (float)(_duration + by);
    }

    private void CheckOpen(string what)
    {
        if (Killed) throw new InvalidOperationException($"{what}: the sequence was already killed.");
        if (HasStarted) throw new InvalidOperationException($"{what}: the sequence is already playing; add its parts before its first update.");
        ThrowIfNested(what);
    }

    private static float CheckTime(float seconds, string what) => TweenSettingsExtensions.CheckSeconds(seconds, $"Sequence.{what}");

    // ---- playing -------------------------------------------------------------------------------

    private protected override void Startup() { }

    private protected override void Apply(float eased, int loop, int increment, bool callbacks)
    {
        double inner = Math.Clamp(eased, 0f, 1f) * (double)_duration;
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0)
            {
                if (loop == _lastLoop + 1)
                {
                    // Finish the loop that just ended before starting the next one.
                    bool wasBackward = _loopType == LoopType.Yoyo && (_lastLoop & 1) == 1;
                    RenderItems(wasBackward ? 0.0 : _duration, callbacks, _lastIncrement);
                    if (Killed) return;
                    if (_loopType == LoopType.Restart) RewindItems(increment);
                    else if (_loopType == LoopType.Incremental) ForgetItems();
                }
                else
                {
                    RewindItems(increment);
                }
            }
            _lastLoop = loop;
        }
        RenderItems(inner, callbacks, increment);
        _lastIncrement = increment;
    }

    /// <summary>Moves the timeline from the last rendered time to <paramref name="to"/>.</summary>
    private void RenderItems(double to, bool callbacks, int increment)
    {
        double from = _lastInner;
        _lastInner = to;
        var items = _items;
        if (to >= from)
        {
            for (int i = 0; i < items.Count && !Killed; i++)
            {
                var item = items[i];
                if (item.Tween is null)
                {
                    if (callbacks && from < item.Start && item.Start <= to) InvokeCallback(item.Callback);
                    continue;
                }
                double local = to - item.Start;
                if (local < 0.0) continue;
                if (local > item.Length) local = item.Length;
                if (local == item.Last) continue;
                item.Last = local;
                item.Tween.RenderNested(local, callbacks, increment);
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0 && !Killed; i--)
            {
                var item = items[i];
                if (item.Tween is null)
                {
                    if (callbacks && to <= item.Start && item.Start < from) InvokeCallback(item.Callback);
                    continue;
                }
                if (item.Last < 0.0) continue;
                double local = Math.Clamp(to - item.Start, 0.0, item.Length);
                if (local == item.Last) continue;
                item.Last = local;
                item.Tween.RenderNested(local, callbacks, increment);
            }
        }
    }

    /// <summary>Every started tween back to its start, latest first so the earliest value wins; time-0 callbacks may fire again.</summary>
    private void RewindItems(int increment)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var item = _items[i];
            if (item.Tween is null || item.Last < 0.0) continue;
            item.Tween.RewindState(increment);
            item.Last = 0.0;
        }
        _lastInner = -1;
    }

    /// <summary>Incremental loops: values stay where they are and every tween plays again from its local start.</summary>
    private void ForgetItems()
    {
        foreach (var item in _items) item.Last = -1;
        _lastInner = -1;
    }

    internal override void RewindState(int increment)
    {
        base.RewindState(increment);
        RewindItems(increment);
        _lastLoop = -1;
        _lastIncrement = increment;
    }

    private protected override void OnKilled(bool silently)
    {
        foreach (var item in _items) item.Tween?.MarkKilled(silently);
    }
}
