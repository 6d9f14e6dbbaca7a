/*
 * Measures one statistics beat of TrackHeartbeat in isolation, with its batched service, client
 * and services package replaced by nested doubles that do no input or output. Setup wires the
 * heartbeat to them and to a hooks object; each benchmark run raises one event on those hooks and
 * then calls Heartbeat directly. The count call that results ends in AcceptingBatchedService,
 * which returns a task that is already complete, so time and allocation belong to the heartbeat
 * and the event. Of the doubles' other members, some do nothing or return constants and some
 * throw.
 */
using BenchmarkDotNet.Attributes;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Bench.Telemetry;

/// <summary>
/// One statistics beat of the tracking heartbeat: the 33 counts read and reset under the lock, the genus text
/// and the count call built and handed to a batched service that accepts it at once. Target: under 50 µs.
/// </summary>
[MemoryDiagnoser]
public class TrackHeartbeatBench
{
    private TrackHeartbeat heartbeat = null!;
    /// <summary>
    /// Must be the same object the heartbeat was given: the benchmark raises its event here, and an
    /// event on another instance would leave the heartbeat's counts untouched.
    /// </summary>
    private TrackHooks hooks = null!;

    [GlobalSetup]
    public void Setup()
    {
        hooks = new TrackHooks();
        var client = new SessionClient();
        // The client has a session but sends nothing, so the loopback address is never contacted;
        // the settings only supply values to read.
        var services = new Services(client, new ServicesSettings("4242", "http://127.0.0.1:1", 5f, 1024));
        // No reference to the ManualHeartBeat is kept, so nothing here pumps it and beats come
        // only from the direct call in OneBeat.
        heartbeat = new TrackHeartbeat(new AcceptingBatchedService(), new ManualHeartBeat(), hooks, services, null);
    }

    /// <summary>
    /// Only the heartbeat is disposed; the doubles hold no files, sockets or timers, and their own
    /// Dispose methods are empty.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup() => heartbeat.Dispose();

    /// <summary>
    /// Raising and beating are measured together. A beat resets the counts, so the event comes
    /// first in each run to give the beat something to report; raised once in Setup, it would serve
    /// the first beat only.
    /// </summary>
    [Benchmark]
    public void OneBeat()
    {
        hooks.RaiseTrackCallsGenerated("count", 3);
        heartbeat.Heartbeat();
    }

    /// <summary>
    /// Hands the heartbeat its settings and client through the package type it expects. Both are
    /// fixed by the constructor, so they are not null here although the base type allows it.
    /// </summary>
    private sealed class Services(ServiceClientBase client, ServicesSettings settings) : ServicesCommonPackageBase
    {
        public override ServicesSettings? Settings => settings;
        public override ServiceClientBase? Client => client;
        /// <summary>
        /// The client is passed in from Setup and is not disposed here; it holds nothing to
        /// release.
        /// </summary>
        protected override void Dispose(bool disposing) { }
    }

    /// <summary>
    /// A client that can say who the player is but cannot talk to a server: the session is fixed,
    /// the setters are ignored and each request method throws.
    /// </summary>
    private sealed class SessionClient : ServiceClientBase
    {
        /// <summary>
        /// Created once for the client, so reading Session during a beat allocates nothing.
        /// </summary>
        private readonly ServiceSession session = new(null, new Wid(11), Snid.WisGameAccount, new Snuid("11"), 99);

        public override ServiceSession? Session => session;
        /// <summary>
        /// Empty accessors drop the handlers. The session is present from the start, so code has to
        /// read Session; waiting for this event would never end.
        /// </summary>
        public override event EventHandler? SessionIsSet { add { } remove { } }

    /// <summary>
    /// The members from here to the closing brace still belong to SessionClient, in spite of their
    /// indentation. This one is false although Session is set, so the two must not be taken as one
    /// condition.
    /// </summary>
    public override bool HasUserAuth => false;
    /// <summary>
    /// Null here, so the settings can be had only from the Services double.
    /// </summary>
    public override ServicesSettings? Settings => null;
    public override event EventHandler? Ready { add { } remove { } }

    /// <summary>
    /// Throwing makes a beat that tries to reach the network fail, where a pending or finished task
    /// would hide the attempt in the figures.
    /// </summary>
    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) => throw new NotSupportedException();

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        throw new NotSupportedException();

