using System.Collections;
using Brisle.Platform.Engine;

namespace Welkor.Core.Tasks;

/// <summary>
/// The hidden component of a <see cref="MainThreadDispatcher"/>: drains the work handed to the main thread once
/// per frame, then pumps the dispatcher's heartbeat.
/// </summary>
public class MainThreadDispatcherScript : Component
{
    [ThreadStatic]
    private static bool isMainThread;

    private readonly object lockObj = new();
    private Queue<Action> writeQueue = new();
    private Queue<Action> readQueue = new();

    /// <summary>True on the engine loop's thread once a dispatcher was built there; never reset.</summary>
    public static bool IsMainThread
    {
        get => isMainThread;
        internal set => isMainThread = value;
    }

    public ManualHeartBeat? HeartBeat { get; set; }

    /// <summary>Runs the action now on the main thread; from any other thread, at the next frame.</summary>
    public void Invoke(Action action)
    {
        if (IsMainThread)
        {
            Run(action);
            return;
        }
        lock (lockObj) writeQueue.Enqueue(action);
    }

    public ITimer StartTimer(TimeSpan duration, Action action) => new FrameTimer(duration, action, this);

    public IEnumerator TimerRoutine(TimeSpan duration, Action action)
    {
        yield return Wait.Seconds((float)duration.TotalSeconds);
        action();
    }

    protected override void OnUpdate()
    {
        // Swapping rather than copying keeps an idle frame free of allocations and the lock short.
        lock (lockObj)
        {
            if (writeQueue.Count > 0) (writeQueue, readQueue) = (readQueue, writeQueue);
        }
        while (readQueue.Count > 0) Run(readQueue.Dequeue());
        HeartBeat?.Pump();
    }

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception)
        {
            // A throwing piece of work is dropped; the rest of the frame's work still runs.
        }
    }
}
