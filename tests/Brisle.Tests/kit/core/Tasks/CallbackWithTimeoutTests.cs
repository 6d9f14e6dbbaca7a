/*
 * Checks how `CallbackWithTimeout` and `Timeout` settle the race between an input task and a
 * deadline. Time is simulated: `engine.Clock.Advance` moves the clock, and `engine.Step` runs the
 * frame in which an expired deadline takes effect. When the input ends first, the outcome is there
 * as soon as the input is set, with no frame needed. xUnit builds a new instance per test, so the
 * engine and dispatcher are not shared between tests.
 */
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.core.Tasks;

[Collection("KitStatics")]
public sealed class CallbackWithTimeoutTests : IDisposable
{
    private readonly SteppedEngine engine = new();
    private readonly MainThreadDispatcher dispatcher;

    /// <summary>
    /// The dispatcher is built inside `engine.Run` so that its construction happens on the engine's
    /// main thread. The field initializer has already created the engine by then.
    /// </summary>
    public CallbackWithTimeoutTests() => dispatcher = engine.Run(() => new MainThreadDispatcher());

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Snapshot taken inside the action. `ProxyEndedBefore` holds whether the returned task had
    /// already completed when the action ran, which can't be reconstructed afterwards.
    /// </summary>
    private sealed record Call(Task Input, bool TimedOut, int Thread, bool ProxyEndedBefore);

    [Fact]
    public void ZeroTimeoutRunsTheActionWithFalseWhenTheInputEndsHoweverLateAndCompletesNormally()
    {
        var input = new TaskCompletionSource<int>();
        var calls = new List<bool>();
        Task returned = input.Task.CallbackWithTimeout((_, timedOut) => calls.Add(timedOut), 0f, dispatcher);
        // A zero timeout means no deadline, not an immediate one: an hour and ten frames pass
        // without a call.
        engine.Clock.Advance(TimeSpan.FromHours(1));
        engine.Step(10);
        Assert.Empty(calls);
        input.SetException(new InvalidOperationException("late fault"));
        Assert.Equal(new[] { false }, calls);
        // In this mode the input's fault is not copied to the returned task.
        Assert.Equal(TaskStatus.RanToCompletion, returned.Status);
    }

    public enum End { Value, Fault, Cancel }

    [Theory]
    [InlineData(End.Value)]
    [InlineData(End.Fault)]
    [InlineData(End.Cancel)]
    public void InputEndingFirstGetsFalseAndTheReturnedTaskMirrorsIt(End end)
    {
        var input = new TaskCompletionSource<int>();
        var calls = new List<Call>();
        // Declared before the call because the lambda reads it. The input must still be pending
        // when the call is made, or the action could run before the assignment and read null.
        Task? returned = null;
        returned = input.Task.CallbackWithTimeout(
            (t, timedOut) => calls.Add(new Call(t, timedOut, Environment.CurrentManagedThreadId, returned!.IsCompleted)),
            TimeSpan.FromSeconds(10), dispatcher);
        var fault = new InvalidOperationException("input fault");
        switch (end)
        {
            case End.Value: input.SetResult(3); break;
            case End.Fault: input.SetException(fault); break;
            default: input.SetCanceled(); break;
        }
        Call call = Assert.Single(calls);
        Assert.Same(input.Task, call.Input);
        Assert.False(call.TimedOut);
        Assert.False(call.ProxyEndedBefore);
        Assert.Equal(end switch { End.Value => TaskStatus.RanToCompletion, End.Fault => TaskStatus.Faulted, _ => TaskStatus.Canceled }, returned.Status);
        if (end == End.Fault) Assert.Same(fault, Ended.FaultOf(returned));

        // The delay was cancelled: its time passing later changes nothing.
        engine.Clock.Advance(TimeSpan.FromSeconds(20));
        engine.Step(3);
        Assert.Single(calls);
    }

    [Fact]
    public void TimeoutRunsTheActionOnTheMainThreadWithTheRunningInputAndCancelsTheReturnedTask()
    {
        var input = new TaskCompletionSource<int>();
        var calls = new List<Call>();
        Task? returned = null;
        returned = input.Task.CallbackWithTimeout(
            (t, timedOut) => calls.Add(new Call(t, timedOut, Environment.CurrentManagedThreadId, returned!.IsCompleted)),
            2.5f, null);
        // The deadline has passed, but the action waits for the next frame, so the list is still
        // empty until `Step`.
        engine.Clock.Advance(TimeSpan.FromSeconds(2.5));
        Assert.Empty(calls);
        engine.Step();

        Call call = Assert.Single(calls);
        Assert.True(call.TimedOut);
        Assert.False(call.Input.IsCompleted);
        Assert.Equal(engine.MainThreadId, call.Thread);
        Assert.False(call.ProxyEndedBefore);
        Assert.True(returned.IsCanceled);

        // The input loses the race here, so its late fault neither runs the action again nor
        // changes the cancelled result.
        input.SetException(new InvalidOperationException("too late"));
        Assert.Single(calls);
        Assert.True(returned.IsCanceled);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AnExceptionOfTheActionWinsBothWays(bool timesOut)
    {
        var input = new TaskCompletionSource<int>();
        var thrown = new ArgumentException("action threw");
        // Without the throw, both cases would end as cancelled, by the deadline or by the input.
        // `FaultOf` requires a faulted task, so the action's exception has to replace that
        // outcome.
        Task returned = input.Task.CallbackWithTimeout((_, _) => throw thrown, TimeSpan.FromSeconds(1), dispatcher);
        if (timesOut)
        {
            engine.Clock.Advance(TimeSpan.FromSeconds(1));
            engine.Step();
        }
        else
        {
            input.SetCanceled();
        }
        Assert.Same(thrown, Ended.FaultOf(returned));
    }

    [Fact]
    public void TimeoutGivesTheInputItselfWhenItEndsFirstAndIsCancelledOtherwise()
    {
        // The outer task succeeds with the faulted input as its value; the fault stays in the
        // inner task for the caller to inspect.
        Task faulted = Task.FromException(new InvalidOperationException());
        Task<Task> first = faulted.Timeout(TimeSpan.FromSeconds(1), dispatcher);
        Assert.Same(faulted, Ended.ValueOf(first));

        var never = new TaskCompletionSource<int>();
        Task<Task<int>> late = never.Task.Timeout(TimeSpan.FromSeconds(1), dispatcher);
        engine.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.False(late.IsCompleted);
        engine.Step();
        Assert.True(late.IsCanceled);
    }
}
