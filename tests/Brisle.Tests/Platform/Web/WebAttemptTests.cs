/*
 * Checks WebAttempt, a single HTTP request, against a fake server on real connections: what it
 * sends, what it keeps of an answer, and which error text each failure ends in. Most tests script
 * an answer or a fault on the fake, pass an attempt to Run, which starts it and waits until
 * IsDone, and then read its results. Tests that look at an attempt under way start it themselves.
 * The last ones check the exception-to-text mapping and the form encoder without any connection.
 */
using System.Net.Sockets;
using System.Text;
using Brisle.Fakes;
using Brisle.Platform.Web;
using Microsoft.Extensions.Time.Testing;

namespace Brisle.Tests.Platform.Web;

public sealed class WebAttemptTests : IDisposable
{
    /// <summary>
    /// The longest real time a wait may take. Waits end as soon as their condition holds, so only a
    /// failing test uses it up.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);
    /// <summary>
    /// xUnit creates the class anew for each test case, so every case gets its own server with an
    /// empty request list.
    /// </summary>
    private readonly FakeMakerServices fake = FakeMakerServices.Start();

    public void Dispose() => fake.Dispose();

    private static WebAttempt Run(WebAttempt attempt)
    {
        // Supplies a download buffer only when the test set none, so the answer's body can be read
        // afterwards.
        attempt.Download ??= new WebDownload();
        attempt.Start();
        Assert.True(SpinWait.SpinUntil(() => attempt.IsDone, Bound), "the attempt never finished");
        return attempt;
    }

    [Fact]
    public void SendsExactlyItsHeadersInOrderWithTheBodyAndNoCookieFromAnEarlierAnswer()
    {
        fake.On("POST", "/wis/token").Then(FakeAnswer.Json("{}").WithHeader("Set-Cookie", "session=1"));
        // This first call exists only to receive the cookie, which the second request must not
        // send back.
        Run(new WebAttempt(fake.BaseUrl + "wis/token", "POST"));

        var attempt = new WebAttempt(fake.BaseUrl + "wis/token?x=1", "POST") { Upload = new WebUpload("{\"a\":1}"u8.ToArray()) };
        attempt.SetHeader("Authorization", "token abc");
        attempt.SetHeader("Content-Type", "application/json");
        attempt.SetHeader("Content-Encoding", "identity");
        // Set last, yet expected right after Authorization, because the two Content headers before
        // it travel with the body.
        attempt.SetHeader("X-Zeta", "z");
        Run(attempt);

        Assert.Null(attempt.Error);
        Assert.Equal(200, attempt.ResponseCode);
        Assert.Equal(1f, attempt.UploadProgress);
        Assert.Equal(1f, attempt.DownloadProgress);
        // Index 1 is the second request; index 0 is the one that fetched the cookie.
        FakeRequest seen = fake.Requests[1];
        Assert.Equal("?x=1", seen.Query);
        Assert.Equal("{\"a\":1}", seen.BodyText);
        Assert.Null(seen.Header("Cookie"));
        // Request headers keep their order; the body's own headers follow them.
        Assert.Equal(new[] { "Host", "Authorization", "X-Zeta", "Content-Type", "Content-Encoding", "Content-Length" },
            seen.Headers.Select(h => h.Key));
        Assert.Equal("token abc", seen.Header("Authorization"));
    }

    [Fact]
    public void AnErrorStatusKeepsTheBodyAndHeadersAndSaysTheStatusLine()
    {
        // An error status is still a complete answer: Error is filled from the status line, while
        // code, body and headers stay readable.
        fake.On("GET", "/x").Then(FakeAnswer.Error(404, "Auth", "no such user", body: "{\"e\":1}"));
        WebAttempt attempt = Run(new WebAttempt(fake.BaseUrl + "x", "GET"));
        Assert.Equal(404, attempt.ResponseCode);
        Assert.Equal("HTTP/1.1 404 Not Found", attempt.Error);
        Assert.Equal("{\"e\":1}", attempt.Text);
        Assert.Equal("no such user", attempt.ResponseHeaders!["ERROR-MESSAGE"]);
    }

