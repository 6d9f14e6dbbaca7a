/*
 * Stands in for the batched track service in tests that need to see what was logged. The
 * single-call log methods pass their name and arguments to Record, which adds them to Calls and
 * answers with a finished task chosen by Accepts. LogBatch uses the same switch but records into
 * Batches, and the app-load id methods go through Note, which ignores the switch. A test sets the
 * public fields beforehand, runs the code under test, then reads the lists; flush events are
 * raised by hand with RaiseFlush.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.Kit.Telemetry.Track;

/// <summary>
/// A batched track service that records each call with its arguments and answers at once: a success while
/// <see cref="Accepts"/> holds, else a failure. Batches are recorded and answered the same way.
/// </summary>
internal class RecordingBatchedTrackService : BatchedTrackServiceBase
{
    /// <summary>
    /// One factory serves the whole life of the service, so repeated GetTrackCallFactory calls
    /// return the same object.
    /// </summary>
    private readonly JsonTrackCallFactory factory = new();

    /// <summary>
    /// Entries are in call order, across the log methods and the two app-load id operations.
    /// Batches and SendImmediately are not in here, so their order relative to these entries cannot
    /// be read from it.
    /// </summary>
    public readonly List<(string Operation, object?[] Args)> Calls = new();
    public readonly List<IReadOnlyList<TrackCallBase>> Batches = new();
    /// <summary>
    /// Read at the moment of each call, so a test can flip it midway to make later calls fail;
    /// answers already given do not change.
    /// </summary>
    public bool Accepts = true;
    public int SendImmediatelyCount;
    /// <summary>
    /// Returned by AppLoadId and by both id operations. It does not advance by itself: a test that
    /// needs a new id after a refresh must assign it, and null stands for having no id.
    /// </summary>
    public long? NextAppLoadId = 7;

    /// <summary>
    /// The empty accessors satisfy the abstract events but drop the handler, so code that
    /// subscribes to these four never hears from this service. Only OnBatchFlush keeps its
    /// subscribers.
    /// </summary>
    public override event EventHandler<CancelableTrackBatchEventArgs>? OnBeforeSend { add { } remove { } }
    public override event EventHandler<TrackCallDroppedEventArgs>? OnCallDropped { add { } remove { } }
    public override event EventHandler<TrackBatchEventArgs>? OnAfterSent { add { } remove { } }
    public override event EventHandler<TrackCallEventArgs>? OnTrackCallLoaded { add { } remove { } }
    public override event EventHandler<OnBatchFlushEventArgs>? OnBatchFlush;

    /// <summary>
    /// Runs the handlers synchronously on the caller's thread, and does nothing when there are no
    /// subscribers.
    /// </summary>
    public void RaiseFlush(bool success, bool isHighPriority) => OnBatchFlush?.Invoke(this, new OnBatchFlushEventArgs(success, isHighPriority));

    /// <summary>
    /// Adds the entry before choosing the answer, so rejected calls are recorded too. The task is
    /// already completed, so awaiting it does not yield.
    /// </summary>
    private Task<Result> Record(string operation, object?[] args)
    {
        Calls.Add((operation, args));
        return Task.FromResult(Accepts ? Result.Success() : Result.Error("rejected"));
    }

    /// <summary>
    /// The operation is the method's own name and the arguments keep the parameter order, nulls
    /// included, so tests can check them by position: counter is 0, value is 1 and overrideAppId is
    /// 7. The other log methods below follow the same rule.
    /// </summary>
    public override Task<Result> LogCount(string counter, long? value, Taxonomy? taxonomy, string? attribute, bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId) => Record("LogCount", new object?[] { counter, value, taxonomy, attribute, sampleByUser, sampleRate, overrideFromTime, overrideAppId });
    /// <summary>
    /// The taxonomy sits between value1 and value2, so the values are at positions 1, 3, 4 and 5.
    /// </summary>
    public override Task<Result> LogAssociate(string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) => Record("LogAssociate", new object?[] { attribute, value1, taxonomy, value2, value3, value4, clientDeviceTs, overrideSnid, wid });
    /// <summary>
    /// The lists are recorded by reference. If the caller changes one later, the recorded entry
    /// shows the change.
    /// </summary>
    public override Task<Result> LogCountDetail(IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues, bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs) => Record("LogCountDetail", new object?[] { stringValues, numberValues, sampleByUser, sampleRate, clientDeviceTs });
    public override Task<Result> LogPerf(PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Record("LogPerf", new object?[] { metric, value, sampleByUser, sampleRate, taxonomy, clientDeviceTs });
    public override Task<Result> LogLanguage(string language, long? value1, long? value2, bool? isChanged, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Record("LogLanguage", new object?[] { language, value1, value2, isChanged, taxonomy, clientDeviceTs });
    /// <summary>
    /// numFriends is boxed as a long, so an expected value must be written as 5L; a boxed int 5 is
    /// not equal to it.
    /// </summary>
    public override Task<Result> LogNumFriends(NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs) => Record("LogNumFriends", new object?[] { metric, numFriends, experimentName, clientDeviceTs });
    /// <summary>
    /// With 22 arguments, positions are easy to miss: gender is 4, ageMax is 8 and comes before
    /// ageMin at 9, and birthdate is 20.
    /// </summary>
    public override Task<Result> LogDemographic(long age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country, string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education, DateTime? birthdate, DateTime? clientDeviceTs) => Record("LogDemographic", new object?[] { age, firstName, lastName, userName, gender, email, locale, timezone, ageMax, ageMin, city, state, country, zip, ip, ipCountry, phone, pictureUrl, emailStatus, education, birthdate, clientDeviceTs });
    public override Task<Result> LogVisitSendKey(string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs) => Record("LogVisitSendKey", new object?[] { sendKey, isActive, overrideAppId, clientDeviceTs });
    /// <summary>
    /// Start and end are recorded as given, with no check that the end follows the start.
    /// </summary>
    public override Task<Result> LogSession(DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Record("LogSession", new object?[] { startTs, endTs, attribute1, activeTime, taxonomy, clientDeviceTs });
    public override Task<Result> LogInstallSendKey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) => Record("LogInstallSendKey", new object?[] { sendKey, externalSendId, clientDeviceTs });
    /// <summary>
    /// The recorded name has a small k in "Sendkey", as the method does, unlike
    /// "LogInstallSendKey"; a test that filters by name must match that.
    /// </summary>
    public override Task<Result> LogPreinstallSendkey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) => Record("LogPreinstallSendkey", new object?[] { sendKey, externalSendId, clientDeviceTs });
    /// <summary>
    /// A call without a time is recorded as an array holding one null, not as an empty array.
    /// </summary>
    public override Task<Result> LogUninstall(DateTime? clientDeviceTs) => Record("LogUninstall", new object?[] { clientDeviceTs });
    public override Task<Result> LogMilestone(string milestone, string? value, DateTime? clientDeviceTs) => Record("LogMilestone", new object?[] { milestone, value, clientDeviceTs });
    public override Task<Result> LogLevel(long level, DateTime? clientDeviceTs) => Record("LogLevel", new object?[] { level, clientDeviceTs });
    /// <summary>
    /// The amounts are not adjacent: amount1 is at 0, totalAmount at 2, and amount2 to amount4 at 7
    /// to 9. Currencies 2 to 4 are at 3 to 5.
    /// </summary>
    public override Task<Result> LogEconomy(double amount1, string currency1, double? totalAmount, string? currency2, string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Record("LogEconomy", new object?[] { amount1, currency1, totalAmount, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4, taxonomy, clientDeviceTs });
    /// <summary>
    /// Amounts here are boxed as long, whereas those of LogEconomy are double, so expected values
    /// need the matching type.
    /// </summary>
    public override Task<Result> LogPayment(long amount1, string currency1, Provider provider, string? transId, string? status, string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs) => Record("LogPayment", new object?[] { amount1, currency1, provider, transId, status, kingdom, phylum, amount2, clientDeviceTs });
    /// <summary>
    /// The goods call is recorded as a single argument, not spread into its fields.
    /// </summary>
    public override Task<Result> LogGoodsPurchase(GoodsCall goods, string? itemCode, string? imageUrl) => Record("LogGoodsPurchase", new object?[] { goods, itemCode, imageUrl });
    public override Task<Result> LogGoodsUse(GoodsCall goods, string? useType) => Record("LogGoodsUse", new object?[] { goods, useType });
    public override Task<Result> LogUserAgent(string userAgent, string? browser, string? version, string? os, string? locale, DateTime? clientDeviceTs) => Record("LogUserAgent", new object?[] { userAgent, browser, version, os, locale, clientDeviceTs });
    public override Task<Result> LogAppFriend(AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds, IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs) => Record("LogAppFriend", new object?[] { action, friendGameId, friendPlayerIds, friendWidList, taxonomy, clientDeviceTs });
    public override Task<Result> LogAuth(string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid, Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs) => Record("LogAuth", new object?[] { authFlow, authTime, ssoStatus, ip, connectedSnUid, connectedSnid, connectedWid, sessionId, clientDeviceTs });
    public override Task<Result> LogEncryptAssociate(IReadOnlyList<string>? encryptFields, string key, string value, Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) => Record("LogEncryptAssociate", new object?[] { encryptFields, key, value, taxonomy, value3, value4, clientDeviceTs, overrideSnid, wid });
    public override Task<Result> LogVisit(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) => Record("LogVisit", new object?[] { channel, isActive, fromWid, fromSnid, fromTs, externalSendId, taxonomy, clientDeviceTs, fromPlayerId });
    public override Task<Result> LogInstall(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime, Pid? fromPlayerId) => Record("LogInstall", new object?[] { channel, taxonomy, externalSendId, sendKey, overrideFromTime, fromPlayerId });
    public override Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) => Record("LogPreInstall", new object?[] { taxonomy, clientDeviceTs, fromPlayerId });
    /// <summary>
    /// The target is spread over the list: client, game, snid and wids are at 6 to 9, but the
    /// player ids come last, at 12.
    /// </summary>
    public override Task<Result> LogSocial(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) => Record("LogSocial", new object?[] { action, amount, actionObject, attribute1, sampleByUser, sampleRate, targetClientId, targetGameId, targetSnid, targetWidList, taxonomy, clientDeviceTs, targetPlayerIds });
    public override Task<Result> LogSocialNetworkTransition(Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs) => Record("LogSocialNetworkTransition", new object?[] { priorSnid, priorWid, clientDeviceTs });
    public override Task<Result> LogMessage(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds) => Record("LogMessage", new object?[] { channel, sendKey, overrideKeys, overrideExternalSendId, overrideToClientId, overrideToGameId, overrideToSnid, status, toWidList, overrideTaxonomy, overrideFromTime, fromPlayerId, targetPlayerIds });
    public override Task<Result> LogMessageClickSendKey(string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn, Wid? sendPrimaryWid, DateTime? clientDeviceTs) => Record("LogMessageClickSendKey", new object?[] { sendKey, clickTypes, sendPrimarySn, sendPrimaryWid, clientDeviceTs });
    /// <summary>
    /// The two player ids close the list in the order target (11), then sender (12).
    /// </summary>
    public override Task<Result> LogMessageClick(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId) => Record("LogMessageClick", new object?[] { sendKey, overrideChannel, overrideKeys, clickTypes, overrideExternalSendId, overrideFromSnid, overrideFromWid, sendPrimarySn, sendPrimaryWid, overrideTaxonomy, clientDeviceTs, targetPlayerId, sendPlayerId });
    public override Task<Result> LogMessageSendKey(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) => Record("LogMessageSendKey", new object?[] { sendKey, status, toWidList, clientDeviceTs, targetPlayerIds });
    /// <summary>
    /// Throws at the call itself instead of returning a failed task, and leaves no entry in Calls.
    /// The same goes for the three methods after it.
    /// </summary>
    public override Task<SendKeyResult> BuildSendKey(string? channel, Taxonomy? taxonomy, long? externalSendId, ClientId? fromClientId, ClientId? toClientId, long? toGameId, Snid? toSnid, Wid? toWid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId) => throw new NotSupportedException();
    public override Task<SendKeyResult> RebuildSendKey(string sendKeyOld, Taxonomy? overrideTaxonomy, string? overrideChannel, long? overrideExternalSendId, bool? setNewSendTime, IReadOnlyList<string?>? overrideKeys, ClientId? overrideFromClientId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, Wid? overrideToWid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId) => throw new NotSupportedException();
    public override Task<AnalyticsFlowResult> GetAnalyticsFlow(string appId) => throw new NotSupportedException();
    public override Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string appId) => throw new NotSupportedException();

    /// <summary>
    /// The answer is for the batch as a whole: either a success with one successful result per
    /// call, in the same order, or one error with no per-call results. An empty batch is accepted
    /// with an empty result list.
    /// </summary>
    public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IReadOnlyList<TrackCallBase> calls)
    {
        // Keeps the caller's own list, not a copy, so a caller that reuses or clears it also
        // changes what is recorded here.
        Batches.Add(calls);
        return Task.FromResult(Accepts
            ? Result<LogBatchResult, LogBatchError>.Success(new LogBatchResult(calls.Select(_ => Result<LogBatchCallError>.Success()).ToList()))
            : Result<LogBatchResult, LogBatchError>.Error(new LogBatchError(true)));
    }

    public override Task<TrackMultiResult> LogMulti(IReadOnlyList<TrackCallBase> calls) => throw new NotSupportedException();

    public override Task<TrackMultiResult> LogMultiCount(IReadOnlyList<TrackCallBase> calls) => throw new NotSupportedException();

    public override TrackCallFactoryBase GetTrackCallFactory() => factory;

    /// <summary>
    /// Reading the id leaves no trace in Calls; only the initialize and refresh operations do.
    /// </summary>
    public override long? AppLoadId => NextAppLoadId;

    public override long? InitializeAppLoadId() => Note("InitializeAppLoadId");

    public override long? RefreshAppLoadId() => Note("RefreshAppLoadId");

    /// <summary>
    /// Only counted, and it raises no flush event; a test that needs one calls RaiseFlush.
    /// </summary>
    public override void SendImmediately() => SendImmediatelyCount++;

    public override void PauseBatchers() { }

    public override void ResumeBatchers() { }

    /// <summary>
    /// Does nothing, so the recorded lists can still be read after the code under test has disposed
    /// the service.
    /// </summary>
    public override void Dispose() { }

    /// <summary>
    /// Shared by the two id operations. The shared empty array marks an operation without
    /// arguments, and the id is returned whatever Accepts says.
    /// </summary>
    private long? Note(string operation)
    {
        Calls.Add((operation, Array.Empty<object?>()));
        return NextAppLoadId;
    }
}
