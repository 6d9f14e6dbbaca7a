/*
 * Follows the phases in which the player can interact and measures the loads between them. A load
 * has a type, a start time and accumulated seconds: app start, resume and OnStopInteractive open
 * it, a pause banks the time so far, and OnStartInteractive closes it and reports it through
 * SendLoadTime. Between loads CurrentLoadType is None. Both operations do their work inside Run
 * and finish with a new app-load id and a heartbeat.
 */
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

public partial class AnalyticsService
{
    private const string PerformanceCounter = "performance";
    private const double NoLoadTime = -1.0;

    private bool mIsAppInteractive;

    public bool IsAppInteractive => mIsAppInteractive;

    /// <summary>The name a load time is reported under; the empty text when no load is running.</summary>
    public static string GetLoadTypeName(LoadType loadType) => loadType switch
    {
        LoadType.ColdBoot => "cold_boot",
        LoadType.AfterResume => "after_resume",
        LoadType.AfterStopInteractive => "phase_transition",
        _ => string.Empty,
    };

    public override bool OnStartInteractive(string? userData)
    {
        // A resume may arrive while the game still counts as interactive: it starts a new interactive phase.
        // Refused without a text, like the started check.
        if (!mDisposed && mIsAppInteractive && mLastState != GameState.ResumedApp) return false;
        return Run(nameof(OnStartInteractive), null, () =>
        {
            mSharedState.CurrentUserData = userData!;
            if (CurrentLoadType != LoadType.None)
            {
                // Adds the last stretch to what is already banked, so time in the background is
                // left out: for a load begun at 0, 4 s of loading, a 60 s pause and 3 s more give
                // 7 s. Sending comes before the reset because SendLoadTime reads the property.
                LoadTimeAccumulatedInSeconds += (mSharedState.UtcNow - LastStartLoadTimeUtc).TotalSeconds;
                SendLoadTime(GetLoadTypeName(CurrentLoadType), userData);
                LoadTimeAccumulatedInSeconds = NoLoadTime;
                CurrentLoadType = LoadType.None;
            }
            ChangeState(GameState.StartedInteractive);
            // Only the first interactive phase sets the active time here; later phases keep it.
            if (!mAfterStartInteractive) mActiveSessionUtc = mSharedState.UtcNow;
            mAfterStartInteractive = true;
            mIsAppInteractive = true;
            LogVisit(mSharedState.UtcNow);
            mHooks.RaiseStartInteractive(mSharedState.CurrentUserData);
            RefreshAppLoadId();
            return InternalHeartBeatAfter();
        });
    }

    public override bool OnStopInteractive()
    {
        return Run(nameof(OnStopInteractive),
            c => c.False(!mIsAppInteractive, "OnStopInteractive() has been called, but OnStartInteractive() was not called."), () =>
            {
                // A load still running, such as one opened by a resume, keeps its type and start
                // time instead of being restarted.
                if (CurrentLoadType == LoadType.None)
                {
                    LoadTimeAccumulatedInSeconds = 0;
                    LastStartLoadTimeUtc = mSharedState.UtcNow;
                    CurrentLoadType = LoadType.AfterStopInteractive;
                }
                ChangeState(GameState.StoppedInteractive);
                mIsAppInteractive = false;
                mHooks.RaiseStopInteractive();
                RefreshAppLoadId();
                return InternalHeartBeatAfter();
            });
    }

    /// <summary>Whole seconds are counted with halves to even, so a run of 2.5 s loads does not drift upwards.</summary>
    private void SendLoadTime(string name, string? userData)
    {
        LogServiceBase? logService = mSharedState.LogServiceFacade;
        // The log service gets the fractional seconds; the rounded counter is used only without
        // it, so a load is reported one way or the other. On the counter path 2.5 s becomes 2 and
        // 3.5 s becomes 4.
        if (logService != null)
        {
            var builder = new LogLoadTimeBuilder();
            mSharedState.FillBuilder(builder);
            builder.Category = name;
            builder.LoadTime = LoadTimeAccumulatedInSeconds;
            logService.LogLoadTime(builder);
            return;
        }
        long seconds = (long)Math.Round(LoadTimeAccumulatedInSeconds, MidpointRounding.ToEven);
        Facade.LogCount(PerformanceCounter, seconds, new Taxonomy(default, "load_time", "load_screen", "total_time", name, Settings.AppVersion),
            userData, null);
    }
}
