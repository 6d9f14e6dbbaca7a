/*
 * Builds track calls as JSON member text, either from typed arguments or from text serialized
 * earlier. Each Create method pairs a track type from TrackApi with the matching writer in
 * TrackUtils; the writer fills a fresh JsonFragment and answers whether the call may be made. A
 * false answer becomes a null call, so callers must expect null. The FromString methods skip the
 * writers and wrap the given text, leaving the checks to the JsonTrackCall constructor. The
 * factory holds no state, so calls to it do not affect each other.
 */
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Track;

/// <summary>
/// When adding a call kind, keep its type and its writer in step: nothing here notices a type name
/// put on the members of another kind.
/// </summary>
public class JsonTrackCallFactory : TrackCallFactoryBase
{
    /// <summary>
    /// Restores a call that has no batch position yet. The JsonTrackCall constructor requires a
    /// non-empty type and text that is empty or starts with a quote; if that fails, the call keeps
    /// an empty fragment and neither type nor tag is set.
    /// </summary>
    public override TrackCallBase FromString(string data, string type, TrackCallTag tag) => new JsonTrackCall(Raw(data), type, tag);

    /// <summary>
    /// Also restores the place in a batch, by which LogBatchReply later finds the call's result.
    /// The uuid must be non-empty and the index at least 0, so 0 is a valid first place; if either
    /// fails, both are left unset.
    /// </summary>
    public override TrackCallBase FromString(string data, string type, string batchUuid, int batchIndex, TrackCallTag tag) =>
        new JsonTrackCall(Raw(data), type, batchUuid, batchIndex, tag);

    // The two kinds the game logs all through play are built without a closure: it was a tenth of a call's cost.

    public override TrackCallBase? CreateCountTrack(string counter, long? value, Taxonomy? taxonomy, string? attribute, bool? sampleByUser, double? sampleRate, DateTime? overrideFromTime, string? overrideAppId)
    {
        var json = new JsonFragment(false);
        // Arguments are evaluated from left to right, so the writer has already filled the
        // fragment when Made receives the same object. Build does the same work for the other
        // kinds, at the price of a delegate and a closure for each call.
        return Made(TrackUtils.WriteCount(json, counter, value, taxonomy, attribute, sampleByUser, sampleRate, overrideFromTime, overrideAppId), json, TrackApi.LogCount.TrackType);
    }

    /// <summary>
    /// Only the attribute is required. The values are not of one type: value1 and value4 are text,
    /// value2 and value3 are whole numbers.
    /// </summary>
    public override TrackCallBase? CreateAssociateTrack(string attribute, string? value1, Taxonomy? taxonomy, long? value2, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid)
    {
        var json = new JsonFragment(false);
        return Made(TrackUtils.WriteAssociate(json, attribute, value1, taxonomy, value2, value3, value4, clientDeviceTs, overrideSnid, wid), json, TrackApi.LogAssociate.TrackType);
    }

    /// <summary>
    /// Both lists may be missing, but only the text list may hold null entries. The lambda runs
    /// before Build returns, so the captured lists are read during this call and not later.
    /// </summary>
    public override TrackCallBase? CreateCountDetailTrack(IReadOnlyList<string?>? stringValues, IReadOnlyList<double>? numberValues, bool? sampleByUser, double? sampleRate, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogCountDetail.TrackType, json => TrackUtils.WriteCountDetail(json, stringValues, numberValues, sampleByUser, sampleRate, clientDeviceTs));

    public override TrackCallBase? CreatePerfTrack(PerfMetric metric, long? value, bool? sampleByUser, double? sampleRate, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogPerf.TrackType, json => TrackUtils.WritePerf(json, metric, value, sampleByUser, sampleRate, taxonomy, clientDeviceTs));

    public override TrackCallBase? CreateLanguageTrack(string language, long? value1, long? value2, bool? isChanged, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogLanguage.TrackType, json => TrackUtils.WriteLanguage(json, language, value1, value2, isChanged, taxonomy, clientDeviceTs));

