/*
 * Declares how track calls come into being: the FromString pair restores stored calls, and the
 * Create methods build new ones. Subclasses implement the abstract forms, which take the full
 * argument lists; the shorter overloads only forward to them, so behaviour changes belong in the
 * full forms. A Create method may return null, and callers must drop that result before queueing,
 * as TrackAppLoadIdProvider does with AddIfBuilt.
 */
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>Builds track calls: from stored member text, or one per kind from its members (null when a check fails).</summary>
public abstract class TrackCallFactoryBase
{
    /// <summary>
    /// Takes no batch identity. A call whose BatchUuid is still null counts as never sent, and
    /// TrackBatchBody stamps it with a uuid and index when it first writes it.
    /// </summary>
    public abstract TrackCallBase FromString(string data, string type, TrackCallTag tag);

    /// <summary>
    /// Takes the uuid and index of the first attempt too. With BatchUuid set, TrackBatchBody groups
    /// the call under that uuid instead of stamping a new one, so a resend keeps its identity.
    /// </summary>
    public abstract TrackCallBase FromString(string data, string type, string batchUuid, int batchIndex, TrackCallTag tag);

    /// <summary>
    /// Only the counter is mandatory by signature. The run metadata, for example, passes
    /// "wdk_language" with value 1 and a taxonomy of "track" and "csharp", and null for the rest.
    /// </summary>
    public abstract TrackCallBase? CreateCountTrack(string counter, long? value, Taxonomy? taxonomy, string? attribute, bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId);

    /// <summary>
    /// The numbered values differ in type: value1 and value4 are text, value2 and value3 whole
    /// numbers, with the taxonomy between value1 and value2.
    /// </summary>
    public abstract TrackCallBase? CreateAssociateTrack(string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid);

    /// <summary>
    /// A text entry may be null and so hold its position in the list, whereas a number entry may
    /// not; either list may itself be null.
    /// </summary>
    public abstract TrackCallBase? CreateCountDetailTrack(IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues, bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs);

