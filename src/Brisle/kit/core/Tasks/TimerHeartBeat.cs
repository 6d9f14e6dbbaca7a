namespace Welkor.Core.Tasks;

/// <summary>A periodic platform timer whose ticks are raised on a dispatcher's thread.</summary>
public class TimerHeartBeat : IHeartBeat
{
    private readonly IThreadDispatcher threadDispatcher;
    private readonly System.Threading.ITimer timer;
    private bool disposed;

    public TimerHeartBeat(IThreadDispatcher threadDispatcher, float delaySeconds)
        : this(threadDispatcher, KitTimers.FromSeconds(delaySeconds))
    {
    }

    public TimerHeartBeat(IThreadDispatcher threadDispatcher, TimeSpan delay)
    {
        this.threadDispatcher = threadDispatcher;
        TimeSpan period = KitTimers.Clamp(delay);
        // A zero period would mean "never again" to the platform timer; tick as often as it allows instead.
        if (period == TimeSpan.Zero) period = TimeSpan.FromMilliseconds(1);
        timer = KitTimers.Provider.CreateTimer(_ => this.threadDispatcher.Invoke(Raise), null, TimeSpan.Zero, period);
    }

    public event Action? HeartBeat;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed) return;
        if (disposing) timer.Dispose();
        disposed = true;
    }

    private void Raise() => HeartBeat?.Invoke();
}
