/*
 * Appends the members of the auth, visit, install, encrypt-associate and network-transition calls
 * to a JSON fragment. Each writer first runs Checked, then chains TrackMembers calls whose order
 * is the order on the wire. A false answer means the fragment was left untouched and the call
 * should not be sent. Most values are optional here, and only WriteEncryptAssociate adds checks of
 * its own.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

/// <summary>Writers of the calls about how a player arrived and who they are on the networks.</summary>
public static partial class TrackUtils
{
    public static bool WriteAuth(JsonFragment json, string? authFlow, DateTime? authTime, bool? ssoStatus, string? ip, Snuid? connectedSnUid,
        Snid? connectedSnid, Wid? connectedWid, string? sessionId, DateTime? clientDeviceTs)
    {
        // Passing default means the kind has no check of its own, so only a null fragment is
        // refused.
        if (!Checked(json, default)) return false;
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs).TextOpt(K.AuthFlow, authFlow).TimestampOpt(K.AuthTime, authTime)
            .BoolOpt(K.SsoStatus, ssoStatus).TextOpt(K.Ip, ip).SnuidOpt(K.ConnectedSnUid, connectedSnUid)
            .SnidOpt(K.ConnectedSnid, connectedSnid).WidOpt(K.ConnectedWid, connectedWid).TextOpt(K.SessionId, sessionId);
        return true;
    }

    public static bool WriteVisit(JsonFragment json, string? channel, bool? isActive, Wid? fromWid, Snid? fromSnid, DateTime? fromTs,
        long? externalSendId, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId)
    {
        if (!Checked(json, default)) return false;
        // fromWid goes through WidTextOpt, while WriteAuth uses WidOpt for connectedWid; the two
        // writers are not interchangeable on the wire.
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs).TextOpt(K.Channel, channel).BoolOpt(K.IsActive, isActive)
            .WidTextOpt(K.FromWid, fromWid).SnidOpt(K.FromSnid, fromSnid).TimestampOpt(K.FromTs, fromTs)
            .NumberOpt(K.ExternalSendId, externalSendId).PidOpt(K.FromPlayerId, fromPlayerId).Taxonomy(taxonomy);
        return true;
    }

    public static bool WriteInstall(JsonFragment json, string? channel, Taxonomy? taxonomy, long? externalSendId, string? sendKey,
        DateTime? overrideFromTime, Pid? fromPlayerId)
    {
        if (!Checked(json, default)) return false;
        // overrideFromTime takes the place of the device time here. The channel goes through Text
        // rather than TextOpt, unlike in WriteVisit.
        new TrackMembers(json).Text(K.Channel, channel).ClientDeviceTs(overrideFromTime).Taxonomy(taxonomy)
            .NumberOpt(K.ExternalSendId, externalSendId).TextOpt(K.SendKey, sendKey).PidOpt(K.FromPlayerId, fromPlayerId);
        return true;
    }

    public static bool WritePreInstall(JsonFragment json, Taxonomy? taxonomy, DateTime? clientDeviceTs, Pid? fromPlayerId)
    {
        if (!Checked(json, default)) return false;
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs).PidOpt(K.FromPlayerId, fromPlayerId).Taxonomy(taxonomy);
        return true;
    }

    public static bool WriteEncryptAssociate(JsonFragment json, IReadOnlyList<string>? encryptFields, string key, string value,
        Taxonomy? taxonomy, long? value3, string? value4, DateTime? clientDeviceTs, Snid? overrideSnid, Wid? wid)
    {
        var checks = new MultiPreconditions();
        // The null test must come first, and the count test is needed because All is true for an
        // empty list. One name outside the allowed set refuses the whole call, even beside valid
        // ones.
        checks.True(encryptFields != null && encryptFields.Count > 0 && encryptFields.All(K.EncryptAssociateAllowedEncryptFields.Contains),
            "invalid encryptFields array");
        checks.True(!string.IsNullOrEmpty(key), "!string.IsNullOrEmpty(key)");
        checks.True(!string.IsNullOrEmpty(value), "!string.IsNullOrEmpty(value)");
        if (!Checked(json, checks.AsPreconditionsResult())) return false;
        // The cast to long? keeps a null overrideSnid null, so the optional writer still sees it
        // as absent.
        new TrackMembers(json).TextArray(K.EncryptFields, encryptFields!).Text(K.Key, key).Text(K.Value, value)
            .ClientDeviceTs(clientDeviceTs).Taxonomy(taxonomy).NumberOpt(K.Value3, value3).TextOpt(K.Value4, value4)
            .NumberAsTextOpt(K.OverrideSnid, (long?)overrideSnid).WidOpt(K.Wid, wid);
        return true;
    }

    /// <summary>The network and player id the player had before the transition.</summary>
    public static bool WriteSocialNetworkTransition(JsonFragment json, Snid priorSnid, Wid priorWid, DateTime? clientDeviceTs)
    {
        if (!Checked(json, default)) return false;
        // The prior network travels as its enum number under Value2 and the prior Wid as its raw
        // number under Value3, so these generic keys carry a fixed meaning in this call.
        new TrackMembers(json).ClientDeviceTs(clientDeviceTs).Number(K.Value2, (long)priorSnid).Number(K.Value3, priorWid.Value);
        return true;
    }
}
