/*
 * Turns each user-data call into a parameter dictionary and posts it. Every public query ends in
 * Query, either directly or through Simple, WithWeeks or WithClient, which build the bodies that
 * several calls share. Small converters turn ids and lists into the forms the bodies carry:
 * account ids and the numeric snid become text, and most lists stay lists. Query then maps the
 * client's result with GetResultFromJson. The only state is the client and the settings, both
 * fixed at construction, so calls do not depend on one another's order.
 */
using System.Globalization;
using Welkor.Core.Net;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.UserData;

/// <summary>Each query is one POST of a JSON object under "userdata/", its keys in a fixed order.</summary>
public class UserDataService : UserDataServiceBase
{
    /// <summary>Sent as "appId" for a query over the whole network rather than this game.</summary>
    public const string NetworkLevelAppId = "-2";

    private readonly IServiceClient serviceClient;
    /// <summary>
    /// The app id is read from here at each query, not remembered at construction.
    /// </summary>
    private readonly ServicesSettings settings;

    /// <summary>
    /// Both arguments are stored without a check and must not be null.
    /// </summary>
    public UserDataService(IServiceClient serviceClient, ServicesSettings settings)
    {
        this.serviceClient = serviceClient;
        this.settings = settings;
    }

    /// <summary>
    /// Asks about one app, this game or the network, for a list of accounts.
    /// </summary>
    public override Task<UserDataQueryResult> GetUserAttributes(Snid snid, IReadOnlyList<string>? attrs, IReadOnlyList<Wid>? wids, bool networkLevel) =>
        Query("userdata/getUserAttributes", new()
        {
            ["appId"] = AppId(networkLevel), ["snid"] = Snid(snid), ["userAttrs"] = Strings(attrs), ["wids"] = Wids(wids),
        });

    /// <summary>
    /// The caller names the apps itself, so there is no network switch, and neither "appId" nor
    /// "snid" is sent.
    /// </summary>
    public override Task<UserDataQueryResult> GetUserAttributesV2(IReadOnlyList<string>? appIds, IReadOnlyList<string>? attrs, IReadOnlyList<Wid>? wids) =>
        Query("userdata/getUserAttributesV2", new() { ["appIds"] = Strings(appIds), ["userAttrs"] = Strings(attrs), ["wids"] = Wids(wids) });

    /// <summary>
    /// The two app lists travel as one comma-separated text each, unlike the lists in the other
    /// queries. Both have the same type, so swapping them compiles but reverses the filter.
    /// </summary>
    public override Task<UserDataQueryResult> GetFriendsByApp(IReadOnlyList<string>? includedApps, IReadOnlyList<string>? excludedApps, Snid snid, IReadOnlyList<Wid>? wids) =>
        Query("userdata/getFriendsByApp", new()
        {
            ["excludedApps"] = Joined(excludedApps), ["includedApps"] = Joined(includedApps), ["snid"] = Snid(snid), ["wids"] = Wids(wids),
        });

    public override Task<UserDataQueryResult> GetPaymentAmountsByApp(IReadOnlyList<string>? apps, Snid snid, Wid wid)
    {
        var parameters = new Dictionary<string, object?> { ["snid"] = Snid(snid), ["wid"] = wid.ToString() };
        // The key is left out for a null or empty list instead of being sent empty. It is spelled
        // "appids" here and "appIds" in GetUserAttributesV2, so the two are not interchangeable.
        if (apps is { Count: > 0 }) parameters["appids"] = Strings(apps);
        return Query("userdata/getPaymentAmountsByApp", parameters);
    }

    /// <summary>
    /// The vendor goes out as given, null included; GetWidForHash asks the opposite question with
    /// the hash alone.
    /// </summary>
    public override Task<UserDataQueryResult> GetHashForWid(string? vendor, Wid wid) =>
        Query("userdata/getHashForWid", new() { ["vendor"] = vendor, ["wid"] = wid.ToString() });

    public override Task<UserDataQueryResult> GetWidForHash(string? hash) => Query("userdata/getWidForHash", new() { ["hash"] = hash });

    /// <summary>
    /// Sends the shared account body plus the list of weeks, as GetNonASN does under its own path.
    /// </summary>
    public override Task<UserDataQueryResult> GetASNv2(Snid snid, Wid wid, IReadOnlyList<int>? weeks, bool networkLevel) =>
        WithWeeks("userdata/getASNv2", snid, wid, weeks, networkLevel);

