/*
 * Announces app load ids and generated track calls to subscribers such as TrackHeartbeat. Each
 * public raise method first refuses a disposed object, then passes the current subscribers to
 * Raise, which runs them one after another on the calling thread. Dispose only sets the flag and
 * leaves the subscribers attached.
 */
using Welkor.Core.ErrorHandling;

namespace Welkor.Wdk.Services.Track;

/// <summary>The track package's events. A subscriber that throws is dropped for that raise: tracking never fails its caller.</summary>
public class TrackHooks : TrackHooksBase
{
    /// <summary>
    /// Volatile, so that a raise on another thread sees the value set by Dispose.
    /// </summary>
    private volatile bool disposed;

    public override event EventHandler<AppLoadIdInitializedEventArgs>? AppLoadIdInitialized;
    public override event EventHandler<AppLoadIdRefreshedEventArgs>? AppLoadIdRefreshed;
    public override event EventHandler<TrackCallsGeneratedEventArgs>? TrackCallsGenerated;

    public void RaiseAppLoadIdInitialized(long appLoadId)
    {
        // Preconditions.False gives true while disposed is false, so the negated test leaves only
        // after disposal.
        if (!Preconditions.False(disposed, "TrackHooks was already disposed when calling RaiseAppLoadIdInitialized()")) return;
        Raise(AppLoadIdInitialized, () => new AppLoadIdInitializedEventArgs(appLoadId));
    }

    public void RaiseAppLoadIdRefreshed(long appLoadId)
    {
        if (!Preconditions.False(disposed, "TrackHooks was already disposed when calling RaiseAppLoadIdRefreshed()")) return;
        Raise(AppLoadIdRefreshed, () => new AppLoadIdRefreshedEventArgs(appLoadId));
    }

    public void RaiseTrackCallsGenerated(string trackType, int count)
    {
        if (!Preconditions.False(disposed, "TrackHooks was already disposed when calling RaiseTrackCallsGenerated()")) return;
        // Raise checks for null too; leaving here saves creating the delegate when nobody listens.
        EventHandler<TrackCallsGeneratedEventArgs>? handler = TrackCallsGenerated;
        if (handler == null) return;
        Raise(handler, () => new TrackCallsGeneratedEventArgs(trackType, count));
    }

    public override void Dispose()
    {
        disposed = true;
        GC.SuppressFinalize(this);
    }

    private void Raise<TArgs>(EventHandler<TArgs>? handler, Func<TArgs> args)
    {
        if (handler == null) return;
        // Built once and only when somebody listens, so the subscribers share one event object.
        TArgs e = args();
        // Calling the handler as a whole would end at the first exception, and later subscribers
        // would miss the event.
        foreach (EventHandler<TArgs> subscriber in handler.GetInvocationList().Cast<EventHandler<TArgs>>())
        {
            try
            {
                subscriber(this, e);
            }
            catch (Exception)
            {
                // A listener's fault is its own; the other listeners and the caller carry on.
            }
        }
    }
}
