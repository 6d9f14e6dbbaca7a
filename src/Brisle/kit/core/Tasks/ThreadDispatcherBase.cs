using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Tasks;

public abstract class ThreadDispatcherBase : IThreadDispatcher
{
    /// <summary>Seconds between the beats of a generated heartbeat.</summary>
    private const float HeartBeatIntervalSeconds = 0.1f;

    protected bool disposed;

    public abstract void Invoke(Action action);

    public virtual ITimer? StartTimer(float delaySeconds, Action action) =>
        StartTimer(KitTimers.FromSeconds(delaySeconds), action);

    /// <summary>A one-shot timer on the platform's timers that hands its action to this dispatcher when it fires.</summary>
    public virtual ITimer? StartTimer(TimeSpan delay, Action action)
    {
        if (!Preconditions.False(disposed, "disposed")) return null;
        return new ThreadedTimer(delay, () => Invoke(action));
    }

    /// <summary>A new heartbeat that beats at once and then every <see cref="HeartBeatIntervalSeconds"/> through this dispatcher.</summary>
    public virtual IHeartBeat? GenerateHeartBeat()
    {
        if (!Preconditions.False(disposed, "disposed")) return null;
        return new TimerHeartBeat(this, HeartBeatIntervalSeconds);
    }

    protected abstract void Dispose(bool disposing);

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }
}
