/*
 * Checks the fake tracking service: its replies to batched log calls, its ledger of received
 * records, and the fixed answers of its single calls. Replies are scripted on the track object
 * with Then and used one per batch request, after which the plain success reply returns. The
 * ledger is filled on the server side and can lag behind the client, so the batch test waits for
 * the body count before reading it.
 */
using System.Text;
using Brisle.Fakes;

namespace Brisle.Tests.Fakes;

public sealed class FakeTrackServiceTests : IDisposable
{
    /// <summary>
    /// Three records in two batches. The batch ids and the last index, 5, are out of step with
    /// their positions, so the ledger cannot pass by counting positions.
    /// </summary>
    private const string Body =
        "{\"batches\":[{\"batchUuid\":\"u1\",\"records\":[{\"counter\":\"a\",\"wtrackEvent\":\"count\",\"index\":0},"
        + "{\"counter\":\"b\",\"wtrackEvent\":\"count\",\"index\":1}]},"
        + "{\"batchUuid\":\"u0\",\"records\":[{\"counter\":\"c\",\"wtrackEvent\":\"count\",\"index\":5}]}],\"appLoadId\":\"3\"}";

    private readonly FakeMakerServices fake = FakeMakerServices.Start();
    private readonly FakeTrackService track;
    private readonly HttpClient http = new(new SocketsHttpHandler { UseCookies = false });

    public FakeTrackServiceTests()
    {
        track = FakeTrackService.Install(fake);
    }

    public void Dispose()
    {
        http.Dispose();
        fake.Dispose();
    }

    /// <summary>
    /// A dropped connection comes back as status 0 with the text "dropped", so a test can compare
    /// it like any other reply. With gzip set, the body is compressed and labelled as such.
    /// </summary>
    private (int Status, string Text) Post(string path, string body, bool gzip = false)
    {
        var content = new ByteArrayContent(gzip ? FakeBodies.Gzip(Encoding.UTF8.GetBytes(body)) : Encoding.UTF8.GetBytes(body));
        if (gzip) content.Headers.ContentEncoding.Add("gzip");
        try
        {
            using HttpResponseMessage r = http.Send(new HttpRequestMessage(HttpMethod.Post, fake.BaseUrl + path) { Content = content });
            return ((int)r.StatusCode, r.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        }
        catch (HttpRequestException)
        {
            return (0, "dropped");
        }
    }

    [Fact]
    public void BatchRepliesFollowTheScriptAndTheLedgerMarksWhatWasAnsweredWhole()
    {
        track.Then(FakeTrackReply.FailRecords(1))
            .Then(FakeTrackReply.FailBatches(503, 9, "busy"))
            .Then(FakeTrackReply.Answer(FakeAnswer.Json("{}").With(FakeFault.Abort)));

        // The scripted index 1 is repeated in the reply for both batches, whatever indexes their
        // records have.
        Assert.Equal((200, "{\"batches\":2,\"batchResults\":[{\"batchUuid\":\"u1\",\"httpCode\":200,\"records\":[{\"index\":1,\"errorCode\":0}]},"
            + "{\"batchUuid\":\"u0\",\"httpCode\":200,\"records\":[{\"index\":1,\"errorCode\":0}]}]}"), Post("track/logBatch", Body, gzip: true));
        Assert.Equal((200, "{\"batches\":2,\"batchResults\":[{\"batchUuid\":\"u1\",\"httpCode\":503,\"errorCode\":9,\"errorMsg\":\"busy\"},"
            + "{\"batchUuid\":\"u0\",\"httpCode\":503,\"errorCode\":9,\"errorMsg\":\"busy\"}]}"), Post("track/logBatch", Body));
        Assert.Equal((0, "dropped"), Post("track/logBatch", Body));
        // The ledger follows the order answers end, and a dropped one may end after the client saw the drop.
        Assert.True(SpinWait.SpinUntil(() => track.Bodies.Count == 3, TimeSpan.FromSeconds(10)));
        Assert.Equal((200, "{\"batches\":2}"), Post("track/logBatch", Body));

        // The fourth reply may reach the client before its entry is in the ledger, so wait again;
        // reading at once could find too few records.
        Assert.True(SpinWait.SpinUntil(() => track.Bodies.Count == 4, TimeSpan.FromSeconds(10)));
        // This body was sent compressed, so equality shows that the service stores the unpacked
        // text.
        Assert.Equal(Body, track.Bodies[0].BodyText);
        IReadOnlyList<FakeTrackRecord> ledger = track.Ledger;
        // Four posts of three records each make 12. Repeated records are kept, and the aborted
        // post counts too.
        Assert.Equal(12, ledger.Count);
        Assert.Equal(new[] { ("u1", 0), ("u1", 1), ("u0", 5) }, ledger.Take(3).Select(r => (r.Uuid, r.Index)));
        Assert.Equal("{\"counter\":\"c\",\"wtrackEvent\":\"count\",\"index\":5}", ledger[2].Record);
        // Each chunk of three is one post. The first two count as delivered although their replies
        // report errors, because those replies arrived whole; the third was cut off.
        Assert.Equal(new[] { true, true, false, true }, ledger.Chunk(3).Select(c => c.All(r => r.Delivered)));
    }

    [Fact]
    public void SingleCallsAnswerTrueAndTheAnalyticsFlowsTheirFlow()
    {
        Assert.Equal((200, "true"), Post("track/logCount", "{}"));
        Assert.Equal((200, "true"), Post("track/logPreinstallSendkey", "{}"));
        Assert.Equal((200, "{\"http_code\":200,\"data\":{\"analyticsFlow\":\"flow-a\",\"isSandbox\":true}}"),
            Post("track/getSandboxAndAnalyticsFlow", "{\"appId\":\"1\"}"));
        // Single calls are answered but add nothing to the ledger, which holds batch records.
        Assert.Empty(track.Ledger);
    }
}
