using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// Names the runs: a cold id per run kept in the store, a current id per resumption, and the run's metadata queued
/// at each new cold id. Every operation holds one re-entrant lock for its whole run, because queueing the metadata
/// reaches the track service, which asks this provider for the current id again on the same thread.
/// </summary>
public class TrackAppLoadIdProvider : TrackAppLoadIdProviderBase
{
    public const string ColdAppLoadIdKey = "Welkor_WDK_Services_Track_cold_app_load_id";
    public const string WarmAppLoadIdKey = "Welkor_WDK_Services_Track_warm_app_load_id";
    /// <summary>The version of the tracking kit reported in the run metadata.</summary>
    public const string WdkVersion = PackageInfo.PackageVersion;
    /// <summary>The fixed word naming the kit's implementation language, as the receiving service expects it.</summary>
    public const string LanguageWord = "csharp";

    private readonly object appLoadIdLock = new();
    private readonly PreferencesBase prefs;
    private readonly IServiceClient serviceClient;
    private readonly TrackHooks trackHooks;
    private readonly string? appVersion;
    private readonly bool initializeForServer;
    private long? currentAppLoadId;
    private long? coldAppLoadId;

    public TrackAppLoadIdProvider(PreferencesBase prefs, IServiceClient serviceClient, TrackHooks trackHooks, string? appVersion,
        bool initializeForServer)
    {
        this.prefs = prefs;
        this.serviceClient = serviceClient;
        this.trackHooks = trackHooks;
        this.appVersion = appVersion;
        this.initializeForServer = initializeForServer;
    }

    public override long? CurrentAppLoadId(TrackServiceBase trackService)
    {
        lock (appLoadIdLock)
        {
            if (!currentAppLoadId.HasValue) Initialize(trackService, skipIfExists: true, raiseEvent: false);
            return currentAppLoadId;
        }
    }

    public override long? ColdAppLoadId(TrackServiceBase trackService)
    {
        lock (appLoadIdLock)
        {
            Initialize(trackService, skipIfExists: true, raiseEvent: false);
            return coldAppLoadId;
        }
    }

    public override long? InitializeAppLoadId(TrackServiceBase trackService)
    {
        lock (appLoadIdLock) return Initialize(trackService, skipIfExists: false, raiseEvent: true);
    }

    public override long? RefreshAppLoadId(TrackServiceBase trackService)
    {
        lock (appLoadIdLock)
        {
            Initialize(trackService, skipIfExists: true, raiseEvent: false);
            long cold = coldAppLoadId!.Value;
            // A warm key left over means the previous refresh's metadata was not accepted: report it again.
            if (prefs.HasKey(WarmAppLoadIdKey)) trackService.LogCount("warm_app_load_id", cold, null, null, null, null, null, null);

            long next = TrackUtils.GenerateAppLoadId(initializeForServer);
            long server = TrackUtils.ComputeServerLoadId(next);
            currentAppLoadId = next;
            serviceClient.SetWtAppLoadId(server);
            prefs.SetLong(WarmAppLoadIdKey, next);

            TrackCallFactoryBase factory = trackService.GetTrackCallFactory();
            var calls = new List<TrackCallBase>(2);
            AddIfBuilt(calls, factory.CreateCountTrack("warm_app_load_id", cold, null, null, null, null, null, null));
            AddIfBuilt(calls, factory.CreateCountTrack("server_load_id", server, null, null, null, null, null, null));
            // Read at once, never waited for: an unfinished or failed batch keeps the warm key for the next refresh.
            var queued = trackService.LogBatch(calls);
            if (queued.IsCompletedSuccessfully && queued.Result.IsSuccessful) prefs.DeleteKey(WarmAppLoadIdKey);

            prefs.Save();
            trackHooks.RaiseAppLoadIdRefreshed(next);
            return next;
        }
    }

    private long? Initialize(TrackServiceBase trackService, bool skipIfExists, bool raiseEvent)
    {
        if (skipIfExists && coldAppLoadId.HasValue) return coldAppLoadId;

        long id = TrackUtils.GenerateAppLoadId(initializeForServer);
        // Set before the metadata is queued: the queueing asks for the current id again.
        coldAppLoadId = id;
        currentAppLoadId = id;
        long lastCold = prefs.HasKey(ColdAppLoadIdKey) ? prefs.GetLong(ColdAppLoadIdKey) : id;
        prefs.SetLong(ColdAppLoadIdKey, id);
        long server = TrackUtils.ComputeServerLoadId(id);
        serviceClient.SetWtAppLoadId(server);
        TrackColdAppLoadIdMetadata(trackService, lastCold, server);
        if (prefs.HasKey(WarmAppLoadIdKey)) prefs.DeleteKey(WarmAppLoadIdKey);
        prefs.Save();
        if (raiseEvent) trackHooks.RaiseAppLoadIdInitialized(id);
        return id;
    }

    /// <summary>The counts that describe a run, in the receiving service's order; unknown device facts are left out.</summary>
    private void TrackColdAppLoadIdMetadata(TrackServiceBase trackService, long lastCold, long serverLoadId)
    {
        TrackCallFactoryBase factory = trackService.GetTrackCallFactory();
        var calls = new List<TrackCallBase>(16);
        void Add(string counter, long value, string? kingdom = null, string? phylum = null) =>
            AddIfBuilt(calls, factory.CreateCountTrack(counter, value,
                kingdom == null ? null : new Taxonomy(kingdom, phylum, null, null, null), null, null, null, null, null));
        void AddKnown(string counter, string? value)
        {
            if (!string.IsNullOrEmpty(value) && value != DeviceInfo.UnknownValue) Add(counter, 1, value);
        }

        Add("cold_app_load_id", lastCold);
        Add("server_load_id", serverLoadId);
        Add("wdk_version", 1, "track", WdkVersion);
        Add("wdk_language", 1, "track", LanguageWord);
        AddKnown("client_build_version", appVersion);
        AddKnown("client_os_version", DeviceInfo.OperatingSystem);
        AddKnown("client_make", DeviceInfo.DeviceName);
        AddKnown("client_model_version", DeviceInfo.DeviceModel);
        AddKnown("client_network_carrier", DeviceInfo.CarrierName);
        AddKnown("client_network_connection", DeviceInfo.ConnectionType);
        AddKnown("time_zone", DeviceInfo.TimeZone);
        string locale = DeviceInfo.LocaleCode;
        AddKnown("locale", locale == DeviceInfo.UnknownValue ? locale : locale.Replace('-', '_'));
        AddKnown("android_id", DeviceInfo.AndroidId);
        AddKnown("google_aid", DeviceInfo.GoogleAdvertisingId);
        trackService.LogBatch(calls);
    }

    private static void AddIfBuilt(List<TrackCallBase> calls, TrackCallBase? call)
    {
        if (call != null) calls.Add(call);
    }
}
