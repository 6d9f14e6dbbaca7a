using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Tasks;

/// <summary>
/// Runs actions strictly one at a time, in submission order, on pool threads. The chain of continuations is
/// the queue; a semaphore bounds the pending work and makes submitters wait when it is full.
/// </summary>
public class SingleThreadDispatcher : ThreadDispatcherBase
{
    private readonly object threadRunningLock = new();
    private readonly object lastTaskLock = new();
    private readonly SemaphoreSlim capacitySemaphore;
    private Thread? threadRunning;
    private Task lastTask = Task.CompletedTask;

    public SingleThreadDispatcher(int maxCapacity)
    {
        capacitySemaphore = new SemaphoreSlim(Math.Max(1, maxCapacity), Math.Max(1, maxCapacity));
    }

    /// <summary>1 while the most recently queued action has not finished, else 0.</summary>
    public int Count
    {
        get
        {
            lock (lastTaskLock) return lastTask.IsCompleted ? 0 : 1;
        }
    }

    public override void Invoke(Action action)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        Thread? running;
        lock (threadRunningLock) running = threadRunning;
        if (running == Thread.CurrentThread)
        {
            // An action handing work to its own dispatcher: run it now, or it would wait for itself. Outside
            // the lock, so other submitters are never held up by it.
            action();
            return;
        }
        capacitySemaphore.Wait();
        lock (lastTaskLock)
        {
            lastTask = lastTask.ContinueWith(_ => Step(action), CancellationToken.None,
                TaskContinuationOptions.None, TaskScheduler.Default);
            lastTask.ContinueWith(static t => _ = t.IsFaulted || t.IsCanceled ? t.Exception : null,
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }
    }

    /// <summary>Blocks until every action queued so far has run.</summary>
    public void WaitToFinish() => WaitToFinish(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// Blocks until every action queued so far has run, or until <paramref name="timeout"/> has passed.
    /// True when the queued work has finished.
    /// </summary>
    public bool WaitToFinish(TimeSpan timeout)
    {
        Task last;
        lock (lastTaskLock) last = lastTask;
        if (last.IsCompleted) return true;
        if (timeout < TimeSpan.Zero && timeout != Timeout.InfiniteTimeSpan) timeout = TimeSpan.Zero;
        try
        {
            return last.Wait(timeout);
        }
        catch (AggregateException)
        {
            // A throwing action was already dropped; the wait is only for completion.
            return true;
        }
    }

    protected override void Dispose(bool disposing)
    {
        if (disposed) return;
        if (disposing) WaitToFinish();
        disposed = true;
    }

    private void Step(Action action)
    {
        lock (threadRunningLock) threadRunning = Thread.CurrentThread;
        try
        {
            action();
        }
        finally
        {
            lock (threadRunningLock) threadRunning = null;
            capacitySemaphore.Release();
        }
    }
}
