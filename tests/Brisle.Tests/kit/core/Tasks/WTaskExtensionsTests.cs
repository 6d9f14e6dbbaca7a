/*
 * Tests the extension methods that attach callbacks to tasks, forward or log errors, copy results,
 * unwrap nested tasks and keep callback traces. The main theory crosses operation, input state,
 * callback shape, input type, throwing and explicit target; Call and CallTyped turn a row into the
 * matching overload, and Body records what the callback saw. The remaining tests cover what the
 * table leaves out, such as late inner tasks, threads and tracing. Callbacks run synchronously, so
 * results can be checked right after the input ends. Tracing is static state that a test switches
 * on and Dispose resets.
 */
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Core.WLogger;

namespace Brisle.Tests.kit.core.Tasks;

[Collection("KitStatics")]
public sealed class WTaskExtensionsTests : IDisposable
{
    private static readonly Logger Log = new("tests");

    public void Dispose()
    {
        // If tracing stayed on, later tests would get callback errors wrapped in a
        // CallbackException and their checks for the same exception object would fail.
        WTaskExtensions.EnableCallbackException = false;
        WTaskExtensions.ClearCallbackTraces();
    }

    /// <summary>
    /// Matrix lists the members of these enums by itself, but Call and CallTyped end in catch-all
    /// arms for the logging operation. A new operation would silently run those arms until it gets
    /// its own.
    /// </summary>
    public enum Op { Callback, OrForward, AndForward, OrLog }
    public enum In { Value, Fault, Cancel }
    public enum Shape { Action, Value, TaskReturning, TaskOfValue }

    /// <summary>
    /// One shared instance, so tests can check by reference that the very same exception was passed
    /// on rather than a copy or a wrapper.
    /// </summary>
    private static readonly InvalidOperationException InputFault = new("input fault");

    /// <summary>
    /// The typed flag decides the runtime type of the task, which Call later tests to choose
    /// between the two tables. All inputs have already ended, so a callback runs while it is being
    /// attached.
    /// </summary>
    private static Task MakeInput(In state, bool typed) => (state, typed) switch
    {
        (In.Value, true) => Task.FromResult(7),
        (In.Value, false) => Task.CompletedTask,
        (In.Fault, true) => Task.FromException<int>(InputFault),
        (In.Fault, false) => Task.FromException(InputFault),
        (_, true) => Task.FromCanceled<int>(new CancellationToken(true)),
        _ => Task.FromCanceled(new CancellationToken(true)),
    };

    /// <summary>What the user's callback does: record the task it saw, then return or throw.</summary>
    private sealed class Body(Exception? toThrow)
    {
        public Task? Seen;
        /// <summary>
        /// Raised before the throw, so a callback that fails still counts as run.
        /// </summary>
        public int Runs;

        public void Run(Task t)
        {
            Seen = t;
            Runs++;
            if (toThrow != null) throw toThrow;
        }
    }

