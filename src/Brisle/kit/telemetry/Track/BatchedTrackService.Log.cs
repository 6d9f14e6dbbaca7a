/*
 * Gives the batched service its typed operations. The Log methods wrap the matching factory method
 * in a lambda and hand it to Queue, which runs it at once, passes the built call to AddTrackCall
 * and returns a finished task. A success therefore means that the call was accepted, not that it
 * was delivered; OnCallDropped reports calls dropped by limits or retries. The send key and
 * analytics flow methods take another path: Forwarded tests for disposal, then the wrapped
 * trackService answers directly.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

public partial class BatchedTrackService
{
    /// <summary>
    /// The lambda delays building the call until Queue has tested for disposal, so a disposed
    /// service does not reach the factory. An exception thrown while building becomes an error
    /// result instead of reaching the caller.
    /// </summary>
    public override Task<Result> LogCount(string counter, long? value, Taxonomy? taxonomy, string? attribute, bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId) =>
        Queue(factory => factory.CreateCountTrack(counter, value, taxonomy, attribute, sampleByUser, sampleRate, overrideFromTime, overrideAppId));

    /// <summary>
    /// Arguments go to the factory by position. Swapping value2 and value3, both nullable longs,
    /// would compile and record them in the wrong places.
    /// </summary>
    public override Task<Result> LogAssociate(string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) =>
        Queue(factory => factory.CreateAssociateTrack(attribute, value1, taxonomy, value2, value3, value4, clientDeviceTs, overrideSnid, wid));

    /// <summary>
    /// Queue runs the lambda before it returns, so the factory sees both lists as they are at the
    /// time of the call.
    /// </summary>
    public override Task<Result> LogCountDetail(IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues, bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateCountDetailTrack(stringValues, numberValues, sampleByUser, sampleRate, clientDeviceTs));

    /// <summary>
    /// The sampling arguments come before the taxonomy here, while LogCount has them after it; keep
    /// each order in step with its factory method.
    /// </summary>
    public override Task<Result> LogPerf(PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreatePerfTrack(metric, value, sampleByUser, sampleRate, taxonomy, clientDeviceTs));

    public override Task<Result> LogLanguage(string language, long? value1, long? value2, bool? isChanged, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateLanguageTrack(language, value1, value2, isChanged, taxonomy, clientDeviceTs));

    /// <summary>
    /// The count is not range-checked here, so zero or a negative number reaches the factory
    /// unchanged.
    /// </summary>
    public override Task<Result> LogNumFriends(NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateNumFriendsTrack(metric, numFriends, experimentName, clientDeviceTs));

    /// <summary>
    /// ageMax comes before ageMin, and city to pictureUrl are eight strings in a row. A swapped
    /// pair would compile and put values under the wrong names.
    /// </summary>
    public override Task<Result> LogDemographic(long age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country, string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education, DateTime? birthdate, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateDemographicTrack(age, firstName, lastName, userName, gender, email, locale, timezone, ageMax, ageMin, city, state, country, zip, ip, ipCountry, phone, pictureUrl, emailStatus, education, birthdate, clientDeviceTs));

    /// <summary>
    /// When the factory answers null for its arguments, Queue returns the precondition error and
    /// nothing is queued or stored.
    /// </summary>
    public override Task<Result> LogVisitSendKey(string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateVisitSendKeyTrack(sendKey, isActive, overrideAppId, clientDeviceTs));

    /// <summary>
    /// activeTime is a point in time like startTs and endTs, not a duration. The order of the two
    /// bounds is not checked here.
    /// </summary>
    public override Task<Result> LogSession(DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateSessionTrack(startTs, endTs, attribute1, activeTime, taxonomy, clientDeviceTs));

    public override Task<Result> LogInstallSendKey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateInstallSendKeyTrack(sendKey, externalSendId, clientDeviceTs));

    /// <summary>
    /// Takes the same arguments as LogInstallSendKey, so calling the other factory method by
    /// mistake would compile and record the wrong kind of call.
    /// </summary>
    public override Task<Result> LogPreinstallSendkey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreatePreinstallSendkeyTrack(sendKey, externalSendId, clientDeviceTs));

    /// <summary>
    /// Goes into the batcher and the queue file like the other calls; a caller that wants it out
    /// sooner can follow it with SendImmediately.
    /// </summary>
    public override Task<Result> LogUninstall(DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateUninstallTrack(clientDeviceTs));

    public override Task<Result> LogMilestone(string milestone, string? value, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateMilestoneTrack(milestone, value, clientDeviceTs));

    public override Task<Result> LogLevel(long level, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateLevelTrack(level, clientDeviceTs));

    /// <summary>
    /// Amounts and currencies are not passed in pairs: after amount1, currency1 and totalAmount
    /// come the other currencies, then currencyFlow, then amount2 to amount4.
    /// </summary>
    public override Task<Result> LogEconomy(double amount1, string currency1, double? totalAmount, string? currency2, string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateEconomyTrack(amount1, currency1, totalAmount, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4, taxonomy, clientDeviceTs));

    /// <summary>
    /// Amounts are whole numbers here but doubles in LogEconomy, so a caller holding 4.99 has to
    /// convert it first.
    /// </summary>
    public override Task<Result> LogPayment(long amount1, string currency1, Provider provider, string? transId, string? status, string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreatePaymentTrack(amount1, currency1, provider, transId, status, kingdom, phylum, amount2, clientDeviceTs));

    /// <summary>
    /// Neither this method nor LogGoodsUse has a clientDeviceTs parameter, so a caller cannot pass
    /// a device time separately.
    /// </summary>
    public override Task<Result> LogGoodsPurchase(GoodsCall goods, string? itemCode, string? imageUrl) =>
        Queue(factory => factory.CreateGoodsPurchaseTrack(goods, itemCode, imageUrl));

    public override Task<Result> LogGoodsUse(GoodsCall goods, string? useType) =>
        Queue(factory => factory.CreateGoodsUseTrack(goods, useType));

    public override Task<Result> LogUserAgent(string userAgent, string? browser, string? version, string? os, string? locale, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateUserAgentTrack(userAgent, browser, version, os, locale, clientDeviceTs));

    /// <summary>
    /// Friends can be given as player ids, as wids or as both; the two lists are not compared here.
    /// </summary>
    public override Task<Result> LogAppFriend(AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds, IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateAppFriendTrack(action, friendGameId, friendPlayerIds, friendWidList, taxonomy, clientDeviceTs));

    /// <summary>
    /// The three connected ids differ in type, so the compiler catches a mix-up there; authFlow, ip
    /// and sessionId are all strings and depend on position alone.
    /// </summary>
    public override Task<Result> LogAuth(string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid, Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateAuthTrack(authFlow, authTime, ssoStatus, ip, connectedSnUid, connectedSnid, connectedWid, sessionId, clientDeviceTs));

    /// <summary>
    /// key and value enter the lambda as given. This layer does nothing with encryptFields except
    /// pass it to the factory.
    /// </summary>
    public override Task<Result> LogEncryptAssociate(IReadOnlyList<string>? encryptFields, string key, string value, Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) =>
        Queue(factory => factory.CreateEncryptAssociateTrack(encryptFields, key, value, taxonomy, value3, value4, clientDeviceTs, overrideSnid, wid));

    public override Task<Result> LogVisit(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Queue(factory => factory.CreateVisitTrack(channel, isActive, fromWid, fromSnid, fromTs, externalSendId, taxonomy, clientDeviceTs, fromPlayerId));

    /// <summary>
    /// The time argument is overrideFromTime, where LogVisit and LogPreInstall take clientDeviceTs.
    /// </summary>
    public override Task<Result> LogInstall(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime, Pid? fromPlayerId) =>
        Queue(factory => factory.CreateInstallTrack(channel, taxonomy, externalSendId, sendKey, overrideFromTime, fromPlayerId));

    public override Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Queue(factory => factory.CreatePreInstallTrack(taxonomy, clientDeviceTs, fromPlayerId));

    /// <summary>
    /// targetPlayerIds stands last, apart from the other target arguments, so take care with
    /// positions when adding a parameter.
    /// </summary>
    public override Task<Result> LogSocial(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) =>
        Queue(factory => factory.CreateSocialTrack(action, amount, actionObject, attribute1, sampleByUser, sampleRate, targetClientId, targetGameId, targetSnid, targetWidList, taxonomy, clientDeviceTs, targetPlayerIds));

    /// <summary>
    /// Takes the prior identity alone; AddTrackCall adds the current session's player id when there
    /// is one.
    /// </summary>
    public override Task<Result> LogSocialNetworkTransition(Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateSocialNetworkTransitionTrack(priorSnid, priorWid, clientDeviceTs));

    /// <summary>
    /// Entries of overrideKeys may be null and are not filtered here, so the remaining keys keep
    /// their list positions on the way to the factory.
    /// </summary>
    public override Task<Result> LogMessage(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds) =>
        Queue(factory => factory.CreateMessageTrack(channel, sendKey, overrideKeys, overrideExternalSendId, overrideToClientId, overrideToGameId, overrideToSnid, status, toWidList, overrideTaxonomy, overrideFromTime, fromPlayerId, targetPlayerIds));

    public override Task<Result> LogMessageClickSendKey(string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn, Wid? sendPrimaryWid, DateTime? clientDeviceTs) =>
        Queue(factory => factory.CreateMessageClickSendKeyTrack(sendKey, clickTypes, sendPrimarySn, sendPrimaryWid, clientDeviceTs));

    /// <summary>
    /// sendKey may be null here but is required by LogMessageClickSendKey, and the two use
    /// different factory methods.
    /// </summary>
    public override Task<Result> LogMessageClick(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId) =>
        Queue(factory => factory.CreateMessageClickTrack(sendKey, overrideChannel, overrideKeys, clickTypes, overrideExternalSendId, overrideFromSnid, overrideFromWid, sendPrimarySn, sendPrimaryWid, overrideTaxonomy, clientDeviceTs, targetPlayerId, sendPlayerId));

    public override Task<Result> LogMessageSendKey(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) =>
        Queue(factory => factory.CreateMessageSendKeyTrack(sendKey, status, toWidList, clientDeviceTs, targetPlayerIds));

    // Send keys and the analytics flow are answers the caller waits for: they go to the single-call service as they are.

    public override Task<SendKeyResult> BuildSendKey(string? channel, Taxonomy? taxonomy, long? externalSendId, ClientId? fromClientId, ClientId? toClientId, long? toGameId, Snid? toSnid, Wid? toWid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId) =>
        Forwarded(SendKeyResult.Error) ?? trackService!.BuildSendKey(channel, taxonomy, externalSendId, fromClientId, toClientId, toGameId, toSnid, toWid, fromPlayerId, targetPlayerId, sendPlayerId);

    /// <summary>
    /// Forwarded runs first. A null answer lets ?? go on to the real call; otherwise its finished
    /// error task is returned and trackService, which may be null, is not touched. Exceptions from
    /// trackService are not caught here, unlike those inside Queue.
    /// </summary>
    public override Task<SendKeyResult> RebuildSendKey(string sendKeyOld, Taxonomy? overrideTaxonomy, string? overrideChannel, long? overrideExternalSendId, bool? setNewSendTime, IReadOnlyList<string?>? overrideKeys, ClientId? overrideFromClientId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, Wid? overrideToWid, Pid? overrideFromPlayerId, Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId) =>
        Forwarded(SendKeyResult.Error) ?? trackService!.RebuildSendKey(sendKeyOld, overrideTaxonomy, overrideChannel, overrideExternalSendId, setNewSendTime, overrideKeys, overrideFromClientId, overrideToClientId, overrideToGameId, overrideToSnid, overrideToWid, overrideFromPlayerId, overrideTargetPlayerId, overrideSendPlayerId);

    /// <summary>
    /// Bypasses the batchers, so the online and sign-in tests of SendTrackBatch do not apply to
    /// this request.
    /// </summary>
    public override Task<AnalyticsFlowResult> GetAnalyticsFlow(string appId) =>
        Forwarded(AnalyticsFlowResult.Error) ?? trackService!.GetAnalyticsFlow(appId);

    /// <summary>
    /// A failed result carries IsSandbox false, so callers should test for success before reading
    /// that as an answer.
    /// </summary>
    public override Task<AnalyticsFlowResult> GetSandboxAndAnalyticsFlow(string appId) =>
        Forwarded(AnalyticsFlowResult.Error) ?? trackService!.GetSandboxAndAnalyticsFlow(appId);

    /// <summary>The disposed error when the call may not go on; null when it may.</summary>
    private Task<T>? Forwarded<T>(Func<ErrorInfo, T> error)
    {
        // The null test covers a constructor that stopped early, and together with the disposed
        // test it is what lets the callers write trackService! after a null answer.
        if (Preconditions.False(disposed || trackService == null, "disposed")) return null;
        // error is the result type's own Error method, so one helper serves SendKeyResult and
        // AnalyticsFlowResult with the same cause.
        return Task.FromResult(error(new ErrorInfo(TrackCallDroppedCause.ServiceDisposed, "BatchedTrackService is disposed", null, null)));
    }
}