    public override TrackCallBase? CreateNumFriendsTrack(NumFriendsMetric metric, long numFriends, string? experimentName, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogNumFriends.TrackType, json => TrackUtils.WriteNumFriends(json, metric, numFriends, experimentName, clientDeviceTs));

    /// <summary>
    /// Arguments go to the writer by position, and many neighbours share a type. The compiler would
    /// not notice a swap of ageMax and ageMin, which come in that order, or of two of the text
    /// values.
    /// </summary>
    public override TrackCallBase? CreateDemographicTrack(long age, string? firstName, string? lastName, string? userName, Gender gender, string? email, string? locale, string? timezone, long? ageMax, long? ageMin, string? city, string? state, string? country, string? zip, string? ip, string? ipCountry, string? phone, string? pictureUrl, bool? emailStatus, string? education, DateTime? birthdate, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogDemographic.TrackType, json => TrackUtils.WriteDemographic(json, age, firstName, lastName, userName, gender, email, locale, timezone, ageMax, ageMin, city, state, country, zip, ip, ipCountry, phone, pictureUrl, emailStatus, education, birthdate, clientDeviceTs));

    public override TrackCallBase? CreateVisitSendKeyTrack(string? sendKey, bool? isActive, string? overrideAppId, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogVisitSendKey.TrackType, json => TrackUtils.WriteVisitSendKey(json, sendKey, isActive, overrideAppId, clientDeviceTs));

    /// <summary>
    /// The start and end times are both required and of the same type, so only their position tells
    /// them apart: start first.
    /// </summary>
    public override TrackCallBase? CreateSessionTrack(DateTime startTs, DateTime endTs, string? attribute1, DateTime? activeTime, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogSession.TrackType, json => TrackUtils.WriteSession(json, startTs, endTs, attribute1, activeTime, taxonomy, clientDeviceTs));

    /// <summary>
    /// Takes the same arguments as the preinstall variant below; the two differ only in track type
    /// and writer, which have to be changed together.
    /// </summary>
    public override TrackCallBase? CreateInstallSendKeyTrack(string sendKey, long? externalSendId, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogInstallSendKey.TrackType, json => TrackUtils.WriteInstallSendKey(json, sendKey, externalSendId, clientDeviceTs));

    public override TrackCallBase? CreatePreinstallSendkeyTrack(string sendKey, long? externalSendId, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogPreinstallSendkey.TrackType, json => TrackUtils.WritePreinstallSendkey(json, sendKey, externalSendId, clientDeviceTs));

    public override TrackCallBase? CreateUninstallTrack(DateTime? clientDeviceTs) =>
        Build(TrackApi.LogUninstall.TrackType, json => TrackUtils.WriteUninstall(json, clientDeviceTs));

    /// <summary>
    /// A milestone needs its name, while the value may be left out.
    /// </summary>
    public override TrackCallBase? CreateMilestoneTrack(string milestone, string? value, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogMilestone.TrackType, json => TrackUtils.WriteMilestone(json, milestone, value, clientDeviceTs));

    public override TrackCallBase? CreateLevelTrack(long level, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogLevel.TrackType, json => TrackUtils.WriteLevel(json, level, clientDeviceTs));

    /// <summary>
    /// Amounts are doubles here, whereas a payment call takes whole numbers. The first amount and
    /// its currency are required; amount2 to amount4 come after the currencies, not beside them.
    /// </summary>
    public override TrackCallBase? CreateEconomyTrack(double amount1, string currency1, double? totalAmount, string? currency2, string? currency3, string? currency4, string? currencyFlow, double? amount2, double? amount3, double? amount4, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogEconomy.TrackType, json => TrackUtils.WriteEconomy(json, amount1, currency1, totalAmount, currency2, currency3, currency4, currencyFlow, amount2, amount3, amount4, taxonomy, clientDeviceTs));

