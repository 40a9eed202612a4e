using Vexibeat.Engine;

namespace Vexibeat.Services;

/// <summary>Continues a background task on the main thread, so its result may touch game state.</summary>
public static class MainThreadTaskExtensions
{
    /// <summary>
    /// Runs <paramref name="continuation"/> with the finished task in the frame after it completes. The task is
    /// handed over as it ended (faulted or cancelled too); the continuation looks at it.
    /// </summary>
    public static void ContinueOnMainThread<T>(this Task<T> task, MainThreadDispatcher dispatcher, Action<Task<T>> continuation)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        ArgumentNullException.ThrowIfNull(continuation);
        task.ContinueWith(t => dispatcher.Post(() => continuation(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Runs <paramref name="onResult"/> with the task's result on the main thread; a faulted task is logged instead.</summary>
    public static void ThenOnMainThread<T>(this Task<T> task, MainThreadDispatcher dispatcher, Action<T> onResult)
    {
        ArgumentNullException.ThrowIfNull(onResult);
        task.ContinueOnMainThread(dispatcher, t =>
        {
            if (t.IsCompletedSuccessfully) onResult(t.Result);
            else if (t.Exception is not null) Log.Exception(t.Exception.GetBaseException(), "background task");
            else Log.Warning("A background task was cancelled before it answered.");
        });
    }
}
