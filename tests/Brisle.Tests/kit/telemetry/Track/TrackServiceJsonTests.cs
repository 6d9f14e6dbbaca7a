/*
 * Checks the JSON bodies, paths and outcomes of TrackServiceJson by running it against an
 * in-process fake and comparing what the fake recorded. The constructor installs the fake, puts a
 * session with a player id on the client and builds the service, so a test starts signed in unless
 * it replaces that session. Tests script a reply on the fake first, then make the call through the
 * harness, then read the result and the recorded request. Bodies are compared as whole strings, so
 * member order, number or text form and left-out members are all part of what is pinned.
 */
using System.Globalization;
using Brisle.Fakes;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

/// <summary>
/// xUnit runs the classes of one collection one after another, so this class does not overlap with
/// the other track tests that carry the same collection name.
/// </summary>
[Collection("KitStatics")]
public sealed class TrackServiceJsonTests : IDisposable
{
    /// <summary>
    /// In Unix seconds this is 1767323045, the number in the expected bodies. The kind is Utc so
    /// that the conversion does not depend on the time zone of the machine.
    /// </summary>
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly ServiceHarness h = new();
    private readonly FakeTrackService track;
    private readonly TrackServiceJson service;

    /// <summary>
    /// xUnit builds a new instance for each test case, so scripted replies, recorded requests and
    /// session changes do not carry over. The session gets its player id before it goes on the
    /// client, and the service is built last, over a client that is already signed in.
    /// </summary>
    public TrackServiceJsonTests()
    {
        track = FakeTrackService.Install(h.Fake);
        ServiceSession session = h.Session();
        session.SetPlayerId(new Pid(42));
        h.Run(c => c.SetSession(session));
        service = h.Run(c => new TrackServiceJson(c, new FixedAppLoadIdProvider(5), new TrackHooks(), null));
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The client id comes from the running device, so expected bodies splice it in as a number
    /// instead of fixing one value. Invariant formatting keeps the digits the same under any
    /// culture.
    /// </summary>
    private static string ClientIdText => ((int)DeviceInfo.ClientId).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Makes one count call per name through the service's own factory, with value 1 and the fixed
    /// time. The factory may return null, which the null-forgiving operator passes over, so use
    /// names it accepts, such as non-empty ones.
    /// </summary>
    private List<TrackCallBase> Counts(params string[] counters) =>
        counters.Select(c => service.GetTrackCallFactory().CreateCountTrack(c, 1, null, null, null, null, T, null)!).ToList();

    /// <summary>
    /// Pins the batch body character for character, and shows that the session's token travels in
    /// the Authorization header and not in the body.
    /// </summary>
    [Fact]
    public void ABatchBodyReachesTheServiceAsWrittenAndCarriesNoSecret()
    {
        List<TrackCallBase> calls = Counts("a", "b");
        Result<LogBatchResult, LogBatchError> result = h.Call(_ => service.LogBatch(calls));

        Assert.True(result.IsSuccessful);
        // The uuid is not known beforehand, so it is read back from the first call after sending
        // and placed in the expected text. Both calls sit under that one uuid and are told apart
        // by index 0 and 1.
        string uuid = calls[0].BatchUuid!;
        FakeRequest request = track.Bodies.Single();
        // Here wid is the text 42, taken from the player id, while primaryWid is the number 11,
        // the account of the session. The ids are written once after the batches, not in each
        // record.
        Assert.Equal("{\"batches\":[{\"batchUuid\":\"" + uuid + "\",\"records\":["
            + "{\"counter\":\"a\",\"clientDeviceTs\":1767323045,\"value\":1,\"wtrackEvent\":\"count\",\"index\":0},"
            + "{\"counter\":\"b\",\"clientDeviceTs\":1767323045,\"value\":1,\"wtrackEvent\":\"count\",\"index\":1}]}],"
            + "\"overrideSnid\":\"18\",\"wid\":\"42\",\"primarySn\":47,\"primaryWid\":11,\"clientId\":\"" + ClientIdText + "\","
            + "\"playerId\":\"42\",\"appLoadId\":\"5\"}", request.BodyText);
        Assert.DoesNotContain("tok-1", request.BodyText);
        Assert.Contains(request.Headers, hd => hd.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase) && hd.Value.Contains("tok-1"));
    }

