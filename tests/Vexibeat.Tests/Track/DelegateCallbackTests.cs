/*
 * Checks how listeners join and leave the events of DelegateCallback: each handler writes a line
 * to _calls, so both order and count can be compared. The events are static, so the constructor
 * and Dispose both clear them and no listener carries over between tests.
 */
using Vexibeat.Level;
using Vexibeat.Track;

namespace Vexibeat.Tests.Track;

/// <summary>The row events behave as plain multicast events do: a raise sees the listeners of its start, removal takes one copy.</summary>
public sealed class DelegateCallbackTests : IDisposable
{
    private readonly List<string> _calls = new();

    public DelegateCallbackTests() => DelegateCallback.ResetForTests();

    public void Dispose() => DelegateCallback.ResetForTests();

    [Fact]
    public void Listeners_changed_during_a_raise_take_effect_from_the_next_raise()
    {
        DelegateCallback.OnPlayerEnterNode late = (i, _) => _calls.Add("late " + i);
        DelegateCallback.OnPlayerEnterNode added = (i, _) => _calls.Add("added " + i);
        // Set to null first because the lambda names this variable in its own body, and the
        // compiler demands an assigned value before the capture.
        DelegateCallback.OnPlayerEnterNode first = null!;
        first = (i, _) =>
        {
            _calls.Add("first " + i);
            DelegateCallback.onPlayerEnterNode -= first;
            DelegateCallback.onPlayerEnterNode -= late;
            DelegateCallback.onPlayerEnterNode += added;
        };
        DelegateCallback.onPlayerEnterNode += first;
        DelegateCallback.onPlayerEnterNode += late;

        // Raise 1 still reaches late although first has just removed it; raise 2 reaches only
        // added, which was subscribed once.
        DelegateCallback.RaisePlayerEnterNode(1, 0);
        DelegateCallback.RaisePlayerEnterNode(2, 0);

        Assert.Equal(new[] { "first 1", "late 1", "added 2" }, _calls);
        Assert.Equal(1, DelegateCallback.PlayerEnterNodeListeners);
    }

    [Fact]
    public void A_listener_added_twice_and_removed_once_still_hears_once()
    {
        DelegateCallback.OnPlayerEnterActiveTrigger h = (n, b, _) => _calls.Add($"{n}_{b}");
        DelegateCallback.onPlayerEnterActiveTrigger += h;
        DelegateCallback.onPlayerEnterActiveTrigger += h;
        DelegateCallback.onPlayerEnterActiveTrigger -= h;
        // A new lambda equals no subscribed delegate, so this removal must leave the remaining
        // copy of h alone.
        DelegateCallback.onPlayerEnterActiveTrigger -= (n, b, _) => _calls.Add("never subscribed");

        DelegateCallback.RaisePlayerEnterActiveTrigger(4, -3, new MapAttribute());

        Assert.Equal(new[] { "4_-3" }, _calls);
    }
}
