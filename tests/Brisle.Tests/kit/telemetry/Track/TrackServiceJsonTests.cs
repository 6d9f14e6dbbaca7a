using System.Globalization;
using Brisle.Fakes;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

[Collection("KitStatics")]
public sealed class TrackServiceJsonTests : IDisposable
{
    private static readonly DateTime T = new(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);

    private readonly ServiceHarness h = new();
    private readonly FakeTrackService track;
    private readonly TrackServiceJson service;

    public TrackServiceJsonTests()
    {
        track = FakeTrackService.Install(h.Fake);
        ServiceSession session = h.Session();
        session.SetPlayerId(new Pid(42));
        h.Run(c => c.SetSession(session));
        service = h.Run(c => new TrackServiceJson(c, new FixedAppLoadIdProvider(5), new TrackHooks(), null));
    }

    public void Dispose() => h.Dispose();

    private static string ClientIdText => ((int)DeviceInfo.ClientId).ToString(CultureInfo.InvariantCulture);

    private List<TrackCallBase> Counts(params string[] counters) =>
        counters.Select(c => service.GetTrackCallFactory().CreateCountTrack(c, 1, null, null, null, null, T, null)!).ToList();

    [Fact]
    public void ABatchBodyReachesTheServiceAsWrittenAndCarriesNoSecret()
    {
        List<TrackCallBase> calls = Counts("a", "b");
        Result<LogBatchResult, LogBatchError> result = h.Call(_ => service.LogBatch(calls));

        Assert.True(result.IsSuccessful);
        string uuid = calls[0].BatchUuid!;
        FakeRequest request = track.Bodies.Single();
        Assert.Equal("{\"batches\":[{\"batchUuid\":\"" + uuid + "\",\"records\":["
            + "{\"counter\":\"a\",\"clientDeviceTs\":1767323045,\"value\":1,\"wtrackEvent\":\"count\",\"index\":0},"
            + "{\"counter\":\"b\",\"clientDeviceTs\":1767323045,\"value\":1,\"wtrackEvent\":\"count\",\"index\":1}]}],"
            + "\"overrideSnid\":\"18\",\"wid\":\"42\",\"primarySn\":47,\"primaryWid\":11,\"clientId\":\"" + ClientIdText + "\","
            + "\"playerId\":\"42\",\"appLoadId\":\"5\"}", request.BodyText);
        Assert.DoesNotContain("tok-1", request.BodyText);
        Assert.Contains(request.Headers, hd => hd.Key.Equals("Authorization", StringComparison.OrdinalIgnoreCase) && hd.Value.Contains("tok-1"));
    }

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
        string seen = result.IsSuccessful
            ? string.Join(" ", result.SuccessValue.CallResults.Select(r => r.IsSuccessful ? "ok" : "failed"))
            : result.ErrorValue.IsRetryable ? "retryable" : "not retryable";
        Assert.True(expected == seen, $"{why}: {seen}");
    }

    [Fact]
    public void ASingleCallPostsToItsKindsPathAndSucceedsOnlyOnTrue()
    {
        Assert.True(h.Call(_ => service.LogLevel(3, T)).IsSuccessful);
        FakeRequest level = h.Fake.Requests.Single(r => r.Path == "/track/logLevel");
        Assert.Equal("{\"level\":3,\"clientDeviceTs\":1767323045,\"overrideSnid\":\"18\",\"wid\":\"42\",\"primarySn\":47,\"primaryWid\":11,"
            + "\"clientId\":\"" + ClientIdText + "\",\"appLoadId\":\"5\"}", level.BodyText);

        track.SingleCalls.Then(FakeAnswer.Text("false"));
        Result refused = h.Call(_ => service.LogCount("c", 1, null, null, null, null, T, null));
        Assert.Equal("Server returned unrecognized data for track call.", refused.ErrorInfo!.Message);
        Assert.Equal("Precondition failed", h.Call(_ => service.LogCount("", 1, null, null, null, null, T, null)).ErrorInfo!.Message);
    }

    [Fact]
    public void AnAssociateCarryingItsOwnIdsKeepsThem()
    {
        Assert.True(h.Call(_ => service.LogAssociate("friend", null, null, 2, null, null, T, Snid.Facebook, new Wid(9))).IsSuccessful);
        Assert.Equal("{\"attribute\":\"friend\",\"value1\":null,\"clientDeviceTs\":1767323045,\"value2\":2,\"overrideSnid\":\"1\",\"wid\":9,"
            + "\"primarySn\":47,\"primaryWid\":11,\"clientId\":\"" + ClientIdText + "\",\"playerId\":\"42\",\"appLoadId\":\"5\"}",
            h.Fake.Requests.Single(r => r.Path == "/track/logAssociate").BodyText);
    }
}