    /// <summary>
    /// The queries that go through Simple send the same three keys and differ only in their path.
    /// </summary>
    public override Task<UserDataQueryResult> GetLikelyToShareFriends(Snid snid, Wid wid, bool networkLevel) =>
        Simple("userdata/getLikelyToShareFriends", snid, wid, networkLevel);

    public override Task<UserDataQueryResult> GetTopHelpers(Snid snid, Wid wid, bool networkLevel) =>
        Simple("userdata/getTopHelpers", snid, wid, networkLevel);

    public override Task<UserDataQueryResult> GetRecommendedByGameHistory(Snid snid, Wid wid, bool networkLevel) =>
        Simple("userdata/getRecommendedByGameHistory", snid, wid, networkLevel);

    public override Task<UserDataQueryResult> GetRecommendedAppsWeb(Snid snid, Wid wid, bool networkLevel) =>
        Simple("userdata/getRecommendedAppsWeb", snid, wid, networkLevel);

    public override Task<UserDataQueryResult> GetRecommendedAppsMobile(Snid snid, Wid wid, bool networkLevel) =>
        Simple("userdata/getRecommendedAppsMobile", snid, wid, networkLevel);

    public override Task<UserDataQueryResult> GetOutOfNetworkFriends(Snid snid, Wid wid, bool networkLevel) =>
        Simple("userdata/getOutOfNetworkFriends", snid, wid, networkLevel);

    public override Task<UserDataQueryResult> GetNonASN(Snid snid, Wid wid, IReadOnlyList<int>? weeks, bool networkLevel) =>
        WithWeeks("userdata/getNonASN", snid, wid, weeks, networkLevel);

    /// <summary>
    /// The friends are sent under "wids", next to "wid" for the account itself.
    /// </summary>
    public override Task<UserDataQueryResult> GetOptimalGiftRecipients(Snid snid, Wid wid, IReadOnlyList<Wid>? friends, int bucketSize,
        string? experimentName, int version, bool networkLevel)
    {
        var parameters = new Dictionary<string, object?>
        {
            ["appId"] = AppId(networkLevel), ["bucketSize"] = bucketSize, ["snid"] = Snid(snid), ["version"] = version,
            ["wid"] = wid.ToString(), ["wids"] = Wids(friends),
        };
        // The optional key is added after the fixed ones, so its absence does not disturb their
        // order.
        if (!string.IsNullOrEmpty(experimentName)) parameters["experimentName"] = experimentName;
        return Query("userdata/getOptimalGiftRecipients", parameters);
    }

    /// <summary>
    /// Unlike the gift query, friends and neighbors have keys of their own here and no "wids" is
    /// sent.
    /// </summary>
    public override Task<UserDataQueryResult> GetOptimalInviteRecipients(Snid snid, Wid wid, IReadOnlyList<Wid>? friends, IReadOnlyList<Wid>? neighbors,
        RankType rankType, IReadOnlyList<string>? otherApps, int bucketSize, string? experimentName, int version, bool networkLevel)
    {
        // The rank type is sent as its member name, so renaming a RankType member changes the
        // request; the snid is sent as a number and is not affected by names.
        var parameters = new Dictionary<string, object?>
        {
            ["appId"] = AppId(networkLevel), ["bucketSize"] = bucketSize, ["snid"] = Snid(snid), ["version"] = version,
            ["wid"] = wid.ToString(), ["type"] = rankType.ToString(), ["friends"] = Wids(friends), ["neighbors"] = Wids(neighbors),
        };
        if (!string.IsNullOrEmpty(experimentName)) parameters["experimentName"] = experimentName;
        // Null and empty lists are treated alike: the key is absent in both cases.
        if (otherApps is { Count: > 0 }) parameters["otherApps"] = Strings(otherApps);
        return Query("userdata/getOptimalInviteRecipients", parameters);
    }

