/*
 * Appends the members of the two send-key requests, one to build a key and one to rebuild an old
 * key with overrides. Both follow the same path as the other writers: checks first, then a
 * TrackMembers chain in wire order, then true. Rebuilding borrows OverrideKeyNames and
 * KeysChecked, which the message writers share, so a change to either affects both.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using K = Welkor.Wdk.Services.Track.TrackServiceConstants;

namespace Welkor.Wdk.Services.Track;

/// <summary>Writers of the send-key requests; they carry no "clientDeviceTs", since they ask for a key rather than record a fact.</summary>
public static partial class TrackUtils
{
    public static bool WriteBuildSendKey(JsonFragment json, string? channel, Taxonomy? taxonomy, long? externalSendId, ClientId? fromClientId,
        ClientId? toClientId, long? toGameId, Snid? toSnid, Wid? toWid, Pid? fromPlayerId, Pid? targetPlayerId, Pid? sendPlayerId)
    {
        // Nothing but the fragment is required; channel, taxonomy and ids may all be null.
        if (!Checked(json, default)) return false;
        new TrackMembers(json).Text(K.Channel, channel).Taxonomy(taxonomy).NumberOpt(K.ExternalSendId, externalSendId)
            .ClientIdOpt(K.FromClientId, fromClientId).ClientIdOpt(K.ToClientId, toClientId).NumberOpt(K.ToGameId, toGameId)
            .SnidOpt(K.ToSnid, toSnid).WidOpt(K.ToWid, toWid).PidOpt(K.FromPlayerId, fromPlayerId).PidOpt(K.TargetPlayerId, targetPlayerId)
            .PidOpt(K.SendPlayerId, sendPlayerId);
        return true;
    }

    public static bool WriteRebuildSendKey(JsonFragment json, string sendKeyOld, Taxonomy? overrideTaxonomy, string? overrideChannel,
        long? overrideExternalSendId, bool? setNewSendTime, IReadOnlyList<string?>? overrideKeys, ClientId? overrideFromClientId,
        ClientId? overrideToClientId, long? overrideToGameId, Snid? overrideToSnid, Wid? overrideToWid, Pid? overrideFromPlayerId,
        Pid? overrideTargetPlayerId, Pid? overrideSendPlayerId)
    {
        // The old key must not be empty, and at most five override keys may come with it: null or
        // five pass, six are refused. The inner check is evaluated first and its failure is the
        // one returned, though the count is tested in either case.
        if (!Checked(json, KeysChecked(overrideKeys, OverrideKeyNames.Count, "overrideKeys",
                Preconditions.True(!string.IsNullOrEmpty(sendKeyOld), "!string.IsNullOrEmpty(sendKeyOld)")))) return false;
        // The overriding taxonomy has its own writer, OverrideTaxonomy, distinct from the Taxonomy
        // used when building a key.
        new TrackMembers(json).Text(K.SendKeyOld, sendKeyOld).OverrideTaxonomy(overrideTaxonomy).TextOpt(K.OverrideChannel, overrideChannel)
            .NumberOpt(K.OverrideExternalSendId, overrideExternalSendId).BoolOpt(K.SetNewSendTime, setNewSendTime)
            .TextsOpt(OverrideKeyNames, overrideKeys).ClientIdOpt(K.OverrideFromClientId, overrideFromClientId)
            .ClientIdOpt(K.OverrideToClientId, overrideToClientId).NumberOpt(K.OverrideToGameId, overrideToGameId)
            .SnidOpt(K.OverrideToSnid, overrideToSnid).WidOpt(K.OverrideToWid, overrideToWid)
            .PidOpt(K.OverrideFromPlayerId, overrideFromPlayerId).PidOpt(K.OverrideTargetPlayerId, overrideTargetPlayerId)
            .PidOpt(K.OverrideSendPlayerId, overrideSendPlayerId);
        return true;
    }
}
