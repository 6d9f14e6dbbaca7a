/*
 * Plays the inner service that batches are posted to, so that tests can steer the outcome of each
 * post. LogBatch stamps calls that have no batch uuid yet, records the post in Posts, and then
 * answers with the next entry of Script or with a success when none is left. A test queues answers
 * before the posts happen and inspects Posts afterwards. Apart from batching, only the call
 * factory, the app-load ids and GetAnalyticsFlow give an answer; the remaining operations throw.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>A single-call service whose batch post answers from a script (a success when the script is empty) and records what it was given.</summary>
internal sealed class ScriptedTrackService : TrackServiceBase
{
    /// <summary>
    /// Kept in a field so that repeated requests get the same factory.
    /// </summary>
    private readonly JsonTrackCallFactory factory = new();

    /// <summary>Each post's calls, as their member text with "|uuid|index", in post order.</summary>
    public List<List<TrackCallBase>> Posts { get; } = new();

    /// <summary>
    /// Entries are used once, in queue order, one per post. Each is a function and not a finished
    /// task, so it runs only when its post arrives: it can return a task that the test completes
    /// later, return an error, or throw.
    /// </summary>
    public Queue<Func<Task<Result<LogBatchResult, LogBatchError>>>> Script { get; } = new();

    /// <summary>
    /// Stamping and recording both come before the scripted answer. A post that then fails is still
    /// in Posts, and its calls keep their uuid and index, so a retry of the same calls can be
    /// recognized by them.
    /// </summary>
    public override Task<Result<LogBatchResult, LogBatchError>> LogBatch(IReadOnlyList<TrackCallBase> calls)
    {
        // One new uuid per post, shared by the calls this post stamps; it goes unused when they
        // are all stamped already.
        string uuid = Guid.NewGuid().ToString();
        // Counts only the calls stamped here, not positions in the list, so the indexes of a new
        // batch run from 0 without gaps.
        int i = 0;
        foreach (TrackCallBase call in calls)
        {
            // A call that already has a uuid keeps both uuid and index. For example, a post of
            // new, "u"/3, new ends up as uuid/0, "u"/3, uuid/1.
            if (call.BatchUuid != null) continue;
            call.BatchIndex = i++;
            call.BatchUuid = uuid;
        }
        // Copies the list, so later changes to the caller's list do not reach the record. The call
        // objects themselves are shared, so a uuid, index or tag changed after the post does show
        // here.
        Posts.Add(calls.ToList());
        // The second pair of parentheses runs the dequeued function. If it throws, the exception
        // leaves LogBatch directly and not through a task, and the entry is already used up.
        if (Script.Count > 0) return Script.Dequeue()();
        // The default answer has one successful result for each call posted, including those
        // stamped by an earlier post, so results line up with calls by position.
        return Task.FromResult(Result<LogBatchResult, LogBatchError>.Success(new LogBatchResult(calls.Select(_ => Result<LogBatchCallError>.Success()).ToList())));
    }

    public override TrackCallFactoryBase GetTrackCallFactory() => factory;

    /// <summary>
    /// This service has no app-load id: reading, initializing and refreshing all give null, and
    /// none of them is recorded.
    /// </summary>
    public override long? AppLoadId => null;

    public override long? InitializeAppLoadId() => null;

    public override long? RefreshAppLoadId() => null;

    /// <summary>
    /// The exception is thrown at the call, before any task exists, so it surfaces even when the
    /// caller does not await the result.
    /// </summary>
    public override Task<TrackMultiResult> LogMulti(IReadOnlyList<TrackCallBase> calls) => throw new NotSupportedException();

    public override Task<TrackMultiResult> LogMultiCount(IReadOnlyList<TrackCallBase> calls) => throw new NotSupportedException();

    /// <summary>
    /// The single-call log methods from here on throw too, so code that logs a call directly
    /// instead of through a batch fails at once and does not pass unnoticed. Tests that need such
    /// calls to be answered can use RecordingBatchedTrackService, which records them.
    /// </summary>
    public override Task<Result> LogCount(string counter, long? value, Taxonomy? taxonomy, string? attribute, bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId) => throw new NotSupportedException();

    public override Task<Result> LogAssociate(string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) => throw new NotSupportedException();

    public override Task<Result> LogCountDetail(IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues, bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogPerf(PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate, Taxonomy? taxonomy, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogLanguage(string language, long? value1, long? value2, bool? isChanged, Taxonomy? taxonomy, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogNumFriends(NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogDemographic(long age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country, string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education, DateTime? birthdate, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogVisitSendKey(string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogSession(DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime, Taxonomy? taxonomy, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogInstallSendKey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogPreinstallSendkey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogUninstall(DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogMilestone(string milestone, string? value, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogLevel(long level, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogEconomy(double amount1, string currency1, double? totalAmount, string? currency2, string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogPayment(long amount1, string currency1, Provider provider, string? transId, string? status, string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogGoodsPurchase(GoodsCall goods, string? itemCode, string? imageUrl) => throw new NotSupportedException();

    public override Task<Result> LogGoodsUse(GoodsCall goods, string? useType) => throw new NotSupportedException();

    public override Task<Result> LogUserAgent(string userAgent, string? browser, string? version, string? os, string? locale, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogAppFriend(AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds, IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogAuth(string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid, Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogEncryptAssociate(IReadOnlyList<string>? encryptFields, string key, string value, Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) => throw new NotSupportedException();

    public override Task<Result> LogVisit(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) => throw new NotSupportedException();

    public override Task<Result> LogInstall(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime, Pid? fromPlayerId) => throw new NotSupportedException();

    public override Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) => throw new NotSupportedException();

    public override Task<Result> LogSocial(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) => throw new NotSupportedException();

    public override Task<Result> LogSocialNetworkTransition(Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogMessage(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds) => throw new NotSupportedException();

    public override Task<Result> LogMessageClickSendKey(string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn, Wid? sendPrimaryWid, DateTime? clientDeviceTs) => throw new NotSupportedException();

    public override Task<Result> LogMessageClick(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId) => throw new NotSupportedException();

    public override Task<Result> LogMessageSendKey(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) => throw new NotSupportedException();

    /// <summary>
    /// Neither building nor rebuilding a send key works here, so this service cannot back a test
    /// whose path needs a key.
    /// </summary>
    public override Task<SendKeyResult> BuildSendKey(string? channel, Taxonomy? taxonomy, long? externalSendId, ClientId? fromClientId, ClientId? toClientId, long? toGameId, Snid? toSnid, Wid? toWid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId) => throw new NotSupportedException();

    public override Task<SendKeyResult> RebuildSendKey(string sendKeyOld, Taxonomy? overrideTaxonomy, string? overrideChannel, long? overrideExternalSendId, bool? setNewSendTime, IReadOnlyList<string?>? overrideKeys, ClientId? overrideFromClientId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, Wid? overrideToWid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId) => throw new NotSupportedException();

    /// <summary>
    /// The flow is derived from the app id, so a test can tell which id was asked for: "app1" gives
    /// "flow-of-app1". The task is already completed, and the request is not recorded.
    /// </summary>
    public override Task<AnalyticsFlowResult> GetAnalyticsFlow(string appId) => Task.FromResult(AnalyticsFlowResult.Success("flow-of-" + appId, false));

    /// <summary>
    /// Unlike the plain flow request above, this one has no ready answer and throws.
    /// </summary>
    public override Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string appId) => throw new NotSupportedException();
}