    /// <summary>Calls the overload that the operation, input type, shape and target form name.</summary>
    private static Task Call(Op op, Task input, Shape shape, bool target, Body body)
    {
        // Overloads are chosen at compile time from the declared type, so a Task<int> has to go to
        // a method that declares it as such. Left here, it would be bound as a plain Task.
        if (input is Task<int> typed) return CallTyped(op, typed, shape, target, body);
        // At most one of the two sources is used per call: actions and plain-task callbacks
        // complete the bool one, callbacks with a value the int one. Without a target both are
        // null and the shorter overload is called.
        TaskCompletionSource<bool>? boolTarget = target ? new() : null;
        TaskCompletionSource<int>? intTarget = target ? new() : null;
        return (op, shape) switch
        {
            (Op.Callback, Shape.Action) => input.Callback(t => body.Run(t)),
            (Op.Callback, Shape.Value) => input.Callback(t => { body.Run(t); return 42; }),
            (Op.Callback, Shape.TaskReturning) => input.Callback(t => { body.Run(t); return Task.CompletedTask; }),
            (Op.Callback, Shape.TaskOfValue) => input.Callback(t => { body.Run(t); return Task.FromResult(42); }),
            (Op.OrForward, Shape.Action) => target ? input.CallbackOrForwardErrors(t => body.Run(t), boolTarget!) : input.CallbackOrForwardErrors(t => body.Run(t)),
            (Op.OrForward, Shape.Value) => target ? input.CallbackOrForwardErrors(t => { body.Run(t); return 42; }, intTarget!) : input.CallbackOrForwardErrors(t => { body.Run(t); return 42; }),
            (Op.OrForward, Shape.TaskReturning) => target ? input.CallbackOrForwardErrors(t => { body.Run(t); return Task.CompletedTask; }, boolTarget!) : input.CallbackOrForwardErrors(t => { body.Run(t); return Task.CompletedTask; }),
            (Op.OrForward, _) => target ? input.CallbackOrForwardErrors(t => { body.Run(t); return Task.FromResult(42); }, intTarget!) : input.CallbackOrForwardErrors(t => { body.Run(t); return Task.FromResult(42); }),
            (Op.AndForward, Shape.Action) => target ? input.CallbackAndForwardErrors(t => body.Run(t), boolTarget!) : input.CallbackAndForwardErrors(t => body.Run(t)),
            (Op.AndForward, Shape.Value) => target ? input.CallbackAndForwardErrors(t => { body.Run(t); return 42; }, intTarget!) : input.CallbackAndForwardErrors(t => { body.Run(t); return 42; }),
            (Op.AndForward, Shape.TaskReturning) => target ? input.CallbackAndForwardErrors(t => { body.Run(t); return Task.CompletedTask; }, boolTarget!) : input.CallbackAndForwardErrors(t => { body.Run(t); return Task.CompletedTask; }),
            (Op.AndForward, _) => target ? input.CallbackAndForwardErrors(t => { body.Run(t); return Task.FromResult(42); }, intTarget!) : input.CallbackAndForwardErrors(t => { body.Run(t); return Task.FromResult(42); }),
            (_, Shape.Action) => target ? input.CallbackOrLogErrors(t => body.Run(t), Log, "x", boolTarget!) : input.CallbackOrLogErrors(t => body.Run(t), Log, "x"),
            (_, Shape.Value) => target ? input.CallbackOrLogErrors(t => { body.Run(t); return 42; }, Log, "x", intTarget!) : input.CallbackOrLogErrors(t => { body.Run(t); return 42; }, Log, "x"),
            (_, Shape.TaskReturning) => target ? input.CallbackOrLogErrors(t => { body.Run(t); return Task.CompletedTask; }, Log, "x", boolTarget!) : input.CallbackOrLogErrors(t => { body.Run(t); return Task.CompletedTask; }, Log, "x"),
            _ => target ? input.CallbackOrLogErrors(t => { body.Run(t); return Task.FromResult(42); }, Log, "x", intTarget!) : input.CallbackOrLogErrors(t => { body.Run(t); return Task.FromResult(42); }, Log, "x"),
        };
    }

