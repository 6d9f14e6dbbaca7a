/*
 * Pins down the behaviour of the fake HTTP server that the other fakes build on: route matching,
 * scripted replies, request recording, batches, compression and refused connections. A test
 * registers routes with On or OnPrefix, sends real requests through the client, then checks the
 * replies and what the server kept in Requests and Unexpected. Each test has its own server, so
 * routes and recordings do not carry over. Cookies are off in the client, so no state passes
 * between requests that way.
 */
using System.Net;
using System.Text;
using Brisle.Fakes;

namespace Brisle.Tests.Fakes;

public sealed class FakeMakerServicesTests : IDisposable
{
    private readonly FakeMakerServices fake = FakeMakerServices.Start();
    private readonly HttpClient http = new(new SocketsHttpHandler { UseCookies = false });

    public void Dispose()
    {
        http.Dispose();
        fake.Dispose();
    }

    private HttpResponseMessage Send(string method, string path, string? body = null, params (string Name, string Value)[] headers)
    {
        var request = new HttpRequestMessage(new HttpMethod(method), fake.BaseUrl + path);
        if (body != null) request.Content = new StringContent(body, Encoding.UTF8, "application/json");
        // Adding without validation sends names and values as given, where the checked Add could
        // reject an unusual value.
        foreach ((string name, string value) in headers) request.Headers.TryAddWithoutValidation(name, value);
        return http.Send(request);
    }

    private static string Read(HttpResponseMessage response) => response.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    private static byte[] ReadBytes(HttpResponseMessage response) => response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();

    [Fact]
    public void ScriptedAnswersComeOnceInOrderThenTheDefaultAndTheLastRouteAddedWins()
    {
        // Both routes match wis/token. The exact one is added second and wins, while wis/other
        // still falls to the prefix route.
        fake.OnPrefix("GET", "/wis/").Default(FakeAnswer.Json("\"general\""));
        fake.On("GET", "wis/token").Then(FakeAnswer.Json("\"one\"")).FailNext(2, FakeAnswer.Error(503)).Default(FakeAnswer.Json("\"after\""));

        string[] seen = Enumerable.Range(0, 5).Select(_ =>
        {
            HttpResponseMessage r = Send("GET", "wis/token");
            return (int)r.StatusCode + Read(r);
        }).ToArray();
        // Five calls use up the script: one "one", two failures with an empty body, then the
        // default for as long as calls keep coming.
        Assert.Equal(new[] { "200\"one\"", "503", "503", "200\"after\"", "200\"after\"" }, seen);
        Assert.Equal("\"general\"", Read(Send("GET", "wis/other")));
        Assert.Empty(fake.Unexpected);
    }

    [Fact]
    public void AnUnmatchedRequestIs404AndKeptAsUnexpected()
    {
        Assert.Equal(HttpStatusCode.NotFound, Send("DELETE", "nowhere").StatusCode);
        // The request was sent without a leading slash, but is kept with one because the path is
        // taken from the full URL.
        Assert.Equal("DELETE /nowhere", Assert.Single(fake.Unexpected).ToString());
    }

