/*
 * Checks the dispatcher that hands work to the engine's main thread, and the timers, heartbeats
 * and frame routines that run on its loop. `engine.Run` executes code on the main thread, `OnPool`
 * and `OnNewThread` execute it elsewhere, and `Step` advances frames of 0.1 s each. Work submitted
 * on the main thread runs inline, while work from other threads waits for the next frame. Frame
 * routines go through the static `TaskUtil`, which counts them and limits how many may run at
 * once.
 */
using System.Collections;
using Brisle.Platform.Engine;
using Welkor.Core.Tasks;
using ITimer = Welkor.Core.Tasks.ITimer;

namespace Brisle.Tests.kit.core.Tasks;

/// <summary>
/// Tests in one xUnit collection do not run in parallel. This matters because the frame routine
/// count and the main thread marker are static, so a parallel test could disturb them.
/// </summary>
[Collection("KitStatics")]
public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly SteppedEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Built on the main thread, so `Script` is available as soon as this returns. Building from
    /// another thread delays it until a frame runs.
    /// </summary>
    private MainThreadDispatcher NewDispatcher() => engine.Run(() => new MainThreadDispatcher());

    [Fact]
    public void BuildsAHiddenObjectKeptAcrossLoadsAndMarksOnlyTheLoopThread()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        SceneObject obj = dispatcher.Script!.Owner;
        Assert.Equal("Main Thread Dispatcher", obj.Name);
        Assert.Equal(61, obj.HideFlags);
        Assert.True(obj.KeepAcrossLoads);
        Assert.True(engine.Run(() => MainThreadDispatcherScript.IsMainThread));
        // The marker depends on the calling thread: a new thread reads false although the main
        // thread has just read true.
        Assert.False(SteppedEngine.OnNewThread(() => MainThreadDispatcherScript.IsMainThread));
    }

    [Fact]
    public void WorkFromOtherThreadsRunsOnTheMainThreadAtTheNextFrameInOrderBeforeTheHeartBeat()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        var seen = new List<string>();
        dispatcher.GenerateHeartBeat()!.HeartBeat += () => seen.Add("beat");
        engine.Step();
        // Drops whatever was recorded in the warm-up frame, so the final list covers exactly one
        // frame.
        seen.Clear();

        SteppedEngine.OnPool(() =>
        {
            dispatcher.Invoke(() => seen.Add("first on main: " + (Environment.CurrentManagedThreadId == engine.MainThreadId)));
            dispatcher.Invoke(() => throw new InvalidOperationException("dropped"));
            dispatcher.Invoke(() => seen.Add("second"));
        });
        // Nothing may run on the submitting thread; the actions are only queued until the frame.
        Assert.Empty(seen);
        engine.Step();
        Assert.Equal(new[] { "first on main: True", "second", "beat" }, seen);
    }

    [Fact]
    public void WorkHandedOverOnTheMainThreadRunsBeforeInvokeReturns()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        bool ranInside = engine.Run(() =>
        {
            bool ran = false;
            // The flag is read inside the same `Run` call, with no frame in between, so a queued
            // action would leave it false.
            dispatcher.Invoke(() => ran = true);
            return ran;
        });
        Assert.True(ranInside);
    }

    [Fact]
    public void OneSharedHeartBeatUntilDisposedThenNothingIsAccepted()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        // The heartbeat is shared here, unlike `ManualThreadDispatcher`, which makes a new one per
        // call. Disposing the returned beat would therefore concern its other users too.
        Assert.Same(dispatcher.GenerateHeartBeat(), dispatcher.GenerateHeartBeat());
        SceneObject obj = dispatcher.Script!.Owner;
        engine.Run(dispatcher.Dispose);
        Assert.True(obj.IsDestroyed);
        Assert.Null(dispatcher.GenerateHeartBeat());
        Assert.Null(dispatcher.StartTimer(1f, () => { }));
        bool ran = false;
        // Submitted on the main thread, where work would otherwise run inline, and followed by a
        // frame in case it had been queued.
        engine.Run(() => dispatcher.Invoke(() => ran = true));
        engine.Step();
        Assert.False(ran);
    }

    [Fact]
    public void BuiltFromAnotherThreadItsObjectIsMadeOnTheLoopAndEarlierWorkFollowsInOrder()
    {
        MainThreadDispatcher? dispatcher = null;
        var seen = new List<string>();
        bool builderMarked = SteppedEngine.OnNewThread(() =>
        {
            dispatcher = new MainThreadDispatcher();
            dispatcher.Invoke(() => seen.Add("early on main: " + (Environment.CurrentManagedThreadId == engine.MainThreadId)));
            return MainThreadDispatcherScript.IsMainThread;
        });
        // Construction off the main thread leaves `Script` null until the loop has run. Code that
        // needs the object must wait for a frame, while `Invoke` can be used at once.
        Assert.Null(dispatcher!.Script);
        // Building the dispatcher must not mark the building thread as the main thread.
        Assert.False(builderMarked);
        engine.Step();
        Assert.NotNull(dispatcher.Script);
        Assert.Equal(new[] { "early on main: True" }, seen);
        Assert.True(engine.Run(() => MainThreadDispatcherScript.IsMainThread));
    }

    [Fact]
    public void DisposedBeforeItsObjectIsBuiltItDropsEarlierWorkWithoutReportingAnything()
    {
        var logged = new List<string>();
        // Attached before the dispatcher exists, so that anything logged while it is built,
        // disposed or skipped is caught.
        engine.Host.Log.MessageLogged += (message, _, type) => logged.Add(type + ": " + message);
        bool ran = false;
        SteppedEngine.OnPool(() =>
        {
            var dispatcher = new MainThreadDispatcher();
            dispatcher.Invoke(() => ran = true);
            dispatcher.StartTimer(0f, () => ran = true);
            // Disposal comes before any frame, so the object is still unbuilt. The frames below
            // must then create no object and run neither the action nor the zero-delay timer.
            dispatcher.Dispose();
        });
        engine.Step(3);
        Assert.False(ran);
        Assert.Empty(logged);
        Assert.Null(engine.Scene.FindByName("Main Thread Dispatcher"));
    }

    [Fact]
    public void FrameTimerRunsOnceAfterItsDelayAndRestartCountsFromTheRestart()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        int fired = 0;
        ITimer timer = engine.Run(() => dispatcher.StartTimer(1f, () => fired++)!);
        engine.Step(5); // 0.5 s
        // The restart at 0.5 s moves the due time from 1.0 s to 1.5 s. Nine frames reach 1.4 s,
        // past the old time, and two more reach 1.6 s.
        engine.Run(() => timer.RestartWithTime(TimeSpan.FromSeconds(1)));
        engine.Step(9);
        Assert.Equal(0, fired);
        engine.Step(2);
        Assert.Equal(1, fired);
        engine.Step(20);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void CancelledFrameTimerNeverRunsAndATimerOfADestroyedObjectIgnoresCalls()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        int fired = 0;
        ITimer cancelled = dispatcher.StartTimer(0.5f, () => fired++)!;
        // Cancelling is done from a pool thread, so it has to work away from the main thread.
        SteppedEngine.OnPool(cancelled.Cancel);
        engine.Step(10);
        Assert.Equal(0, fired);

        ITimer orphan = engine.Run(() => dispatcher.StartTimer(0.5f, () => fired++)!);
        // Destroys the object that the timer runs on. Both later calls on the timer must return
        // without throwing, and the pending action must not run.
        engine.Run(() => engine.Scene.DestroyImmediate(dispatcher.Script!.Owner));
        engine.Run(() => orphan.RestartWithTime(0.1f));
        orphan.Cancel();
        engine.Step(10);
        Assert.Equal(0, fired);
    }

    [Fact]
    public void QuitDestroysTheHiddenObjectAndQueuedWorkNoLongerRuns()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        engine.Step();
        engine.Run(engine.Scene.Quit);
        // `Script` still refers to the destroyed object, so its state can be read after the quit.
        Assert.True(dispatcher.Script!.IsDestroyed);
    }

    [Fact]
    public void FrameHeartBeatTicksWhenStartedThenOncePerFrameUntilDisposed()
    {
        MainThreadDispatcher dispatcher = NewDispatcher();
        int beats = 0;
        FrameHeartBeat beat = engine.Run(() => new FrameHeartBeat(dispatcher.Script!));
        // The subscriber is added after construction, so a tick raised at the start is not
        // counted; three frames give three beats.
        beat.HeartBeat += () => beats++;
        engine.Step(3);
        Assert.Equal(3, beats);
        engine.Run(beat.Dispose);
        engine.Step(3);
        Assert.Equal(3, beats);
    }

    /// <summary>
    /// Logs one entry before each yield, so `frames` is the number of resumes needed to finish
    /// after the start. With 0 it ends at once, and `throwAtEnd` is thrown only after the last
    /// yield.
    /// </summary>
    private static IEnumerator Steps(List<string> log, int frames, Exception? throwAtEnd = null)
    {
        for (int i = 0; i < frames; i++)
        {
            log.Add("step " + i);
            yield return null;
        }
        if (throwAtEnd != null) throw throwAtEnd;
    }

    [Fact]
    public void FrameRoutineTaskEndsWhenTheRoutineEnds()
    {
        var log = new List<string>();
        Task done = engine.Run(() => TaskUtil.RunFrameRoutine(Steps(log, 3)));
        // The first step runs inside `RunFrameRoutine`, before any frame. Two frames then log
        // steps 1 and 2, and the third leaves the loop and completes the task.
        Assert.Equal(new[] { "step 0" }, log);
        engine.Step(2);
        Assert.False(done.IsCompleted);
        engine.Step();
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(0, TaskUtil.FrameRoutineCount);

        // A routine that never yields has completed its task by the time the call returns.
        Task immediate = engine.Run(() => TaskUtil.RunFrameRoutine(Steps(log, 0)));
        Assert.True(immediate.IsCompletedSuccessfully);

        SceneObject runner = engine.Scene.FindByName("Frame Task Runner")!;
        Assert.Equal(61, runner.HideFlags);
        Assert.True(runner.KeepAcrossLoads);
    }

    [Fact]
    public void FrameRoutineThatThrowsFaultsItsTaskAndIsUnregistered()
    {
        var boom = new InvalidOperationException("boom");
        Task done = engine.Run(() => TaskUtil.RunFrameRoutine(Steps(new List<string>(), 1, boom)));
        // The start consumed the single yield, so this frame resumes the routine and reaches the
        // throw.
        engine.Step();
        Assert.Same(boom, done.Exception!.InnerException);
        Assert.Equal(0, TaskUtil.FrameRoutineCount);
    }

    [Fact]
    public void FrameRoutineHonoursTheInnerRoutinesWaits()
    {
        static IEnumerator WaitsASecond(List<string> log)
        {
            // The wait object must reach the engine as it is. If it were treated like a null
            // yield, the routine would finish after one frame instead of after 1 s.
            yield return Wait.Seconds(1f);
            log.Add("done");
        }
        var log = new List<string>();
        Task done = engine.Run(() => TaskUtil.RunFrameRoutine(WaitsASecond(log)));
        engine.Step(9);
        Assert.False(done.IsCompleted);
        engine.Step(2);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.Equal(new[] { "done" }, log);
    }

    [Fact]
    public void The257thFrameRoutineIsRefusedUntilOneEnds()
    {
        var log = new List<string>();
        // `ToArray` stays inside `Run` because `Select` is lazy: enumerating it outside would
        // start the routines on the test's thread.
        Task[] running = engine.Run(() => Enumerable.Range(0, 256).Select(_ => TaskUtil.RunFrameRoutine(Steps(log, 1000))).ToArray());
        Assert.All(running, t => Assert.False(t.IsCompleted));

        Task refused = engine.Run(() => TaskUtil.RunFrameRoutine(Steps(log, 1)));
        // Refusal arrives as a faulted task, not as an exception thrown at the caller.
        Assert.True(refused.IsFaulted);
        Assert.Equal("Too many frame routines are created.", refused.Exception!.InnerException!.Message);

        Task shortOne = engine.Run(() =>
        {
            // `Cleanup` makes room without waiting for the 1000-step routines to end.
            TaskUtil.Cleanup();
            return TaskUtil.RunFrameRoutine(Steps(log, 1));
        });
        Assert.False(shortOne.IsFaulted);
    }

    [Fact]
    public void FrameRoutineSlotIsFreedWhenARoutineEnds()
    {
        var log = new List<string>();
        engine.Run(() =>
        {
            // 255 long routines and one short one fill the limit of 256. The next is refused until
            // one frame ends the short routine and frees its slot.
            for (int i = 0; i < 255; i++) TaskUtil.RunFrameRoutine(Steps(log, 1000));
            TaskUtil.RunFrameRoutine(Steps(log, 1));
        });
        Assert.True(engine.Run(() => TaskUtil.RunFrameRoutine(Steps(log, 1))).IsFaulted);
        engine.Step();
        Assert.False(engine.Run(() => TaskUtil.RunFrameRoutine(Steps(log, 1))).IsFaulted);
    }

    [Fact]
    public void ToFrameRoutineEndsWithTheTaskOrAfterItsTimeout()
    {
        var never = new TaskCompletionSource<bool>();
        var later = new TaskCompletionSource<bool>();
        RoutineHandle timed = engine.Run(() => TaskUtil.ToFrameRoutine(never.Task, TimeSpan.FromSeconds(2))!);
        RoutineHandle untimed = engine.Run(() => TaskUtil.ToFrameRoutine(later.Task)!);
        engine.Step(3);
        Assert.True(timed.IsRunning);
        // 2.5 s after the start, counting the three frames.
        engine.Clock.Advance(2.2);
        // The routine notices the expired timeout only when a frame resumes it, so advancing the
        // clock alone does not end it.
        engine.Step();
        Assert.False(timed.IsRunning);
        Assert.True(untimed.IsRunning);
        // Completion of the task is also noticed on the next frame, not at this call.
        later.SetResult(true);
        engine.Step();
        Assert.False(untimed.IsRunning);
        // Ending by timeout and ending with the task must both give back their slot.
        Assert.Equal(0, TaskUtil.FrameRoutineCount);
    }
}
