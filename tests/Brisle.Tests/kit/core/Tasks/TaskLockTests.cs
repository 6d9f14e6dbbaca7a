/*
 * Pins down how the task lock runs pieces of asynchronous work one at a time, in the order they
 * were entered. Tests hold a piece open with a TaskCompletionSource, queue others behind it, then
 * complete the source and check what ran. Completing a piece starts the next one synchronously on
 * the completing thread, so the single-threaded tests can assert straight after SetResult without
 * waiting. The ways a piece can end come from Ended and are checked by AssertOutcome.
 */
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.core.Tasks;

public class TaskLockTests
{
    public enum Outcome { Value, Fault, Cancel, Throw, NoTask }

    /// <summary>
    /// Gives back the work function, not its task, so that throwing or returning null happens
    /// inside Lock when the piece is started.
    /// </summary>
    private static Func<Task<int>> Ended(Outcome outcome, int value = 7) => outcome switch
    {
        Outcome.Value => () => Task.FromResult(value),
        Outcome.Fault => () =>
        {
            // Two exceptions in one task let AssertOutcome check that the first of them is still
            // the one reported as InnerException.
            var twoFaults = new TaskCompletionSource<int>();
            twoFaults.SetException(new Exception[] { new InvalidOperationException("first"), new ArgumentException("second") });
            return twoFaults.Task;
        },
        Outcome.Cancel => () => Task.FromCanceled<int>(new CancellationToken(true)),
        Outcome.Throw => () => throw new InvalidOperationException("thrown"),
        _ => () => null!,
    };

    /// <summary>The value of a task that must already have ended well (no waiting).</summary>
    private static T ValueOf<T>(Task<T> task)
    {
        Assert.Equal(TaskStatus.RanToCompletion, task.Status);
        return task.Result;
    }

    /// <summary>
    /// Requires the task to have ended already, and never waits. A throwing function and one that
    /// returns null must both come back as a faulted task; for null just the exception type is
    /// checked, not its message.
    /// </summary>
    private static void AssertOutcome(Outcome outcome, Task task)
    {
        Assert.True(task.IsCompleted);
        switch (outcome)
        {
            case Outcome.Value: Assert.Equal(TaskStatus.RanToCompletion, task.Status); break;
            case Outcome.Cancel: Assert.True(task.IsCanceled); break;
            case Outcome.Fault: Assert.Equal("first", Assert.IsType<InvalidOperationException>(task.Exception!.InnerException).Message); break;
            case Outcome.Throw: Assert.Equal("thrown", Assert.IsType<InvalidOperationException>(task.Exception!.InnerException).Message); break;
            case Outcome.NoTask: Assert.IsType<InvalidOperationException>(task.Exception!.InnerException); break;
        }
    }

    [Theory]
    [InlineData(Outcome.Value)]
    [InlineData(Outcome.Fault)]
    [InlineData(Outcome.Cancel)]
    [InlineData(Outcome.Throw)]
    [InlineData(Outcome.NoTask)]
    public void AnAlreadyEndedPieceOnAnIdleSectionEndsBeforeLockReturnsAndLeavesItIdle(Outcome outcome)
    {
        var section = new TaskLock();
        Task<int> typed = section.Lock(Ended(outcome));
        AssertOutcome(outcome, typed);
        if (outcome == Outcome.Value) Assert.Equal(7, ValueOf(typed));

        // Idle again: the next piece's work is called before Lock returns.
        bool called = false;
        // If the ended piece had left the section busy, this one would only be queued and the flag
        // would still be false.
        section.Lock(() => { called = true; return Task.FromResult(1); });
        Assert.True(called);
    }

    [Theory]
    [InlineData(Outcome.Value)]
    [InlineData(Outcome.Fault)]
    [InlineData(Outcome.Cancel)]
    [InlineData(Outcome.Throw)]
    [InlineData(Outcome.NoTask)]
    public void TheUntypedEntryKeepsTheSameOutcome(Outcome outcome)
    {
        var section = new TaskLock();
        Func<Task<int>> typed = Ended(outcome);
        // The cast selects the overload for a plain Task, and a null from the NoTask case passes
        // through it unchanged.
        Task plain = section.Lock(() => (Task)typed());
        AssertOutcome(outcome, plain);
    }

    [Fact]
    public void PiecesStartOneAfterAnotherInOrderAndAFailureInTheMiddleStopsNone()
    {
        var section = new TaskLock();
        var log = new List<string>();
        var first = new TaskCompletionSource<int>();
        var second = new TaskCompletionSource<int>();
        Task<int> a = section.Lock(() => { log.Add("a"); return first.Task; });
        Task<int> b = section.Lock(() => { log.Add("b"); return second.Task; });
        // The type argument is written out because a lambda that only throws gives the compiler no
        // result type to infer.
        Task<int> c = section.Lock<int>(() => { log.Add("c"); throw new InvalidOperationException("c"); });
        Task<int> d = section.Lock(() => { log.Add("d"); return Task.FromResult(4); });
        Assert.Equal(new[] { "a" }, log);

        first.SetResult(1);
        Assert.Equal(new[] { "a", "b" }, log);
        Assert.Equal(1, ValueOf(a));

        // This one call ends b as cancelled, starts c, which throws, and then starts and ends d,
        // all before it returns.
        second.SetCanceled();
        Assert.Equal(new[] { "a", "b", "c", "d" }, log);
        Assert.True(b.IsCanceled);
        Assert.True(c.IsFaulted);
        Assert.Equal(4, ValueOf(d));
    }

