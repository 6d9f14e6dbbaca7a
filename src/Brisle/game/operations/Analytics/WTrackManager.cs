using System.Globalization;
using Brisle.Build;
using Brisle.Platform.Engine;
using Brisle.Utilities;
using Welkor.Core.EngineUtil;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;
using Welkor.Metrics.Analytics.Adapters.Implementations;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;
using AnalyticsEnvironment = Welkor.Metrics.Analytics.Environment;

namespace Brisle.Operations.Analytics;

/// <summary>
/// Owns the game's tracking and analytics packages. Its creation is the first use of the service stack; before
/// its first frame it starts the two attribution services unless the stored CCPA status forbids them; after
/// every login it sends the player's facts and the device's identifiers; at quit it ends the analytics session.
/// The packages live as long as the scene and are never disposed.
/// </summary>
public sealed class WTrackManager : Component
{
    /// <summary>Seconds between the track heartbeats.</summary>
    public const int TrackHeartbeatIntervalSeconds = 60;

    public const string AndroidIdName = "android_id";
    public const string GoogleAidName = "google_aid";
    public const string UniqueDeviceIdentifier = "unique_device_identifier";
    public const string SnuidDeviceMapping = "snuid_device_mapping";
    public const string AttribDeviceTracking = "attrib_device_tracking";
    /// <summary>The phylum and class of every device-identifier association.</summary>
    public const string IdentifierSdkVersion = "0.10.1";
    public const string IdentifierEnvironment = "prod";
    public const string IdentifierSource = "SDK";

    private TrackPackage? trackPackage;
    private AnalyticsPackage? analyticsPackage;
    private AnalyticsSettings? analyticsSettings;
    // Walked in insertion order: the Android id always comes first.
    private readonly List<KeyValuePair<string, string>> identifiers = new();
    private readonly BusSubscriptions _bus = new();

    public static WTrackManager? MainManager => TaggedComponent<WTrackManager>.Find(OperationServices.MainOperationsTag);

    public TrackPackage? TrackPackage => trackPackage;
    public AnalyticsPackage? AnalyticsPackage => analyticsPackage;
    /// <summary>The country of the device's locale, as the login's demographics and the attribution report it.</summary>
    public static string Country => CountryOf(DeviceInfo.LocaleCode, BuildInfo.isAndroid());

    protected override void OnCreated()
    {
        OperationServices services = OperationServices.Instance;
        var preferences = new PersistentPreferences();
        trackPackage = new TrackPackage(services.ServicesCommon, services.ThreadDispatcher.GenerateHeartBeat()!, services.NetPackage,
            services.ThreadDispatcher, preferences, Scene.Host.DataPath, null, null, false, TrackHeartbeatIntervalSeconds);

        if (services.ServicesCommon.Client is { } client && trackPackage.BatchedService is { } batched)
        {
            var adapter = new WdkTrackServiceAdapter(client, batched);
            analyticsSettings = new AnalyticsSettings.Builder(AppSettings.GetAppId(), BuildInfo.Version ?? string.Empty)
            {
                Environment = BuildInfo.isProductionBuild() ? AnalyticsEnvironment.Production : AnalyticsEnvironment.Development,
            }.Build();
            if (analyticsSettings != null)
            {
                analyticsPackage = new AnalyticsPackage(analyticsSettings, adapter, preferences);
                analyticsPackage.AnalyticsService?.OnAppStarted();
            }
        }

        identifiers.Add(KeyValuePair.Create(AndroidIdName, DeviceInfo.AndroidId));
        identifiers.Add(KeyValuePair.Create(GoogleAidName, DeviceInfo.GoogleAdvertisingId));
        _bus.Add(TessarineMessengerEvents.LoginCompleted, OnLoginCompleted);
    }

    /// <summary>
    /// The CCPA status here is the one an earlier start stored: this start's experiments are not known yet.
    /// An opted-out device starts neither service; a production build also asks the first to forget it.
    /// </summary>
    protected override void OnStart()
    {
        CCPAHelper ccpa = KelManager.MainManager?.CcpaHelper ?? new CCPAHelper(Scene.Host);
        if (ccpa.AllowsSdkInit())
        {
            AttributionHelper.MainHelper?.StartAttribution();
            ConversionHelper.MainHelper?.StartConversionTracking();
        }
        else if (BuildInfo.isProductionBuild())
        {
            AttributionHelper.GdprForgetMe();
        }
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    protected override void OnApplicationQuit() => analyticsPackage?.AnalyticsService?.OnAppShutdown();

    private void OnLoginCompleted()
    {
        SendDemographics();
        BatchedTrackServiceBase? service = trackPackage?.BatchedService;
        if (service == null) return;
        bool adTracking = DeviceInfo.IsAdTrackingEnabled == TriState.True;
        // The kingdom answers "is the device anonymous?": any state but enabled counts as not tracking.
        string kingdom = adTracking ? "false" : "true";
        foreach (KeyValuePair<string, string> identifier in identifiers)
        {
            service.LogAssociate(UniqueDeviceIdentifier, identifier.Value,
                new Taxonomy(kingdom, IdentifierSdkVersion, IdentifierEnvironment, identifier.Key, IdentifierSource),
                null, null, null, null, null, null);
        }
        SendDeviceMapping(service, adTracking);
        AttributionHelper.MainHelper?.LoginCompleted();
    }

    private void SendDemographics()
    {
        if (analyticsSettings?.Demographic is { } demographic)
        {
            demographic.Locale = DeviceInfo.LocaleCode;
            demographic.Country = Country;
        }
        analyticsPackage?.AnalyticsService?.OnUserAuthenticated(Snid.WisGameAccount);
    }

    /// <summary>The second part of a locale code ("en_US" on Android, "en-US" elsewhere), or "" when it has none.</summary>
    public static string CountryOf(string? locale, bool android)
    {
        if (string.IsNullOrEmpty(locale)) return string.Empty;
        string[] parts = locale.Split(android ? '_' : '-');
        return parts.Length > 1 ? parts[1] : string.Empty;
    }

    private void SendDeviceMapping(BatchedTrackServiceBase service, bool adTracking)
    {
        if (AnalyticsPersistentStore.IsDeviceMappingCompleted()) return;
        string playerIdText = IdentityManager.MainManager?.PlayerId ?? AppSettings.NoPlayerId;
        long? playerId = long.TryParse(playerIdText, NumberStyles.None, CultureInfo.InvariantCulture, out long id) ? id : null;
        Wid? wid = OperationServices.Instance.ServicesCommon.Client?.Session?.Wid;
        service.LogAssociate(SnuidDeviceMapping, adTracking ? DeviceInfo.GoogleAdvertisingId : DeviceInfo.AndroidId, null,
            (long)Snid.WisGameAccount, playerId, EngineDeviceInfo.AndroidId, null, null, wid);
        AnalyticsPersistentStore.DeviceMappingCompleted();
    }

    /// <summary>Associates every device identifier with an advertising id; the game does not call it.</summary>
    public void SendAttribDeviceTracking(string? adid)
    {
        BatchedTrackServiceBase? service = trackPackage?.BatchedService;
        if (service == null) return;
        foreach (KeyValuePair<string, string> identifier in identifiers)
        {
            var taxonomy = new Taxonomy(DeviceInfo.OperatingSystem, DeviceInfo.Platform.ToString(), DeviceInfo.DeviceModel, identifier.Key,
                BuildInfo.Version);
            service.LogAssociate(AttribDeviceTracking, identifier.Value, taxonomy, null, null, adid, null, null, null);
        }
    }
}
