/*
 * Runs an action once after a delay that can be cancelled or restarted. Construction arms the
 * timer at once; a restart drops the current platform timer and creates another. The timer field,
 * guarded by gate, marks the only schedule allowed to fire, and null means none is pending.
 */
using System.Runtime.CompilerServices;
using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Tasks;

/// <summary>A one-shot timer on the platform's timer service; its action runs on a pool thread.</summary>
public class ThreadedTimer : ITimer, IDisposable
{
    private readonly object gate = new();
    private readonly Action action;
    private System.Threading.ITimer? timer;
    private bool disposed;

    public ThreadedTimer(float delaySeconds, Action action) : this(KitTimers.FromSeconds(delaySeconds), action)
    {
    }

    public ThreadedTimer(TimeSpan delay, Action action)
    {
        this.action = action;
        Schedule(delay);
    }

    public void Cancel()
    {
        // Cancelling leaves the object usable for a restart; disposal does not.
        if (!Preconditions.False(disposed, "disposed")) return;
        CancelCurrent();
    }

    public void RestartWithTime(float newTime) => RestartWithTime(KitTimers.FromSeconds(newTime));

    public void RestartWithTime(TimeSpan newTime)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        CancelCurrent();
        Schedule(newTime);
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed) return;
        if (disposing) CancelCurrent();
        disposed = true;
    }

    private void CancelCurrent()
    {
        lock (gate)
        {
            timer?.Dispose();
            timer = null;
        }
    }

    private void Schedule(TimeSpan delay)
    {
        // Each schedule owns its own platform timer, so a callback of a cancelled one cannot fire the new one.
        var holder = new StrongBox<System.Threading.ITimer?>();
        // Created unarmed, so the callback cannot run before holder and the timer field are set.
        System.Threading.ITimer created = KitTimers.Provider.CreateTimer(_ =>
        {
            lock (gate)
            {
                // A cancel or restart got to the gate first, so this firing is dropped.
                if (timer == null || !ReferenceEquals(timer, holder.Value)) return;
                timer.Dispose();
                timer = null;
            }
            // Outside the gate, so a long action does not hold up Cancel on another thread.
            action();
        }, null, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        lock (gate)
        {
            holder.Value = created;
            timer = created;
        }
        created.Change(KitTimers.Clamp(delay), Timeout.InfiniteTimeSpan);
    }
}
