/*
 * Checks the track call model: the table of kinds and their paths, taxonomies, priorities, and the
 * calls that JsonTrackCallFactory builds. Expected values are exact member texts, so a change in
 * member order or number format fails just as a wrong value does. The Builders table feeds one
 * theory that runs a factory method per row, and the closing test covers arguments for which a
 * factory method answers null.
 */
using Welkor.Core.JsonUtil;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

public class TrackCallModelTests
{
    /// <summary>
    /// T and Ts are one instant in two forms, the second in Unix seconds, so they must be changed
    /// together.
    /// </summary>
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
    private const string Ts = "\"clientDeviceTs\":1767323045";

    [Fact]
    public void TheKindTableHoldsEveryKindInIdOrderAndAnswersUnknownForOtherTypes()
    {
        Assert.Equal(33, TrackApi.TrackApis.Count);
        // Ids run from 0 to 32 without gaps and equal the position in the table, so a kind
        // inserted in the middle shifts the ids after it.
        Assert.Equal(Enumerable.Range(0, 33), TrackApi.TrackApis.Select(a => (int)a.Id));
        Assert.Same(TrackApi.LogPreinstallSendkey, TrackApi.TrackApiByType("preinstallSendkey"));
        Assert.Same(TrackApi.LogPreInstall, TrackApi.TrackApiByType("preInstall"));
        Assert.Equal(30, TrackApi.TrackApiByType("versionTracker").Id);
        // Lookup is case-sensitive: this differs from the kind found above only in its capital K,
        // and falls to Unknown, as null does.
        Assert.Same(TrackApi.Unknown, TrackApi.TrackApiByType("preinstallSendKey"));
        Assert.Same(TrackApi.Unknown, TrackApi.TrackApiByType(null));
    }

    // The service's own list of single-call paths; the odd spellings are the wire names as they stand.
    private static readonly string[] SinglePaths =
    [
        "/track/logAppFriend",
        "/track/logAssociate",
        "/track/logAuth",
        "/track/logCount",
        "/track/logCountDetail",
        "/track/logDemographic",
        "/track/logEconomy",
        "/track/logEncryptAssociate",
        "/track/logGoodsPurchase",
        "/track/logGoodsUse",
        "/track/logInstall",
        "/track/logInstallSendKey",
        "/track/logLanguage",
        "/track/logLevel",
        "/track/logMessage",
        "/track/logMessageClick",
        "/track/logMessageClickSendKey",
        "/track/logMessageSendKey",
        "/track/logMilestone",
        "/track/logNumFriends",
        "/track/logPayment",
        "/track/logPerf",
        "/track/logPreInstall",
        "/track/logPreinstallSendkey",
        "/track/logSession",
        "/track/logSocial",
        "/track/logSocialNetworkTransition",
        "/track/logUninstall",
        "/track/logUserAgent",
        "/track/logVisit",
        "/track/logVisitSendKey",
    ];

    [Fact]
    public void EveryKindWithASingleCallPostsToItsListedPath()
    {
        // Unknown and the version tracker have no single-call path, which leaves 31 of the 33
        // kinds. The comparison is ordered, so the path list has to follow id order.
        IEnumerable<TrackApi> posted = TrackApi.TrackApis.Where(a => a != TrackApi.Unknown && a != TrackApi.LogVersionTracker);
        Assert.Equal(SinglePaths, posted.Select(TrackServiceJson.PathOf));
    }

    [Fact]
    public void TaxonomiesCompareAllFiveLevelsAndListOnlyTheSetOnes()
    {
        var a = new Taxonomy("k", null, "c", null, "g");
        // The levels set are the first, third and fifth; the two nulls leave neither a name nor a
        // stray comma.
        Assert.Equal("Kingdom = k, Class = c, Genus = g", a.ToString());
        Assert.Equal(new Taxonomy("k", null, "c", null, "g"), a);
        Assert.Equal(new Taxonomy("k", null, "c", null, "g").GetHashCode(), a.GetHashCode());
        // The same three texts with the last moved up one level must differ, so equality goes by
        // position and not just by the texts present. The next check shows that case counts too.
        Assert.NotEqual(new Taxonomy("k", null, "c", "g", null), a);
        Assert.NotEqual(new Taxonomy("K", null, "c", null, "g"), a);
    }