    public abstract TrackCallBase? CreatePerfTrack(PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    public abstract TrackCallBase? CreateLanguageTrack(string language, long? value1, long? value2, bool? isChanged, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    /// <summary>
    /// The count is not nullable, so a caller without a figure must skip the call; zero is a real
    /// value.
    /// </summary>
    public abstract TrackCallBase? CreateNumFriendsTrack(NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs);

    /// <summary>
    /// Long runs of neighbouring parameters share the type string, so swapped arguments still
    /// compile; named arguments avoid that. Note that ageMax comes before ageMin, and that age and
    /// gender cannot be null.
    /// </summary>
    public abstract TrackCallBase? CreateDemographicTrack(long age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country, string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education, DateTime? birthdate, DateTime? clientDeviceTs);

    /// <summary>
    /// The send key may be null here, unlike in the install and preinstall send-key calls.
    /// </summary>
    public abstract TrackCallBase? CreateVisitSendKeyTrack(string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs);

    /// <summary>
    /// Both start and end are required, so the end time must be known before the call is built.
    /// </summary>
    public abstract TrackCallBase? CreateSessionTrack(DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    public abstract TrackCallBase? CreateInstallSendKeyTrack(string sendKey, long? externalSendId, DateTime? clientDeviceTs);

    public abstract TrackCallBase? CreatePreinstallSendkeyTrack(string sendKey, long? externalSendId, DateTime? clientDeviceTs);

    public abstract TrackCallBase? CreateUninstallTrack(DateTime? clientDeviceTs);

    public abstract TrackCallBase? CreateMilestoneTrack(string milestone, string? value, DateTime? clientDeviceTs);

    public abstract TrackCallBase? CreateLevelTrack(long level, DateTime? clientDeviceTs);

    /// <summary>
    /// The overload with long amounts casts amount1 to double to reach this one; without the cast
    /// it would call itself endlessly. Whole-number arguments choose that overload, and amounts
    /// beyond 2^53 can lose precision on the way: 9007199254740993 arrives as 9007199254740992.
    /// </summary>
    public abstract TrackCallBase? CreateEconomyTrack(double amount1, string currency1, double? totalAmount, string? currency2, string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    /// <summary>
    /// Takes kingdom and phylum as plain text instead of a Taxonomy, so the three lower levels
    /// cannot be given. Amounts are whole numbers, unlike the economy call's.
    /// </summary>
    public abstract TrackCallBase? CreatePaymentTrack(long amount1, string currency1, Provider provider, string? transId, string? status, string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs);

    /// <summary>
    /// Purchase and use share one GoodsCall argument; only the trailing parameters are specific to
    /// the kind.
    /// </summary>
    public abstract TrackCallBase? CreateGoodsPurchaseTrack(GoodsCall goods, string? itemCode, string? imageUrl);

    public abstract TrackCallBase? CreateGoodsUseTrack(GoodsCall goods, string? useType);

    public abstract TrackCallBase? CreateUserAgentTrack(string userAgent, string? browser, string? version, string? os, string? locale, DateTime? clientDeviceTs);
    /// <summary>
    /// Friends can be given as player ids or as wids, player ids first; CreateSocialTrack has them
    /// the other way round, with player ids last.
    /// </summary>
    public abstract TrackCallBase? CreateAppFriendTrack(AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds, IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs);

    public abstract TrackCallBase? CreateAuthTrack(string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid, Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs);

    /// <summary>
    /// The numbering skips value2: value is followed by value3, a whole number, and value4, a text.
    /// </summary>
    public abstract TrackCallBase? CreateEncryptAssociateTrack(IReadOnlyList<string>? encryptFields, string key, string value, Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid);

    /// <summary>
    /// Leaving out the last argument selects the shorter overload, which passes null for it.
    /// </summary>
    public abstract TrackCallBase? CreateVisitTrack(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId);

    /// <summary>
    /// The send key is optional here, while CreateInstallSendKeyTrack requires one.
    /// </summary>
    public abstract TrackCallBase? CreateInstallTrack(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime, Pid? fromPlayerId);

    public abstract TrackCallBase? CreatePreInstallTrack(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId);

    public abstract TrackCallBase? CreateSocialTrack(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds);

    public abstract TrackCallBase? CreateSocialNetworkTransitionTrack(Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs);

    /// <summary>
    /// fromPlayerId is a single id and targetPlayerIds a list; the shorter overload sends null for
    /// both.
    /// </summary>
    public abstract TrackCallBase? CreateMessageTrack(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds);

    public abstract TrackCallBase? CreateMessageClickSendKeyTrack(string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn, Wid? sendPrimaryWid, DateTime? clientDeviceTs);

    /// <summary>
    /// The last two parameters are both single player ids, target before sender, so swapping them
    /// compiles without a warning.
    /// </summary>
    public abstract TrackCallBase? CreateMessageClickTrack(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId);

    public abstract TrackCallBase? CreateMessageSendKeyTrack(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds);

    // The shorter overloads predate player ids: they leave every player-id member out.

    public TrackCallBase? CreateVisitTrack(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        CreateVisitTrack(channel, isActive, fromWid, fromSnid, fromTs, externalSendId, taxonomy, clientDeviceTs, null);

    /// <summary>
    /// The trailing null selects the six-parameter form; without it the method would call itself
    /// without end. The same holds for the other forwarding overloads here.
    /// </summary>
    public TrackCallBase? CreateInstallTrack(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime) =>
        CreateInstallTrack(channel, taxonomy, externalSendId, sendKey, overrideFromTime, null);

    public TrackCallBase? CreatePreInstallTrack(Taxonomy? taxonomy, DateTime? clientDeviceTs) => CreatePreInstallTrack(taxonomy, clientDeviceTs, null);

    /// <summary>
    /// The null stands for targetPlayerIds, so targets can be named only through targetWidList.
    /// </summary>
    public TrackCallBase? CreateSocialTrack(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        CreateSocialTrack(action, amount, actionObject, attribute1, sampleByUser, sampleRate, targetClientId, targetGameId, targetSnid, targetWidList, taxonomy, clientDeviceTs, null);

    /// <summary>
    /// Eleven arguments grow to thirteen: the two nulls are fromPlayerId and targetPlayerIds.
    /// </summary>
    public TrackCallBase? CreateMessageTrack(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime) =>
        CreateMessageTrack(channel, sendKey, overrideKeys, overrideExternalSendId, overrideToClientId, overrideToGameId, overrideToSnid, status, toWidList, overrideTaxonomy, overrideFromTime, null, null);

    /// <summary>
    /// The two nulls are targetPlayerId and sendPlayerId, in that order.
    /// </summary>
    public TrackCallBase? CreateMessageClickTrack(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs) =>
        CreateMessageClickTrack(sendKey, overrideChannel, overrideKeys, clickTypes, overrideExternalSendId, overrideFromSnid, overrideFromWid, sendPrimarySn, sendPrimaryWid, overrideTaxonomy, clientDeviceTs, null, null);

    /// <summary>
    /// Recipients can be given only as wids here, since targetPlayerIds is passed as null.
    /// </summary>
    public TrackCallBase? CreateMessageSendKeyTrack(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs) =>
        CreateMessageSendKeyTrack(sendKey, status, toWidList, clientDeviceTs, null);

    /// <summary>The economy call with whole amounts, written as reals.</summary>
    public TrackCallBase? CreateEconomyTrack(long amount1, string currency1, long? totalAmount, string? currency2, string? currency3,
        string? currency4, string? currencyFlow, long? amount2, long? amount3, long? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        CreateEconomyTrack((double)amount1, currency1, totalAmount, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4,
            taxonomy, clientDeviceTs);
}