    public override Task<ServiceClientResult<Dictionary<string, object>>> RequestJsonWithString(string? uri, WebMethod method,
        string? request, ServicesSettings? overrideSettings) => throw new NotSupportedException();

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServicesSettings? overrideSettings) => throw new NotSupportedException();

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method, string? request,
        ServicesSettings? overrideSettings) => throw new NotSupportedException();

    public override Task<ServiceClientResult<string>> RequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, ServiceSession? overrideSession, ServicesSettings? overrideSettings) =>
        throw new NotSupportedException();

    public override Task<ServiceClientResult<string>> SimpleRequestString(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        throw new NotSupportedException();

    public override Task<ServiceClientResult<Dictionary<string, object>>> SimpleRequestJson(string? uri, WebMethod method,
        Dictionary<string, object>? requestParams, Dictionary<string, string>? headers, ServicesSettings? overrideSettings) =>
        throw new NotSupportedException();

    public override Task<bool>? WaitForReady() => null;
    public override void SetAdditionnalHeaders(Dictionary<string, string>? headers) { }
    public override void SetInternalAuth(string? appSecret) { }
    public override void SetSession(ServiceSession? session) { }
    public override void SetWtAppLoadId(long? wtAppLoadId) { }
    protected override void Dispose(bool disposing) { }

    }

    /// <summary>
    /// The end point of the beat. Log methods ignore their arguments and report success, so nothing
    /// is queued, batched or written; methods that would have to return real content, such as a
    /// send key or an analytics flow, throw instead.
    /// </summary>
    private sealed class AcceptingBatchedService : BatchedTrackServiceBase
    {
        /// <summary>
        /// Shared by the log methods: returning a finished task avoids an allocation per call,
        /// which would otherwise appear in the memory figures, and lets an awaiting caller go on
        /// without suspending.
        /// </summary>
        private static readonly Task<Result> Done = Task.FromResult(Result.Success());
        /// <summary>
        /// A real factory, so a caller that builds its calls through GetTrackCallFactory pays the
        /// true cost of creating them.
        /// </summary>
        private readonly JsonTrackCallFactory factory = new();

        /// <summary>
        /// None of these events is raised, and handlers are not kept, so a subscriber neither gets
        /// a callback nor is held alive by this object.
        /// </summary>
        public override event EventHandler<CancelableTrackBatchEventArgs>? OnBeforeSend { add { } remove { } }
        public override event EventHandler<TrackCallDroppedEventArgs>? OnCallDropped { add { } remove { } }
        public override event EventHandler<TrackBatchEventArgs>? OnAfterSent { add { } remove { } }
        public override event EventHandler<TrackCallEventArgs>? OnTrackCallLoaded { add { } remove { } }
        public override event EventHandler<OnBatchFlushEventArgs>? OnBatchFlush { add { } remove { } }

        /// <summary>
        /// The arguments are neither checked nor stored, so the benchmark says nothing about the
        /// content of a call, only about the cost of making it.
        /// </summary>
        public override Task<Result> LogCount(string counter, long? value, Taxonomy? taxonomy, string? attribute, bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId) => Done;
        public override Task<Result> LogAssociate(string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) => Done;
        public override Task<Result> LogCountDetail(IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues, bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogPerf(PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogLanguage(string language, long? value1, long? value2, bool? isChanged, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogNumFriends(NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogDemographic(long age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country, string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education, DateTime? birthdate, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogVisitSendKey(string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogSession(DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogInstallSendKey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogPreinstallSendkey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogUninstall(DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogMilestone(string milestone, string? value, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogLevel(long level, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogEconomy(double amount1, string currency1, double? totalAmount, string? currency2, string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogPayment(long amount1, string currency1, Provider provider, string? transId, string? status, string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogGoodsPurchase(GoodsCall goods, string? itemCode, string? imageUrl) => Done;
        public override Task<Result> LogGoodsUse(GoodsCall goods, string? useType) => Done;
        public override Task<Result> LogUserAgent(string userAgent, string? browser, string? version, string? os, string? locale, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogAppFriend(AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds, IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogAuth(string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid, Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogEncryptAssociate(IReadOnlyList<string>? encryptFields, string key, string value, Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) => Done;
        public override Task<Result> LogVisit(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) => Done;
        public override Task<Result> LogInstall(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime, Pid? fromPlayerId) => Done;
        public override Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) => Done;
        public override Task<Result> LogSocial(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) => Done;
        public override Task<Result> LogSocialNetworkTransition(Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogMessage(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds) => Done;
        public override Task<Result> LogMessageClickSendKey(string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn, Wid? sendPrimaryWid, DateTime? clientDeviceTs) => Done;
        public override Task<Result> LogMessageClick(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId) => Done;
        public override Task<Result> LogMessageSendKey(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) => Done;
        public override Task<SendKeyResult> BuildSendKey(string? channel, Taxonomy? taxonomy, long? externalSendId, ClientId? fromClientId, ClientId? toClientId, long? toGameId, Snid? toSnid, Wid? toWid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId) => throw new NotSupportedException();
        public override Task<SendKeyResult> RebuildSendKey(string sendKeyOld, Taxonomy? overrideTaxonomy, string? overrideChannel, long? overrideExternalSendId, bool? setNewSendTime, IReadOnlyList<string?>? overrideKeys, ClientId? overrideFromClientId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, Wid? overrideToWid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId) => throw new NotSupportedException();
        public override Task<AnalyticsFlowResult> GetAnalyticsFlow(string appId) => throw new NotSupportedException();
        public override Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string appId) => throw new NotSupportedException();

        /// <summary>
        /// Succeeds with an empty list of per-call results whatever it gets: three calls in give
        /// zero results out, so results can't be matched to calls by index. Unlike Done, the result
        /// is built anew for each call and allocates.
        /// </summary>
        public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IReadOnlyList<TrackCallBase> calls) =>
            Task.FromResult(Result<LogBatchResult, LogBatchError>.Success(new LogBatchResult(Array.Empty<Result<LogBatchCallError>>())));
        public override Task<TrackMultiResult> LogMulti(IReadOnlyList<TrackCallBase> calls) => throw new NotSupportedException();
        public override Task<TrackMultiResult> LogMultiCount(IReadOnlyList<TrackCallBase> calls) => throw new NotSupportedException();
        public override TrackCallFactoryBase GetTrackCallFactory() => factory;
        /// <summary>
        /// The id doesn't follow a refresh: AppLoadId and InitializeAppLoadId give 1,
        /// RefreshAppLoadId gives 3, and AppLoadId read after that is still 1.
        /// </summary>
        public override long? AppLoadId => 1;
        public override long? InitializeAppLoadId() => 1;
        public override long? RefreshAppLoadId() => 3;
        /// <summary>
        /// No call is ever held back here, so sending, pausing and resuming have nothing to act on.
        /// </summary>
        public override void SendImmediately() { }
        public override void PauseBatchers() { }
        public override void ResumeBatchers() { }
        public override void Dispose() { }
    }
}
