using Welkor.Core.ErrorHandling;

namespace Welkor.Core.Tasks;

/// <summary>Runs every action at once on the calling thread; its timers fire on pool threads.</summary>
public class ImmediateThreadDispatcher : ThreadDispatcherBase
{
    public override void Invoke(Action action)
    {
        if (!Preconditions.False(disposed, "disposed")) return;
        try
        {
            action();
        }
        catch (Exception)
        {
            // Dropped like every dispatcher's throwing action.
        }
    }

    public override ITimer? StartTimer(TimeSpan delay, Action action)
    {
        if (!Preconditions.False(disposed, "disposed")) return null;
        // The action runs on the timer's pool thread; contain it there as Invoke would.
        return new ThreadedTimer(delay, () =>
        {
            try { action(); }
            catch (Exception) { }
        });
    }

    protected override void Dispose(bool disposing) => disposed = true;
}
