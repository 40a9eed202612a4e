using System.Collections.Concurrent;
using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>
/// Brings the answers of background work (cloud calls, sign-in) back to the game's main thread: any thread
/// may <see cref="Post"/> an action, and the queued actions run once per frame inside the engine loop. The
/// dispatcher belongs to one world, so a fresh world (a test, a host restart) never runs the old world's actions.
/// </summary>
public sealed class MainThreadDispatcher
{
    private readonly ConcurrentQueue<Action> _queue = new();

    private MainThreadDispatcher() { }

    /// <summary>
    /// The dispatcher of the current world, created and hooked into its frame on first use. Call it on the
    /// main thread; background code keeps the instance it was handed and only calls <see cref="Post"/>.
    /// </summary>
    public static MainThreadDispatcher Current
    {
        get
        {
            var world = World.Current;
            var existing = world.Services.Get<MainThreadDispatcher>();
            if (existing is not null) return existing;
            var created = new MainThreadDispatcher();
            world.Services.Set(created);
            world.AddFrameSystem(created.RunPending);
            return created;
        }
    }

    /// <summary>Actions waiting for the next frame.</summary>
    public int PendingCount => _queue.Count;

    /// <summary>Queues <paramref name="action"/> for the next frame; safe from any thread, never blocks.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
    }

    /// <summary>
    /// Runs what was queued when the pass began; actions posted while it runs wait for the next frame, so a
    /// continuation that posts again cannot keep a frame from ending. A failing action is logged and the rest run.
    /// </summary>
    internal void RunPending()
    {
        for (int n = _queue.Count; n > 0 && _queue.TryDequeue(out var action); n--)
        {
            try { action(); }
            catch (Exception ex) { Log.Exception(ex, "main-thread continuation"); }
        }
    }
}
