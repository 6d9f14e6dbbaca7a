/*
 * Covers the task helpers: WhenAny, WhenAll, delays that end through a thread dispatcher, and
 * exclusive runs queued by id. Each test gets its own stepped engine, whose thread plays the main
 * thread and whose clock moves only on request. A delay therefore needs two steps to end: the
 * clock must pass its time, and the dispatcher must then process its queue in a frame. The helpers
 * keep static state, so disposing the engine clears it and the shared collection keeps these tests
 * from running in parallel.
 */
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.core.Tasks;

[Collection("KitStatics")]
public sealed class TaskUtilTests : IDisposable
{
    private readonly SteppedEngine engine = new();

    public void Dispose() => engine.Dispose();

    public enum End { Running, Value, Fault, Cancel }

    /// <summary>
    /// Running gives a task that nothing can complete, since its source is dropped. The value also
    /// goes into the fault's message, so faults made at different positions can be told apart.
    /// </summary>
    private static Task<int> Make(End end, int value = 0) => end switch
    {
        End.Running => new TaskCompletionSource<int>().Task,
        End.Value => Task.FromResult(value),
        End.Fault => Task.FromException<int>(new InvalidOperationException("fault " + value)),
        _ => Task.FromCanceled<int>(new CancellationToken(true)),
    };

    /// <summary>
    /// Position decides among tasks that have already ended, and a fault or a cancellation counts
    /// as ended: Running, Fault, Value gives index 1, not 2. A winner of -1 means that the result
    /// must stay open.
    /// </summary>
    [Theory]
    [InlineData(new[] { End.Running, End.Value, End.Running }, 1)]
    [InlineData(new[] { End.Running, End.Fault, End.Value }, 1)]
    [InlineData(new[] { End.Cancel, End.Value }, 0)]
    [InlineData(new[] { End.Running, End.Running }, -1)]
    public void WhenAnyPicksTheFirstEndedTaskInArrayOrder(End[] ends, int winner)
    {
        Task<int>[] tasks = ends.Select((e, i) => Make(e, i)).ToArray();
        Task<Task<int>> any = TaskUtil.WhenAny(tasks);
        if (winner < 0)
        {
            Assert.False(any.IsCompleted);
            return;
        }
        Assert.True(any.IsCompletedSuccessfully);
        Assert.Same(tasks[winner], Ended.ValueOf(any));
    }

    /// <summary>
    /// The array slot is overwritten with an ended task after the call, which must not win. The
    /// second task ends first, by a fault, yet the outer task itself succeeds and carries it as its
    /// value.
    /// </summary>
    [Fact]
    public void WhenAnyCompletesWithTheFirstTaskToEndLaterAndIgnoresChangesToTheCallersArray()
    {
        var first = new TaskCompletionSource<bool>();
        var second = new TaskCompletionSource<bool>();
        Task[] input = { first.Task, second.Task };
        Task<Task> any = TaskUtil.WhenAny(input);
        input[1] = Task.CompletedTask;
        second.SetException(new InvalidOperationException());
        first.SetResult(true);
        Assert.Same(second.Task, Ended.ValueOf(any));
    }

