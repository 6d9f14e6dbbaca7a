using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Brisle.Platform.Engine;
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.core.Tasks;

/// <summary>
/// A scene on its own "main" thread, stepped on request, with one manual clock for frames, platform timers and "now".
/// Each instance has a new thread, so the kit's thread-static main-thread mark never carries over; disposing
/// it clears the kit's statics.
/// </summary>
internal sealed class SteppedEngine : IDisposable
{
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "brisle-kit-" + Guid.NewGuid().ToString("N"));

    public SteppedEngine()
    {
        // The tests hand work over from their own thread and expect it queued for the engine's thread; a test
        // thread that an earlier test's scene marked as a main thread would run it inline instead. That scene
        // is gone, so the mark is stale.
        MainThreadDispatcherScript.IsMainThread = false;
        Clock = new ManualClock();
        Host = new HostContext(dataPath, Clock);
        Brisle.Platform.Engine.Host.SetDefault(Host);
        thread = new Thread(Loop) { IsBackground = true, Name = "engine main" };
        thread.Start();
        Scene = Run(() => new Scene(Host));
    }

    public HostContext Host { get; }
    public ManualClock Clock { get; }
    public Scene Scene { get; }
    public int MainThreadId => thread.ManagedThreadId;

    public void Run(Action action) => Run(() => { action(); return 0; });

    public T Run<T>(Func<T> function)
    {
        T result = default!;
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try { result = function(); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        });
        done.Wait();
        if (error != null) ExceptionDispatchInfo.Throw(error);
        return result;
    }

    /// <summary>Steps frames of <paramref name="delta"/> seconds on the main thread.</summary>
    public void Step(int frames = 1, float delta = 0.1f) => Run(() => Scene.StepFrames(frames, delta));

    /// <summary>Runs the action on a pool thread and waits for it.</summary>
    public static void OnPool(Action action)
    {
        Exception? error = null;
        using var done = new ManualResetEventSlim();
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { action(); }
            catch (Exception e) { error = e; }
            finally { done.Set(); }
        }, null);
        done.Wait();
        if (error != null) ExceptionDispatchInfo.Throw(error);
    }

    /// <summary>Runs the function on a thread of its own, which no earlier test can have marked, and waits for it.</summary>
    public static T OnNewThread<T>(Func<T> function)
    {
        T result = default!;
        Exception? error = null;
        var other = new Thread(() =>
        {
            try { result = function(); }
            catch (Exception e) { error = e; }
        });
        other.Start();
        other.Join();
        if (error != null) ExceptionDispatchInfo.Throw(error);
        return result;
    }

    public void Dispose()
    {
        Run(TaskUtil.Cleanup);
        TaskUtil.ForgetCachedThreadDispatcher();
        WTaskExtensions.EnableCallbackException = false;
        WTaskExtensions.ClearCallbackTraces();
        work.CompleteAdding();
        thread.Join();
        Brisle.Platform.Engine.Host.SetDefault(null!);
        try { Directory.Delete(dataPath, true); }
        catch (IOException) { }
    }

    private void Loop()
    {
        foreach (Action next in work.GetConsumingEnumerable()) next();
    }
}