    /// <summary>
    /// The two cuts differ in time: one comes before any answer, the other inside the body, since
    /// 10 is less than the 100 characters sent. Both must end in the same text.
    /// </summary>
    public static TheoryData<FakeFault> CutConnections => new()
    {
        FakeFault.Abort,
        FakeFault.PartialThenAbort(10),
    };

    [Theory]
    [MemberData(nameof(CutConnections))]
    public void ACutConnectionIsALostConnection(FakeFault fault)
    {
        fake.On("GET", "/x").Then(FakeAnswer.Json(new string(' ', 100)).With(fault));
        WebAttempt attempt = Run(new WebAttempt(fake.BaseUrl + "x", "GET"));
        Assert.Equal(WebErrorTexts.ConnectionLost, attempt.Error);
        // A single request shows that the lost connection was not quietly tried again.
        Assert.Single(fake.Requests);
    }

    [Fact]
    public void ARefusedConnectionHasTheCodedRefusalText()
    {
        fake.RefuseConnections();
        WebAttempt attempt = Run(new WebAttempt(fake.BaseUrl + "x", "GET"));
        Assert.Equal("-1004, Could not connect to the server.", attempt.Error);
        // The code stays 0 because no answer ever arrived, which tells this apart from an HTTP
        // error status.
        Assert.Equal(0, attempt.ResponseCode);
    }