    /// <summary>
    /// The kind alone decides here, since the rows differ in nothing else. Similar names can fall
    /// on different sides: installSendKey is high, preinstallSendkey is not.
    /// </summary>
    [Theory]
    [InlineData("installSendKey", true)]
    [InlineData("demographic", true)]
    [InlineData("session", true)]
    [InlineData("milestone", true)]
    [InlineData("uninstall", true)]
    [InlineData("payment", true)]
    [InlineData("socialNetworkTransition", true)]
    [InlineData("level", true)]
    [InlineData("language", true)]
    [InlineData("install", true)]
    [InlineData("economy", true)]
    [InlineData("count", false)]
    [InlineData("associate", false)]
    [InlineData("preinstallSendkey", false)]
    public void HighPriorityKinds(string type, bool high) =>
        Assert.Equal(high, TrackPackage.IsHighPriorityTrackCall(new JsonTrackCallFactory().FromString("", type, TrackCallTag.None)));

    [Fact]
    public void ACallRefusesMemberTextThatDoesNotStartAtAKey()
    {
        // The text opens with a bracket instead of a quoted key. The constructor does not throw;
        // it gives up the kind and the HeartbeatStat tag passed with the text as well.
        var call = new JsonTrackCall(new JsonFragment("[1]", false), "count", TrackCallTag.HeartbeatStat);
        Assert.Equal("", call.SerializeData());
        Assert.Equal("", call.TrackType);
        Assert.Equal(TrackCallTag.None, call.Tag);

        // This call ends up in no batch: the uuid reads null and the index -1, although 3 was
        // passed, while the kind is kept.
        var sent = new JsonTrackCallFactory().FromString("\"a\":1", "count", "", 3, TrackCallTag.None);
        Assert.Null(sent.BatchUuid);
        Assert.Equal(-1, sent.BatchIndex);
        Assert.Equal("count", sent.TrackType);
    }

    [Fact]
    public void TheFactoryBuildsACallOfItsKindOrNothingWhenTheWriterRefuses()
    {
        var factory = new JsonTrackCallFactory();
        TrackCallBase? level = factory.CreateLevelTrack(3, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Equal("level", level!.TrackType);
        Assert.Equal("\"level\":3,\"clientDeviceTs\":1767323045", level.SerializeData());
        // A refusal comes back as null, not as an exception, so callers have to check before
        // queueing the call.
        Assert.Null(factory.CreateMilestoneTrack("", "v", null));
        // The third argument, 3, comes out as totalAmount and lands after the timestamp, so the
        // written order is not the argument order. Null arguments leave no member.
        TrackCallBase? whole = factory.CreateEconomyTrack(2L, "coins", 3L, null, null, null, null, null, null, null, null, new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc));
        Assert.Equal("\"amount1\":2,\"currency1\":\"coins\",\"clientDeviceTs\":1767323045,\"totalAmount\":3", whole!.SerializeData());
    }