    public override TrackCallBase? CreatePaymentTrack(long amount1, string currency1, Provider provider, string? transId, string? status, string? kingdom, string? phylum, long? amount2, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogPayment.TrackType, json => TrackUtils.WritePayment(json, amount1, currency1, provider, transId, status, kingdom, phylum, amount2, clientDeviceTs));

    /// <summary>
    /// The members shared with a goods use travel in the GoodsCall; only the item code and image
    /// belong to the purchase alone.
    /// </summary>
    public override TrackCallBase? CreateGoodsPurchaseTrack(GoodsCall goods, string? itemCode, string? imageUrl) =>
        Build(TrackApi.LogGoodsPurchase.TrackType, json => TrackUtils.WriteGoodsPurchase(json, goods, itemCode, imageUrl));

    public override TrackCallBase? CreateGoodsUseTrack(GoodsCall goods, string? useType) =>
        Build(TrackApi.LogGoodsUse.TrackType, json => TrackUtils.WriteGoodsUse(json, goods, useType));

    public override TrackCallBase? CreateUserAgentTrack(string userAgent, string? browser, string? version, string? os, string? locale, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogUserAgent.TrackType, json => TrackUtils.WriteUserAgent(json, userAgent, browser, version, os, locale, clientDeviceTs));

    /// <summary>
    /// Friends can be given as player ids, as Wid values, or both; each list goes to the writer as
    /// it came, null included.
    /// </summary>
    public override TrackCallBase? CreateAppFriendTrack(AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds, IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogAppFriend.TrackType, json => TrackUtils.WriteAppFriend(json, action, friendGameId, friendPlayerIds, friendWidList, taxonomy, clientDeviceTs));

    public override TrackCallBase? CreateAuthTrack(string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid, Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogAuth.TrackType, json => TrackUtils.WriteAuth(json, authFlow, authTime, ssoStatus, ip, connectedSnUid, connectedSnid, connectedWid, sessionId, clientDeviceTs));

    /// <summary>
    /// Differs from the plain associate call in that the key and value are both required and a list
    /// of field names goes along. There is no value2 in this kind: the numbering goes from value to
    /// value3.
    /// </summary>
    public override TrackCallBase? CreateEncryptAssociateTrack(IReadOnlyList<string>? encryptFields, string key, string value, Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid) =>
        Build(TrackApi.LogEncryptAssociate.TrackType, json => TrackUtils.WriteEncryptAssociate(json, encryptFields, key, value, taxonomy, value3, value4, clientDeviceTs, overrideSnid, wid));

