/*
 * Checks the JSON bodies that TrackServiceJson posts and how it turns replies into results. The
 * constructor installs the fake track service, sets a session for player 42 on the client and then
 * builds the service with a fixed app load id of 5. Tests call the service through the harness,
 * read the body from the fake's recorded requests, and script replies in advance where they need
 * an unusual one. Failures are expected as results with error information, not as exceptions.
 */
using System.Globalization;
using Brisle.Fakes;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

[Collection("KitStatics")]
public sealed class TrackServiceJsonRequestsTests : IDisposable
{
    /// <summary>
    /// Appears in the bodies as Unix seconds, 1767323045; the UTC kind keeps that number
    /// independent of the machine's time zone.
    /// </summary>
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly ServiceHarness h = new();
    private readonly FakeTrackService track;
    private readonly TrackServiceJson service;

    public TrackServiceJsonRequestsTests()
    {
        track = FakeTrackService.Install(h.Fake);
        ServiceSession session = h.Session();
        session.SetPlayerId(new Pid(42));
        h.Run(c => c.SetSession(session));
        service = h.Run(c => new TrackServiceJson(c, new FixedAppLoadIdProvider(5), new TrackHooks(), null));
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Depends on the device the tests run on, so the expected body computes it rather than fixing
    /// a number.
    /// </summary>
    private static string ClientIdText => ((int)DeviceInfo.ClientId).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Two different kinds in a fixed order, so a reply needs exactly two flags. The null arguments
    /// must leave no member in the body.
    /// </summary>
    private List<TrackCallBase> Calls() =>
    [
        service.GetTrackCallFactory().CreateCountTrack("a", 1, null, null, null, null, T, null)!,
        service.GetTrackCallFactory().CreateLevelTrack(3, T)!,
    ];

    [Theory]
    [InlineData("/track/logMulti")]
    [InlineData("/track/logMultiCount")]
    public void SeveralCallsGoInOneBodyAndTheReplyGivesOneFlagPerCall(string path)
    {
        // Both methods get the same mixed list, level call included, and must send the same body;
        // only the path differs.
        TrackMultiResult result = h.Call(_ => path.EndsWith("Count") ? service.LogMultiCount(Calls()) : service.LogMulti(Calls()));

        Assert.True(result.IsSuccessful);
        Assert.Equal(new[] { true, true }, result.CallResults);
        // The identity members and the app load id stand once after the records, not in each of
        // them. Single also proves that the path was requested just once.
        Assert.Equal("{\"records\":[{\"counter\":\"a\",\"clientDeviceTs\":1767323045,\"value\":1,\"wtrackEvent\":\"count\"},"
            + "{\"level\":3,\"clientDeviceTs\":1767323045,\"wtrackEvent\":\"level\"}],"
            + "\"overrideSnid\":\"18\",\"wid\":\"42\",\"primarySn\":47,\"primaryWid\":11,\"clientId\":\"" + ClientIdText + "\","
            + "\"playerId\":\"42\",\"appLoadId\":\"5\"}", h.Fake.Requests.Single(r => r.Path == path).BodyText);
    }

    /// <summary>
    /// Only an array with one boolean per call counts as an answer, and a single false in it still
    /// leaves the result successful. An unreadable reply is final, whereas a 503 may be tried
    /// again.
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
        // The message is added only when the expected text has a colon, so the status rows compare
        // the retry verdict alone.
        string seen = result.IsSuccessful
            ? "ok: " + string.Join(" ", result.CallResults)
            : (result.IsRetryable ? "retryable" : "not retryable") + (expected.Contains(':') ? ": " + result.ErrorInfo!.Message : "");
        Assert.True(expected == seen, $"{row}: {seen}");
    }

    [Fact]
    public void SendKeyRequestsCarryTheirMembersAndTheAppLoadIdOnly()
    {
        // The ids passed here are the target's: 9 goes out as a number and 7 as a string. The
        // session's own player 42 must not appear.
        SendKeyResult built = h.Call(_ => service.BuildSendKey("push", null, 4, null, Welkor.Core.Util.ClientId.AndroidPhone, null, Snid.Facebook, new Wid(9), null, new Pid(7), null));
        // The one-element list becomes overrideKey1, and the taxonomy gives only overrideKingdom
        // because its other parts are null.
        SendKeyResult rebuilt = h.Call(_ => service.RebuildSendKey("old", new Taxonomy("k", null, null, null, null), "mail", null, true, ["o1"],
            null, null, null, null, null, null, null, null));

        Assert.Equal((FakeTrackService.SendKey, FakeTrackService.SendKey), (built.SendKey, rebuilt.SendKey));
        Assert.Equal("{\"channel\":\"push\",\"externalSendId\":4,\"toClientId\":" + (int)Welkor.Core.Util.ClientId.AndroidPhone + ",\"toSnid\":1,\"toWid\":9,"
            + "\"targetPlayerId\":\"7\",\"appLoadId\":\"5\"}", h.Fake.Requests.Single(r => r.Path == "/track/buildSendKey").BodyText);
        Assert.Equal("{\"sendKeyOld\":\"old\",\"overrideKingdom\":\"k\",\"overrideChannel\":\"mail\",\"setNewSendTime\":true,\"overrideKey1\":\"o1\","
            + "\"appLoadId\":\"5\"}", h.Fake.Requests.Single(r => r.Path == "/track/rebuildSendKey").BodyText);
    }

    [Fact]
    public void ASendKeyRequestFailsOnABadKeyOrAReplyWithoutOne()
    {
        // An empty old key is refused before anything is sent, which the empty request list
        // confirms.
        Assert.Equal("Precondition failed", h.Call(_ => service.RebuildSendKey("", null, null, null, null, null, null, null, null, null, null, null, null, null)).ErrorInfo!.Message);
        Assert.Empty(h.Fake.Requests);

        // Answers are used up in order: the first call gets valid JSON without the expected
        // member, the second a server error.
        track.SendKeys.Then(FakeAnswer.Json("{\"key\":\"x\"}")).Then(FakeAnswer.Error(500));
        Assert.Equal("Server returned unrecognized data for track call.",
            h.Call(_ => service.BuildSendKey(null, null, null, null, null, null, null, null, null, null, null)).ErrorInfo!.Message);
        Assert.False(h.Call(_ => service.BuildSendKey(null, null, null, null, null, null, null, null, null, null, null)).IsSuccessful);
    }

    [Fact]
    public void TheAnalyticsFlowIsAskedForWithTheAppIdAndNeedsASession()
    {
        AnalyticsFlowResult flow = h.Call(_ => service.GetAnalyticsFlow("app-7"));
        // The sandbox variant goes to a path of its own, since the Single check on
        // getAnalyticsFlow would fail if both calls used it.
        AnalyticsFlowResult sandbox = h.Call(_ => service.GetSandboxAndAnalyticsFlow("app-7"));

        Assert.Equal((FakeTrackService.AnalyticsFlow, false), (flow.AnalyticsFlow, flow.IsSandbox));
        Assert.Equal((FakeTrackService.AnalyticsFlow, true), (sandbox.AnalyticsFlow, sandbox.IsSandbox));
        Assert.Equal("{\"appId\":\"app-7\"}", h.Fake.Requests.Single(r => r.Path == "/track/getAnalyticsFlow").BodyText);

        h.Run(c => c.SetSession(null));
        Assert.Equal("Precondition failed", h.Call(_ => service.GetAnalyticsFlow("app-7")).ErrorInfo!.Message);
        // Still the two requests from above: without a session the call fails before reaching the
        // fake.
        Assert.Equal(2, h.Fake.Requests.Count);
    }
}
