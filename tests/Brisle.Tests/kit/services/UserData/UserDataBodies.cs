/*
 * Holds the expected path and body for the user data queries, each beside a delegate that makes
 * the call on whatever service it is given. Nothing is sent from here: ServiceBodiesTests runs the
 * rows against the fake and compares the text exactly, so key order and the difference between a
 * number and a string both count. Paths have no leading slash; that test adds it.
 */
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.UserData;
using static Welkor.Wdk.Services.UserData.UserDataServiceBase;

namespace Brisle.Tests.Kit.Services.UserData;

/// <summary>Every query with the path and body text it must send; app id "app-7" (the harness's), network 1, accounts 42 and 43.</summary>
public static class UserDataBodies
{
    /// <summary>
    /// Used as an argument in the rows, while the expected bodies spell out "app-7". A changed
    /// harness id would therefore fail these rows until the texts are changed too.
    /// </summary>
    public const string AppId = Common.ServiceHarness.AppId;

    private static readonly Wid W = new(42);
    /// <summary>
    /// A list with just this account differs from the two-account list, so swapped arguments show
    /// up: the invite row expects friends 42 and 43 but neighbors 43 alone.
    /// </summary>
    private static readonly Wid W2 = new(43);
    /// <summary>
    /// The order matters, as the bodies expect "42" before "43".
    /// </summary>
    private static readonly Wid[] Ws = { new(42), new(43) };
    /// <summary>
    /// The same two apps are written in two ways: GetFriendsByApp joins them into the string
    /// "a1,a2", while GetPaymentAmountsByApp sends the array ["a1","a2"].
    /// </summary>
    private static readonly string[] Apps = { "a1", "a2" };
    private static readonly int[] Weeks = { 1, 2 };
    /// <summary>
    /// Goes out as the text "1", like the account ids, whereas counts and sizes such as bucketSize
    /// stay JSON numbers.
    /// </summary>
    private const Snid Fb = Snid.Facebook;