    public override TrackCallBase? CreateVisitTrack(string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs, long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Build(TrackApi.LogVisit.TrackType, json => TrackUtils.WriteVisit(json, channel, isActive, fromWid, fromSnid, fromTs, externalSendId, taxonomy, clientDeviceTs, fromPlayerId));

    public override TrackCallBase? CreateInstallTrack(string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey, DateTime? overrideFromTime, Pid? fromPlayerId) =>
        Build(TrackApi.LogInstall.TrackType, json => TrackUtils.WriteInstall(json, channel, taxonomy, externalSendId, sendKey, overrideFromTime, fromPlayerId));

    /// <summary>
    /// Not the same kind as CreatePreinstallSendkeyTrack: this one has its own track type and takes
    /// a taxonomy and a player in place of a send key.
    /// </summary>
    public override TrackCallBase? CreatePreInstallTrack(Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId) =>
        Build(TrackApi.LogPreInstall.TrackType, json => TrackUtils.WritePreInstall(json, taxonomy, clientDeviceTs, fromPlayerId));

    /// <summary>
    /// The one method here whose arguments change order on the way: targetPlayerIds comes last in
    /// the signature but goes to the writer before targetWidList. The element types differ, so the
    /// compiler catches a swap of the two lists.
    /// </summary>
    public override TrackCallBase? CreateSocialTrack(string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser, double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) =>
        Build(TrackApi.LogSocial.TrackType, json => TrackUtils.WriteSocial(json, action, amount, actionObject, attribute1, sampleByUser, sampleRate, targetClientId, targetGameId, targetSnid, targetPlayerIds, targetWidList, taxonomy, clientDeviceTs));

    public override TrackCallBase? CreateSocialNetworkTransitionTrack(Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogSocialNetworkTransition.TrackType, json => TrackUtils.WriteSocialNetworkTransition(json, priorSnid, priorWid, clientDeviceTs));

    /// <summary>
    /// The time argument is overrideFromTime here, as in the count and install calls, while most
    /// other kinds take clientDeviceTs.
    /// </summary>
    public override TrackCallBase? CreateMessageTrack(string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys, long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status, IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds) =>
        Build(TrackApi.LogMessage.TrackType, json => TrackUtils.WriteMessage(json, channel, sendKey, overrideKeys, overrideExternalSendId, overrideToClientId, overrideToGameId, overrideToSnid, status, toWidList, overrideTaxonomy, overrideFromTime, fromPlayerId, targetPlayerIds));

    /// <summary>
    /// The send key is required here and optional in CreateMessageClickTrack, which takes overrides
    /// for channel, keys and taxonomy as well.
    /// </summary>
    public override TrackCallBase? CreateMessageClickSendKeyTrack(string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn, Wid? sendPrimaryWid, DateTime? clientDeviceTs) =>
        Build(TrackApi.LogMessageClickSendKey.TrackType, json => TrackUtils.WriteMessageClickSendKey(json, sendKey, clickTypes, sendPrimarySn, sendPrimaryWid, clientDeviceTs));

    public override TrackCallBase? CreateMessageClickTrack(string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys, IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn, Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId) =>
        Build(TrackApi.LogMessageClick.TrackType, json => TrackUtils.WriteMessageClick(json, sendKey, overrideChannel, overrideKeys, clickTypes, overrideExternalSendId, overrideFromSnid, overrideFromWid, sendPrimarySn, sendPrimaryWid, overrideTaxonomy, clientDeviceTs, targetPlayerId, sendPlayerId));

    public override TrackCallBase? CreateMessageSendKeyTrack(string sendKey, string? status, IReadOnlyList<Wid>? toWidList, DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds) =>
        Build(TrackApi.LogMessageSendKey.TrackType, json => TrackUtils.WriteMessageSendKey(json, sendKey, status, toWidList, clientDeviceTs, targetPlayerIds));

    // Stored text is trusted as it stands: checking it is the stored-call reader's business.
    private static JsonFragment Raw(string data)
    {
        // Null text counts as empty: the fragment then keeps length 0, which JsonTrackCall accepts
        // as valid member text.
        var json = new JsonFragment(false);
        // Nothing is written for empty text, so that a member appended later gets no stray comma.
        if (!string.IsNullOrEmpty(data)) json.WriteSerialized(new System.Text.StringBuilder(data), false);
        return json;
    }

    /// <summary>
    /// Runs the writer once on a new fragment. For CreateLevelTrack(12, null), WriteLevel gets the
    /// fragment, 12 and null; if it answers true, the fragment becomes a call of LogLevel's type,
    /// otherwise the result is null.
    /// </summary>
    private static JsonTrackCall? Build(string type, Func<JsonFragment, bool> write)
    {
        var json = new JsonFragment(false);
        return Made(write(json), json, type);
    }

    /// <summary>
    /// On false, whatever the writer had put in the fragment is dropped with it, so no half-written
    /// call gets out. New calls start with the tag None and without a batch uuid or index.
    /// </summary>
    private static JsonTrackCall? Made(bool written, JsonFragment json, string type) => written ? new JsonTrackCall(json, type, TrackCallTag.None) : null;
}
