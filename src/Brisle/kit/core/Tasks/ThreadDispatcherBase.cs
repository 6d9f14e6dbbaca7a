namespace Welkor.Core.Tasks;

public abstract class ThreadDispatcherBase : IThreadDispatcher
{
    protected bool disposed;

    public abstract void Invoke(Action action);

    public abstract ITimer? StartTimer(float delaySeconds, Action action);

    public virtual ITimer? StartTimer(TimeSpan delay, Action action) => StartTimer((float)delay.TotalSeconds, action);

    public abstract IHeartBeat? GenerateHeartBeat();

    protected abstract void Dispose(bool disposing);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