    /// <summary>
    /// Where a method's last flag selects the app id, true sends "-2" and false sends "app-7":
    /// GetTopHelpers passes true and expects "-2". Not each closing flag does this; in
    /// GetActiveFriends it sets excludeNeighbors and the id stays "app-7". Empty and null are
    /// treated differently from key to key. An empty app list drops appids and an empty experiment
    /// name drops experimentName, but a null hash or null weeks is written as null. A method with
    /// two such cases has two rows, told apart by a suffix in the name.
    /// </summary>
    public static readonly (string Name, Func<UserDataServiceBase, Task<UserDataQueryResult>> Call, string Path, string Body)[] Rows =
    {
        ("GetUserAttributes", s => s.GetUserAttributes(Fb, new[] { "x" }, Ws, false), "userdata/getUserAttributes",
            "{\"appId\":\"app-7\",\"snid\":\"1\",\"userAttrs\":[\"x\"],\"wids\":[\"42\",\"43\"]}"),
        ("GetUserAttributesV2", s => s.GetUserAttributesV2(new[] { AppId }, new[] { "gdpr_request_status.compliance_type", "gdpr_request_status.status" }, new[] { W }),
            "userdata/getUserAttributesV2",
            "{\"appIds\":[\"app-7\"],\"userAttrs\":[\"gdpr_request_status.compliance_type\",\"gdpr_request_status.status\"],\"wids\":[\"42\"]}"),
        ("GetFriendsByApp", s => s.GetFriendsByApp(Apps, new[] { "b" }, Fb, Ws), "userdata/getFriendsByApp",
            "{\"excludedApps\":\"b\",\"includedApps\":\"a1,a2\",\"snid\":\"1\",\"wids\":[\"42\",\"43\"]}"),
        ("GetPaymentAmountsByApp", s => s.GetPaymentAmountsByApp(Apps, Fb, W), "userdata/getPaymentAmountsByApp",
            "{\"snid\":\"1\",\"wid\":\"42\",\"appids\":[\"a1\",\"a2\"]}"),
        ("GetPaymentAmountsByApp empty", s => s.GetPaymentAmountsByApp(Array.Empty<string>(), Fb, W), "userdata/getPaymentAmountsByApp",
            "{\"snid\":\"1\",\"wid\":\"42\"}"),
        ("GetHashForWid", s => s.GetHashForWid("v", W), "userdata/getHashForWid", "{\"vendor\":\"v\",\"wid\":\"42\"}"),
        ("GetWidForHash", s => s.GetWidForHash(null), "userdata/getWidForHash", "{\"hash\":null}"),
        ("GetASNv2", s => s.GetASNv2(Fb, W, Weeks, true), "userdata/getASNv2", "{\"appId\":\"-2\",\"snid\":\"1\",\"wid\":\"42\",\"weeks\":[1,2]}"),
        ("GetLikelyToShareFriends", s => s.GetLikelyToShareFriends(Fb, W, false), "userdata/getLikelyToShareFriends", Simple("app-7")),
        ("GetTopHelpers", s => s.GetTopHelpers(Fb, W, true), "userdata/getTopHelpers", Simple("-2")),
        ("GetRecommendedByGameHistory", s => s.GetRecommendedByGameHistory(Fb, W, false), "userdata/getRecommendedByGameHistory", Simple("app-7")),
        ("GetRecommendedAppsWeb", s => s.GetRecommendedAppsWeb(Fb, W, false), "userdata/getRecommendedAppsWeb", Simple("app-7")),
        ("GetRecommendedAppsMobile", s => s.GetRecommendedAppsMobile(Fb, W, false), "userdata/getRecommendedAppsMobile", Simple("app-7")),
        ("GetOutOfNetworkFriends", s => s.GetOutOfNetworkFriends(Fb, W, false), "userdata/getOutOfNetworkFriends", Simple("app-7")),
        ("GetNonASN", s => s.GetNonASN(Fb, W, null, false), "userdata/getNonASN", "{\"appId\":\"app-7\",\"snid\":\"1\",\"wid\":\"42\",\"weeks\":null}"),
        ("GetOptimalGiftRecipients", s => s.GetOptimalGiftRecipients(Fb, W, Ws, 5, "e", 3, false), "userdata/getOptimalGiftRecipients",
            "{\"appId\":\"app-7\",\"bucketSize\":5,\"snid\":\"1\",\"version\":3,\"wid\":\"42\",\"wids\":[\"42\",\"43\"],\"experimentName\":\"e\"}"),
        ("GetOptimalGiftRecipients no experiment", s => s.GetOptimalGiftRecipients(Fb, W, Ws, 5, "", 3, false), "userdata/getOptimalGiftRecipients",
            "{\"appId\":\"app-7\",\"bucketSize\":5,\"snid\":\"1\",\"version\":3,\"wid\":\"42\",\"wids\":[\"42\",\"43\"]}"),
        ("GetOptimalInviteRecipients", s => s.GetOptimalInviteRecipients(Fb, W, Ws, new[] { W2 }, (RankType)1, Apps, 4, "e", 2, true),
            "userdata/getOptimalInviteRecipients",
            "{\"appId\":\"-2\",\"bucketSize\":4,\"snid\":\"1\",\"version\":2,\"wid\":\"42\",\"type\":\"SGASN_INVITE_LAPSED\",\"friends\":[\"42\",\"43\"],\"neighbors\":[\"43\"],\"experimentName\":\"e\",\"otherApps\":[\"a1\",\"a2\"]}"),
        ("GetASNOfFriends", s => s.GetASNOfFriends(Fb, W, Ws, new[] { W2 }, 6, DSType.DS_TYPE_ASN, DSType.DS_TYPE_NONASN_SENDER, 7, new[] { "r" }, true, false),
            "userdata/getASNOfFriends",
            "{\"allFriends\":[\"43\"],\"allowNonFriend\":true,\"appId\":\"app-7\",\"bucketSize\":6,\"excludeTypes\":\"DS_TYPE_NONASN_SENDER\",\"friends\":[\"42\",\"43\"],\"includeTypes\":\"DS_TYPE_ASN\",\"rankByEngagementTypes\":[\"r\"],\"snid\":\"1\",\"wdDays\":7,\"wid\":\"42\"}"),
        ("GetActiveFriends", s => s.GetActiveFriends(Fb, W, true), "userdata/getActiveFriends",
            "{\"appId\":\"app-7\",\"excludeNeighbors\":true,\"snid\":\"1\",\"wid\":\"42\"}"),
        ("GetMutualFriends", s => s.GetMutualFriends(Fb, W, W2), "userdata/getMutualFriends",
            "{\"appId\":\"app-7\",\"snid\":\"1\",\"wid\":\"42\",\"wid2\":\"43\"}"),
        ("RecommendRandomFriendsByEngagement", s => s.RecommendRandomFriendsByEngagement(Fb, W, 3, 1, 9), "userdata/recommendRandomFriendsByEngagement",
            "{\"appId\":\"app-7\",\"lowerLimit\":1,\"numFriends\":3,\"snid\":\"1\",\"upperLimit\":9,\"wid\":\"42\"}"),
        ("GetLevel", s => s.GetLevel(Fb, W, false), "userdata/getLevel", Simple("app-7")),
        ("SetLevel", s => s.SetLevel(Fb, W, 12, true), "userdata/setLevel", "{\"appId\":\"-2\",\"level\":12,\"snid\":\"1\",\"wid\":\"42\"}"),
        ("GetVisit", s => s.GetVisit(Fb, W, false), "userdata/getVisit", Simple("app-7")),
        ("SetVisit", s => s.SetVisit(Fb, W, 2, "1.0", false), "userdata/setVisit",
            "{\"appId\":\"app-7\",\"clientId\":2,\"snid\":\"1\",\"version\":\"1.0\",\"wid\":\"42\"}"),
        ("GetInstall", s => s.GetInstall(Fb, W, false), "userdata/getInstall", Simple("app-7")),
        ("SetInstall", s => s.SetInstall(Fb, W, 2, "1.0", true), "userdata/setInstall",
            "{\"appId\":\"-2\",\"clientId\":2,\"snid\":\"1\",\"version\":\"1.0\",\"wid\":\"42\"}"),
        ("GetAchievement", s => s.GetAchievement(Fb, W, false), "userdata/getAchievement", Simple("app-7")),
        ("SetAchievement", s => s.SetAchievement(Fb, W, "ach", 4, false), "userdata/setAchievement",
            "{\"achievement\":\"ach\",\"appId\":\"app-7\",\"count\":4,\"snid\":\"1\",\"wid\":\"42\"}"),
        ("UpdateAchievement", s => s.UpdateAchievement(Fb, W, "ach", true, -1, false), "userdata/updateAchievement",
            "{\"achievement\":\"ach\",\"add\":true,\"appId\":\"app-7\",\"delta\":-1,\"snid\":\"1\",\"wid\":\"42\"}"),
    };

    /// <summary>
    /// Yields the bare row names, without the "userdata " prefix that ServiceBodiesTests puts in
    /// front of its own copies.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var row in Rows) data.Add(row.Name);
        return data;
    }

    /// <summary>
    /// Expects the name without a prefix. Single throws when no row matches, and also when two rows
    /// share a name, so a duplicate can't hide a case.
    /// </summary>
    public static (string Name, Func<UserDataServiceBase, Task<UserDataQueryResult>> Call, string Path, string Body) Row(string name) =>
        Rows.Single(r => r.Name == name);

    /// <summary>
    /// Body of the queries that send nothing beyond app, network and account 42; Simple("-2") gives
    /// {"appId":"-2","snid":"1","wid":"42"}. Rows with further keys write their text in full,
    /// because those keys can fall between these three, as level does in SetLevel.
    /// </summary>
    private static string Simple(string appId) => "{\"appId\":\"" + appId + "\",\"snid\":\"1\",\"wid\":\"42\"}";
}
