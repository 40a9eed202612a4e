using Vexibeat.Track;

namespace Vexibeat.Tests.Track;

/// <summary>
/// The subscriber list keeps the rules of a multicast delegate under any mix of joins, leaves and raises,
/// nested ones included: the same random script is played on the list and on a plain delegate and both must
/// call the same subscribers in the same order.
/// </summary>
public sealed class SubscriberListTests
{
    private const int Probes = 6;

    /// <summary>One side of the comparison: the same script run on a delegate or on the list.</summary>
    private abstract class Side
    {
        private readonly Random _random;
        private readonly Action<int>[] _handlers = new Action<int>[Probes];
        private int _depth;
        private int _raises;

        protected Side(int seed)
        {
            _random = new Random(seed);
            for (int i = 0; i < Probes; i++)
            {
                int probe = i;
                // A fresh delegate over the same method and target each time it is used: leaving must find
                // the entry by equality, as a delegate's removal does.
                var target = new Probe(this, probe);
                _handlers[i] = target.Invoke;
            }
        }

        public List<string> Calls { get; } = new();

        public abstract int Count { get; }
        protected abstract void Add(Action<int> handler);
        protected abstract void Remove(Action<int> handler);
        protected abstract void Raise(int raise);

        public void Step()
        {
            int op = _random.Next(100);
            var handler = Fresh(_random.Next(Probes));
            // Leaving a little likelier than joining keeps the list short, so nested raises stay affordable.
            if (op < 35) Add(handler);
            else if (op < 75) Remove(handler);
            else RaiseOnce();
        }

        private Action<int> Fresh(int probe) => (Action<int>)Delegate.CreateDelegate(typeof(Action<int>), _handlers[probe].Target, _handlers[probe].Method);

        private void RaiseOnce()
        {
            int raise = ++_raises;
            Calls.Add("raise " + raise);
            _depth++;
            try { Raise(raise); }
            finally { _depth--; }
            Calls.Add("end " + raise + " count " + Count);
        }

        private void Called(int probe, int raise)
        {
            Calls.Add(probe + "@" + raise);
            if (_random.Next(3) != 0) return;
            int op = _random.Next(10);
            var handler = Fresh(_random.Next(Probes));
            if (op < 4) Add(handler);
            else if (op < 9 || _depth >= 2) Remove(handler);
            else RaiseOnce();
        }

        private sealed class Probe(Side side, int index)
        {
            public void Invoke(int raise) => side.Called(index, raise);
        }
    }

    private sealed class DelegateSide(int seed) : Side(seed)
    {
        private Action<int>? _event;
        public override int Count => _event?.GetInvocationList().Length ?? 0;
        protected override void Add(Action<int> handler) => _event += handler;
        protected override void Remove(Action<int> handler) => _event -= handler;
        protected override void Raise(int raise) => _event?.Invoke(raise);
    }

    private sealed class ListSide(int seed) : Side(seed)
    {
        private readonly SubscriberList<Action<int>> _list = new();
        public override int Count => _list.Count;
        protected override void Add(Action<int> handler) => _list.Add(handler);
        protected override void Remove(Action<int> handler) => _list.Remove(handler);

        protected override void Raise(int raise)
        {
            var state = _list.BeginRaise();
            try
            {
                while (_list.Next(ref state) is { } handler) handler(raise);
            }
            finally { _list.EndRaise(); }
        }
    }

    [Theory]
    [InlineData(1, 3000)]
    [InlineData(7, 3000)]
    [InlineData(42, 20000)]
    public void Calls_the_same_subscribers_in_the_same_order_as_a_delegate(int seed, int steps)
    {
        var expected = new DelegateSide(seed);
        var actual = new ListSide(seed);
        for (int i = 0; i < steps; i++)
        {
            expected.Step();
            actual.Step();
            Assert.Equal(expected.Count, actual.Count);
        }
        Assert.Equal(expected.Calls, actual.Calls);
        Assert.Contains(expected.Calls, c => c.StartsWith("raise ", StringComparison.Ordinal));
    }

    [Fact]
    public void Thousands_joining_and_leaving_out_of_order_leave_exactly_the_rest()
    {
        // The streamed track's pattern: a window of listeners where the oldest leave as new ones join, with
        // many leaving in between, so the list packs itself again and again.
        var list = new SubscriberList<Action<int>>();
        var calls = new List<int>();
        var handlers = Enumerable.Range(0, 5000).Select(i => (Action<int>)(_ => calls.Add(i))).ToArray();
        for (int i = 0; i < handlers.Length; i++)
        {
            list.Add(handlers[i]);
            if (i >= 2000) list.Remove(handlers[i - 2000]);
            if (i % 3 == 0) list.Remove(handlers[i]);
        }

        var state = list.BeginRaise();
        while (list.Next(ref state) is { } h) h(0);
        list.EndRaise();

        var expected = Enumerable.Range(3000, 2000).Where(i => i % 3 != 0).ToList();
        Assert.Equal(expected, calls);
        Assert.Equal(expected.Count, list.Count);
    }
}