    [Fact]
    public void AnUntrustedCertificateFailsTheHandshakeWithTheTlsText()
    {
        using FakeMakerServices tls = FakeMakerServices.StartUntrustedTls();
        tls.On("GET", "/x").Default(FakeAnswer.Json("{}"));
        WebAttempt attempt = Run(new WebAttempt(tls.BaseUrl + "x", "GET"));
        // Makes sure that the connection really used TLS; over plain HTTP the test would prove
        // nothing about certificates.
        Assert.StartsWith("https://", tls.BaseUrl);
        Assert.Equal(WebErrorTexts.Tls, attempt.Error);
        // The handshake comes before the request, so the server must not have seen any.
        Assert.Empty(tls.Requests);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/hostname")]
    [InlineData("not a url")]
    public void OtherSchemesAreUnsupported(string url)
    {
        // A bad address still ends as a finished attempt with an error text, not as an exception
        // from the constructor or Start. Text that is no URL at all gets the same answer as a
        // foreign scheme.
        WebAttempt attempt = Run(new WebAttempt(url, "GET"));
        Assert.Equal("-1002, unsupported URL", attempt.Error);
    }

    [Fact]
    public void ItsOwnTimeoutEndsAHeldAnswerAndNoTimeoutWaitsForIt()
    {
        fake.On("GET", "/held").Default(FakeAnswer.Json("{}").With(FakeFault.Hold));
        // This clock moves only through Advance, so the 2 second limit runs out without a real
        // wait.
        var timers = new FakeTimeProvider();
        var limited = new WebAttempt(fake.BaseUrl + "held", "GET", timers) { TimeoutSeconds = 2, Download = new WebDownload() };
        var unlimited = new WebAttempt(fake.BaseUrl + "held", "GET", timers) { Download = new WebDownload() };
        limited.Start();
        unlimited.Start();
        // Both requests must have reached the server before the clock jumps, so that the limit
        // ends a held answer and not a request still on its way.
        Assert.True(fake.WaitForRequests(2, Bound));
        timers.Advance(TimeSpan.FromSeconds(3));
        Assert.True(SpinWait.SpinUntil(() => limited.IsDone, Bound));
        Assert.Equal("timeout exceeded", limited.Error);
        Assert.False(unlimited.IsDone);
        // Without a limit the attempt outlives the jump and ends only once the server lets the
        // answer go.
        fake.ReleaseHeld();
        Run(unlimited);
        Assert.Null(unlimited.Error);
    }

    [Fact]
    public void DownloadProgressGrowsWhileAnUnsizedBodyTrickles()
    {
        string body = new('x', 64 * 1024);
        // 64 KB in pieces of 8 KB makes 8 pieces with pauses of 30 ms, enough time to see the
        // progress in between.
        fake.On("GET", "/slow").Then(FakeAnswer.Text(body).With(FakeFault.Trickle(8 * 1024, TimeSpan.FromMilliseconds(30))));
        var attempt = new WebAttempt(fake.BaseUrl + "slow", "GET") { Download = new WebDownload() };
        attempt.Start();
        var seen = new List<float>();
        // Each pass waits for a value above the last one seen, so the list can only grow upwards.
        // If nothing moves within Bound the loop ends and the IsDone check below fails.
        while (!attempt.IsDone && SpinWait.SpinUntil(() => attempt.IsDone || attempt.DownloadProgress > (seen.Count == 0 ? 0 : seen[^1]), Bound))
            if (!attempt.IsDone) seen.Add(attempt.DownloadProgress);
        Assert.True(attempt.IsDone);
        Assert.True(seen.Count >= 2, $"progress moved {seen.Count} times");
        // With no length given, the progress is an estimate that has to stay between 0 and 1 until
        // the body is complete.
        Assert.All(seen, p => Assert.InRange(p, 0.001f, 0.999f));
        Assert.Equal(body, attempt.Text);
    }

    [Fact]
    public void DisposingAbortsTheAttemptAndTheFakeSeesTheConnectionClose()
    {
        fake.On("GET", "/held").Default(FakeAnswer.Json("{}").With(FakeFault.Hold));
        var attempt = new WebAttempt(fake.BaseUrl + "held", "GET") { Download = new WebDownload() };
        attempt.Start();
        Assert.True(fake.WaitForRequests(1, Bound));
        attempt.Dispose();
        // The server notices the closed connection a little later than the client, so both
        // conditions are polled together.
        Assert.True(SpinWait.SpinUntil(() => attempt.IsDone && fake.OpenConnections == 0, Bound));
    }

    /// <summary>
    /// Each row pairs an exception with its text. Two rows share ConnectionError and differ only in
    /// the inner socket error, so the mapping has to look inside. The host name in the first text
    /// comes from the address passed in, not from the message, and an unknown exception keeps its
    /// own message behind a general prefix.
    /// </summary>
    public static TheoryData<Exception, string> Failures => new()
    {
        { new HttpRequestException(HttpRequestError.NameResolutionError, "no such host"), "Could not resolve host: maker.example" },
        { new HttpRequestException(HttpRequestError.ConnectionError, "x", new SocketException((int)SocketError.NetworkUnreachable)), "Network is unreachable" },
        { new HttpRequestException(HttpRequestError.ConnectionError, "x", new SocketException((int)SocketError.ConnectionRefused)), WebErrorTexts.Refused },
        { new HttpRequestException(HttpRequestError.SecureConnectionError, "bad cert"), WebErrorTexts.Tls },
        { new HttpRequestException("x", new System.Security.Authentication.AuthenticationException("cert")), WebErrorTexts.Tls },
        { new IOException("x", new SocketException((int)SocketError.ConnectionReset)), WebErrorTexts.ConnectionLost },
        { new HttpIOException(HttpRequestError.ResponseEnded, "short body"), WebErrorTexts.ConnectionLost },
        { new InvalidOperationException("123, odd"), "Unknown network error: 123, odd" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailuresMapOntoTheTextsTheKitClassifies(Exception failure, string text) =>
        Assert.Equal(text, WebErrorTexts.ForException(failure, new Uri("https://maker.example/x")));

    [Fact]
    public void TheFormBuilderEncodesFieldsInOrder()
    {
        var form = new UrlEncodedForm();
        form.AddField("b name", "x&y=z");
        form.AddField("a", "é");
        // Fields keep the order they were added in, a space becomes %20 and not a plus sign, and
        // "é" becomes its two UTF-8 bytes, C3 and A9.
        Assert.Equal("b%20name=x%26y%3Dz&a=%C3%A9", Encoding.UTF8.GetString(form.Data));
        Assert.Equal("application/x-www-form-urlencoded", form.Headers["Content-Type"]);
        Assert.Empty(new UrlEncodedForm().Data);
    }
}
