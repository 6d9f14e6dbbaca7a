/*
 * Wires one client's tracking objects together and decides which queue each call goes to. The main
 * constructor checks its arguments, then builds in dependency order, because each later object
 * takes earlier ones as arguments. Service and BatchedService both hand out the batched service,
 * so calls made through either take the queued route, while RawService is the direct one
 * underneath. Dispose sets one flag, after which the three overridden getters answer null.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Net;
using Welkor.Core.Platform;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// Builds and owns the tracking stack: hooks, app-load id provider, the single-call service, the two queue files,
/// the batched service and the tracking heartbeat. A failed check leaves the package empty.
/// </summary>
public class TrackPackage : TrackPackageBase
{
    /// <summary>
    /// The two names keep the queues apart on disk under one storage root. Renaming either points
    /// the queue at a new folder, away from calls stored by earlier runs.
    /// </summary>
    public const string NormalPriorityFolder = "trackCallsNormal";
    public const string HighPriorityFolder = "trackCallsHigh";

    /// <summary>
    /// Matched by exact, case-sensitive type text. A type absent from this set, such as that of
    /// LogCount, goes to the normal queue.
    /// </summary>
    private static readonly HashSet<string> highPriorityTypes = new(StringComparer.Ordinal)
    {
        TrackApi.LogInstallSendKey.TrackType, TrackApi.LogDemographic.TrackType, TrackApi.LogSession.TrackType,
        TrackApi.LogMilestone.TrackType, TrackApi.LogUninstall.TrackType, TrackApi.LogPayment.TrackType,
        TrackApi.LogSocialNetworkTransition.TrackType, TrackApi.LogLevel.TrackType, TrackApi.LogLanguage.TrackType,
        TrackApi.LogInstall.TrackType, TrackApi.LogEconomy.TrackType,
    };

    /// <summary>
    /// The same object as batchedService, held separately to back the Service getter; both stay
    /// null when the constructor returns early.
    /// </summary>
    private readonly BatchedTrackService? service;
    private readonly BatchedTrackService? batchedService;
    private readonly TrackHooks? mHooks;
    private readonly TrackHeartbeat? trackHeartbeat;
    private bool disposed;

    /// <summary>
    /// Client-less or null common services make the default settings null. The "!" only quiets the
    /// compiler: the null reaches the other constructor, whose settings check then fails and leaves
    /// the package empty.
    /// </summary>
    public TrackPackage(ServicesCommonPackageBase servicesCommon, IHeartBeat heartBeat, INetPackage net, IThreadDispatcher threadDispatcher,
        PreferencesBase prefs, string? storagePath, BatchedTrackSettings? batchedTrackSettings, string? appVersion, bool initializeForServer,
        int trackHeartbeatIntervalSecs)
        : this(servicesCommon, heartBeat, net, threadDispatcher, prefs,
            CreateDefaultTrackSettings(storagePath, batchedTrackSettings, servicesCommon, appVersion, initializeForServer,
                trackHeartbeatIntervalSecs)!)
    {
    }

    public TrackPackage(ServicesCommonPackageBase servicesCommon, IHeartBeat heartBeat, INetPackage net, IThreadDispatcher threadDispatcher,
        PreferencesBase prefs, TrackSettings settings)
    {
        // Collects the outcome of all six checks, so one bad argument does not hide the others.
        var checks = new MultiPreconditions();
        checks.NotNull(servicesCommon, "servicesCommon");
        checks.NotNull(heartBeat, "heartBeat");
        checks.NotNull(net, "net");
        checks.NotNull(threadDispatcher, "threadDispatcher");
        checks.NotNull(prefs, "prefs");
        checks.NotNull(settings, "settings");
        // The order matters: IsSuccessful is tested first, so Client and BatchedTrackSettings are
        // read only once their owners are known to be non-null.
        if (!checks.IsSuccessful || servicesCommon.Client == null || settings.BatchedTrackSettings == null) return;

        ServiceClientBase client = servicesCommon.Client;
        mHooks = new TrackHooks();
        // The same hooks instance goes to the id provider, both services and the heartbeat, so
        // they share one set of hooks.
        AppLoadIdProvider = new TrackAppLoadIdProvider(prefs, client, mHooks, settings.AppVersion, settings.InitializeForServer);
        RawService = new TrackServiceJson(client, AppLoadIdProvider, mHooks, settings.StandardPropsStrategy);
        BatchedTrackSettings = settings.BatchedTrackSettings;
        TrackSettings = settings;

        string root = settings.StoragePath ?? DeviceInfo.PersistentDataPath;
        // Both queues use the raw service's call factory, so RawService has to exist before the
        // storages.
        TrackCallFactoryBase factory = RawService.GetTrackCallFactory();
        var normal = new FileTrackStorage(threadDispatcher, factory, Path.Combine(root, NormalPriorityFolder),
            BatchedTrackSettings.NormalPrioritySettings);
        var high = new FileTrackStorage(threadDispatcher, factory, Path.Combine(root, HighPriorityFolder),
            BatchedTrackSettings.HighPrioritySettings);
        // Normal storage comes before high, and the predicate chooses between them. Both storages
        // go in as arguments of the same type, so swapping them would compile and reverse the
        // priorities.
        batchedService = new BatchedTrackService(RawService, client, net.NetStatus, heartBeat, BatchedTrackSettings, normal, high,
            IsHighPriorityTrackCall, AppLoadIdProvider, mHooks);
        service = batchedService;

        var heartbeatSettings = new TrackHeartbeatSettings.Builder
        {
            Interval = TimeSpan.FromSeconds(settings.TrackHeartbeatIntervalSecs),
            InitializeForServer = settings.InitializeForServer,
        }.Build();
        trackHeartbeat = new TrackHeartbeat(batchedService, heartBeat, mHooks, servicesCommon, heartbeatSettings);
    }

    public TrackServiceJson? RawService { get; }

    public BatchedTrackSettings? BatchedTrackSettings { get; }

    public TrackSettings? TrackSettings { get; }

    public TrackAppLoadIdProvider? AppLoadIdProvider { get; }

    public TrackHeartbeat? TrackHeartbeat => trackHeartbeat;

    /// <summary>
    /// Null after disposal, and also when construction stopped at a failed check, so callers must
    /// test for it.
    /// </summary>
    public override TrackServiceBase? Service => Preconditions.False(disposed, "disposed") ? service : null;

    public override BatchedTrackServiceBase? BatchedService => Preconditions.False(disposed, "disposed") ? batchedService : null;

    public override TrackHooks? TrackHooks => Preconditions.False(disposed, "disposed") ? mHooks : null;

    public static TrackSettings? CreateDefaultTrackSettings(string? storagePath, BatchedTrackSettings? batchedTrackSettings,
        ServicesCommonPackageBase? servicesCommon, string? appVersion, bool initializeForServer, int trackHeartbeatInterval)
    {
        // Standard properties are built from the client, so without one there are no usable
        // settings.
        if (servicesCommon?.Client == null) return null;
        var builder = new TrackSettings.Builder
        {
            StoragePath = storagePath ?? DeviceInfo.PersistentDataPath,
            StandardPropsStrategy = new Draft5StandardPropsStrategy(servicesCommon.Client),
            AppVersion = appVersion,
            InitializeForServer = initializeForServer,
            TrackHeartbeatIntervalSecs = trackHeartbeatInterval,
        };
        // With no batch settings given, the builder keeps whatever it starts with.
        if (batchedTrackSettings != null) builder.BatchedTrackSettingsBuilder = new BatchedTrackSettings.Builder(batchedTrackSettings);
        return builder.Build();
    }

    /// <summary>
    /// A null call counts as normal priority instead of throwing.
    /// </summary>
    public static bool IsHighPriorityTrackCall(TrackCallBase? call) => call != null && highPriorityTypes.Contains(call.TrackType);

    protected override void Dispose(bool disposing)
    {
        // Makes a second Dispose harmless.
        if (disposed) return;
        disposed = true;
        if (!disposing) return;
        // The batched service holds the hooks, so it is shut down before they are.
        batchedService?.Dispose();
        mHooks?.Dispose();
    }
}