    /// <summary>
    /// The arms read the same as in Call, but the receiver is declared as Task&lt;int&gt;, so the
    /// compiler binds them for a typed input. A change to one table belongs in the other too, or
    /// the typed and untyped rows stop testing the same thing.
    /// </summary>
    private static Task CallTyped(Op op, Task<int> input, Shape shape, bool target, Body body)
    {
        TaskCompletionSource<bool>? boolTarget = target ? new() : null;
        TaskCompletionSource<int>? intTarget = target ? new() : null;
        return (op, shape) switch
        {
            (Op.Callback, Shape.Action) => input.Callback(t => body.Run(t)),
            (Op.Callback, Shape.Value) => input.Callback(t => { body.Run(t); return 42; }),
            (Op.Callback, Shape.TaskReturning) => input.Callback(t => { body.Run(t); return Task.CompletedTask; }),
            (Op.Callback, Shape.TaskOfValue) => input.Callback(t => { body.Run(t); return Task.FromResult(42); }),
            (Op.OrForward, Shape.Action) => target ? input.CallbackOrForwardErrors(t => body.Run(t), boolTarget!) : input.CallbackOrForwardErrors(t => body.Run(t)),
            (Op.OrForward, Shape.Value) => target ? input.CallbackOrForwardErrors(t => { body.Run(t); return 42; }, intTarget!) : input.CallbackOrForwardErrors(t => { body.Run(t); return 42; }),
            (Op.OrForward, Shape.TaskReturning) => target ? input.CallbackOrForwardErrors(t => { body.Run(t); return Task.CompletedTask; }, boolTarget!) : input.CallbackOrForwardErrors(t => { body.Run(t); return Task.CompletedTask; }),
            (Op.OrForward, _) => target ? input.CallbackOrForwardErrors(t => { body.Run(t); return Task.FromResult(42); }, intTarget!) : input.CallbackOrForwardErrors(t => { body.Run(t); return Task.FromResult(42); }),
            (Op.AndForward, Shape.Action) => target ? input.CallbackAndForwardErrors(t => body.Run(t), boolTarget!) : input.CallbackAndForwardErrors(t => body.Run(t)),
            (Op.AndForward, Shape.Value) => target ? input.CallbackAndForwardErrors(t => { body.Run(t); return 42; }, intTarget!) : input.CallbackAndForwardErrors(t => { body.Run(t); return 42; }),
            (Op.AndForward, Shape.TaskReturning) => target ? input.CallbackAndForwardErrors(t => { body.Run(t); return Task.CompletedTask; }, boolTarget!) : input.CallbackAndForwardErrors(t => { body.Run(t); return Task.CompletedTask; }),
            (Op.AndForward, _) => target ? input.CallbackAndForwardErrors(t => { body.Run(t); return Task.FromResult(42); }, intTarget!) : input.CallbackAndForwardErrors(t => { body.Run(t); return Task.FromResult(42); }),
            (_, Shape.Action) => target ? input.CallbackOrLogErrors(t => body.Run(t), Log, "x", boolTarget!) : input.CallbackOrLogErrors(t => body.Run(t), Log, "x"),
            (_, Shape.Value) => target ? input.CallbackOrLogErrors(t => { body.Run(t); return 42; }, Log, "x", intTarget!) : input.CallbackOrLogErrors(t => { body.Run(t); return 42; }, Log, "x"),
            (_, Shape.TaskReturning) => target ? input.CallbackOrLogErrors(t => { body.Run(t); return Task.CompletedTask; }, Log, "x", boolTarget!) : input.CallbackOrLogErrors(t => { body.Run(t); return Task.CompletedTask; }, Log, "x"),
            _ => target ? input.CallbackOrLogErrors(t => { body.Run(t); return Task.FromResult(42); }, Log, "x", intTarget!) : input.CallbackOrLogErrors(t => { body.Run(t); return Task.FromResult(42); }, Log, "x"),
        };
    }

    /// <summary>
    /// Callback has no overload with a target here, so it gets only the rows without one. That
    /// makes 3 states x 4 shapes x 2 x 2 = 48 rows for Callback and 96 for each of the other three
    /// operations, 336 in all.
    /// </summary>
    public static IEnumerable<object[]> Matrix()
    {
        foreach (Op op in Enum.GetValues<Op>())
            foreach (In state in Enum.GetValues<In>())
                foreach (Shape shape in Enum.GetValues<Shape>())
                    foreach (bool typed in new[] { false, true })
                        foreach (bool throws in new[] { false, true })
                            foreach (bool target in op == Op.Callback ? new[] { false } : new[] { false, true })
                                yield return new object[] { op, state, shape, typed, throws, target };
    }