    /// <summary>
    /// The include and exclude types are neighbouring parameters of one type, so a swap compiles
    /// unnoticed. Each is a single value although its key is plural. Friends and allFriends are
    /// likewise separate lists of one type.
    /// </summary>
    public override Task<UserDataQueryResult> GetASNOfFriends(Snid snid, Wid wid, IReadOnlyList<Wid>? friends, IReadOnlyList<Wid>? allFriends, int bucketSize,
        DSType includeType, DSType excludeType, int wdDays, IReadOnlyList<string>? rankByEngagementTypes, bool allowNonFriend, bool networkLevel) =>
        Query("userdata/getASNOfFriends", new()
        {
            ["allFriends"] = Wids(allFriends), ["allowNonFriend"] = allowNonFriend, ["appId"] = AppId(networkLevel), ["bucketSize"] = bucketSize,
            ["excludeTypes"] = excludeType.ToString(), ["friends"] = Wids(friends), ["includeTypes"] = includeType.ToString(),
            ["rankByEngagementTypes"] = Strings(rankByEngagementTypes), ["snid"] = Snid(snid), ["wdDays"] = wdDays, ["wid"] = wid.ToString(),
        });

    /// <summary>
    /// Has no network switch and sends this game's app id, as do GetMutualFriends and
    /// RecommendRandomFriendsByEngagement.
    /// </summary>
    public override Task<UserDataQueryResult> GetActiveFriends(Snid snid, Wid wid, bool excludeNeighbors) =>
        Query("userdata/getActiveFriends", new()
        {
            ["appId"] = settings.WelkorAppId, ["excludeNeighbors"] = excludeNeighbors, ["snid"] = Snid(snid), ["wid"] = wid.ToString(),
        });

    /// <summary>
    /// The first account goes under "wid" and the second under "wid2".
    /// </summary>
    public override Task<UserDataQueryResult> GetMutualFriends(Snid snid, Wid wid, Wid wid2) =>
        Query("userdata/getMutualFriends", new()
        {
            ["appId"] = settings.WelkorAppId, ["snid"] = Snid(snid), ["wid"] = wid.ToString(), ["wid2"] = wid2.ToString(),
        });

    /// <summary>
    /// The three numbers are sent as given: nothing here checks that lowerLimit is at most
    /// upperLimit, or that numFriends is positive. The body orders them differently from the
    /// parameters, so match them by key.
    /// </summary>
    public override Task<UserDataQueryResult> RecommendRandomFriendsByEngagement(Snid snid, Wid wid, int numFriends, int lowerLimit, int upperLimit) =>
        Query("userdata/recommendRandomFriendsByEngagement", new()
        {
            ["appId"] = settings.WelkorAppId, ["lowerLimit"] = lowerLimit, ["numFriends"] = numFriends, ["snid"] = Snid(snid),
            ["upperLimit"] = upperLimit, ["wid"] = wid.ToString(),
        });

    public override Task<UserDataQueryResult> GetLevel(Snid snid, Wid wid, bool networkLevel) => Simple("userdata/getLevel", snid, wid, networkLevel);

    /// <summary>
    /// The level is sent as given, without a range check.
    /// </summary>
    public override Task<UserDataQueryResult> SetLevel(Snid snid, Wid wid, int level, bool networkLevel) =>
        Query("userdata/setLevel", new() { ["appId"] = AppId(networkLevel), ["level"] = level, ["snid"] = Snid(snid), ["wid"] = wid.ToString() });

    public override Task<UserDataQueryResult> GetVisit(Snid snid, Wid wid, bool networkLevel) => Simple("userdata/getVisit", snid, wid, networkLevel);

    /// <summary>
    /// The client id comes from the caller, whereas KelService takes it from DeviceInfo.
    /// </summary>
    public override Task<UserDataQueryResult> SetVisit(Snid snid, Wid wid, int clientId, string? version, bool networkLevel) =>
        WithClient("userdata/setVisit", snid, wid, clientId, version, networkLevel);

    public override Task<UserDataQueryResult> GetInstall(Snid snid, Wid wid, bool networkLevel) => Simple("userdata/getInstall", snid, wid, networkLevel);

    public override Task<UserDataQueryResult> SetInstall(Snid snid, Wid wid, int clientId, string? version, bool networkLevel) =>
        WithClient("userdata/setInstall", snid, wid, clientId, version, networkLevel);

    public override Task<UserDataQueryResult> GetAchievement(Snid snid, Wid wid, bool networkLevel) =>
        Simple("userdata/getAchievement", snid, wid, networkLevel);

