/*
 * Sets the contract that callers use without knowing whether a call is posted directly, as
 * TrackServiceJson does, or queued by the batched service that TrackPackage hands out. Operations
 * that log one call answer a plain result; those for several calls, send keys and the analytics
 * flow have result types of their own. Nullable parameters are facts the caller may leave out,
 * while non-nullable ones must be supplied. The call factory and the app-load id members support
 * the other operations and return their values directly instead of through a task.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>The tracking API: one operation per kind of call, each answering a task of a result and never throwing.</summary>
public abstract class TrackServiceBase
{
    /// <summary>
    /// Takes its time as overrideFromTime, as LogInstall and LogMessage do, where most other calls
    /// take clientDeviceTs.
    /// </summary>
    public abstract Task<Result> LogCount(string counter, long? value, Taxonomy? taxonomy, string? attribute, bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId);

    /// <summary>
    /// In TrackServiceJson, a given overrideSnid or wid takes the place of the one the service
    /// would add itself. The two are judged separately, so a caller may override just one.
    /// </summary>
    public abstract Task<Result> LogAssociate(string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid);

    /// <summary>
    /// Text entries may be null one by one, but numbers may not; either list may be left out
    /// entirely.
    /// </summary>
    public abstract Task<Result> LogCountDetail(IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues, bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs);

    public abstract Task<Result> LogPerf(PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    public abstract Task<Result> LogLanguage(string language, long? value1, long? value2, bool? isChanged, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    public abstract Task<Result> LogNumFriends(NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs);

    /// <summary>
    /// Only age and gender must be given. The long run of optional strings is positional, so named
    /// arguments are the surest way to call it.
    /// </summary>
    public abstract Task<Result> LogDemographic(long age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country, string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education, DateTime? birthdate, DateTime? clientDeviceTs);

    /// <summary>
    /// The send key may be null here, unlike in LogInstallSendKey and LogPreinstallSendkey.
    /// </summary>
    public abstract Task<Result> LogVisitSendKey(string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs);

    /// <summary>
    /// Start and end are both required, so a session is logged once its end is known.
    /// </summary>
    public abstract Task<Result> LogSession(DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    /// <summary>
    /// TrackPackage ranks this type as high priority but does not list LogPreinstallSendkey, so the
    /// two can wait in different queues despite their equal parameters.
    /// </summary>
    public abstract Task<Result> LogInstallSendKey(string sendKey, long? externalSendId, DateTime? clientDeviceTs);

    public abstract Task<Result> LogPreinstallSendkey(string sendKey, long? externalSendId, DateTime? clientDeviceTs);

    public abstract Task<Result> LogUninstall(DateTime? clientDeviceTs);

    public abstract Task<Result> LogMilestone(string milestone, string? value, DateTime? clientDeviceTs);

    /// <summary>
    /// TrackServiceJson sends this one without adding the player id.
    /// </summary>
    public abstract Task<Result> LogLevel(long level, DateTime? clientDeviceTs);

    /// <summary>
    /// Amounts are floating point, so a fraction such as 2.5 is accepted.
    /// </summary>
    public abstract Task<Result> LogEconomy(double amount1, string currency1, double? totalAmount, string? currency2, string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    /// <summary>
    /// Amounts are whole numbers, unlike those of LogEconomy, so a fractional price has to be
    /// converted by the caller first.
    /// </summary>
    public abstract Task<Result> LogPayment(long amount1, string currency1, Provider provider, string? transId, string? status, string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs);

    public abstract Task<Result> LogGoodsPurchase(GoodsCall goods, string? itemCode, string? imageUrl);

    public abstract Task<Result> LogGoodsUse(GoodsCall goods, string? useType);

    public abstract Task<Result> LogUserAgent(string userAgent, string? browser, string? version, string? os, string? locale, DateTime? clientDeviceTs);

    public abstract Task<Result> LogAppFriend(AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds, IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    /// <summary>
    /// The connected ids describe the linked account, and TrackServiceJson adds its own identity
    /// properties beside them.
    /// </summary>
    public abstract Task<Result> LogAuth(string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid, Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs);

    /// <summary>
    /// Follows the same override rule as LogAssociate for overrideSnid and wid.
    /// </summary>
    public abstract Task<Result> LogEncryptAssociate(IReadOnlyList<string>? encryptFields, string key, string value, Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid);

    public abstract Task<Result> LogVisit(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId);

    public abstract Task<Result> LogInstall(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime, Pid? fromPlayerId);

    public abstract Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId);

    public abstract Task<Result> LogSocial(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds);

    /// <summary>
    /// Both prior ids are required, because the current identity comes from the service and only
    /// the caller knows the earlier one.
    /// </summary>
    public abstract Task<Result> LogSocialNetworkTransition(Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs);

    /// <summary>
    /// TrackServiceJson adds neither standard properties nor a player id, so the sender has to come
    /// in through fromPlayerId.
    /// </summary>
    public abstract Task<Result> LogMessage(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds);

    public abstract Task<Result> LogMessageClickSendKey(string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn, Wid? sendPrimaryWid, DateTime? clientDeviceTs);

    public abstract Task<Result> LogMessageClick(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId);

    public abstract Task<Result> LogMessageSendKey(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds);

    /// <summary>A new send key for a message from this player.</summary>
    public abstract Task<SendKeyResult> BuildSendKey(string? channel, Taxonomy? taxonomy, long? externalSendId, ClientId? fromClientId, ClientId? toClientId, long? toGameId, Snid? toSnid, Wid? toWid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId);

    /// <summary>A send key made from an earlier one with some of its facts replaced.</summary>
    public abstract Task<SendKeyResult> RebuildSendKey(string sendKeyOld, Taxonomy? overrideTaxonomy, string? overrideChannel, long? overrideExternalSendId, bool? setNewSendTime, IReadOnlyList<string?>? overrideKeys, ClientId? overrideFromClientId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, Wid? overrideToWid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId);

    /// <summary>
    /// TrackServiceJson needs a session for this and answers an error without one.
    /// </summary>
    public abstract Task<AnalyticsFlowResult> GetAnalyticsFlow(string appId);

    public abstract Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string appId);

    /// <summary>Posts the calls as one request (single-call service) or queues each (batched service).</summary>
    public abstract Task<Result<LogBatchResult, LogBatchError>> LogBatch(IReadOnlyList<TrackCallBase> calls);

    /// <summary>
    /// On success there is one flag per call, in the order of the list, so callers can match flags
    /// to calls by index.
    /// </summary>
    public abstract Task<TrackMultiResult> LogMulti(IReadOnlyList<TrackCallBase> calls);

    /// <summary>
    /// In TrackServiceJson this differs from LogMulti only in the path it posts to; the body and
    /// the answer are handled alike.
    /// </summary>
    public abstract Task<TrackMultiResult> LogMultiCount(IReadOnlyList<TrackCallBase> calls);

    /// <summary>
    /// TrackPackage gives the raw service's factory to both file queues.
    /// </summary>
    public abstract TrackCallFactoryBase GetTrackCallFactory();

    /// <summary>The id of this run or resumption, when one exists.</summary>
    public abstract long? AppLoadId { get; }

    /// <summary>
    /// Returns the id directly, not as a task; null means there is none to give.
    /// </summary>
    public abstract long? InitializeAppLoadId();

    public abstract long? RefreshAppLoadId();
}