    [Theory]
    [MemberData(nameof(Matrix))]
    public void EveryOperationEndsItsReturnedTaskByTheTable(Op op, In state, Shape shape, bool typed, bool throws, bool target)
    {
        // Made anew per row and of another type than the input fault, so an error from the
        // callback cannot be mistaken for one from the input.
        var thrown = new ArgumentException("callback threw");
        var body = new Body(throws ? thrown : null);
        Task input = MakeInput(state, typed);
        Task returned = Call(op, input, shape, target, body);

        // Plain Callback runs whatever way the input ended; the other three skip the callback on a
        // fault or cancellation and pass that end on. For a faulted input and a callback giving
        // 42, Callback returns 42 while the others return the input fault.
        bool forwards = op != Op.Callback;
        if (forwards && state == In.Cancel)
        {
            Assert.Equal(0, body.Runs);
            Assert.True(returned.IsCanceled);
            return;
        }
        if (forwards && state == In.Fault)
        {
            Assert.Equal(0, body.Runs);
            Assert.Same(InputFault, Ended.FaultOf(returned));
            return;
        }
        Assert.Equal(1, body.Runs);
        // The callback must get the input task itself, since for Callback that is how it learns of
        // a fault or cancellation.
        Assert.Same(input, body.Seen);
        if (throws)
        {
            // The exception arrives unwrapped because tracing is off in this test.
            Assert.Same(thrown, Ended.FaultOf(returned));
            return;
        }
        Assert.Equal(TaskStatus.RanToCompletion, returned.Status);
        // The other two shapes produce no value of the caller's, so only their status is checked.
        if (shape is Shape.Value or Shape.TaskOfValue) Assert.Equal(42, Ended.ValueOf((Task<int>)returned));
    }

    /// <summary>
    /// The returned task must take its end from the callback's task, not from the callback having
    /// returned. Completing the input therefore leaves both followers open, and only the end of the
    /// inner task settles them, with the same status.
    /// </summary>
    [Theory]
    [InlineData(In.Value, TaskStatus.RanToCompletion)]
    [InlineData(In.Fault, TaskStatus.Faulted)]
    [InlineData(In.Cancel, TaskStatus.Canceled)]
    public void TaskReturningCallbacksAreFollowedUntilTheirTaskEnds(In innerEnd, TaskStatus expected)
    {
        var inner = new TaskCompletionSource<int>();
        var input = new TaskCompletionSource<bool>();
        Task<int> typedFollow = input.Task.Callback(_ => inner.Task);
        // The cast makes this a callback that returns a plain Task, so the untyped way of
        // following is covered as well.
        Task plainFollow = input.Task.CallbackOrForwardErrors(_ => (Task)inner.Task);
        input.SetResult(true);
        Assert.False(typedFollow.IsCompleted);
        Assert.False(plainFollow.IsCompleted);
        switch (innerEnd)
        {
            case In.Value: inner.SetResult(9); break;
            case In.Fault: inner.SetException(InputFault); break;
            default: inner.SetCanceled(); break;
        }
        Assert.Equal(expected, typedFollow.Status);
        Assert.Equal(expected, plainFollow.Status);
        if (expected == TaskStatus.RanToCompletion) Assert.Equal(9, Ended.ValueOf(typedFollow));
        if (expected == TaskStatus.Faulted) Assert.Same(InputFault, Ended.FaultOf(plainFollow));
    }

    /// <summary>
    /// Attached to an ended task, the callback runs before the call returns. Attached to a pending
    /// one, it runs inside SetResult on whichever thread calls that.
    /// </summary>
    [Fact]
    public void ContinuationsRunOnTheCompletingThreadOrAtOnceWhenAttachedToAnEndedTask()
    {
        int attachingThread = Environment.CurrentManagedThreadId;
        int? ranOn = null;
        Task.CompletedTask.Callback(_ => ranOn = Environment.CurrentManagedThreadId);
        Assert.Equal(attachingThread, ranOn);

        var pending = new TaskCompletionSource<bool>();
        pending.Task.Callback(_ => ranOn = Environment.CurrentManagedThreadId);
        int completer = 0;
        var thread = new Thread(() => { completer = Environment.CurrentManagedThreadId; pending.SetResult(true); });
        thread.Start();
        thread.Join();
        // The first half left the attaching thread's id in ranOn, so this would also fail if the
        // second callback had not run.
        Assert.Equal(completer, ranOn);
    }

