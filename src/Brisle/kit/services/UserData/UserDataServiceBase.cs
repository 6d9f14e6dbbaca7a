/*
 * Sets the contract for reading and recording user data without any logic of its own. The queries
 * are abstract, and neither state nor argument checks live here, so range, null and ordering rules
 * fall to the concrete subclass. Each query is asynchronous and yields a UserDataQueryResult, the
 * setters included, so the reply to a write is examined the same way as the reply to a read. List
 * and string parameters are nullable, so an implementation has to accept null as well as an empty
 * list.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.UserData;

/// <summary>Queries about users across the maker's games; every reply is passed through whole.</summary>
public abstract class UserDataServiceBase : IDisposable
{
    /// <summary>
    /// The numbers are written out, so members can be reordered without changing their values, but
    /// renumbering one changes what a cast to int gives. Zero is a real choice: default(RankType)
    /// is SGASN_INVITE_NEW_INSTALLS, not an unset state.
    /// </summary>
    public enum RankType
    {
        SGASN_INVITE_NEW_INSTALLS = 0,
        SGASN_INVITE_LAPSED = 1,
        SGASN_INVITE_NEW_TO_NETWORK = 2,
        SGASN_INVITE_RETENTION = 3,
        SGASN_INVITE_OUTOFGAME_ASN = 4,
        SGASN_INVITE_OUTOFGAME_ASN_LAPSED = 5,
    }

    /// <summary>
    /// No member stands for "no type", since default(DSType) is DS_TYPE_ASN. GetASNOfFriends takes
    /// two of these, so a caller passing default for both names DS_TYPE_ASN as include and exclude
    /// type alike.
    /// </summary>
    public enum DSType
    {
        DS_TYPE_ASN = 0,
        DS_TYPE_NONASN_CLICKER = 1,
        DS_TYPE_NONASN_SENDER = 2,
    }

    public abstract Task<UserDataQueryResult> GetUserAttributes(Snid snid, IReadOnlyList<string>? attrs, IReadOnlyList<Wid>? wids, bool networkLevel);
    /// <summary>
    /// Takes a list of app ids in place of the snid and networkLevel flag of GetUserAttributes, so
    /// moving a call from one to the other means changing its arguments.
    /// </summary>
    public abstract Task<UserDataQueryResult> GetUserAttributesV2(IReadOnlyList<string>? appIds, IReadOnlyList<string>? attrs, IReadOnlyList<Wid>? wids);
    public abstract Task<UserDataQueryResult> GetFriendsByApp(IReadOnlyList<string>? includedApps, IReadOnlyList<string>? excludedApps, Snid snid, IReadOnlyList<Wid>? wids);
    public abstract Task<UserDataQueryResult> GetPaymentAmountsByApp(IReadOnlyList<string>? apps, Snid snid, Wid wid);
    public abstract Task<UserDataQueryResult> GetHashForWid(string? vendor, Wid wid);
    public abstract Task<UserDataQueryResult> GetWidForHash(string? hash);
    public abstract Task<UserDataQueryResult> GetASNv2(Snid snid, Wid wid, IReadOnlyList<int>? weeks, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetLikelyToShareFriends(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetTopHelpers(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetRecommendedByGameHistory(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetRecommendedAppsWeb(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetRecommendedAppsMobile(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetOutOfNetworkFriends(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetNonASN(Snid snid, Wid wid, IReadOnlyList<int>? weeks, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetOptimalGiftRecipients(Snid snid, Wid wid, IReadOnlyList<Wid>? friends, int bucketSize,
        string? experimentName, int version, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetOptimalInviteRecipients(Snid snid, Wid wid, IReadOnlyList<Wid>? friends, IReadOnlyList<Wid>? neighbors,
        RankType rankType, IReadOnlyList<string>? otherApps, int bucketSize, string? experimentName, int version, bool networkLevel);
    /// <summary>
    /// friends and allFriends share a type and stand side by side, as do includeType and
    /// excludeType, so swapped arguments still compile; named arguments guard against that.
    /// </summary>
    public abstract Task<UserDataQueryResult> GetASNOfFriends(Snid snid, Wid wid, IReadOnlyList<Wid>? friends, IReadOnlyList<Wid>? allFriends, int bucketSize,
        DSType includeType, DSType excludeType, int wdDays, IReadOnlyList<string>? rankByEngagementTypes, bool allowNonFriend, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetActiveFriends(Snid snid, Wid wid, bool excludeNeighbors);
    public abstract Task<UserDataQueryResult> GetMutualFriends(Snid snid, Wid wid, Wid wid2);
    public abstract Task<UserDataQueryResult> RecommendRandomFriendsByEngagement(Snid snid, Wid wid, int numFriends, int lowerLimit, int upperLimit);
    public abstract Task<UserDataQueryResult> GetLevel(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> SetLevel(Snid snid, Wid wid, int level, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetVisit(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> SetVisit(Snid snid, Wid wid, int clientId, string? version, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetInstall(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> SetInstall(Snid snid, Wid wid, int clientId, string? version, bool networkLevel);
    public abstract Task<UserDataQueryResult> GetAchievement(Snid snid, Wid wid, bool networkLevel);
    public abstract Task<UserDataQueryResult> SetAchievement(Snid snid, Wid wid, string? achievement, int count, bool networkLevel);
    /// <summary>
    /// The change is given as a flag and a delta, where SetAchievement takes a count.
    /// </summary>
    public abstract Task<UserDataQueryResult> UpdateAchievement(Snid snid, Wid wid, string? achievement, bool add, int delta, bool networkLevel);

    /// <summary>
    /// Abstract, so each concrete subclass must supply its whole cleanup; there is no base
    /// behaviour to call.
    /// </summary>
    public abstract void Dispose();
}
