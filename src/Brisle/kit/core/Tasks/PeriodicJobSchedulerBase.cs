/*
 * Defines the start, stop and event contract of a periodic scheduler; public Dispose calls the
 * subclass's Dispose(true) and then suppresses finalization, so cleanup belongs in that overload.
 */
namespace Welkor.Core.Tasks;

public abstract class PeriodicJobSchedulerBase : IDisposable
{
    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract bool Start(TimeSpan? initialDelay = null);

    public abstract bool Stop();

    public abstract TimeSpan Interval { get; set; }

    public abstract PeriodicJobSchedulerState State { get; }

    public abstract event EventHandler<PeriodicJobSchedulerUpdateEventArgs>? OnUpdate;

    protected abstract void Dispose(bool disposing);
}
