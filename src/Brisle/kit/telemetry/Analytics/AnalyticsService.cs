/*
 * Runs the life cycle of the service: construction, start, pause, resume, renewal, heartbeat,
 * shutdown and disposal. Life-cycle operations check the state first and then do their work inside
 * Guard, so an exception in the work becomes the answer false. OnAppStarted must come first: it
 * sets HasStarted in the shared state, which pause, resume, renewal and heartbeat require until
 * OnAppShutdown clears it. The last state, the session times and the load properties are shared by
 * these operations, so the order of the steps inside them matters.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

/// <summary>
/// Turns the application's life events into tracking calls: sessions kept across runs in the preference store,
/// the once-only and periodic user facts at authentication, the package versions at each new session and the
/// app-load id at start and shutdown. Every call goes through the tracking facade. Main thread only.
/// </summary>
public partial class AnalyticsService : AnalyticsServiceBase
{
    public const string ClientVersion = PackageInfo.PackageVersion;

    public enum GameState
    {
        StartedApp = 0,
        ShutDownApp = 1,
        PausedApp = 2,
        ResumedApp = 3,
        StartedInteractive = 4,
        StoppedInteractive = 5,
    }

    public enum LoadType
    {
        None = 0,
        ColdBoot = 1,
        AfterResume = 2,
        AfterStopInteractive = 3,
    }

    /// <summary>
    /// Stands for "not set" in the time fields. DateTime comparison ignores Kind, so the UTC mark
    /// matters to checks such as the one in DateTimeToTimestampUtc, not to ==.
    /// </summary>
    public static readonly DateTime ZeroUtcValue = new(0, DateTimeKind.Utc);
    public static readonly char[] AtArray = { '@' };
    public static readonly char[] SlashArray = { '/' };
    public static readonly string[] NoParameters = Array.Empty<string>();

    private const string DisposedText = "AnalyticsService was already disposed when calling ";

    /// <summary>
    /// Null after a refused construction, as are the hooks, the sampler and the telemetry.
    /// mDisposed is then true, so test it before touching any of them.
    /// </summary>
    private readonly SharedState mSharedState = null!;
    private readonly AnalyticsHooksBase mHooks = null!;
    private readonly AnalyticsSamplerBase mSampler = null!;
    private readonly DefaultAnalyticsTelemetryBase mTelemetry = null!;
    private readonly UserAcquisitionAdapterBase? mUserAcquisitionAdapter;

    /// <summary>
    /// Begin of the current stretch in the foreground, while mSubSessionEnd holds the moment of the
    /// last pause. The pause count is the time since the former, the resume count the time since
    /// the latter.
    /// </summary>
    private DateTime mSubSessionStart = ZeroUtcValue;
    private DateTime mSubSessionEnd = ZeroUtcValue;
    private DateTime mStartSessionUtc = ZeroUtcValue;
    private DateTime mActiveSessionUtc = ZeroUtcValue;
    private DateTime mPotentialEndSessionUtc = ZeroUtcValue;
    private DateTime mLastDAUTimeUtc = ZeroUtcValue;
    private GameState mLastState;
    /// <summary>
    /// Time of the last ChangeState. A resume measures inactivity from it and uses it as the end of
    /// an expired session.
    /// </summary>
    private DateTime mLastStateTimeUtc = ZeroUtcValue;
    private bool mAppPaused;
    // Set by the first interactive phase; until then a visit reports an inactive player.
    private bool mAfterStartInteractive;
    private AutoTrack? mAutoTrack;
    private Snid? mAuthenticatedSnid;
    /// <summary>
    /// Also set when the constructor refuses its arguments, which makes such an instance answer
    /// like a disposed one.
    /// </summary>
    private bool mDisposed;

    public AnalyticsService(SharedState sharedState, AnalyticsHooksBase hooks, AnalyticsSamplerBase sampler,
        DefaultAnalyticsTelemetryBase telemetry)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(sharedState, "sharedState");
        checks.NotNull(hooks, "hooks");
        checks.NotNull(sampler, "sampler");
        checks.NotNull(telemetry, "telemetry");
        if (!checks.IsSuccessful)
        {
            mDisposed = true;
            return;
        }
        mSharedState = sharedState;
        mHooks = hooks;
        mSampler = sampler;
        mTelemetry = telemetry;

        AnalyticsSettings settings = sharedState.Settings!;
        if (settings.UserAcquisitionAdapter != null)
        {
            mUserAcquisitionAdapter = settings.UserAcquisitionAdapter;
            mUserAcquisitionAdapter.Bind(hooks, telemetry);
        }
        // Not saved: the store's own save at quit or the next saving write keeps it.
        if (settings.WasAlreadyInstalled) Prefs.SetInt(Key(InstalledName), 1);
    }

    /// <summary>Seconds of loading counted so far, -1 before the first start.</summary>
    public double LoadTimeAccumulatedInSeconds { get; private set; } = -1.0;

    public DateTime LastStartLoadTimeUtc { get; private set; } = ZeroUtcValue;

    public LoadType CurrentLoadType { get; private set; } = LoadType.ColdBoot;

    public DateTime LastTimeSentFpsUtc { get; private set; } = ZeroUtcValue;

    public float CurrentFrameRateLimiter { get; private set; }

    public GameState LastState => mLastState;

    public override string SessionId =>
        Preconditions.False(mDisposed, "AnalyticsService was already disposed when getting SessionId")
            ? mSharedState.SessionId ?? string.Empty
            : string.Empty;

    public override LogServiceBase? LogServiceWrapper
    {
        get => Preconditions.False(mDisposed, "AnalyticsService was already disposed when getting LogServiceWrapper")
            ? mSharedState.LogServiceFacade
            : null;
        set
        {
            if (Preconditions.False(mDisposed, "AnalyticsService was already disposed when setting LogServiceWrapper"))
                mSharedState.LogServiceFacade = value;
        }
    }

    private PreferencesBase Prefs => mSharedState.Preferences!;

    private TrackServiceBase Facade => mSharedState.TrackServiceFacade!;

    private AnalyticsSettings Settings => mSharedState.Settings!;

    public override bool OnAppStarted()
    {
        var checks = new MultiPreconditions();
        checks.False(mDisposed, DisposedText + nameof(OnAppStarted) + "()");
        if (!mDisposed) checks.False(mSharedState.HasStarted, "OnAppStarted() has been called twice.");
        return checks.IsSuccessful && Guard(StartApp);
    }

    public override bool OnAppShutdown() => Run(nameof(OnAppShutdown), null, () =>
    {
        // Comes before the removal below, because a heartbeat can store the session record again,
        // and while HasStarted is still true, which the heartbeat checks.
        InternalHeartBeat(raiseHook: false);
        ChangeState(GameState.ShutDownApp);
        mPotentialEndSessionUtc = mSharedState.UtcNow;
        TrackSessionEnd(coldClose: true, mStartSessionUtc, mActiveSessionUtc, mPotentialEndSessionUtc, mSharedState.SessionId);
        // TrackSessionEnd has dealt with the session, so its record is deleted and saved at once;
        // otherwise the next start would continue or report it again.
        RemovePotentialEndOfSession(save: true);
        RefreshAppLoadId();
        // RefreshAppLoadId needs HasStarted, so the flag falls only after it. Hook handlers run
        // after both resets and find the service stopped and without a session id.
        mSharedState.HasStarted = false;
        mSharedState.SessionId = null;
        mAutoTrack?.Dispose();
        mAutoTrack = null;
        mHooks.RaiseAppShutdown();
        return true;
    });

    public override bool OnUserAuthenticated(Snid snid)
    {
        return Run(nameof(OnUserAuthenticated),
            c => c.False(mAuthenticatedSnid.HasValue, "OnUserAuthenticated() has been called twice."),
            () => AuthenticateUser(snid));
    }

    public override bool OnRenewSession(bool isOffline)
    {
        return Run(nameof(OnRenewSession),
            c => c.False(!mAuthenticatedSnid.HasValue,
                "OnRenewSession() has been called without calling OnUserAuthenticated() first."), () =>
            {
                // One instant ends the old session and starts the new one, so no time is lost or
                // counted twice between them.
                DateTime now = mSharedState.UtcNow;
                mPotentialEndSessionUtc = now;
                TrackSessionEnd(coldClose: true, mStartSessionUtc, mActiveSessionUtc, now, mSharedState.SessionId);
                mStartSessionUtc = now;
                // Changed only after TrackSessionEnd, which reports the ended session with the
                // status it had.
                mSharedState.IsOffline = isOffline;
                TrackSessionStart(cold: false);
                mActiveSessionUtc = mStartSessionUtc;
                RecordPotentialEndOfSession(save: true);
                mHooks.RaiseRenewSession(isOffline);
                RefreshAppLoadId();
                InternalHeartBeat(raiseHook: false);
                return true;
            });
    }

    public override bool SetOfflineStatus(bool isOffline) => Run(nameof(SetOfflineStatus), null, () =>
    {
        mSharedState.IsOffline = isOffline;
        return true;
    });

    public override bool BeginRecordedEvent(string? eventName, string? eventUserData, out RecordedEventId eventId)
    {
        eventId = default;
        return Preconditions.False(mDisposed, DisposedText + nameof(BeginRecordedEvent) + "()")
            && mTelemetry.BeginRecordedEvent(eventName, eventUserData, out eventId);
    }

    public override bool EndRecordedEvent(RecordedEventId eventId) =>
        Preconditions.False(mDisposed, DisposedText + nameof(EndRecordedEvent) + "()") && mTelemetry.EndRecordedEvent(eventId);

    public override bool OnRecordedEvent(string? eventName, string? eventUserData, TimeSpan duration) =>
        Preconditions.False(mDisposed, DisposedText + nameof(OnRecordedEvent) + "()")
        && mTelemetry.OnRecordedEvent(eventName, eventUserData, duration);

    public override bool OnAppPaused() => RunWhenStarted(nameof(OnAppPaused), InternalOnAppPaused);

    public override bool OnAppResumed() => RunWhenStarted(nameof(OnAppResumed), InternalOnAppResumed);

    public override bool OnHeartBeat() => RunWhenStarted(nameof(OnHeartBeat), () => InternalHeartBeat(raiseHook: true));

    /// <summary>Starts a new run's app-load id through the facade; true when an id came back.</summary>
    public bool InitializeAppLoadId() => CallAppLoadId(nameof(InitializeAppLoadId), () => Facade.InitializeAppLoadId());

    /// <summary>Starts a new resumption's app-load id through the facade; true when an id came back.</summary>
    public bool RefreshAppLoadId() => CallAppLoadId(nameof(RefreshAppLoadId), () => Facade.RefreshAppLoadId());

    protected override void Dispose(bool disposing)
    {
        if (mDisposed) return;
        // Set before the clean-up so that a second call returns at once. The session is neither
        // reported nor removed from the store here; that is the work of OnAppShutdown.
        mDisposed = true;
        if (!disposing) return;
        mUserAcquisitionAdapter?.Unbind(mHooks);
        mAutoTrack?.Dispose();
        mAutoTrack = null;
    }

    private bool StartApp()
    {
        ChangeState(GameState.StartedApp);
        // Set early because InitializeAppLoadId, and operations a hook handler may call, check it.
        mSharedState.HasStarted = true;
        DateTime now = mSharedState.UtcNow;
        mSubSessionStart = now;
        // Written once per application id: later starts find a value other than 0 and leave the
        // first start's time alone.
        if (Prefs.GetInt(Key(InstalledUtcTimestampName)) == 0)
        {
            Prefs.SetInt(Key(InstalledUtcTimestampName), DateTimeToTimestampUtc(now));
            Prefs.Save();
        }

        if (!ContinueStoredSession(now))
        {
            mStartSessionUtc = mSharedState.UtcNow;
            TrackSessionStart(cold: true);
            TrackPackageVersions();
        }

        // Also saves the removal that ContinueStoredSession left unsaved. From here on a killed
        // run leaves a record for the next start.
        RecordPotentialEndOfSession(save: true);
        // The count begins at the configured amount: with 2 s configured and OnStartInteractive 10
        // s later, without a pause, 12 s are reported.
        LoadTimeAccumulatedInSeconds = Settings.ColdStartLoadTime;
        CurrentFrameRateLimiter = 1.0f;
        mTelemetry.BeginProcessing();
        LastTimeSentFpsUtc = now;
        LastStartLoadTimeUtc = now;
        CurrentLoadType = LoadType.ColdBoot;

        mAutoTrack = AutoTrack.Create(this);
        mHooks.RaiseAppStarted();
        // Its answer is ignored: the start counts as successful even without an id.
        InitializeAppLoadId();
        return true;
    }

    private bool InternalOnAppPaused()
    {
        if (!Preconditions.False(mDisposed, DisposedText + "InternalOnAppPaused()") || !mSharedState.HasStarted || mAppPaused)
            return false;
        DateTime now = mSharedState.UtcNow;
        // Banks the stretch of loading up to the pause; a resume moves the start time forward, so
        // the pause itself is not counted.
        if (CurrentLoadType != LoadType.None) LoadTimeAccumulatedInSeconds += (now - LastStartLoadTimeUtc).TotalSeconds;
        mTelemetry.OnAppPaused();
        ChangeState(GameState.PausedApp);
        mAppPaused = true;
        // Saved now so that a run killed in the background can be continued or ended by the next
        // start.
        RecordPotentialEndOfSession(save: true);
        mSubSessionEnd = now;
        Facade.LogCount(SessionCounter, WholeSeconds(now - mSubSessionStart), new Taxonomy(default, "backgrounded", "background"),
            mSharedState.SessionId, null);
        RefreshAppLoadId();
        mHooks.RaiseAppPaused();
        // Follows the pause count, the new app-load id and the hook, so that what they log comes
        // before this request.
        Facade.SendImmediately();
        InternalHeartBeat(raiseHook: false);
        return true;
    }

    private bool InternalOnAppResumed()
    {
        if (!Preconditions.False(mDisposed, DisposedText + "InternalOnAppResumed()") || !mSharedState.HasStarted || !mAppPaused)
            return false;
        RemovePotentialEndOfSession(save: false);
        DateTime now = mSharedState.UtcNow;
        mSubSessionStart = now;
        Facade.LogCount(SessionCounter, WholeSeconds(now - mSubSessionEnd), new Taxonomy(default, "foregrounded", "warm_start"),
            mSharedState.SessionId, null);
        // A load interrupted by the pause keeps its type and banked seconds; only otherwise does a
        // resume open a new one at 0.
        if (CurrentLoadType == LoadType.None)
        {
            LoadTimeAccumulatedInSeconds = 0;
            CurrentLoadType = LoadType.AfterResume;
        }
        LastStartLoadTimeUtc = now;
        mTelemetry.OnAppResumed();
        // With a limit of 5 minutes and a pause at 10:00:00, a resume at 10:05:00 starts a new
        // session, while one at 10:04:59 keeps the old. The expired session ends at the time of
        // the last state change, not now. ChangeState must stay below this block, since it
        // overwrites that time.
        if (mLastStateTimeUtc + Settings.NewSessionAfterInactivityTimeSpan <= now)
        {
            TrackSessionEnd(coldClose: false, mStartSessionUtc, mActiveSessionUtc, mLastStateTimeUtc, mSharedState.SessionId);
            mStartSessionUtc = mSharedState.UtcNow;
            TrackSessionStart(cold: false);
        }
        RecordPotentialEndOfSession(save: true);
        ChangeState(GameState.ResumedApp);
        mAppPaused = false;
        LogVisit(now);
        mHooks.RaiseAppResumed();
        RefreshAppLoadId();
        InternalHeartBeat(raiseHook: false);
        return true;
    }

    private bool InternalHeartBeat(bool raiseHook)
    {
        if (!Preconditions.True(mSharedState.HasStarted, "mSharedState.HasStarted")) return false;
        int nowTs = DateTimeToTimestampUtc(mSharedState.UtcNow);
        // Added as long so that a large stored time cannot overflow. With a stored end of 1000 and
        // an interval of 60 s, a heartbeat at 1059 writes nothing and one at 1060 stores a new
        // end, which puts the next write off to 1120.
        long due = (long)Prefs.GetInt(Key(PreviousEndName)) + (long)Settings.AutoSaveEndSessionAfterTimeSpan.TotalSeconds;
        if (due <= nowTs) RecordPotentialEndOfSession(save: false);
        mTelemetry.OnHeartBeat();
        if (raiseHook) mHooks.RaiseHeartBeat();
        return true;
    }

    private void ChangeState(GameState state)
    {
        mLastState = state;
        mLastStateTimeUtc = mSharedState.UtcNow;
    }

    private bool CallAppLoadId(string operation, Func<long?> call)
    {
        var checks = new MultiPreconditions();
        checks.False(mDisposed, DisposedText + operation + "()");
        if (!mDisposed)
        {
            checks.True(mSharedState.HasStarted, "mSharedState.HasStarted");
            checks.NotNull(mSharedState.TrackServiceFacade, "mSharedState.TrackServiceFacade");
        }
        // The call runs only when the checks pass; a null id and an exception both answer false.
        return checks.IsSuccessful && Guard(() => call().HasValue);
    }

    /// <summary>
    /// The frame of an operation after the start: every check is evaluated and reported, any failure or caught
    /// exception answers false.
    /// </summary>
    private bool Run(string operation, Action<MultiPreconditionsBox>? argumentChecks, Func<bool> work)
    {
        var box = new MultiPreconditionsBox();
        box.Checks.False(mDisposed, DisposedText + operation + "()");
        // CheckStarted is skipped for a disposed service, whose mSharedState may be null. The
        // argument checks run even then, so they must not use it.
        bool started = !mDisposed && mSharedState.CheckStarted(operation);
        argumentChecks?.Invoke(box);
        return box.Checks.IsSuccessful && started && Guard(work);
    }

    private bool RunWhenStarted(string operation, Func<bool> work)
    {
        if (!Preconditions.False(mDisposed, DisposedText + operation + "()") || !mSharedState.HasStarted) return false;
        return Guard(work);
    }

    private static bool Guard(Func<bool> work)
    {
        // Nothing is undone when an exception is caught: changes made before it stay, the steps
        // after it do not happen, and the caller sees only false.
        try
        {
            return work();
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>Lets a lambda add checks to the one collector of an operation (the collector is a struct).</summary>
    private sealed class MultiPreconditionsBox
    {
        /// <summary>
        /// Must stay a field: a property would hand out a copy of the struct, and a failure added
        /// to that copy would be lost to Run.
        /// </summary>
        public MultiPreconditions Checks;

        public void False(bool b, string text) => Checks.False(b, text);
    }
}
