/*
 * Turns each single-call operation into one request by handing Single a TrackApi entry, which says
 * what kind of call it is, and a callback that writes the call's own members through TrackUtils.
 * The optional arguments of Single say which shared facts the service adds around those members:
 * the set of standard properties, the player id, and the network and user ids. Most operations
 * keep the defaults, so an explicit argument marks a call whose shared facts differ. Nothing is
 * awaited here; the caller gets Single's task as it is.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

public partial class TrackServiceJson
{
    /// <summary>
    /// The TrackApi entry and the Write method must name the same kind of call: the compiler does
    /// not tie them together, and a mismatch would send one call's members under another's type.
    /// The same holds for each operation below.
    /// </summary>
    public override Task<Result> LogCount(string counter, long? value, Taxonomy? taxonomy, string? attribute, bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId) =>
        Single(TrackApi.LogCount, json => TrackUtils.WriteCount(json, counter, value, taxonomy, attribute, sampleByUser, sampleRate, overrideFromTime, overrideAppId));

    /// <summary>
    /// The service adds its own network id and user id only where the caller gave none, so neither
    /// is written twice. For example, with overrideSnid set and wid null, writeOverrideSnid is
    /// false and writeWid is true: the network id comes from the caller and the user id from the
    /// service.
    /// </summary>
    public override Task<Result> LogAssociate(string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) =>
        Single(TrackApi.LogAssociate, json => TrackUtils.WriteAssociate(json, attribute, value1, taxonomy, value2, value3, value4, clientDeviceTs, overrideSnid, wid), writeOverrideSnid: overrideSnid == null, writeWid: wid == null);

    /// <summary>
    /// Both lists are passed through as they came; a null list is left for WriteCountDetail to deal
    /// with.
    /// </summary>
    public override Task<Result> LogCountDetail(IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues, bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogCountDetail, json => TrackUtils.WriteCountDetail(json, stringValues, numberValues, sampleByUser, sampleRate, clientDeviceTs));

    /// <summary>
    /// Sampling arguments go into the request like any other member; this method makes no sampling
    /// decision of its own.
    /// </summary>
    public override Task<Result> LogPerf(PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogPerf, json => TrackUtils.WritePerf(json, metric, value, sampleByUser, sampleRate, taxonomy, clientDeviceTs));

    public override Task<Result> LogLanguage(string language, long? value1, long? value2, bool? isChanged, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogLanguage, json => TrackUtils.WriteLanguage(json, language, value1, value2, isChanged, taxonomy, clientDeviceTs));

    public override Task<Result> LogNumFriends(NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogNumFriends, json => TrackUtils.WriteNumFriends(json, metric, numFriends, experimentName, clientDeviceTs));

    /// <summary>
    /// All 22 values are forwarded by position, in the order of the signature. Many neighbours are
    /// strings, so a swapped pair, such as ip and ipCountry, would still compile; keep both lists
    /// in step when adding a value.
    /// </summary>
    public override Task<Result> LogDemographic(long age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country, string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education, DateTime? birthdate, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogDemographic, json => TrackUtils.WriteDemographic(json, age, firstName, lastName, userName, gender, email, locale, timezone, ageMax, ageMin, city, state, country, zip, ip, ipCountry, phone, pictureUrl, emailStatus, education, birthdate, clientDeviceTs));

    /// <summary>
    /// A null sendKey is passed on, so it is the writer that settles whether a visit without one
    /// can be sent.
    /// </summary>
    public override Task<Result> LogVisitSendKey(string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogVisitSendKey, json => TrackUtils.WriteVisitSendKey(json, sendKey, isActive, overrideAppId, clientDeviceTs));

    /// <summary>
    /// Three times of two kinds sit close together: start and end are required, activeTime is
    /// optional. They are neither compared nor reordered here.
    /// </summary>
    public override Task<Result> LogSession(DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogSession, json => TrackUtils.WriteSession(json, startTs, endTs, attribute1, activeTime, taxonomy, clientDeviceTs));

    /// <summary>
    /// Uses its own TrackApi entry and writer, separate from the preinstall variant below, although
    /// the parameters are the same.
    /// </summary>
    public override Task<Result> LogInstallSendKey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogInstallSendKey, json => TrackUtils.WriteInstallSendKey(json, sendKey, externalSendId, clientDeviceTs));

    public override Task<Result> LogPreinstallSendkey(string sendKey, long? externalSendId, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogPreinstallSendkey, json => TrackUtils.WritePreinstallSendkey(json, sendKey, externalSendId, clientDeviceTs));

    /// <summary>
    /// Has no facts of its own beyond the optional time; the rest of the request is what Single
    /// adds.
    /// </summary>
    public override Task<Result> LogUninstall(DateTime? clientDeviceTs) =>
        Single(TrackApi.LogUninstall, json => TrackUtils.WriteUninstall(json, clientDeviceTs));

    public override Task<Result> LogMilestone(string milestone, string? value, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogMilestone, json => TrackUtils.WriteMilestone(json, milestone, value, clientDeviceTs));

    /// <summary>
    /// The only call here that keeps the default standard properties, drops the player id and takes
    /// no send key. WriteLevel is given no player id either, so the request goes out without one
    /// from this method.
    /// </summary>
    public override Task<Result> LogLevel(long level, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogLevel, json => TrackUtils.WriteLevel(json, level, clientDeviceTs), writePlayerId: false);

    /// <summary>
    /// The four currencies and four amounts are not adjacent pairs: totalAmount comes right after
    /// currency1, and amount2 to amount4 follow currencyFlow. Check positions with care when
    /// changing the list.
    /// </summary>
    public override Task<Result> LogEconomy(double amount1, string currency1, double? totalAmount, string? currency2, string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogEconomy, json => TrackUtils.WriteEconomy(json, amount1, currency1, totalAmount, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4, taxonomy, clientDeviceTs));

    /// <summary>
    /// Amounts are long here but double in LogEconomy, so the two calls cannot share a writer
    /// signature.
    /// </summary>
    public override Task<Result> LogPayment(long amount1, string currency1, Provider provider, string? transId, string? status, string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogPayment, json => TrackUtils.WritePayment(json, amount1, currency1, provider, transId, status, kingdom, phylum, amount2, clientDeviceTs));

    /// <summary>
    /// The facts common to both goods calls travel in one GoodsCall; only the item code and image
    /// are particular to a purchase, as useType is to a use.
    /// </summary>
    public override Task<Result> LogGoodsPurchase(GoodsCall goods, string? itemCode, string? imageUrl) =>
        Single(TrackApi.LogGoodsPurchase, json => TrackUtils.WriteGoodsPurchase(json, goods, itemCode, imageUrl));

    public override Task<Result> LogGoodsUse(GoodsCall goods, string? useType) =>
        Single(TrackApi.LogGoodsUse, json => TrackUtils.WriteGoodsUse(json, goods, useType));

    public override Task<Result> LogUserAgent(string userAgent, string? browser, string? version, string? os, string? locale, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogUserAgent, json => TrackUtils.WriteUserAgent(json, userAgent, browser, version, os, locale, clientDeviceTs));

    public override Task<Result> LogAppFriend(AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds, IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogAppFriend, json => TrackUtils.WriteAppFriend(json, action, friendGameId, friendPlayerIds, friendWidList, taxonomy, clientDeviceTs));

    /// <summary>
    /// Asks for the Identity set instead of the default. The connected ids are members of the call
    /// itself and do not replace the service's identity, so no write flags are switched off.
    /// </summary>
    public override Task<Result> LogAuth(string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid, Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogAuth, json => TrackUtils.WriteAuth(json, authFlow, authTime, ssoStatus, ip, connectedSnUid, connectedSnid, connectedWid, sessionId, clientDeviceTs), SingleProps.Identity);

    /// <summary>
    /// Same rule as LogAssociate: an id given by the caller suppresses the service's copy, each on
    /// its own. With both null, both flags are true and the service supplies both.
    /// </summary>
    public override Task<Result> LogEncryptAssociate(IReadOnlyList<string>? encryptFields, string key, string value, Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) =>
        Single(TrackApi.LogEncryptAssociate, json => TrackUtils.WriteEncryptAssociate(json, encryptFields, key, value, taxonomy, value3, value4, clientDeviceTs, overrideSnid, wid), writeOverrideSnid: overrideSnid == null, writeWid: wid == null);

    /// <summary>
    /// fromTs and clientDeviceTs are both optional times but separate facts, and fromPlayerId names
    /// another player, so the service's own player id setting stays at its default.
    /// </summary>
    public override Task<Result> LogVisit(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Single(TrackApi.LogVisit, json => TrackUtils.WriteVisit(json, channel, isActive, fromWid, fromSnid, fromTs, externalSendId, taxonomy, clientDeviceTs, fromPlayerId));

    /// <summary>
    /// There is no clientDeviceTs; overrideFromTime is the only time a caller can give.
    /// </summary>
    public override Task<Result> LogInstall(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime, Pid? fromPlayerId) =>
        Single(TrackApi.LogInstall, json => TrackUtils.WriteInstall(json, channel, taxonomy, externalSendId, sendKey, overrideFromTime, fromPlayerId));

    public override Task<Result> LogPreInstall(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Single(TrackApi.LogPreInstall, json => TrackUtils.WritePreInstall(json, taxonomy, clientDeviceTs, fromPlayerId));

    /// <summary>
    /// WriteSocial takes targetPlayerIds before targetWidList, while this signature has it last.
    /// The reordering is intended by the types: Pid and Wid lists differ, so a mix-up would not
    /// compile.
    /// </summary>
    public override Task<Result> LogSocial(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) =>
        Single(TrackApi.LogSocial, json => TrackUtils.WriteSocial(json, action, amount, actionObject, attribute1, sampleByUser, sampleRate, targetClientId, targetGameId, targetSnid, targetPlayerIds, targetWidList, taxonomy, clientDeviceTs));

    /// <summary>
    /// The prior ids mean little without the current ones, so this call asks for the identity and
    /// primary properties together.
    /// </summary>
    public override Task<Result> LogSocialNetworkTransition(Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogSocialNetworkTransition, json => TrackUtils.WriteSocialNetworkTransition(json, priorSnid, priorWid, clientDeviceTs), SingleProps.IdentityAndPrimary);

    /// <summary>
    /// SingleProps.None and writePlayerId false keep the service's own facts out, so the sender and
    /// targets in the request are those passed to WriteMessage.
    /// </summary>
    public override Task<Result> LogMessage(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds) =>
        Single(TrackApi.LogMessage, json => TrackUtils.WriteMessage(json, channel, sendKey, overrideKeys, overrideExternalSendId, overrideToClientId, overrideToGameId, overrideToSnid, status, toWidList, overrideTaxonomy, overrideFromTime, fromPlayerId, targetPlayerIds), SingleProps.None, writePlayerId: false);

    /// <summary>
    /// Drops the player id but, unlike LogMessageClick, keeps the default standard properties.
    /// </summary>
    public override Task<Result> LogMessageClickSendKey(string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn, Wid? sendPrimaryWid, DateTime? clientDeviceTs) =>
        Single(TrackApi.LogMessageClickSendKey, json => TrackUtils.WriteMessageClickSendKey(json, sendKey, clickTypes, sendPrimarySn, sendPrimaryWid, clientDeviceTs), writePlayerId: false);

    /// <summary>
    /// Player ids come only from targetPlayerId and sendPlayerId, since the service is told to add
    /// neither properties nor a player id.
    /// </summary>
    public override Task<Result> LogMessageClick(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId) =>
        Single(TrackApi.LogMessageClick, json => TrackUtils.WriteMessageClick(json, sendKey, overrideChannel, overrideKeys, clickTypes, overrideExternalSendId, overrideFromSnid, overrideFromWid, sendPrimarySn, sendPrimaryWid, overrideTaxonomy, clientDeviceTs, targetPlayerId, sendPlayerId), SingleProps.None, writePlayerId: false);

    /// <summary>
    /// Treated like LogMessage: the send key, the targets and the rest of the arguments are the
    /// whole of what this method contributes.
    /// </summary>
    public override Task<Result> LogMessageSendKey(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) =>
        Single(TrackApi.LogMessageSendKey, json => TrackUtils.WriteMessageSendKey(json, sendKey, status, toWidList, clientDeviceTs, targetPlayerIds), SingleProps.None, writePlayerId: false);
}