    /// <summary>
    /// Each row holds the expected kind, the factory call and the exact member text. Kinds listed
    /// twice cover a shorter and a longer overload, the latter adding Pid(7) as a quoted "7". Ids
    /// in lists are quoted as well, but the socialNetworkTransition row writes Wid(5) as the bare
    /// number 5. A new factory method needs a row here to be covered by the theory.
    /// </summary>
    public static TheoryData<string, Func<TrackCallFactoryBase, TrackCallBase?>, string> Builders => new()
    {
        { "appFriend", f => f.CreateAppFriendTrack(AppFriendAction.Add, null, null, [new Wid(5)], null, T), "\"action\":\"add\"," + Ts + ",\"friendWidList\":[\"5\"]" },
        { "auth", f => f.CreateAuthTrack(null, null, null, null, null, null, null, null, T), Ts },
        { "encryptAssociate", f => f.CreateEncryptAssociateTrack(["value"], "k", "v", null, null, null, T, null, null),
            "\"encryptFields\":[\"value\"],\"key\":\"k\",\"value\":\"v\"," + Ts },
        { "visit", f => f.CreateVisitTrack(null, null, null, null, null, null, null, T), Ts },
        { "visit", f => f.CreateVisitTrack(null, null, null, null, null, null, null, T, new Pid(7)), Ts + ",\"fromPlayerId\":\"7\"" },
        { "install", f => f.CreateInstallTrack("c", null, null, null, T), "\"channel\":\"c\"," + Ts },
        { "install", f => f.CreateInstallTrack("c", null, null, null, T, new Pid(7)), "\"channel\":\"c\"," + Ts + ",\"fromPlayerId\":\"7\"" },
        { "preInstall", f => f.CreatePreInstallTrack(null, T), Ts },
        { "preInstall", f => f.CreatePreInstallTrack(null, T, new Pid(7)), Ts + ",\"fromPlayerId\":\"7\"" },
        { "social", f => f.CreateSocialTrack("a", null, null, null, null, null, null, null, null, [new Wid(5)], null, T), "\"action\":\"a\"," + Ts + ",\"targetWidList\":[\"5\"]" },
        { "social", f => f.CreateSocialTrack("a", null, null, null, null, null, null, null, null, null, null, T, [new Pid(7)]), "\"action\":\"a\"," + Ts + ",\"targetPlayerIds\":[\"7\"]" },
        { "socialNetworkTransition", f => f.CreateSocialNetworkTransitionTrack(Snid.Welkor, new Wid(5), T), Ts + ",\"value2\":18,\"value3\":5" },
        { "message", f => f.CreateMessageTrack("c", null, null, null, null, null, null, null, null, null, T), "\"channel\":\"c\"," + Ts },
        { "message", f => f.CreateMessageTrack("c", null, null, null, null, null, null, null, null, null, T, new Pid(7), null), "\"channel\":\"c\"," + Ts + ",\"fromPlayerId\":\"7\"" },
        { "messageClickSendKey", f => f.CreateMessageClickSendKeyTrack("sk", null, null, null, T), "\"sendKey\":\"sk\"," + Ts },
        { "messageClick", f => f.CreateMessageClickTrack(null, null, null, null, null, null, null, null, null, null, T), Ts },
        { "messageClick", f => f.CreateMessageClickTrack(null, null, null, null, null, null, null, null, null, null, T, null, new Pid(7)), Ts + ",\"sendPlayerId\":\"7\"" },
        { "messageSendKey", f => f.CreateMessageSendKeyTrack("sk", "s", null, T), "\"sendKey\":\"sk\",\"status\":\"s\"," + Ts },
        { "messageSendKey", f => f.CreateMessageSendKeyTrack("sk", "s", null, T, [new Pid(7)]), "\"sendKey\":\"sk\",\"status\":\"s\"," + Ts + ",\"targetPlayerIds\":[\"7\"]" },
    };

    /// <summary>Each builder names its own kind; the shorter overloads leave the player ids out.</summary>
    [Theory]
    [MemberData(nameof(Builders))]
    public void EachBuilderMakesACallOfItsKind(string type, Func<TrackCallFactoryBase, TrackCallBase?> build, string members)
    {
        TrackCallBase? call = build(new JsonTrackCallFactory());
        // Kind and members are compared as one pair, so a failure shows both. A null call would
        // fail on the dereference before the comparison.
        Assert.Equal((type, members), (call!.TrackType, call.SerializeData()));
    }

    [Fact]
    public void ABuilderWhoseWriterRefusesMakesNothing()
    {
        var factory = new JsonTrackCallFactory();
        // The appFriend row in Builders passes the same arguments plus a friend list and succeeds,
        // so the missing list is what gets this one refused.
        Assert.Null(factory.CreateAppFriendTrack(AppFriendAction.Add, null, null, null, null, T));
        // This differs from the encryptAssociate row only in the field to encrypt: value is
        // accepted there, phylum is refused here.
        Assert.Null(factory.CreateEncryptAssociateTrack(["phylum"], "k", "v", null, null, null, T, null, null));
        Assert.Null(factory.CreateMessageClickSendKeyTrack("", null, null, null, T));
    }
}