    /// <summary>
    /// Each row gives a name, the scripted reply and the summary expected for a batch of two calls.
    /// FailRecords(1) hits the record with index 1, hence "ok failed". Of the errors, 502 and 503
    /// may be retried, while 400, 500, an HTML body and an empty batchResults list may not.
    /// </summary>
    public static TheoryData<string, FakeTrackReply, string> Replies => new()
    {
        { "all succeed", FakeTrackReply.AllSucceed, "ok ok" },
        { "a listed record", FakeTrackReply.FailRecords(1), "ok failed" },
        { "503", FakeTrackReply.Answer(FakeAnswer.Error(503)), "retryable" },
        { "502", FakeTrackReply.Answer(FakeAnswer.Error(502)), "retryable" },
        { "400", FakeTrackReply.Answer(FakeAnswer.Error(400)), "not retryable" },
        { "500", FakeTrackReply.Answer(FakeAnswer.Error(500)), "not retryable" },
        { "garbage", FakeTrackReply.Answer(FakeAnswer.Garbage(FakeGarbage.Html)), "not retryable" },
        { "no batches", FakeTrackReply.Answer(FakeAnswer.Json("{\"batchResults\":[]}")), "not retryable" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void EachReplyBecomesResultsPerCallOrAnErrorWithItsRetryFlag(string why, FakeTrackReply reply, string expected)
    {
        track.Then(reply);
        Result<LogBatchResult, LogBatchError> result = h.Call(_ => service.LogBatch(Counts("a", "b")));
        // Folds either outcome into one string, so a single comparison covers both. On success
        // there is one word per call in the order sent; otherwise only the retry flag counts, and
        // the error text is not looked at.
        string seen = result.IsSuccessful
            ? string.Join(" ", result.SuccessValue.CallResults.Select(r => r.IsSuccessful ? "ok" : "failed"))
            : result.ErrorValue.IsRetryable ? "retryable" : "not retryable";
        Assert.True(expected == seen, $"{why}: {seen}");
    }

    /// <summary>
    /// Covers the three ends of a single call: accepted, answered with something other than true,
    /// and refused by a check on its arguments.
    /// </summary>
    [Fact]
    public void ASingleCallPostsToItsKindsPathAndSucceedsOnlyOnTrue()
    {
        Assert.True(h.Call(_ => service.LogLevel(3, T)).IsSuccessful);
        FakeRequest level = h.Fake.Requests.Single(r => r.Path == "/track/logLevel");
        // A level body carries the app load id but no playerId member, unlike the count bodies
        // above. The player still shows in wid, which is 42.
        Assert.Equal("{\"level\":3,\"clientDeviceTs\":1767323045,\"overrideSnid\":\"18\",\"wid\":\"42\",\"primarySn\":47,\"primaryWid\":11,"
            + "\"clientId\":\"" + ClientIdText + "\",\"appLoadId\":\"5\"}", level.BodyText);

        // The transport succeeds here, but the body false is not the expected true, so the call
        // fails with the service's own message. The empty counter in the last call fails earlier,
        // on a precondition.
        track.SingleCalls.Then(FakeAnswer.Text("false"));
        Result refused = h.Call(_ => service.LogCount("c", 1, null, null, null, null, T, null));
        Assert.Equal("Server returned unrecognized data for track call.", refused.ErrorInfo!.Message);
        Assert.Equal("Precondition failed", h.Call(_ => service.LogCount("", 1, null, null, null, null, T, null)).ErrorInfo!.Message);
    }

    /// <summary>
    /// Ids passed by the caller win over those of the session: overrideSnid is 1 instead of 18, and
    /// wid is 9 instead of 42. The passed wid is written as a number where the session's is text,
    /// and primarySn and primaryWid still come from the session.
    /// </summary>
    [Fact]
    public void AnAssociateCarryingItsOwnIdsKeepsThem()
    {
        Assert.True(h.Call(_ => service.LogAssociate("friend", null, null, 2, null, null, T, Snid.Facebook, new Wid(9))).IsSuccessful);
        Assert.Equal("{\"attribute\":\"friend\",\"value1\":null,\"clientDeviceTs\":1767323045,\"value2\":2,\"overrideSnid\":\"1\",\"wid\":9,"
            + "\"primarySn\":47,\"primaryWid\":11,\"clientId\":\"" + ClientIdText + "\",\"playerId\":\"42\",\"appLoadId\":\"5\"}",
            h.Fake.Requests.Single(r => r.Path == "/track/logAssociate").BodyText);
    }

    /// <summary>
    /// Only the digits of T in Unix seconds, without a member name, because the rows below also use
    /// them for authTime and fromTs.
    /// </summary>
    private const string Ts = "1767323045";
    /// <summary>
    /// Only two of the five levels are set, so the rows using it also show that the unset levels
    /// are left out of the body.
    /// </summary>
    private static readonly Taxonomy KingdomFamily = new("k", null, null, "f", null);

    // The standard properties and the trailing ids, as the session of the fixture gives them.
    private static string Std => "\"overrideSnid\":\"18\",\"wid\":\"42\",\"primarySn\":47,\"primaryWid\":11,\"clientId\":\"" + ClientIdText + "\"";
    /// <summary>
    /// Kept apart from the standard properties because some kinds take one group without the other,
    /// and some take the app load id alone.
    /// </summary>
    private const string PlayerAndLoad = "\"playerId\":\"42\",\"appLoadId\":\"5\"";

    /// <summary>
    /// Each row holds a label, the call, its path and the whole expected body. The rows differ
    /// mainly in the trailing ids: most take the standard properties, playerId and appLoadId; auth
    /// takes wid and clientId without the rest of the standard ones; message, messageClick and
    /// messageSendKey take appLoadId alone; messageClickSendKey takes the standard ones but no
    /// playerId. In the transition row value2 is 1, the number of Snid.Facebook, and value3 is the
    /// new wid 9. Install writes its null channel, while other unset members are dropped.
    /// </summary>
    public static TheoryData<string, Func<TrackServiceJson, Task<Result>>, string, string> SingleCalls => new()
    {
        { "appFriend", s => s.LogAppFriend(AppFriendAction.Add, 3, [new Pid(7)], [new Wid(8)], KingdomFamily, T), "/track/logAppFriend",
            "{\"action\":\"add\",\"clientDeviceTs\":" + Ts + ",\"friendGameId\":3,\"friendPlayerIds\":[\"7\"],\"friendWidList\":[\"8\"],\"kingdom\":\"k\",\"family\":\"f\"," + Std + "," + PlayerAndLoad + "}" },
        { "auth names the player without the standard properties", s => s.LogAuth("sso", T, true, "10.0.0.1", new Snuid("u1"), Snid.Facebook, new Wid(9), "s-1", T), "/track/logAuth",
            "{\"clientDeviceTs\":" + Ts + ",\"authFlow\":\"sso\",\"authTime\":" + Ts + ",\"ssoStatus\":true,\"ip\":\"10.0.0.1\",\"connectedSnUid\":\"u1\",\"connectedSnid\":1,\"connectedWid\":9,\"sessionId\":\"s-1\",\"wid\":\"42\",\"clientId\":\"" + ClientIdText + "\"," + PlayerAndLoad + "}" },
        { "encryptAssociate keeps its own ids", s => s.LogEncryptAssociate(["value"], "email", "x@y", null, null, null, T, Snid.Facebook, new Wid(9)), "/track/logEncryptAssociate",
            "{\"encryptFields\":[\"value\"],\"key\":\"email\",\"value\":\"x@y\",\"clientDeviceTs\":" + Ts + ",\"overrideSnid\":\"1\",\"wid\":9,\"primarySn\":47,\"primaryWid\":11,\"clientId\":\"" + ClientIdText + "\"," + PlayerAndLoad + "}" },
        { "encryptAssociate without ids", s => s.LogEncryptAssociate(["genus"], "k1", "v1", null, 3, null, T, null, null), "/track/logEncryptAssociate",
            "{\"encryptFields\":[\"genus\"],\"key\":\"k1\",\"value\":\"v1\",\"clientDeviceTs\":" + Ts + ",\"value3\":3," + Std + "," + PlayerAndLoad + "}" },
        { "visit", s => s.LogVisit("WisGameAccount", true, new Wid(9), Snid.Facebook, T, 4, null, T, new Pid(7)), "/track/logVisit",
            "{\"clientDeviceTs\":" + Ts + ",\"channel\":\"WisGameAccount\",\"isActive\":true,\"fromWid\":\"9\",\"fromSnid\":1,\"fromTs\":" + Ts + ",\"externalSendId\":4,\"fromPlayerId\":\"7\"," + Std + "," + PlayerAndLoad + "}" },
        { "install", s => s.LogInstall(null, null, null, null, T, null), "/track/logInstall",
            "{\"channel\":null,\"clientDeviceTs\":" + Ts + "," + Std + "," + PlayerAndLoad + "}" },
        { "preInstall", s => s.LogPreInstall(KingdomFamily, T, new Pid(7)), "/track/logPreInstall",
            "{\"clientDeviceTs\":" + Ts + ",\"fromPlayerId\":\"7\",\"kingdom\":\"k\",\"family\":\"f\"," + Std + "," + PlayerAndLoad + "}" },
        { "social", s => s.LogSocial("gift", 2, null, null, null, null, null, null, null, [new Wid(8)], null, T, null), "/track/logSocial",
            "{\"action\":\"gift\",\"clientDeviceTs\":" + Ts + ",\"amount\":2,\"targetWidList\":[\"8\"]," + Std + "," + PlayerAndLoad + "}" },
        { "socialNetworkTransition names the player and the primary account", s => s.LogSocialNetworkTransition(Snid.Facebook, new Wid(9), T), "/track/logSocialNetworkTransition",
            "{\"clientDeviceTs\":" + Ts + ",\"value2\":1,\"value3\":9,\"wid\":\"42\",\"clientId\":\"" + ClientIdText + "\",\"primaryWid\":11,\"primarySn\":47," + PlayerAndLoad + "}" },
        { "message has no standard properties and no player id", s => s.LogMessage("push", null, ["o1"], null, null, null, null, "sent", [new Wid(11)], null, T, null, null), "/track/logMessage",
            "{\"channel\":\"push\",\"clientDeviceTs\":" + Ts + ",\"overrideKey1\":\"o1\",\"status\":\"sent\",\"toWidList\":[\"11\"],\"appLoadId\":\"5\"}" },
        { "messageClick likewise", s => s.LogMessageClick(null, "push", null, ["open"], null, null, null, null, null, KingdomFamily, T, null, null), "/track/logMessageClick",
            "{\"clientDeviceTs\":" + Ts + ",\"overrideChannel\":\"push\",\"clickType1\":\"open\",\"overrideKingdom\":\"k\",\"overrideFamily\":\"f\",\"appLoadId\":\"5\"}" },
        { "messageSendKey likewise", s => s.LogMessageSendKey("sk", "sent", [new Wid(11)], T, null), "/track/logMessageSendKey",
            "{\"sendKey\":\"sk\",\"status\":\"sent\",\"clientDeviceTs\":" + Ts + ",\"toWidList\":[\"11\"],\"appLoadId\":\"5\"}" },
        { "messageClickSendKey has the standard properties but no player id", s => s.LogMessageClickSendKey("sk", ["open"], null, null, T), "/track/logMessageClickSendKey",
            "{\"sendKey\":\"sk\",\"clientDeviceTs\":" + Ts + ",\"clickType1\":\"open\"," + Std + ",\"appLoadId\":\"5\"}" },
    };

    /// <summary>
    /// Makes the row's call on the fixture's service, so the ids in the expected bodies are those
    /// of the constructor's session.
    /// </summary>
    [Theory]
    [MemberData(nameof(SingleCalls))]
    public void EachKindPostsItsMembersAndTheIdsItTakesToItsOwnPath(string row, Func<TrackServiceJson, Task<Result>> call, string path, string body)
    {
        Assert.True(h.Call(_ => call(service)).IsSuccessful, row);
        // Single fails on no match as well as on two, so this also shows that the call was posted
        // exactly once to that path.
        Assert.Equal(body, h.Fake.Requests.Single(r => r.Path == path).BodyText);
    }

    [Fact]
    public void WithoutAPlayerIdTheAccountNamesThePlayerAndNoPlayerIdIsSent()
    {
        // Replaces the constructor's session with one that has no player id. The account id 11
        // then fills wid as text, and the playerId member is left out instead of being written as
        // null.
        h.Run(c => c.SetSession(h.Session()));
        Assert.True(h.Call(_ => service.LogSocialNetworkTransition(Snid.Facebook, new Wid(9), T)).IsSuccessful);
        Assert.Equal("{\"clientDeviceTs\":" + Ts + ",\"value2\":1,\"value3\":9,\"wid\":\"11\",\"clientId\":\"" + ClientIdText + "\",\"primaryWid\":11,\"primarySn\":47,\"appLoadId\":\"5\"}",
            h.Fake.Requests.Single().BodyText);
    }

    /// <summary>
    /// Separates two kinds of failure: an error answered by the server, whose own message must
    /// survive, and arguments refused before anything is posted.
    /// </summary>
    [Fact]
    public void ARefusedCallKeepsTheServicesErrorAndARejectedKindPostsNothing()
    {
        track.SingleCalls.Then(FakeAnswer.Error(500));
        Result failed = h.Call(_ => service.LogVisit("c", null, null, null, null, null, null, T, null));
        Assert.False(failed.IsSuccessful);
        Assert.NotEqual("Server returned unrecognized data for track call.", failed.ErrorInfo!.Message);

        // An empty send key and the field name phylum are both turned down by argument checks, so
        // the scripted replies play no part in these two results.
        Assert.Equal("Precondition failed", h.Call(_ => service.LogMessageSendKey("", null, null, T, null)).ErrorInfo!.Message);
        Assert.Equal("Precondition failed", h.Call(_ => service.LogEncryptAssociate(["phylum"], "k", "v", null, null, null, T, null, null)).ErrorInfo!.Message);
        // The one request is the visit that got the 500. Thus the two refused calls posted
        // nothing, and the failed visit was not posted a second time.
        Assert.Single(h.Fake.Requests);
    }

    /// <summary>
    /// Mixes two kinds on purpose, so the shared body has to tell its records apart by wtrackEvent,
    /// count for the first and level for the second.
    /// </summary>
    private List<TrackCallBase> Calls() =>
    [
        service.GetTrackCallFactory().CreateCountTrack("a", 1, null, null, null, null, T, null)!,
        service.GetTrackCallFactory().CreateLevelTrack(3, T)!,
    ];

    /// <summary>
    /// Both paths take the same calls and must produce the same body. The path also selects the
    /// method, since only logMultiCount ends with Count.
    /// </summary>
    [Theory]
    [InlineData("/track/logMulti")]
    [InlineData("/track/logMultiCount")]
    public void SeveralCallsGoInOneBodyAndTheReplyGivesOneFlagPerCall(string path)
    {
        TrackMultiResult result = h.Call(_ => path.EndsWith("Count") ? service.LogMultiCount(Calls()) : service.LogMulti(Calls()));

        Assert.True(result.IsSuccessful);
        Assert.Equal(new[] { true, true }, result.CallResults);
        // Unlike a batch, this body has no uuid and no index, so the reply can be matched to the
        // calls by position only. The shared playerId is present even though a level posted alone
        // goes without one.
        Assert.Equal("{\"records\":[{\"counter\":\"a\",\"clientDeviceTs\":1767323045,\"value\":1,\"wtrackEvent\":\"count\"},"
            + "{\"level\":3,\"clientDeviceTs\":1767323045,\"wtrackEvent\":\"level\"}],"
            + "\"overrideSnid\":\"18\",\"wid\":\"42\",\"primarySn\":47,\"primaryWid\":11,\"clientId\":\"" + ClientIdText + "\","
            + "\"playerId\":\"42\",\"appLoadId\":\"5\"}", h.Fake.Requests.Single(r => r.Path == path).BodyText);
    }

    /// <summary>
    /// Two calls are sent, so only an array of exactly two booleans is accepted. A single flag, the
    /// numbers 1 and 0, or a bare true all count as unrecognized and are not retryable. An expected
    /// text with a colon also fixes the error message.
    /// </summary>
    public static TheoryData<string, FakeAnswer, string> MultiReplies => new()
    {
        { "mixed flags", FakeAnswer.Json("[true,false]"), "ok: True False" },
        { "a flag short", FakeAnswer.Json("[true]"), "not retryable: Server returned unrecognized data for track call." },
        { "not flags", FakeAnswer.Json("[1,0]"), "not retryable: Server returned unrecognized data for track call." },
        { "plain true", FakeAnswer.Text("true"), "not retryable: Server returned unrecognized data for track call." },
        { "503", FakeAnswer.Error(503), "retryable" },
        { "400", FakeAnswer.Error(400), "not retryable" },
    };

    [Theory]
    [MemberData(nameof(MultiReplies))]
    public void ASeveralCallsReplyBecomesFlagsOrAnErrorWithItsRetryVerdict(string row, FakeAnswer answer, string expected)
    {
        track.Multi.Then(answer);
        TrackMultiResult result = h.Call(_ => service.LogMulti(Calls()));
        // The message is added only when the expected text contains a colon, so the 503 and 400
        // rows check the retry flag alone. Flags print as True and False, which is how .NET
        // formats booleans.
        string seen = result.IsSuccessful
            ? "ok: " + string.Join(" ", result.CallResults)
            : (result.IsRetryable ? "retryable" : "not retryable") + (expected.Contains(':') ? ": " + result.ErrorInfo!.Message : "");
        Assert.True(expected == seen, $"{row}: {seen}");
    }

    /// <summary>
    /// The session on the client still has a player and an account, yet none of its ids appear in
    /// these bodies. Ids that do appear were passed as arguments, such as targetPlayerId 7.
    /// </summary>
    [Fact]
    public void SendKeyRequestsCarryTheirMembersAndTheAppLoadIdOnly()
    {
        SendKeyResult built = h.Call(_ => service.BuildSendKey("push", null, 4, null, Welkor.Core.Util.ClientId.AndroidPhone, null, Snid.Facebook, new Wid(9), null, new Pid(7), null));
        SendKeyResult rebuilt = h.Call(_ => service.RebuildSendKey("old", new Taxonomy("k", null, null, null, null), "mail", null, true, ["o1"],
            null, null, null, null, null, null, null, null));

        Assert.Equal((FakeTrackService.SendKey, FakeTrackService.SendKey), (built.SendKey, rebuilt.SendKey));
        // The enumerations and toWid are written as numbers, the target player id as text. The
        // arguments passed as null leave no member behind.
        Assert.Equal("{\"channel\":\"push\",\"externalSendId\":4,\"toClientId\":" + (int)Welkor.Core.Util.ClientId.AndroidPhone + ",\"toSnid\":1,\"toWid\":9,"
            + "\"targetPlayerId\":\"7\",\"appLoadId\":\"5\"}", h.Fake.Requests.Single(r => r.Path == "/track/buildSendKey").BodyText);
        Assert.Equal("{\"sendKeyOld\":\"old\",\"overrideKingdom\":\"k\",\"overrideChannel\":\"mail\",\"setNewSendTime\":true,\"overrideKey1\":\"o1\","
            + "\"appLoadId\":\"5\"}", h.Fake.Requests.Single(r => r.Path == "/track/rebuildSendKey").BodyText);
    }

    [Fact]
    public void ASendKeyRequestFailsOnABadKeyOrAReplyWithoutOne()
    {
        // An empty old key is refused before posting, which the empty request list confirms. This
        // has to run before the scripted part below adds requests.
        Assert.Equal("Precondition failed", h.Call(_ => service.RebuildSendKey("", null, null, null, null, null, null, null, null, null, null, null, null, null)).ErrorInfo!.Message);
        Assert.Empty(h.Fake.Requests);

        // The answers are used in order: the first build gets valid JSON without a usable send
        // key, the second a 500. Only the first has its message checked.
        track.SendKeys.Then(FakeAnswer.Json("{\"key\":\"x\"}")).Then(FakeAnswer.Error(500));
        Assert.Equal("Server returned unrecognized data for track call.",
            h.Call(_ => service.BuildSendKey(null, null, null, null, null, null, null, null, null, null, null)).ErrorInfo!.Message);
        Assert.False(h.Call(_ => service.BuildSendKey(null, null, null, null, null, null, null, null, null, null, null)).IsSuccessful);
    }

    /// <summary>
    /// Both calls return the same flow text and differ in IsSandbox, which is false for the first
    /// and true for the second.
    /// </summary>
    [Fact]
    public void TheAnalyticsFlowIsAskedForWithTheAppIdAndNeedsASession()
    {
        AnalyticsFlowResult flow = h.Call(_ => service.GetAnalyticsFlow("app-7"));
        AnalyticsFlowResult sandbox = h.Call(_ => service.GetSandboxAndAnalyticsFlow("app-7"));

        Assert.Equal((FakeTrackService.AnalyticsFlow, false), (flow.AnalyticsFlow, flow.IsSandbox));
        Assert.Equal((FakeTrackService.AnalyticsFlow, true), (sandbox.AnalyticsFlow, sandbox.IsSandbox));
        Assert.Equal("{\"appId\":\"app-7\"}", h.Fake.Requests.Single(r => r.Path == "/track/getAnalyticsFlow").BodyText);

        // Without a session the call fails on its precondition. The count of two below stands for
        // the two earlier requests, so the refused call added none.
        h.Run(c => c.SetSession(null));
        Assert.Equal("Precondition failed", h.Call(_ => service.GetAnalyticsFlow("app-7")).ErrorInfo!.Message);
        Assert.Equal(2, h.Fake.Requests.Count);
    }
}