    /// <summary>
    /// Sends a count, where UpdateAchievement sends a change with its direction.
    /// </summary>
    public override Task<UserDataQueryResult> SetAchievement(Snid snid, Wid wid, string? achievement, int count, bool networkLevel) =>
        Query("userdata/setAchievement", new()
        {
            ["achievement"] = achievement, ["appId"] = AppId(networkLevel), ["count"] = count, ["snid"] = Snid(snid), ["wid"] = wid.ToString(),
        });

    /// <summary>
    /// Direction and amount travel separately: add false with delta 5 is sent as just that, and the
    /// delta is not negated here.
    /// </summary>
    public override Task<UserDataQueryResult> UpdateAchievement(Snid snid, Wid wid, string? achievement, bool add, int delta, bool networkLevel) =>
        Query("userdata/updateAchievement", new()
        {
            ["achievement"] = achievement, ["add"] = add, ["appId"] = AppId(networkLevel), ["delta"] = delta, ["snid"] = Snid(snid),
            ["wid"] = wid.ToString(),
        });

    /// <summary>
    /// There is nothing of its own to release; the client was passed in and is not disposed here.
    /// </summary>
    public override void Dispose()
    {
    }

    /// <summary>The whole reply object on success; any failure is the one "Internal error." result with the client's error inside.</summary>
    public static UserDataQueryResult GetResultFromJson(ServiceClientResult<Dictionary<string, object>> result) =>
        result.IsSuccessful ? new UserDataQueryResult(result.ResponseValue) : new UserDataQueryResult(result.ErrorInfo);

    /// <summary>
    /// Builds the three-key body of the queries that need only an account and an app.
    /// </summary>
    private Task<UserDataQueryResult> Simple(string path, Snid snid, Wid wid, bool networkLevel) =>
        Query(path, new() { ["appId"] = AppId(networkLevel), ["snid"] = Snid(snid), ["wid"] = wid.ToString() });

    /// <summary>
    /// The weeks are copied into a new list, and a null list stays null under its key.
    /// </summary>
    private Task<UserDataQueryResult> WithWeeks(string path, Snid snid, Wid wid, IReadOnlyList<int>? weeks, bool networkLevel) =>
        Query(path, new() { ["appId"] = AppId(networkLevel), ["snid"] = Snid(snid), ["wid"] = wid.ToString(), ["weeks"] = weeks?.ToList() });

    /// <summary>
    /// Shared by SetVisit and SetInstall, which differ only in their path.
    /// </summary>
    private Task<UserDataQueryResult> WithClient(string path, Snid snid, Wid wid, int clientId, string? version, bool networkLevel) =>
        Query(path, new()
        {
            ["appId"] = AppId(networkLevel), ["clientId"] = clientId, ["snid"] = Snid(snid), ["version"] = version, ["wid"] = wid.ToString(),
        });

    /// <summary>
    /// The one place where a request leaves this class. A failed client result becomes a failed
    /// UserDataQueryResult, so callers must check the result and not only the task. The
    /// null-forgiving mark changes nothing at run time: null values stay in the dictionary.
    /// </summary>
    private Task<UserDataQueryResult> Query(string path, Dictionary<string, object?> parameters) =>
        serviceClient.RequestJson(path, WebMethod.Post, parameters!).CallbackOrForwardErrors(static t => GetResultFromJson(t.Result));

    /// <summary>
    /// The network id wins over the settings when networkLevel is true; otherwise the settings' id
    /// is used, which may be null.
    /// </summary>
    private string? AppId(bool networkLevel) => networkLevel ? NetworkLevelAppId : settings.WelkorAppId;

    /// <summary>
    /// Sends the numeric value as text, so a member with value 1 gives "1", and the invariant
    /// culture keeps that text independent of the device's language.
    /// </summary>
    private static string Snid(Snid snid) => ((int)snid).ToString(CultureInfo.InvariantCulture);

    // A null list is written as JSON null rather than refused: nothing checks these arguments.
    private static List<string>? Wids(IReadOnlyList<Wid>? wids) => wids?.Select(w => w.ToString()).ToList();

    /// <summary>
    /// Copies the list, so the body does not share the caller's; an empty list stays empty and is
    /// not turned into null.
    /// </summary>
    private static List<string>? Strings(IReadOnlyList<string>? list) => list?.ToList();

    /// <summary>
    /// "12" and "34" give "12,34"; an empty list gives an empty text, while null stays null.
    /// </summary>
    private static string? Joined(IReadOnlyList<string>? list) => list == null ? null : string.Join(",", list);
}
