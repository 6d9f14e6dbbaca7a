using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

/// <summary>The analytics operations: each answers whether it was carried out and never throws.</summary>
public abstract class AnalyticsServiceBase : IDisposable
{
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract string SessionId { get; }

    public abstract LogServiceBase? LogServiceWrapper { get; set; }

    public abstract bool OnAppStarted();

    public abstract bool OnAppShutdown();

    public abstract bool OnUserAuthenticated(Snid snid);

    public abstract bool OnRenewSession(bool isOffline);

    public virtual bool SetOfflineStatus(bool isOffline) => true;

    protected abstract void Dispose(bool disposing);

    public abstract bool OnAppPaused();

    public abstract bool OnAppResumed();

    public abstract bool OnHeartBeat();

    public bool DoTrackFrameTime(GamePhase phase, double frameTimeInMs) => DoTrackFrameTime(phase, null, frameTimeInMs);

    public abstract bool DoTrackFrameTime(GamePhase phase, string? userData, double frameTimeInMs);
}
