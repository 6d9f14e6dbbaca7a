/*
 * Holds the state that the analytics parts read and change in common, and stamps it onto log
 * builders. The constructor keeps the supplied services and reads the device facts once; later the
 * session id, phase, user data and offline flag are updated through properties. FillBuilder then
 * combines the cached facts with the current values.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

/// <summary>What the analytics service, its telemetry and its frame times share: settings, clock, facade, store and device facts.</summary>
public class SharedState : IDisposable
{
    private string mCurrentUserData = string.Empty;
    private bool mDisposed;

    public SharedState(AnalyticsSettings settings, TrackServiceBase trackService, PreferencesBase preferences)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(settings, "settings");
        checks.NotNull(trackService, "trackService");
        checks.NotNull(preferences, "preferences");
        // With a missing argument the object still exists, but settings, services and cached facts
        // stay null, which is why those properties are nullable.
        if (!checks.IsSuccessful) return;

        Settings = settings;
        TrackServiceFacade = trackService;
        Preferences = preferences;
        // A starting value only: setting IsOffline here later does not write back to the settings.
        IsOffline = settings.IsOffline;
        LogServiceFacade = settings.LogServiceFacade;
        CachedDeviceModel = DeviceInfo.DeviceModel;
        CachedClientId = DeviceInfo.ClientId;
        CachedDeviceMemoryMB = DeviceInfo.DeviceMemoryMB;
        CachedCarrierName = DeviceInfo.CarrierName;
    }

    /// <summary>Kept for callers that set it; nothing reads it.</summary>
    public bool EnableLoggerError { get; set; } = true;

    public AnalyticsSettings? Settings { get; }

    /// <summary>The kit's clock by default, so the host's clock drives analytics and tracking alike.</summary>
    public Func<DateTime> UtcNowFunction { get; set; } = TimeUtil.CurrentDateTime;

    public TrackServiceBase? TrackServiceFacade { get; }

    public PreferencesBase? Preferences { get; }

    public string? CachedDeviceModel { get; }

    public Welkor.Core.Platform.ClientId? CachedClientId { get; }

    public double? CachedDeviceMemoryMB { get; }

    public string? CachedCarrierName { get; }

    public bool IsOffline { get; set; }

    public string? SessionId { get; set; }

    public bool HasStarted { get; set; }

    public GamePhase CurrentGamePhase { get; set; } = GamePhase.InGame;

    /// <summary>Never null: storing null stores the empty string.</summary>
    public string CurrentUserData
    {
        get => mCurrentUserData;
        set => mCurrentUserData = value ?? string.Empty;
    }

    public bool IsDisposed => mDisposed;

    /// <summary>
    /// Calls the function on every read, so a replaced clock takes effect at once.
    /// </summary>
    public DateTime UtcNow => UtcNowFunction();

    /// <summary>The settings' log facade unless the service's wrapper property replaced it.</summary>
    public LogServiceBase? LogServiceFacade { get; set; }

    public bool CheckStarted(string methodName) => HasStarted;

    public void LogError(string message)
    {
    }

    /// <summary>
    /// Joins phase and user data into one label: phase InGame with user data boss gives
    /// InGame-boss, while null or empty user data gives just InGame.
    /// </summary>
    public static string GetCurrentGamePhase(GamePhase phase, string? userData) =>
        string.IsNullOrEmpty(userData) ? phase.ToString() : phase + "-" + userData;

    public void FillBuilder(LogBuilderBase builder) => FillBuilder(builder, CurrentGamePhase, CurrentUserData);

    /// <summary>
    /// Takes the phase and user data explicitly, so a caller can stamp values captured earlier
    /// instead of the current ones.
    /// </summary>
    public void FillBuilder(LogBuilderBase builder, GamePhase phase, string? userData)
    {
        builder.GamePhase = GetCurrentGamePhase(phase, userData);
        builder.AppVersion = Settings?.AppVersion;
        // Read live on each call because usage changes, unlike the device facts cached by the
        // constructor.
        builder.MemoryUsageMB = DeviceInfo.CurrentMemoryMB;
        builder.SessionId = SessionId;
        builder.DeviceModel = CachedDeviceModel;
        builder.ClientId = CachedClientId;
        builder.DeviceMemoryMB = CachedDeviceMemoryMB;
        builder.CarrierName = CachedCarrierName;
    }

    /// <summary>
    /// Only sets the flag; the track service, preferences and log facade are not disposed here.
    /// </summary>
    public void Dispose()
    {
        mDisposed = true;
        GC.SuppressFinalize(this);
    }
}