    [Fact]
    public void ATargetEndedElsewhereFirstIsLeftAlone()
    {
        var input = new TaskCompletionSource<int>();
        var target = new TaskCompletionSource<int>();
        Task<int> returned = input.Task.CallbackOrForwardErrors(t => t.Result * 2, target);
        Assert.Same(target.Task, returned);
        // The target is settled before the input ends. The callback would then give 5 * 2 = 10,
        // which must neither replace the -1 nor make the input's SetResult throw.
        target.SetResult(-1);
        input.SetResult(5);
        Assert.Equal(-1, Ended.ValueOf(target.Task));

        var faultTarget = new TaskCompletionSource<bool>();
        Task.FromException(InputFault).CallbackOrForwardErrors(_ => { }, faultTarget);
        Assert.Same(InputFault, Ended.FaultOf(faultTarget.Task));
    }

    /// <summary>
    /// An unsuccessful result skips the callback and ends the task with false rather than with a
    /// fault. In both cases the result is marked as checked.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void CallbackOrLogIfUnsuccessfulRunsOnlyForASuccessfulResult(bool successful, bool expectedValue)
    {
        Result value = successful ? Result.Success() : Result.Error("bad", null!, null!, null!);
        int runs = 0;
        var target = new TaskCompletionSource<bool>();
        Task returned = Task.FromResult(value).CallbackOrLogIfUnsuccessful(_ => runs++, Log, "x", target);
        Assert.Same(target.Task, returned);
        Assert.Equal(expectedValue, Ended.ValueOf(target.Task));
        Assert.True(value.IsErrorChecked);

        var inner = new TaskCompletionSource<bool>();
        Task followed = Task.FromResult(value).CallbackOrLogIfUnsuccessful(_ => { runs++; return inner.Task; }, Log, "x");
        // With a successful result the task waits for the callback's inner task. Otherwise it has
        // already ended with false, and completing the inner task below changes nothing.
        Assert.Equal(successful, !followed.IsCompleted);
        inner.SetResult(true);
        Assert.Equal(expectedValue, Ended.ValueOf((Task<bool>)followed));
        // Two calls were made on the same result, so the callback ran twice or not at all.
        Assert.Equal(successful ? 2 : 0, runs);
    }

    /// <summary>
    /// Logging sits in the chain without changing it: the same result object, the same exception or
    /// the cancellation comes out again. Reading the error for the log is enough to mark the result
    /// as checked.
    /// </summary>
    [Fact]
    public void LogIfAnyErrorsPassesTheValueOnAndMarksAResultChecked()
    {
        Result error = Result.Error("bad", null!, null!, null!);
        Assert.False(error.IsErrorChecked);
        Task<Result> passed = Task.FromResult(error).LogIfAnyErrors(Log, "x");
        Assert.Same(error, Ended.ValueOf(passed));
        Assert.True(error.IsErrorChecked);
        Assert.Same(InputFault, Ended.FaultOf(Task.FromException(InputFault).LogIfAnyErrors(Log, "x")));
        Assert.True(Task.FromCanceled<int>(new CancellationToken(true)).LogIfAnyErrors(Log, "x").IsCanceled);
    }

    [Fact]
    public void MarshalResultsCopiesEachEndState()
    {
        var typed = new TaskCompletionSource<int>();
        WTaskExtensions.MarshalResults(typed, Task.FromResult(3));
        Assert.Equal(3, Ended.ValueOf(typed.Task));

        var otherType = new TaskCompletionSource<int>();
        WTaskExtensions.MarshalResults(otherType, Task.FromResult("text"));
        // A source of another result type counts as a success, and the target gets the default of
        // its own type, here 0, rather than a fault.
        Assert.Equal(0, Ended.ValueOf(otherType.Task));

        var canceled = new TaskCompletionSource<int>();
        WTaskExtensions.MarshalResults(canceled, Task.FromCanceled(new CancellationToken(true)));
        Assert.True(canceled.Task.IsCanceled);

        var faulted = new TaskCompletionSource<int>();
        WTaskExtensions.MarshalResults(faulted, Task.FromException(InputFault));
        Assert.Same(InputFault, Ended.FaultOf(faulted.Task));

        // The source must have ended before the call. A running one is refused by an exception to
        // the caller, not by a fault in the target.
        var error = Assert.Throws<InvalidOperationException>(() => WTaskExtensions.MarshalResults(new TaskCompletionSource<int>(), new TaskCompletionSource<int>().Task));
        Assert.Equal("The source task was not completed", error.Message);
    }

