/*
 * Appends the members of friend, social, message and message-click calls to a JSON fragment.
 * Besides the usual path of checks and then a TrackMembers chain, these writers deal with lists:
 * players can be given as Wids, as Pids or as both, and override keys and click types become
 * numbered members. SameLength guards the paired lists, and KeysChecked limits the numbered ones
 * to the names available in two static tables. Every check runs before the first member is
 * written, so a refused call leaves the fragment as it was.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

/// <summary>Writers of the calls about friends, social actions and messages between players.</summary>
public static partial class TrackUtils
{
    public static bool WriteAppFriend(JsonFragment json, AppFriendAction action, long? friendGameId, IReadOnlyList<Pid>? friendPlayerIds,
        IReadOnlyList<Wid>? friendWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs)
    {
        var checks = new MultiPreconditions();
        // At least one list is needed here, and SameLength cannot enforce that because it accepts
        // null. Three Wids with no Pids pass, three Wids with two Pids fail, and two empty lists
        // pass.
        checks.True(friendWidList != null || friendPlayerIds != null, "friendWidList and friendPlayerIds cannot both be null");
        checks.True(SameLength(friendWidList, friendPlayerIds), "Length of friendWidList and friendPlayerIds arrays should be the same");
        if (!Checked(json, checks.AsPreconditionsResult())) return false;
        // The action is an enum sent as its wire text, unlike the free text action of WriteSocial.
        new TrackMembers(json).Text(K.Action, TrackEnums.StringValue(action)).ClientDeviceTs(clientDeviceTs)
            .NumberOpt(K.FriendGameId, friendGameId).IdList(K.FriendPlayerIds, friendPlayerIds).IdList(K.FriendWidList, friendWidList)
            .Taxonomy(taxonomy);
        return true;
    }

    public static bool WriteSocial(JsonFragment json, string action, long? amount, string? actionObject, string? attribute1, bool? sampleByUser,
        double? sampleRate, ClientId? targetClientId, long? targetGameId, Snid? targetSnid, IReadOnlyList<Pid>? targetPlayerIds,
        IReadOnlyList<Wid>? targetWidList, Taxonomy? taxonomy, DateTime? clientDeviceTs)
    {
        // The checks are gathered in one object, so an empty action does not keep the list checks
        // from running.
        var checks = new MultiPreconditions();
        checks.True(!string.IsNullOrEmpty(action), "NotNullOrEmpty(action)");
        // The same rule as in WriteAppFriend: one list is enough, and two must have equal counts.
        checks.True(targetWidList != null || targetPlayerIds != null, "targetWidList and targetPlayerIds cannot both be null");
        checks.True(SameLength(targetWidList, targetPlayerIds), "Length of targetWidList and targetPlayerIds arrays should be the same");
        if (!Checked(json, checks.AsPreconditionsResult())) return false;
        new TrackMembers(json).Text(K.Action, action).ClientDeviceTs(clientDeviceTs).NumberOpt(K.Amount, amount)
            .TextOpt(K.ActionObject, actionObject).TextOpt(K.Attribute1, attribute1).BoolOpt(K.SampleByUser, sampleByUser)
            .RealOpt(K.SampleRate, sampleRate).ClientIdOpt(K.TargetClientId, targetClientId).NumberOpt(K.TargetGameId, targetGameId)
            .SnidOpt(K.TargetSnid, targetSnid).IdList(K.TargetPlayerIds, targetPlayerIds).IdList(K.TargetWidList, targetWidList)
            .Taxonomy(taxonomy);
        return true;
    }

    /// <summary>The five override keys go in order under "overrideKey1" to "overrideKey5".</summary>
    public static bool WriteMessage(JsonFragment json, string? channel, string? sendKey, IReadOnlyList<string?>? overrideKeys,
        long? overrideExternalSendId, ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, string? status,
        IReadOnlyList<Wid>? toWidList, Taxonomy? overrideTaxonomy, DateTime? overrideFromTime, Pid? fromPlayerId, IReadOnlyList<Pid>? targetPlayerIds)
    {
        // Unlike the social calls, a message may leave out both recipient lists, since SameLength
        // accepts nulls. The length check is evaluated before KeysChecked is entered, and its
        // failure wins over one of the key count.
        if (!Checked(json, KeysChecked(overrideKeys, OverrideKeyNames.Count, "overrideKeys",
                Preconditions.True(SameLength(toWidList, targetPlayerIds), "Length of toWidList and targetPlayerIds arrays should be the same")))) return false;
        // overrideFromTime fills the device time slot, and the overriding taxonomy closes the
        // chain, after both id lists.
        new TrackMembers(json).Text(K.Channel, channel).ClientDeviceTs(overrideFromTime).TextOpt(K.SendKey, sendKey)
            .TextsOpt(OverrideKeyNames, overrideKeys).NumberOpt(K.OverrideExternalSendId, overrideExternalSendId)
            .ClientIdOpt(K.OverrideToClientId, overrideToClientId).NumberOpt(K.OverrideToGameId, overrideToGameId)
            .SnidOpt(K.OverrideToSnid, overrideToSnid).TextOpt(K.Status, status).PidOpt(K.FromPlayerId, fromPlayerId)
            .IdList(K.TargetPlayerIds, targetPlayerIds).IdList(K.ToWidList, toWidList).OverrideTaxonomy(overrideTaxonomy);
        return true;
    }

    public static bool WriteMessageSendKey(JsonFragment json, string sendKey, string? status, IReadOnlyList<Wid>? toWidList,
        DateTime? clientDeviceTs, IReadOnlyList<Pid>? targetPlayerIds)
    {
        var checks = new MultiPreconditions();
        checks.True(!string.IsNullOrEmpty(sendKey), "NotNullOrEmpty(sendKey)");
        // Either list, or both, may be null; the counts are compared only when both are given.
        checks.True(SameLength(toWidList, targetPlayerIds), "Length of Pid and Wid arrays should be the same");
        if (!Checked(json, checks.AsPreconditionsResult())) return false;
        // Here the Wid list goes before the Pid list, the reverse of WriteMessage. The chain fixes
        // the wire order, so keep it when editing.
        new TrackMembers(json).Text(K.SendKey, sendKey).Text(K.Status, status).ClientDeviceTs(clientDeviceTs)
            .IdList(K.ToWidList, toWidList).IdList(K.TargetPlayerIds, targetPlayerIds);
        return true;
    }

    /// <summary>The override keys go under "overrideKey1" to "overrideKey5", the click types under "clickType1" to "clickType3".</summary>
    public static bool WriteMessageClick(JsonFragment json, string? sendKey, string? overrideChannel, IReadOnlyList<string?>? overrideKeys,
        IReadOnlyList<string?>? clickTypes, long? overrideExternalSendId, Snid? overrideFromSnid, Wid? overrideFromWid, Snid? sendPrimarySn,
        Wid? sendPrimaryWid, Taxonomy? overrideTaxonomy, DateTime? clientDeviceTs, Pid? targetPlayerId, Pid? sendPlayerId)
    {
        // The two limits are nested: click types are tested first, with default because there is
        // no earlier check, and the override keys second. With six keys and four click types both
        // tests fail, and the result returned is the one for the click types.
        if (!Checked(json, KeysChecked(overrideKeys, OverrideKeyNames.Count, "overrideKeys",
                KeysChecked(clickTypes, ClickTypeNames.Count, "clickTypes", default)))) return false;
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs).TextOpt(K.SendKey, sendKey).TextOpt(K.OverrideChannel, overrideChannel)
            .TextsOpt(OverrideKeyNames, overrideKeys).TextsOpt(ClickTypeNames, clickTypes)
            .NumberOpt(K.OverrideExternalSendId, overrideExternalSendId).SnidOpt(K.OverrideFromSnid, overrideFromSnid)
            .WidOpt(K.OverrideFromWid, overrideFromWid).SnidOpt(K.SendPrimarySn, sendPrimarySn).WidOpt(K.SendPrimaryWid, sendPrimaryWid)
            .PidOpt(K.TargetPlayerId, targetPlayerId).PidOpt(K.SendPlayerId, sendPlayerId).OverrideTaxonomy(overrideTaxonomy);
        return true;
    }

    public static bool WriteMessageClickSendKey(JsonFragment json, string sendKey, IReadOnlyList<string?>? clickTypes, Snid? sendPrimarySn,
        Wid? sendPrimaryWid, DateTime? clientDeviceTs)
    {
        // The send key is required here, whereas WriteMessageClick accepts a null one. Up to three
        // click types may follow, and a null list is fine.
        if (!Checked(json, KeysChecked(clickTypes, ClickTypeNames.Count, "clickTypes",
                Preconditions.True(!string.IsNullOrEmpty(sendKey), "!string.IsNullOrEmpty(sendKey)")))) return false;
        new TrackMembers(json).Text(K.SendKey, sendKey).ClientDeviceTs(clientDeviceTs).TextsOpt(ClickTypeNames, clickTypes)
            .SnidOpt(K.SendPrimarySn, sendPrimarySn).WidOpt(K.SendPrimaryWid, sendPrimaryWid);
        return true;
    }

    /// <summary>
    /// Position decides the name: the first value goes with the first entry. The count is also the
    /// limit given to KeysChecked, so adding a name here raises the limit in every writer that uses
    /// the table.
    /// </summary>
    private static readonly IReadOnlyList<string> OverrideKeyNames = [K.OverrideKey1, K.OverrideKey2, K.OverrideKey3, K.OverrideKey4, K.OverrideKey5];
    /// <summary>
    /// Works like OverrideKeyNames, with a limit of three for both click writers.
    /// </summary>
    private static readonly IReadOnlyList<string> ClickTypeNames = [K.ClickType1, K.ClickType2, K.ClickType3];

    // Two id lists that go together must match where both are given.
    private static bool SameLength<TA, TB>(IReadOnlyList<TA>? a, IReadOnlyList<TB>? b) => a == null || b == null || a.Count == b.Count;

    // A list of numbered texts has no name past its last one. The other check has reported itself already.
    private static PreconditionsResult KeysChecked(IReadOnlyList<string?>? values, int max, string name, PreconditionsResult other)
    {
        // A null or shorter list passes; with a limit of 5, five values pass and six fail. This
        // runs whatever the other result is, so a bad count is tested even when the call is
        // already refused.
        PreconditionsResult count = Preconditions.True(values == null || values.Count <= max, "{0} length should not exceed {1} if set", name, max);
        // Keeps the earlier failure if there is one, otherwise the count decides, so the result is
        // true only if both hold.
        return other ? count : other;
    }
}
