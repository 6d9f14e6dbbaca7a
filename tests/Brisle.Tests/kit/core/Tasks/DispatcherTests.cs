/*
 * Exercises the dispatchers, timers and heartbeats that run without a frame loop. Timer and
 * heartbeat tests move `host.Clock` by hand, so their delays are exact, while the single-thread
 * tests use real threads with events to force an order. Queueing dispatchers run work only when
 * `ProcessQueue` is called, so those tests advance the clock first and then process. Several tests
 * also submit throwing actions, to show that the exception is dropped and later work still runs.
 */
using Brisle.Tests.game;
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.core.Tasks;

public sealed class DispatcherTests : IDisposable
{
    private readonly GameTestHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void SingleThreadDispatcherRunsActionsFromManyThreadsOneAtATimeInOrderOfSubmission()
    {
        // The capacity is well above the 200 actions submitted, so no submitter has to wait for a
        // permit.
        using var dispatcher = new SingleThreadDispatcher(1000);
        int running = 0, overlaps = 0;
        var order = new List<int>();
        var submitters = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            for (int i = 0; i < 50; i++)
            {
                // The id encodes submitter and position: thread 2 at i = 7 gives 207, and 207 /
                // 100 gives 2 again. This holds while each thread submits fewer than 100 actions.
                int id = t * 100 + i;
                dispatcher.Invoke(() =>
                {
                    // A count above 1 means two actions overlapped. The plain list below has no
                    // lock and relies on the same one-at-a-time guarantee.
                    if (Interlocked.Increment(ref running) > 1) Interlocked.Increment(ref overlaps);
                    order.Add(id);
                    Interlocked.Decrement(ref running);
                });
            }
        })).ToList();
        submitters.ForEach(s => s.Start());
        submitters.ForEach(s => s.Join());
        // The submitters are joined first, so all the work is already handed over when the wait
        // begins.
        dispatcher.WaitToFinish();

        Assert.Equal(0, overlaps);
        Assert.Equal(200, order.Count);
        for (int t = 0; t < 4; t++)
        {
            // Order is compared within one submitter, because the interleaving between threads is
            // up to the scheduler.
            List<int> mine = order.Where(id => id / 100 == t).ToList();
            Assert.Equal(mine.OrderBy(id => id), mine);
        }
        Assert.Equal(0, dispatcher.Count);
    }

    [Fact]
    public void SingleThreadDispatcherRunsItsOwnNestedWorkInlineAndSurvivesThrowingActions()
    {
        using var dispatcher = new SingleThreadDispatcher(2);
        var seen = new List<string>();
        dispatcher.Invoke(() =>
        {
            seen.Add("outer start");
            // Called from the dispatcher's own thread, so it runs before `Invoke` returns. If it
            // were queued, "nested" would come after "outer end".
            dispatcher.Invoke(() => seen.Add("nested"));
            seen.Add("outer end");
        });
        // More throwing actions than permits: each returns its permit, so later callers are not blocked.
        for (int i = 0; i < 5; i++) dispatcher.Invoke(() => throw new InvalidOperationException("dropped"));
        dispatcher.Invoke(() => seen.Add("after throws"));
        dispatcher.WaitToFinish();
        Assert.Equal(new[] { "outer start", "nested", "outer end", "after throws" }, seen);
    }

    [Fact]
    public void NestedInlineWorkDoesNotHoldUpSubmittersOnOtherThreads()
    {
        using var dispatcher = new SingleThreadDispatcher(4);
        using var returned = new ManualResetEventSlim();
        var submitter = new Thread(() => { dispatcher.Invoke(() => { }); returned.Set(); });
        // Written on the dispatcher's thread and read after `WaitToFinish`, when the action that
        // sets it has ended.
        bool otherSubmitterReturned = false;
        dispatcher.Invoke(() => dispatcher.Invoke(() =>
        {
            // While the nested piece runs inline, a submitter on another thread only queues its work.
            submitter.Start();
            // The wait is bounded so that a blocked submitter makes the test fail after ten
            // seconds instead of hanging it.
            otherSubmitterReturned = returned.Wait(TimeSpan.FromSeconds(10));
        }));
        dispatcher.WaitToFinish();
        submitter.Join();
        Assert.True(otherSubmitterReturned);
    }

    [Fact]
    public void SingleThreadDispatcherWithCapacityOneMakesTheNextSubmitterWait()
    {
        using var dispatcher = new SingleThreadDispatcher(1);
        using var release = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        dispatcher.Invoke(() => { started.Set(); release.Wait(); });
        // Ensures that the first action is running and holds the only permit before the second
        // submitter starts.
        started.Wait();
        using var secondReturned = new ManualResetEventSlim();
        var submitter = new Thread(() => { dispatcher.Invoke(() => { }); secondReturned.Set(); });
        submitter.Start();
        // A real 100 ms wait: the submitter must still be stuck inside `Invoke`. The count of 1
        // below shows that running work is included and that the blocked submission is not.
        Assert.False(secondReturned.Wait(TimeSpan.FromMilliseconds(100)));
        Assert.Equal(1, dispatcher.Count);
        release.Set();
        submitter.Join();
        Assert.True(secondReturned.IsSet);
    }

    [Fact]
    public void BoundedWaitGivesUpOnStuckWorkAndReportsDrainedWork()
    {
        using var dispatcher = new SingleThreadDispatcher(4);
        // With nothing pending, even a zero bound reports finished work.
        Assert.True(dispatcher.WaitToFinish(TimeSpan.Zero));
        using var release = new ManualResetEventSlim();
        dispatcher.Invoke(release.Wait);
        dispatcher.Invoke(() => throw new InvalidOperationException("dropped"));
        Assert.False(dispatcher.WaitToFinish(TimeSpan.FromMilliseconds(20)));
        // A negative bound gives up like a short one; it neither throws nor waits without limit.
        Assert.False(dispatcher.WaitToFinish(TimeSpan.FromMilliseconds(-5)));
        release.Set();
        // The last action threw: the work is still finished.
        Assert.True(dispatcher.WaitToFinish(TimeSpan.FromSeconds(10)));
    }

    [Fact]
    public void DisposedDispatchersDropWorkAndHandOutNothing()
    {
        // The manual dispatcher is created with `false`, so it queues even on this thread. That is
        // why its queue is processed below: an action that was kept after disposal would show up
        // in `ran`.
        var dispatchers = new ThreadDispatcherBase[] { new SingleThreadDispatcher(4), new ImmediateThreadDispatcher(), new ManualThreadDispatcher(false) };
        foreach (ThreadDispatcherBase dispatcher in dispatchers)
        {
            dispatcher.Dispose();
            bool ran = false;
            dispatcher.Invoke(() => ran = true);
            (dispatcher as ManualThreadDispatcher)?.ProcessQueue();
            Assert.False(ran);
            Assert.Null(dispatcher.StartTimer(1f, () => { }));
            Assert.Null(dispatcher.StartTimer(TimeSpan.FromSeconds(1), () => { }));
            Assert.Null(dispatcher.GenerateHeartBeat());
        }
    }

    [Fact]
    public void ManualThreadDispatcherRunsInlineOnItsThreadAndQueuesFromOthersUntilProcessed()
    {
        // With `true`, work submitted on the constructing thread runs inline; the other thread's
        // work has to wait for `ProcessQueue`.
        var dispatcher = new ManualThreadDispatcher(invokeOnThisThread: true);
        var seen = new List<string>();
        dispatcher.Invoke(() => seen.Add("inline"));
        var other = new Thread(() =>
        {
            dispatcher.Invoke(() => seen.Add("queued 1"));
            // Placed between two good actions to show that one throw does not end the processing
            // of the queue.
            dispatcher.Invoke(() => throw new InvalidOperationException("dropped"));
            dispatcher.Invoke(() => seen.Add("queued 2"));
        });
        other.Start();
        other.Join();
        Assert.Equal(new[] { "inline" }, seen);
        Assert.True(dispatcher.HasQueuedActions);
        dispatcher.ProcessQueue();
        Assert.Equal(new[] { "inline", "queued 1", "queued 2" }, seen);
        Assert.False(dispatcher.HasQueuedActions);
    }

    [Fact]
    public void ManualHeartBeatPumpEndsAtAThrowingSubscriber()
    {
        var beat = new ManualHeartBeat();
        var calls = new List<int>();
        beat.HeartBeat += () => calls.Add(1);
        beat.HeartBeat += () => { calls.Add(2); throw new InvalidOperationException(); };
        beat.HeartBeat += () => calls.Add(3);
        // `Pump` swallows the exception, but the subscribers after the throwing one are skipped
        // for that beat, so 3 is missing.
        beat.Pump();
        Assert.Equal(new[] { 1, 2 }, calls);
    }

    [Fact]
    public void ThreadedTimerFiresOnceAfterItsDelayAndRestartMovesIt()
    {
        int fired = 0;
        using var timer = new ThreadedTimer(2f, () => fired++);
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        // Restarting at 1 s with 3 s moves the due time from 2 s to 4 s. The next advance reaches
        // 3.5 s, past the old time, and the one after it reaches exactly 4 s.
        timer.RestartWithTime(TimeSpan.FromSeconds(3));
        host.Clock.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Equal(0, fired);
        host.Clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.Equal(1, fired);
        host.Clock.Advance(TimeSpan.FromSeconds(10));
        Assert.Equal(1, fired);

        // A timer that has fired can be armed again; the cancel then stops this second run, so the
        // count stays at 1.
        timer.RestartWithTime(1f);
        timer.Cancel();
        host.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(1, fired);
    }

    [Fact]
    public void DisposedThreadedTimerIgnoresCancelAndRestart()
    {
        int fired = 0;
        var timer = new ThreadedTimer(TimeSpan.FromSeconds(1), () => fired++);
        timer.Dispose();
        timer.RestartWithTime(1f);
        timer.Cancel();
        host.Clock.Advance(TimeSpan.FromSeconds(5));
        Assert.Equal(0, fired);
    }

    [Fact]
    public void GeneratedHeartBeatsAreNewEachTimeAndTickAtOnceThenEveryTenthOfASecond()
    {
        var dispatcher = new ManualThreadDispatcher(false);
        IHeartBeat first = dispatcher.GenerateHeartBeat()!;
        IHeartBeat second = dispatcher.GenerateHeartBeat()!;
        Assert.NotSame(first, second);
        // The second heartbeat is disposed to show that this leaves the first one ticking.
        second.Dispose();

        int beats = 0;
        first.HeartBeat += () => beats++;
        // The first beat is queued rather than raised during generation, so a subscriber added
        // afterwards still receives it.
        dispatcher.ProcessQueue();
        Assert.Equal(1, beats);
        // Beats fall due at 0.1, 0.2 and 0.3 s, which adds three to the first one and makes four.
        host.Clock.Advance(TimeSpan.FromSeconds(0.35));
        dispatcher.ProcessQueue();
        Assert.Equal(4, beats);
        first.Dispose();
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        dispatcher.ProcessQueue();
        Assert.Equal(4, beats);
    }

    [Fact]
    public void TimersOfQueueingDispatchersRunTheirActionThroughTheDispatcher()
    {
        var dispatcher = new ManualThreadDispatcher(false);
        bool ran = false;
        dispatcher.StartTimer(0.5f, () => ran = true);
        // Expiry only puts the action in the queue; it runs when the owner processes the queue.
        host.Clock.Advance(TimeSpan.FromSeconds(0.5));
        Assert.False(ran);
        Assert.True(dispatcher.HasQueuedActions);
        dispatcher.ProcessQueue();
        Assert.True(ran);
    }

    [Fact]
    public void AdapterForwardsAndItsDisposeLeavesTheWrappedDispatcherUsable()
    {
        var inner = new ManualThreadDispatcher(false);
        var adapter = new ThreadDispatcherAdapter(inner);
        var seen = new List<string>();
        adapter.Invoke(() => seen.Add("invoked"));
        adapter.StartTimer(TimeSpan.FromSeconds(1), () => seen.Add("timer"));
        // The timer started through the adapter must outlive it, as must the inner dispatcher.
        // "timer" comes last because it is queued only when the clock advances, after the other
        // two.
        adapter.Dispose();
        inner.Invoke(() => seen.Add("after dispose"));
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        inner.ProcessQueue();
        Assert.Equal(new[] { "invoked", "after dispose", "timer" }, seen);
    }

    [Fact]
    public void ImmediateDispatcherRunsAtOnceAndDropsThrows()
    {
        var dispatcher = new ImmediateThreadDispatcher();
        var seen = new List<int>();
        dispatcher.Invoke(() => seen.Add(1));
        dispatcher.Invoke(() => throw new InvalidOperationException());
        // Both timers fall due at the same moment, so the dropped exception of this one must not
        // keep the next from running.
        dispatcher.StartTimer(1f, () => throw new InvalidOperationException());
        dispatcher.StartTimer(1f, () => seen.Add(2));
        host.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(new[] { 1, 2 }, seen);
    }
}