    /// <summary>
    /// Named methods, because the trace prints the type and method name of a callback and the
    /// expected text has to spell them out.
    /// </summary>
    private static void FirstTraced(Task t) { }
    private static void SecondTraced(Task t) { }
    private static void NestedTraced(Task t) { }

    [Fact]
    public void TraceListsTheCallbacksOfATaskAndNestedBelowThemThoseOfTheirReturnedTasks()
    {
        WTaskExtensions.EnableCallbackException = true;
        var input = new TaskCompletionSource();
        input.Task.Callback(FirstTraced);
        Task second = input.Task.Callback(SecondTraced);
        // Attached to the task that the second callback returned, not to the input, and therefore
        // printed one tab deeper under SecondTraced.
        second.Callback(NestedTraced);
        string type = typeof(WTaskExtensionsTests).FullName!;
        Assert.Equal("Callback trace:\n" +
                     "\t" + type + ".FirstTraced\n" +
                     "\t" + type + ".SecondTraced\n" +
                     "\t\t" + type + ".NestedTraced\n",
            WTaskExtensions.GetCallbackTrace(input.Task));
        // Ending the input also runs the nested callback inside this call, so the registry must be
        // empty right afterwards.
        input.SetResult();
        Assert.Equal(0, WTaskExtensions.CallbackInfosCount);
    }

    [Fact]
    public void WithTracingOnACallbackErrorIsWrappedOnceAndTheRegistryHoldsAtMost256Tasks()
    {
        WTaskExtensions.EnableCallbackException = true;
        var input = new TaskCompletionSource<bool>();
        Task failing = input.Task.Callback(_ => throw InputFault);
        // The wrapped error passes through a second traced step here and must come out as the same
        // object, not wrapped again.
        Task forwarded = failing.CallbackOrForwardErrors(_ => { });
        input.SetResult(true);
        var wrapped = Assert.IsType<CallbackException>(Ended.FaultOf(failing));
        Assert.Same(InputFault, wrapped.InnerException);
        Assert.StartsWith("Callback trace:\n", wrapped.Message);
        Assert.Same(wrapped, Ended.FaultOf(forwarded));

        // One task more than the registry holds. The entries of the two tasks above are gone by
        // now, so the first 256 fill it and the last, at index 256, has a trace with only the
        // heading.
        var pending = Enumerable.Range(0, 257).Select(_ => new TaskCompletionSource()).ToArray();
        foreach (var p in pending) p.Task.Callback(FirstTraced);
        Assert.Equal(256, WTaskExtensions.CallbackInfosCount);
        Assert.Equal("Callback trace:\n", WTaskExtensions.GetCallbackTrace(pending[256].Task));
        // Ending a task removes its entry, and a task that was never registered must not upset the
        // count.
        foreach (var p in pending) p.SetResult();
        Assert.Equal(0, WTaskExtensions.CallbackInfosCount);
    }

    /// <summary>
    /// The outer task's fault or cancellation is used when there is no inner task to follow;
    /// otherwise the inner task decides. An outer task that succeeds with null as its inner task
    /// gives an InvalidOperationException fault instead of never ending.
    /// </summary>
    [Fact]
    public void SynchronousUnwrapForwardsTheOuterOrTheInnerEnd()
    {
        Assert.Same(InputFault, Ended.FaultOf(Task.FromException<Task<int>>(InputFault).SynchronousUnwrap()));
        Assert.True(Task.FromCanceled<Task>(new CancellationToken(true)).SynchronousUnwrap().IsCanceled);
        Assert.Equal(4, Ended.ValueOf(Task.FromResult(Task.FromResult(4)).SynchronousUnwrap()));
        Assert.IsType<InvalidOperationException>(Ended.FaultOf(Task.FromResult<Task>(null!).SynchronousUnwrap()));
    }
}
