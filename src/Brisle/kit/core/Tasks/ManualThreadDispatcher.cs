using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Tasks;

/// <summary>Queues actions until its owner calls <see cref="ProcessQueue"/>; optionally runs inline on its own thread.</summary>
public class ManualThreadDispatcher : ThreadDispatcherBase
{
    private readonly object lockObj = new();
    private readonly Queue<Action> queuedActions = new();
    private readonly Thread? thread;

    public ManualThreadDispatcher(bool invokeOnThisThread)
    {
        if (invokeOnThisThread) thread = Thread.CurrentThread;
    }

    public bool HasQueuedActions
    {
        get
        {
            lock (lockObj) return queuedActions.Count > 0;
        }
    }

    public override void Invoke(Action action)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        if (thread != null && thread == Thread.CurrentThread)
        {
            Run(action);
            return;
        }
        lock (lockObj) queuedActions.Enqueue(action);
    }

    /// <summary>Runs queued actions until the queue is empty, including those queued meanwhile.</summary>
    public void ProcessQueue()
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        while (true)
        {
            Action next;
            lock (lockObj)
            {
                if (queuedActions.Count == 0) return;
                next = queuedActions.Dequeue();
            }
            Run(next);
        }
    }

    protected override void Dispose(bool disposing) => disposed = true;

    private static void Run(Action action)
    {
        try
        {
            action();
        }
        catch (Exception)
        {
            // Dropped like every dispatcher's throwing action.
        }
    }
}