    /// <summary>
    /// Completing the first piece runs its caller's continuation while b and c are already queued.
    /// The re-entered piece therefore goes to the back and does not run at once, even though the
    /// first piece has ended.
    /// </summary>
    [Fact]
    public void ACallerContinuationRunsBeforeTheNextPieceAndAReEntryQueuesBehindEveryEarlierPiece()
    {
        var section = new TaskLock();
        var log = new List<string>();
        var first = new TaskCompletionSource<int>();
        Task<int> a = section.Lock(() => first.Task);
        a.ContinueWith(_ =>
        {
            log.Add("a-continuation");
            section.Lock(() => { log.Add("re-entered"); return Task.FromResult(0); });
        }, TaskContinuationOptions.ExecuteSynchronously);
        section.Lock(() => { log.Add("b"); return Task.FromResult(0); });
        section.Lock(() => { log.Add("c"); return Task.FromResult(0); });

        first.SetResult(1);
        Assert.Equal(new[] { "a-continuation", "b", "c", "re-entered" }, log);
    }

    /// <summary>
    /// The lock is not re-entrant: the inner piece is queued although its caller is the running
    /// piece. An outer piece that waited for the inner task before ending would hold up both for
    /// good.
    /// </summary>
    [Fact]
    public void APieceEnteredFromInsideAPieceStartsOnlyAfterTheOuterOneEnds()
    {
        var section = new TaskLock();
        var outer = new TaskCompletionSource<int>();
        Task<int>? inner = null;
        section.Lock(() =>
        {
            inner = section.Lock(() => Task.FromResult(2));
            return outer.Task;
        });
        Assert.False(inner!.IsCompleted);
        outer.SetResult(1);
        Assert.Equal(2, ValueOf(inner!));
    }

    [Fact]
    public void TheNextPieceStartsOnTheThreadThatCompletesThePreviousOne()
    {
        var section = new TaskLock();
        var gate = new TaskCompletionSource<int>();
        section.Lock(() => gate.Task);
        // No managed thread has the id -1, so the comparison fails if the second piece never ran.
        int startedOn = -1;
        section.Lock(() => { startedOn = Environment.CurrentManagedThreadId; return Task.FromResult(0); });

        int completer = -1;
        var thread = new Thread(() => { completer = Environment.CurrentManagedThreadId; gate.SetResult(0); });
        thread.Start();
        // Joining makes sure that both ids have been written before they are compared.
        thread.Join();
        Assert.Equal(completer, startedOn);
    }

    [Fact]
    public void ALongQueueOfSynchronousPiecesDrainsWithoutDeepRecursion()
    {
        var section = new TaskLock();
        var gate = new TaskCompletionSource<int>();
        // The open gate keeps the section busy, so that all 200,000 pieces pile up and are drained
        // by a single SetResult.
        section.Lock(() => gate.Task);
        const int count = 200_000;
        int ran = 0;
        Task<int>? last = null;
        // The counter is raised when a piece runs, not when it is queued, so the last task's value
        // equals the count only if every piece ran. A 256 KB stack leaves little more than one
        // byte per piece, far too little for nesting.
        for (int i = 0; i < count; i++) last = section.Lock(() => Task.FromResult(++ran));

        // A thread with a small stack fails here if each piece started the next one a frame deeper.
        var thread = new Thread(() => gate.SetResult(0), 256 * 1024);
        thread.Start();
        thread.Join();
        Assert.Equal(count, ValueOf(last!));
    }

    [Fact]
    public async Task PiecesFromManyThreadsNeverOverlapAndEachThreadsPiecesRunInItsOrder()
    {
        var section = new TaskLock();
        int running = 0, overlaps = 0;
        // A plain list without a lock of its own: pieces add to it from several threads, and only
        // the section's exclusion keeps those additions apart.
        var order = new List<(int thread, int index)>();
        const int threads = 6, perThread = 2000;
        var all = new List<Task>();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            var mine = new List<Task>();
            for (int i = 0; i < perThread; i++)
            {
                // The loop variable is shared by all the lambdas of a thread, and a queued piece
                // may run after it has moved on, so each piece needs its own copy.
                int index = i;
                mine.Add(section.Lock(() =>
                {
                    if (Interlocked.Increment(ref running) != 1) Interlocked.Increment(ref overlaps);
                    var done = new TaskCompletionSource<int>();
                    // Half the pieces end later on a pool thread, the others at once.
                    if (index % 2 == 0)
                    {
                        order.Add((t, index));
                        // The counter must go down before the task is completed. SetResult may
                        // start the next piece inside the call, and that piece would then count
                        // two running and report a false overlap.
                        Interlocked.Decrement(ref running);
                        done.SetResult(0);
                    }
                    else
                    {
                        ThreadPool.QueueUserWorkItem(_ =>
                        {
                            order.Add((t, index));
                            Interlocked.Decrement(ref running);
                            done.SetResult(0);
                        });
                    }
                    return done.Task;
                }));
            }
            // Workers finish at the same time, so adding to the shared list of tasks needs this
            // lock, unlike the order list.
            lock (all) all.AddRange(mine);
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        // The time limit turns a piece that never starts into a failed test rather than a hang.
        await Task.WhenAll(all).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(0, overlaps);
        Assert.Equal(threads * perThread, order.Count);
        // GroupBy keeps the elements of a group in list order, so each group must read 0 to 1999.
        // How the threads interleave is left open.
        foreach (var group in order.GroupBy(o => o.thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(o => o.index));
    }
}