    /// <summary>
    /// The calls are wrapped in functions so that they throw inside the test and not while the data
    /// is built. A null message marks the rows where the array itself is null.
    /// </summary>
    public static TheoryData<Func<object>, string?> BadArguments => new()
    {
        { () => TaskUtil.WhenAny((Task[])null!), null },
        { () => TaskUtil.WhenAny(new[] { Task.CompletedTask, null! }), "The tasks argument included a null value." },
        { () => TaskUtil.WhenAny(Array.Empty<Task>()), "The tasks argument contains no tasks." },
        { () => TaskUtil.WhenAny(new List<Task> { null! }), "The tasks argument included a null value." },
        { () => TaskUtil.WhenAny(new List<Task<int>>()), "The tasks argument contains no tasks." },
        { () => TaskUtil.WhenAll((Task[])null!), null },
        { () => TaskUtil.WhenAll(new List<Task> { Task.CompletedTask, null! }), "The tasks argument included a null value." },
        { () => TaskUtil.WhenAll(new Task<int>[] { null! }), "The tasks argument included a null value." },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void CombinatorsThrowArgumentErrorsToTheirCaller(Func<object> call, string? message)
    {
        // The error must be thrown by the call itself; an error stored in a returned task would
        // not be caught here.
        ArgumentException error = Assert.ThrowsAny<ArgumentException>(call);
        Assert.Equal("tasks", error.ParamName);
        if (message == null) Assert.IsType<ArgumentNullException>(error);
        else Assert.StartsWith(message, error.Message);
    }

    /// <summary>
    /// A fault outranks a cancellation wherever they stand, and the cancelled task adds no
    /// exception of its own. No tasks at all count as success, and one running task keeps the whole
    /// open.
    /// </summary>
    [Theory]
    [InlineData(new End[0], TaskStatus.RanToCompletion)]
    [InlineData(new[] { End.Value, End.Value }, TaskStatus.RanToCompletion)]
    [InlineData(new[] { End.Fault, End.Cancel }, TaskStatus.Faulted)]
    [InlineData(new[] { End.Cancel, End.Value }, TaskStatus.Canceled)]
    [InlineData(new[] { End.Value, End.Running }, TaskStatus.WaitingForActivation)]
    public void WhenAllFaultsBeforeItCancels(End[] ends, TaskStatus expected)
    {
        Task all = TaskUtil.WhenAll(ends.Select((e, i) => (Task)Make(e, i)).ToArray());
        Assert.Equal(expected, all.Status);
        if (expected == TaskStatus.Faulted) Assert.Single(all.Exception!.InnerExceptions);
    }

    [Fact]
    public void TypedWhenAllKeepsInputOrderAndCollectsFaultsInTheOrderTheyEnded()
    {
        var a = new TaskCompletionSource<int>();
        var b = new TaskCompletionSource<int>();
        Task<int[]> all = TaskUtil.WhenAll(new List<Task<int>> { a.Task, b.Task });
        // The second task ends first, yet its value must still land at index 1.
        b.SetResult(2);
        a.SetResult(1);
        Assert.Equal(new[] { 1, 2 }, Ended.ValueOf(all));
        Assert.Empty(Ended.ValueOf(TaskUtil.WhenAll(new Task<int>[0])));

        var c = new TaskCompletionSource<int>();
        var d = new TaskCompletionSource<int>();
        Task<int[]> faulted = TaskUtil.WhenAll(c.Task, d.Task);
        // The first fault does not end the combined task: it waits for c as well, otherwise only
        // "d" would be listed.
        d.SetException(new InvalidOperationException("d"));
        c.SetException(new InvalidOperationException("c"));
        Assert.Equal(new[] { "d", "c" }, faulted.Exception!.InnerExceptions.Select(e => e.Message));
    }

    [Fact]
    public void DelayEndsDuringAFrameOfTheMainThreadDispatcherNeverInsideTheTimer()
    {
        MainThreadDispatcher dispatcher = engine.Run(() => new MainThreadDispatcher());
        int? endedOn = null;
        Task delay = TaskUtil.Delay(TimeSpan.FromSeconds(1), dispatcher);
        delay.ContinueWith(_ => endedOn = Environment.CurrentManagedThreadId, TaskContinuationOptions.ExecuteSynchronously);
        // The timer comes due on the test's thread, which only queues the completion. The task
        // stays open until the dispatcher's next frame ends it on the engine's thread.
        engine.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(delay.IsCompleted);
        engine.Step();
        Assert.True(delay.IsCompletedSuccessfully);
        // The delay's own value is false, whatever the timer underneath reported.
        Assert.False(Ended.ValueOf((Task<bool>)delay));
        Assert.Equal(engine.MainThreadId, endedOn);
    }

    /// <summary>
    /// Cancelling takes the same route as running out: the token is cancelled at once, but the task
    /// ends only when the next frame is stepped.
    /// </summary>
    [Fact]
    public void CancelledDelayIsCancelledOnTheDispatchersThread()
    {
        MainThreadDispatcher dispatcher = engine.Run(() => new MainThreadDispatcher());
        using var cancellation = new CancellationTokenSource();
        Task delay = TaskUtil.Delay(5000, cancellation.Token, dispatcher);
        cancellation.Cancel();
        Assert.False(delay.IsCompleted);
        engine.Step();
        Assert.True(delay.IsCanceled);
    }

    /// <summary>
    /// On the engine's thread the dispatcher runs the completion inline, so the task is already
    /// over on return. A pool thread is not the main thread, so there the completion waits for a
    /// frame.
    /// </summary>
    [Fact]
    public void ZeroDelayOnTheMainThreadHasEndedOnReturnAndFromAPoolThreadAtTheNextFrame()
    {
        MainThreadDispatcher dispatcher = engine.Run(() => new MainThreadDispatcher());
        Assert.True(engine.Run(() => TaskUtil.Delay(0, dispatcher)).IsCompletedSuccessfully);

        Task? fromPool = null;
        SteppedEngine.OnPool(() => fromPool = TaskUtil.Delay(TimeSpan.Zero, dispatcher));
        Assert.False(fromPool!.IsCompleted);
        engine.Step();
        Assert.True(fromPool.IsCompletedSuccessfully);
    }

    [Fact]
    public void FirstDelayFromAnotherThreadBuildsItsDispatcherOnTheLoopThreadAndOthersFollowTheLatestDispatcher()
    {
        Task? first = null;
        // A new thread is used since the main-thread mark is kept per thread. It must stay
        // unmarked, which shows that the dispatcher was not built on the caller.
        bool callerMarked = SteppedEngine.OnNewThread(() =>
        {
            first = TaskUtil.Delay(TimeSpan.Zero, null);
            return MainThreadDispatcherScript.IsMainThread;
        });
        Assert.False(callerMarked);
        engine.Step();
        Assert.True(first!.IsCompletedSuccessfully);
        var built = Assert.IsType<MainThreadDispatcher>(TaskUtil.CachedThreadDispatcher);
        Assert.NotNull(built.Script);
        Assert.True(engine.Run(() => MainThreadDispatcherScript.IsMainThread));

        Task pending = TaskUtil.Delay(TimeSpan.FromSeconds(1), null);
        var manual = new ManualThreadDispatcher(false);
        // This delay never ends here, as only one second passes; its job is to make the manual
        // dispatcher the latest one. The pending delay picks its dispatcher when its timer ends,
        // so a frame no longer completes it and only the manual queue does.
        TaskUtil.Delay(TimeSpan.FromSeconds(9), manual);
        engine.Clock.Advance(TimeSpan.FromSeconds(1));
        engine.Step();
        Assert.False(pending.IsCompleted);
        manual.ProcessQueue();
        Assert.True(pending.IsCompletedSuccessfully);
    }

    [Fact]
    public void ExclusiveRunsOfOneIdRunOneAfterAnotherAndOtherIdsStartAtOnce()
    {
        var firstWork = new TaskCompletionSource<int>();
        var started = new List<string>();
        Task<int> first = TaskUtil.RunExclusively(() => { started.Add("a1"); return firstWork.Task; }, "a");
        Task<int> second = TaskUtil.RunExclusively(() => { started.Add("a2"); return Task.FromResult(2); }, "a");
        Task other = TaskUtil.RunExclusively(() => { started.Add("b1"); return Task.CompletedTask; }, "b");
        Assert.Equal(new[] { "a1", "b1" }, started);
        Assert.True(other.IsCompletedSuccessfully);
        Assert.False(second.IsCompleted);

        // Failing the first run starts the second before SetException returns, so a fault frees
        // the id just as a success does.
        firstWork.SetException(new InvalidOperationException("first failed"));
        Assert.Equal("first failed", first.Exception!.InnerException!.Message);
        Assert.Equal(new[] { "a1", "b1", "a2" }, started);
        Assert.Equal(2, Ended.ValueOf(second));
    }

    [Fact]
    public void ExclusiveRunLastingSeveralFramesHoldsBackTheNextPiece()
    {
        var log = new List<string>();
        static System.Collections.IEnumerator Frames(List<string> log, string name, int count)
        {
            for (int i = 0; i < count; i++) { log.Add(name + i); yield return null; }
        }
        // Both runs are queued before any frame is stepped. y0 coming after x2 shows that the id
        // stays taken until the whole routine has ended, not just until it has started.
        engine.Run(() =>
        {
            TaskUtil.RunExclusively(() => TaskUtil.RunFrameRoutine(Frames(log, "x", 3)), "frames");
            TaskUtil.RunExclusively(() => TaskUtil.RunFrameRoutine(Frames(log, "y", 1)), "frames");
        });
        engine.Step(4);
        Assert.Equal(new[] { "x0", "x1", "x2", "y0" }, log);
    }

    /// <summary>
    /// A function that throws and one that returns null both give a faulted task, not an exception
    /// at the call. The next run under the same id must still go through.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AWorkFunctionThatThrowsOrGivesNoTaskFaultsItsCallerAndTheIdGoesOn(bool throws)
    {
        Task broken = TaskUtil.RunExclusively(() => throws ? throw new InvalidOperationException("bad work") : (Task)null!, "id");
        Task<int> next = TaskUtil.RunExclusively(() => Task.FromResult(5), "id");
        Assert.True(broken.IsFaulted);
        if (throws) Assert.Equal("bad work", broken.Exception!.InnerException!.Message);
        Assert.Equal(5, Ended.ValueOf(next));
    }

    [Fact]
    public void With256BusyIdsA257thIsRefusedUntilOneDrains()
    {
        var blockers = Enumerable.Range(0, 256).Select(_ => new TaskCompletionSource<bool>()).ToArray();
        for (int i = 0; i < 256; i++)
        {
            // A copy per pass, so that the lambda holds its own blocker.
            TaskCompletionSource<bool> blocker = blockers[i];
            TaskUtil.RunExclusively(() => (Task)blocker.Task, "id" + i);
        }
        // The limit counts ids, not runs, and the refusal arrives as a faulted task. A further run
        // for the busy "id3" is still accepted, and once "id0" drains, its place is free for the
        // refused id.
        Task refused = TaskUtil.RunExclusively(() => Task.CompletedTask, "one too many");
        Assert.Equal("Too many exclusive tasks are created 256", refused.Exception!.InnerException!.Message);

        Task sameId = TaskUtil.RunExclusively(() => Task.CompletedTask, "id3");
        Assert.False(sameId.IsFaulted);
        blockers[0].SetResult(true);
        Assert.True(TaskUtil.RunExclusively(() => Task.CompletedTask, "one too many").IsCompletedSuccessfully);
    }

    /// <summary>
    /// With a null id the work function itself serves as the key. The same delegate object is
    /// passed twice, so the second call waits until the gate opens.
    /// </summary>
    [Fact]
    public void WithoutAnIdOneWorkFunctionSharesOneQueue()
    {
        var gate = new TaskCompletionSource<bool>();
        int calls = 0;
        Func<Task> work = () => { calls++; return gate.Task; };
        TaskUtil.RunExclusively(work, null);
        TaskUtil.RunExclusively(work, null);
        Assert.Equal(1, calls);
        gate.SetResult(true);
        Assert.Equal(2, calls);
    }
}
