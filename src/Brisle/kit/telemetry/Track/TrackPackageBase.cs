/*
 * Fixes what a tracking package exposes and how it is disposed: the public Dispose calls the
 * subclass's Dispose(true), then suppresses finalization.
 */
namespace Welkor.Wdk.Services.Track;

public abstract class TrackPackageBase : IDisposable
{
    public virtual void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract TrackServiceBase? Service { get; }

    public abstract BatchedTrackServiceBase? BatchedService { get; }

    public abstract TrackHooks? TrackHooks { get; }

    protected abstract void Dispose(bool disposing);
}
