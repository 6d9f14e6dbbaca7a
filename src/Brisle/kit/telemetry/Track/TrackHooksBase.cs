/*
 * Declares the track events and disposal for code that only subscribes; the methods that raise
 * them are on TrackHooks.
 */
namespace Welkor.Wdk.Services.Track;

public abstract class TrackHooksBase : IDisposable
{
    public abstract event EventHandler<AppLoadIdInitializedEventArgs>? AppLoadIdInitialized;
    public abstract event EventHandler<AppLoadIdRefreshedEventArgs>? AppLoadIdRefreshed;
    public abstract event EventHandler<TrackCallsGeneratedEventArgs>? TrackCallsGenerated;

    public abstract void Dispose();
}