    [Fact]
    public void RecordsHeadersInArrivalOrderAndCaseAndBodiesRawUnzippedAndAsForm()
    {
        fake.On("POST", "/a").Default(FakeAnswer.Json("{}"));
        var zipped = new HttpRequestMessage(HttpMethod.Post, fake.BaseUrl + "a") { Content = new ByteArrayContent(FakeBodies.Gzip("{\"k\":1}"u8.ToArray())) };
        // The odd casing and non-alphabetical order are deliberate: a server that normalised or
        // sorted header names would fail the comparison below.
        zipped.Headers.TryAddWithoutValidation("zeta-First", "1");
        zipped.Headers.TryAddWithoutValidation("Alpha", "2");
        zipped.Content.Headers.TryAddWithoutValidation("Content-Encoding", "gzip");
        http.Send(zipped);
        http.Send(new HttpRequestMessage(HttpMethod.Post, fake.BaseUrl + "a?q=1")
        {
            Content = new FormUrlEncodedContent([new("b", "x y"), new("a", "&")]),
        });

        FakeRequest first = fake.Requests[0];
        // No Content-Type is expected, because ByteArrayContent sets none. Content-Length comes
        // last, as the client works it out from the content when sending.
        Assert.Equal(new[] { "Host", "zeta-First", "Alpha", "Content-Encoding", "Content-Length" }, first.Headers.Select(h => h.Key));
        Assert.Equal("{\"k\":1}", first.BodyText);
        // Body keeps the bytes as they arrived, still compressed, while Unzipped and BodyText hold
        // the decoded form.
        Assert.NotEqual(first.Body, first.Unzipped);
        FakeRequest form = fake.Requests[1];
        Assert.Equal("?q=1", form.Query);
        // The pairs keep the order sent, b before a, with the plus and percent escapes decoded.
        Assert.Equal(new KeyValuePair<string, string>[] { new("b", "x y"), new("a", "&") }, form.Form);
    }

    [Fact]
    public void ABatchIsFannedOutToTheInnerRoutesAndAnsweredInOrder()
    {
        fake.On("GET", "/userdata/a").Then(FakeAnswer.Envelope(200, "{\"v\":1}"));
        fake.On("POST", "/wis/b").Then(FakeAnswer.Envelope(200, "2"));
        // The inner URLs have no leading slash yet must match routes registered with one. The
        // second entry also carries a payload and a header, which become the body and headers of
        // the inner request.
        string batch = "{\"requests\":[{\"method\":\"GET\",\"url\":\"userdata/a\"},{\"method\":\"POST\",\"url\":\"wis/b\",\"payload\":{\"p\":true},\"headers\":{\"H\":\"v\"}}]}";
        string answer = Read(Send("POST", "_batch", batch));
        Assert.Equal("{\"responses\":[{\"status\":200,\"payload\":{\"http_code\":200,\"data\":{\"v\":1}}},{\"status\":200,\"payload\":{\"http_code\":200,\"data\":2}}]}", answer);
        // Inner requests are recorded next to the outer one, and InBatch tells them apart.
        FakeRequest inner = fake.Requests.Single(r => r.Path == "/wis/b");
        Assert.True(inner.InBatch);
        Assert.Equal("{\"p\":true}", inner.BodyText);
        Assert.Equal("v", inner.Header("H"));
    }

    [Fact]
    public void AGzippedAnswerCarriesItsEncodingAndErrorHeaders()
    {
        fake.On("GET", "/z").Then(FakeAnswer.Error(500, "Auth.Bad", "nope", "{}").Gzipped());
        HttpResponseMessage response = Send("GET", "z");
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Equal("gzip", response.Content.Headers.ContentEncoding.Single());
        Assert.Equal("Auth.Bad", response.Headers.GetValues("ERROR-CATEGORY").Single());
        // The client is not set to decompress, so the bytes read here are still gzip and have to
        // be unpacked by hand.
        Assert.Equal("{}", Encoding.UTF8.GetString(FakeBodies.TryGunzip(ReadBytes(response))!));
    }

    [Fact]
    public void RefusesConnectionsThenServesAgainOnTheSamePort()
    {
        int port = fake.Port;
        fake.RefuseConnections();
        var refused = Assert.Throws<HttpRequestException>(() => Send("GET", "x"));
        // Checks the kind of error too: a refused connection must fail before any HTTP status
        // exists, unlike a 404 or a dropped reply.
        Assert.Equal(HttpRequestError.ConnectionError, refused.HttpRequestError);
        fake.Restart();
        Assert.Equal(port, fake.Port);
        // No route is registered, so a 404 is enough to show that the server is listening again.
        Assert.Equal(HttpStatusCode.NotFound, Send("GET", "x").StatusCode);
    }
}
