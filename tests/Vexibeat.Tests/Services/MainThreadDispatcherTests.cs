/*
 * Checks that actions and task results handed over from other threads run on the thread that steps
 * the frames. The constructor resets the world, so the current dispatcher belongs to that test's
 * world, and frames pass only when a test steps its host. A test can therefore look at what is
 * still waiting before a step and at what exactly one frame ran. The log capture shows the errors
 * that posted actions and failed tasks leave behind.
 */
using System.Diagnostics;
using Vexibeat.Engine;
using Vexibeat.Services;
using Vexibeat.Services.Cloud;

namespace Vexibeat.Tests.Services;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly LogCapture _log = new();

    public MainThreadDispatcherTests() => World.Reset();

    public void Dispose() => _log.Dispose();

    /// <summary>Steps frames until the condition holds; the bound is on wall time, since the work is real I/O.</summary>
    private static bool StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < TimeSpan.FromSeconds(20))
        {
            host.Step();
            Thread.Sleep(1);
        }
        // Asked again after the loop, so a time-out gives false while a condition met by the last
        // step still counts.
        return condition();
    }

    [Fact]
    public void Actions_posted_from_other_threads_run_in_order_on_the_main_thread_in_the_next_frame()
    {
        var host = new HeadlessHost();
        var dispatcher = MainThreadDispatcher.Current;
        int mainThread = Environment.CurrentManagedThreadId;
        var ran = new List<(int Value, int Thread, long Frame)>();

        var poster = new Thread(() =>
        {
            for (int i = 0; i < 3; i++)
            {
                // The loop has a single i for all its turns; without this copy the actions, which
                // run after the loop, would all record 3.
                int value = i;
                dispatcher.Post(() => ran.Add((value, Environment.CurrentManagedThreadId, World.Current.Clock.FrameCount)));
            }
        });
        poster.Start();
        // Once the poster has ended, all three posts are made, so the empty list below proves that
        // posting alone runs nothing.
        poster.Join();
        Assert.Empty(ran);
        // Read before the step: the actions must see this count plus one, so the clock has already
        // moved on when the queue runs.
        long frameBefore = World.Current.Clock.FrameCount;
        host.Step();

        Assert.Equal([0, 1, 2], ran.Select(r => r.Value));
        Assert.All(ran, r => Assert.Equal(mainThread, r.Thread));
        Assert.All(ran, r => Assert.Equal(frameBefore + 1, r.Frame));
    }

    [Fact]
    public void An_action_posted_while_the_queue_runs_waits_for_the_next_frame_and_a_throwing_one_does_not_stop_the_rest()
    {
        var host = new HeadlessHost();
        var dispatcher = MainThreadDispatcher.Current;
        var ran = new List<string>();
        // The inner post happens while the queue is being worked through. It must be missing after
        // the first step and present after the second, so an action that keeps reposting itself
        // cannot hold up a frame.
        dispatcher.Post(() => { ran.Add("first"); dispatcher.Post(() => ran.Add("posted by first")); });
        dispatcher.Post(() => throw new InvalidOperationException("boom"));
        dispatcher.Post(() => ran.Add("third"));

        host.Step();
        Assert.Equal(["first", "third"], ran);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("boom"));

        host.Step();
        Assert.Equal(["first", "third", "posted by first"], ran);
    }

    [Fact]
    public void A_fresh_world_gets_its_own_dispatcher_and_never_runs_the_old_ones_actions()
    {
        var old = MainThreadDispatcher.Current;
        Assert.Same(old, MainThreadDispatcher.Current);
        bool ran = false;
        old.Post(() => ran = true);

        World.Reset();
        // The new host steps the new world only; the action left in the old dispatcher must stay
        // unrun through both frames.
        new HeadlessHost().Advance(2);

        Assert.NotSame(old, MainThreadDispatcher.Current);
        Assert.False(ran);
    }

    [Fact]
    public void Sign_in_answers_reach_the_main_thread_as_the_profile_flags_expect()
    {
        var host = new HeadlessHost();
        var dispatcher = MainThreadDispatcher.Current;
        int mainThread = Environment.CurrentManagedThreadId;
        using var server = new LoopbackCloudServer();
        using var folder = new TempFolder();
        using var configured = new CloudProfileClient(server.Settings());
        using var missing = CloudProfileClient.Open(folder.Path);
        // missingAuth starts as true, so finding it false later proves that the callback wrote it.
        bool doneAuth = false, isAuth = false, missingDone = false, missingAuth = true;
        int continuedOn = -1;

        configured.SignInAnonymouslyAsync().ThenOnMainThread(dispatcher, r => { doneAuth = true; isAuth = r.Success; continuedOn = Environment.CurrentManagedThreadId; });
        missing.SignInAnonymouslyAsync().ThenOnMainThread(dispatcher, r => { missingDone = true; missingAuth = r.Success; });

        // One frame must be enough for the client opened on the empty folder. The other answer
        // comes through a real loopback server, so it is awaited over as many frames as it needs.
        host.Step();
        Assert.True(missingDone);
        Assert.False(missingAuth);
        Assert.True(StepUntil(host, () => doneAuth));
        Assert.True(isAuth);
        Assert.Equal(mainThread, continuedOn);
    }

    [Fact]
    public void A_faulted_task_is_logged_on_the_main_thread_instead_of_calling_on()
    {
        var host = new HeadlessHost();
        bool called = false;

        // The task has already failed when the continuation is attached, so a single step must
        // bring the error to the log.
        Task.FromException<int>(new IOException("disk gone")).ThenOnMainThread(MainThreadDispatcher.Current, _ => called = true);
        host.Step();

        Assert.False(called);
        Assert.Contains(_log.Messages(LogLevel.Error), m => m.Contains("disk gone"));
    }
}
