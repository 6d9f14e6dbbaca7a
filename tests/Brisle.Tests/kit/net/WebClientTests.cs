/*
 * Checks the web client and its requests against scripted engine attempts, without a network. A
 * test queues outcomes with Script, sends through the harness, steps the engine's manual clock
 * where time matters, and reads the WebResult from the ended task. The harness also keeps the
 * proxies, one for each attempt made, and the client events in order, so tests can count retries
 * and prove that an event was or was not raised. Later tests cover what goes out on the wire and
 * what the log text shows.
 */
using System.Globalization;
using System.Text;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Net;
using Welkor.Core.Net.WebRequestImplementation;

namespace Brisle.Tests.kit.net;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which matters because the kit keeps
/// static state.
/// </summary>
[Collection("KitStatics")]
public sealed class WebClientTests : IDisposable
{
    private const string Lost = "The network connection was lost.";
    private readonly NetHarness net = new();

    public void Dispose() => net.Dispose();

    private static WebError ErrorOf(WebResult r) => r.ErrorValue.ErrorType;

    /// <summary>
    /// The attempt count does not follow from the classification: NoDns and NoInternet both appear
    /// with one attempt and with four, depending on the text. Among the numbered texts, -1009,
    /// -1004, -1003 and -1201 are attempted again, while -1001, -1002, -999, -3000 and -1100 end at
    /// once. The row for -1100 has blanks around the number, which must not change that.
    /// </summary>
    public static TheoryData<string, WebError, int, bool> EngineErrors => new()
    {
        // engine text, classification, attempts made, gave up after retries
        { "Could not resolve host: maker.test", WebError.NoDns, 1, false },
        { "java.net.UnknownHostException: maker.test", WebError.NoDns, 1, false },
        { "-1009, The Internet connection appears to be offline.", WebError.NoInternet, 4, true },
        { "-1004, Could not connect to the server.", WebError.NoInternet, 4, true },
        { "-1003, host not found", WebError.NoDns, 4, true },
        { "-1201, bad certificate date", WebError.SslError, 4, true },
        { Lost, WebError.NetworkingError, 4, true },
        { "An SSL error has occurred and a secure connection to the server cannot be made.", WebError.UnknownError, 4, true },
        { "-1001, The request timed out.", WebError.Timeout, 1, false },
        { "timeout exceeded", WebError.Timeout, 1, false },
        { "Network is unreachable", WebError.NoInternet, 1, false },
        { "-1002, unsupported URL", WebError.BadRequest, 1, false },
        { "-999, cancelled", WebError.UnknownError, 1, false },
        { "-3000, cannot create file", WebError.UnknownError, 1, false },
        { " -1100 , no such file", WebError.UnknownError, 1, false },
        { "Unknown network error: boom", WebError.UnknownError, 1, false },
    };

    [Theory]
    [MemberData(nameof(EngineErrors))]
    public void EngineErrorTextsAreClassifiedAndOnlyLowLevelOnesAreAttemptedAgain(string text, WebError expected, int attempts, bool gaveUp)
    {
        // Four outcomes cover the largest number of attempts, the first one and three retries, so
        // a text that is retried fails in the same way each time.
        net.Script(Enumerable.Repeat(Outcome.Failed(text), 4).ToArray());
        // Collects WillRetry from each low-level error. The handler is attached in setup, before
        // sending, so the first attempt's error is not missed.
        var retries = new List<bool>();
        (WebRequestBase request, Task<WebResult> task) = net.Send(setup: r => ((WebRequest)r).OnInternalWebError += (_, e) => retries.Add(e.WillRetry));

        WebResult result = Ended.ValueOf(task);
        Assert.Equal(expected, ErrorOf(result));
        Assert.Equal(attempts, net.Proxies.Count);
        // Each attempt that was replaced by another must have released its engine request; the
        // last one is left out because the WebRequest itself is not disposed here.
        Assert.All(net.Proxies.SkipLast(1), p => Assert.True(p.Disposed));
        // IsRetryable advises the caller and is separate from the client's own retries: "Network
        // is unreachable" is attempted once and still retryable. Giving up makes even an SslError
        // or UnknownError retryable.
        bool retryable = gaveUp || expected is WebError.NoDns or WebError.NoInternet or WebError.Timeout or WebError.NetworkingError;
        Assert.Equal(retryable, result.IsRetryable);
        if (gaveUp)
        {
            Assert.Equal("Gave up retrying after low-level network error: " + text, result.ErrorInfo!.Message);
            Assert.Null(result.Response);
            // Three failures announce another attempt and the fourth announces the end, which
            // matches the four proxies.
            Assert.Equal(new[] { true, true, true, false }, retries);
        }
        else
        {
            Assert.Equal(text, result.ErrorInfo!.Message);
            Assert.Empty(retries);
        }
        // One start and one end reach the client however many attempts there were.
        Assert.Equal(new[] { "started", "error" }, net.Events);
        Assert.Same(request, result.Request);
    }

    [Fact]
    public void ARetryAfterAFailureSucceedsWithTheSecondAttempt()
    {
        net.Script(Outcome.Failed(Lost), new Outcome(200, Text: "ok"));
        WebResult result = Ended.ValueOf(net.Send().Task);
        Assert.True(result.IsSuccessful);
        Assert.Equal("ok", result.Response!.Text);
        Assert.Equal(new[] { "started", "success" }, net.Events);
    }

    /// <summary>
    /// The rows pin which source wins for the status code. A STATUS header of "HTTP/1.1 502 Bad
    /// Gateway" replaces code 0, but the same header in lower case does not. An error text starting
    /// with "404:" also supplies the code. A code of -7 without an error text is reported as 0 and
    /// counts as success. The body is kept when the error is a recognised status and dropped for
    /// odd engine texts, even with code 201, which still classifies as Status.
    /// </summary>
    public static TheoryData<Outcome, int, WebError, bool, string?> Answers => new()
    {
        // outcome, code, error, retryable, body text
        { new Outcome(200, Text: "{}"), 200, WebError.None, false, "{}" },
        { new Outcome(404, "HTTP/1.1 404 Not Found", Text: "missing"), 404, WebError.Status, false, "missing" },
        { new Outcome(503, "HTTP/1.1 503 Service Unavailable", Text: "later"), 503, WebError.Status, true, "later" },
        { new Outcome(500, "HTTP/1.1 500 Internal Server Error", Text: "x"), 500, WebError.Status, false, "x" },
        { new Outcome(200, "odd engine text", Text: "dropped"), 200, WebError.UnknownError, false, null },
        { new Outcome(201, "odd engine text", Text: "dropped"), 201, WebError.Status, false, null },
        { new Outcome(0, "odd", new() { ["STATUS"] = "HTTP/1.1 502 Bad Gateway" }, "gw"), 502, WebError.Status, true, "gw" },
        { new Outcome(0, "odd", new() { ["status"] = "HTTP/1.1 502 Bad Gateway" }, "gw"), 0, WebError.UnknownError, false, null },
        { new Outcome(0, "404: not here", Text: "nf"), 404, WebError.Status, false, "nf" },
        { new Outcome(-7, null, Text: "neg"), 0, WebError.None, false, "neg" },
        { new Outcome(0, "timeout exceeded", Text: "t"), 0, WebError.Timeout, true, null },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void ResultsTakeTheCodeTheBodyAndTheStatusOverrideFromTheAnswer(Outcome outcome, int code, WebError error, bool retryable, string? body)
    {
        net.Script(outcome);
        WebResult result = Ended.ValueOf(net.Send().Task);
        Assert.Equal(error == WebError.None, result.IsSuccessful);
        if (error != WebError.None)
        {
            Assert.Equal(error, ErrorOf(result));
            // The message is the engine's own error text, unchanged, even where the status came
            // from a header.
            Assert.Equal(outcome.Error, result.ErrorInfo!.Message);
        }
        Assert.Equal(retryable, result.IsRetryable);
        Assert.Equal(code, result.Response!.Status);
        Assert.Equal(body, result.Response.Text);
        Assert.Equal(body == null ? null : Encoding.UTF8.GetBytes(body), result.Response.Bytes);
        // Even the retryable 503, 502 and timeout rows make one attempt; repeating those is left
        // to the caller.
        Assert.Single(net.Proxies);
    }

    [Fact]
    public void SendingFailsWithoutAnEventWhenDisposedSentTwiceWithoutUrlOrWithABadUrl()
    {
        (WebRequestBase first, Task<WebResult> sent) = net.Send();
        // The first request has already been sent, so its second Send must fail without disturbing
        // the first task or adding an event.
        WebResult twice = Ended.ValueOf(net.Run(() => first.Send()));
        // An empty URL still yields a request, whose Send then fails; a null URL yields no request
        // at all, as the last assertion shows.
        WebResult noUrl = Ended.ValueOf(net.Run(() => net.Client.CreateRequest(WebMethod.Get, "", null)!.Send()));
        WebResult bad = Ended.ValueOf(net.Run(() => net.Client.CreateRequest(WebMethod.Get, "not a url", null)!.Send()));
        WebResult disposed = Ended.ValueOf(net.Run(() =>
        {
            WebRequestBase r = net.Client.CreateRequest(WebMethod.Get, "https://maker.test/", null)!;
            r.Dispose();
            return r.Send();
        }));

        foreach (WebResult r in new[] { twice, noUrl, bad, disposed })
        {
            Assert.Equal(WebError.UnknownError, ErrorOf(r));
            Assert.True(r.IsRetryable);
            Assert.Null(r.Response);
        }
        Assert.Contains("sent", twice.ErrorInfo!.Message);
        Assert.Contains("No URL specified for web request.", noUrl.ErrorInfo!.Message);
        Assert.StartsWith("The URL given was not valid: not a url.  Exception: System.UriFormatException", bad.ErrorInfo!.Message);
        Assert.Contains("disposed", disposed.ErrorInfo!.Message);
        // Both events belong to the first request; the four failed sends add none.
        Assert.Equal(new[] { "started", "success" }, net.Events);
        Assert.True(sent.IsCompletedSuccessfully);
        Assert.Null(net.Run(() => net.Client.CreateRequest(WebMethod.Get, null!, null)));
    }

    [Fact]
    public void TheWholeRequestTimeoutEndsAStalledAttemptOnTheWallClock()
    {
        net.Script(Outcome.Never);
        (_, Task<WebResult> task) = net.Send(setup: r => r.Timeout = 5);
        // The whole-request limit is also handed to the engine attempt, here in full because no
        // time has been used yet.
        Assert.Equal(5, net.Proxies[0].timeout);
        net.StepUntil(task, 0.5f);
        WebResult result = Ended.ValueOf(task);
        Assert.Equal(WebError.Timeout, ErrorOf(result));
        Assert.True(result.IsRetryable);
        Assert.Equal("Request timed out after 5 seconds.", result.ErrorInfo!.Message);
        Assert.Equal(new[] { "started", "error" }, net.Events);
    }

    [Fact]
    public void TheWholeRequestTimeoutSpansEveryAttemptAndOneOutOfTimeRaisesNoEvent()
    {
        // Each attempt ends with a lost connection when the test says so; the request may take 3 s in all.
        var lost = new Outcome(0, Lost, Text: null, Done: false);
        net.Script(lost, lost);
        (_, Task<WebResult> task) = net.Send(setup: r => r.Timeout = 3);
        // Four steps of 0.5 s use 2 s before the first attempt is released; the next step notices
        // the loss at 2.5 s and starts the second attempt.
        net.Engine.Step(4, 0.5f);
        net.Run(() => net.Proxies[0].Finished = true);
        net.Engine.Step(1, 0.5f);
        Assert.Equal(2, net.Proxies.Count);
        // 2.5 s used: the second attempt gets the half second left, rounded up.
        Assert.Equal(new[] { 3, 1 }, net.Proxies.Select(p => p.timeout));
        // The second loss is noticed at 3.0 s, when the budget of 3 s is spent. A third proxy is
        // created by then but never sent, and the result is a timeout instead of a lost
        // connection.
        net.Run(() => net.Proxies[1].Finished = true);
        net.Engine.Step(1, 0.5f);

        WebResult result = Ended.ValueOf(task);
        Assert.Equal(WebError.Timeout, ErrorOf(result));
        Assert.Equal("Request timed out after 3 seconds.", result.ErrorInfo!.Message);
        Assert.Equal(3, net.Proxies.Count);
        Assert.False(net.Proxies[2].Sent);
        // Unlike a timeout during a running attempt, running out between attempts raises no
        // "error" event.
        Assert.Equal(new[] { "started" }, net.Events);
    }

    [Fact]
    public void NoTimeoutMeansNoneAtAll()
    {
        net.Script(Outcome.Never);
        (WebRequestBase request, Task<WebResult> task) = net.Send(setup: r => r.Timeout = 0);
        // 300 steps of 10 s let 3000 s pass with the attempt still open, which a hidden default
        // limit would have ended. The age range below leaves room for the closing step and
        // rounding.
        net.Engine.Step(300, 10f);
        Assert.False(task.IsCompleted);
        Assert.Equal(0, net.Proxies[0].timeout);
        net.Run(() => net.Proxies[0].Finished = true);
        net.Engine.Step();
        Assert.True(Ended.ValueOf(task).IsSuccessful);
        Assert.InRange(net.Run(() => request.Age), 2999f, 3002f);
    }

    [Fact]
    public void TheProgressTimeoutEndsAnAttemptWithoutProgressButNotOneThatMoves()
    {
        // Timeout is 0 for both requests, so the progress limit of 2 s is the one that can end
        // them. They are sent in order, which makes Proxies[1] the moving one.
        net.Script(Outcome.Never, Outcome.Never);
        (_, Task<WebResult> stalled) = net.Send(setup: r => { r.Timeout = 0; r.ProgressTimeout = 2; });
        (_, Task<WebResult> moving) = net.Send(setup: r => { r.Timeout = 0; r.ProgressTimeout = 2; });
        // Twenty rounds of 0.5 s allow 10 s, well past the limit. The moving request gains 0.01
        // before each step, at most 0.2 in all, so its progress keeps changing without reaching
        // the end.
        for (int i = 0; i < 20 && !stalled.IsCompleted; i++)
        {
            net.Run(() => net.Proxies[1].downloadProgress += 0.01f);
            net.Engine.Step(1, 0.5f);
        }
        WebResult result = Ended.ValueOf(stalled);
        Assert.Equal(WebError.ProgressTimeout, ErrorOf(result));
        Assert.True(result.IsRetryable);
        Assert.Equal("Request made no progress for 2 seconds and timed out.", result.ErrorInfo!.Message);
        Assert.False(moving.IsCompleted);
    }

    [Fact]
    public void AHeldCompletionWaitsUntilTheProgressTimeoutEndsIt()
    {
        // Set on the client before the request is created, and the request takes it over, as the
        // first assertion checks.
        net.Client.HoldCompletion = true;
        net.Script(new Outcome(200));
        (WebRequestBase request, Task<WebResult> task) = net.Send(setup: r => r.ProgressTimeout = 1.5f);
        Assert.True(net.Run(() => request.HoldCompletion));
        // The engine attempt is done as soon as it is sent, but after 1.0 s of the 1.5 s limit the
        // held task must still be open.
        net.Engine.Step(2, 0.5f);
        Assert.False(task.IsCompleted);
        net.StepUntil(task);
        Assert.Equal(WebError.ProgressTimeout, ErrorOf(Ended.ValueOf(task)));
    }

    [Fact]
    public void MessageSecondsFollowTheCurrentCulture()
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        net.Script(Outcome.Never);
        // The culture is set inside the engine run, where the request is created and sent, so the
        // message built there uses the German decimal comma: 2.5 becomes "2,5".
        Task<WebResult> task = net.Run(() =>
        {
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            return net.Client.CreateRequest(WebMethod.Get, "https://maker.test/", null)!.Apply(r => r.Timeout = 2.5f).Send();
        });
        net.StepUntil(task);
        // Restored through the engine as well, and before the assertion, so a wrong message does
        // not leave the German culture behind.
        net.Run(() => CultureInfo.CurrentCulture = before);
        Assert.Equal("Request timed out after 2,5 seconds.", Ended.ValueOf(task).ErrorInfo!.Message);
    }

    [Fact]
    public void DisposingARequestDuringAnAttemptCancelsItWithoutAnEvent()
    {
        net.Script(Outcome.Never);
        (WebRequestBase request, Task<WebResult> task) = net.Send();
        // The engine request is released within this call, before any step; the step after it lets
        // the send task end with Canceled.
        net.Run(request.Dispose);
        Assert.True(net.Proxies[0].Disposed);
        net.Engine.Step();
        WebResult result = Ended.ValueOf(task);
        Assert.Equal(WebError.Canceled, ErrorOf(result));
        Assert.Equal("Request canceled.", result.ErrorInfo!.Message);
        Assert.Equal(new[] { "started" }, net.Events);
    }

    [Fact]
    public void AFaultingAttemptFaultsTheSendTaskWithoutAnEvent()
    {
        // An exception from the engine is not turned into a WebResult: it faults the task itself,
        // so a caller awaiting Send sees it thrown. "started" was already raised by then.
        net.OnSend = () => throw new InvalidOperationException("engine broke");
        Task<WebResult> task = net.Send().Task;
        Assert.Equal("engine broke", Ended.FaultOf(task).Message);
        Assert.Equal(new[] { "started" }, net.Events);
    }

    [Fact]
    public void ADisposedClientMakesNoRequestsAndItsSubscribersHearNoMoreOfEarlierOnes()
    {
        net.Script(Outcome.Never);
        (_, Task<WebResult> task) = net.Send();
        // Disposing the client stops new requests and its events but does not cancel the open one,
        // whose task still ends in success once the proxy finishes.
        net.Client.Dispose();
        Assert.Null(net.Run(() => net.Client.CreateRequest(WebMethod.Get, "https://maker.test/", null)));
        net.Run(() => net.Proxies[0].Finished = true);
        net.Engine.Step();
        Assert.True(Ended.ValueOf(task).IsSuccessful);
        Assert.Equal(new[] { "started" }, net.Events);
    }

    [Fact]
    public void TheAttemptCarriesTheMethodInUpperCaseTheHeadersInOrderAndOnlyANonEmptyBody()
    {
        // The URL's blank must go out as %20, and X-B before X-A shows that headers keep the order
        // in which they were added, not a sorted one.
        net.Script(new Outcome(), new Outcome());
        net.Send("https://maker.test/a b", WebMethod.Post, r =>
        {
            r.Headers["X-B"] = "1";
            r.Headers["X-A"] = "2";
            r.Text = "{}";
        });
        // An empty byte array counts as no body, so no upload handler is set, while the download
        // handler is still there for the answer.
        net.Send(method: WebMethod.Delete, setup: r => r.Bytes = Array.Empty<byte>());
        ScriptedProxy post = net.Proxies[0], delete = net.Proxies[1];
        Assert.Equal(("POST", "https://maker.test/a%20b"), (post.Method, post.Url));
        Assert.Equal(new[] { "X-B", "X-A" }, post.SetHeaders.Select(h => h.Key));
        Assert.Equal("{}"u8.ToArray(), post.uploadHandler!.Data);
        Assert.Equal("DELETE", delete.Method);
        Assert.Null(delete.uploadHandler);
        Assert.NotNull(delete.downloadHandler);
    }

    [Fact]
    public void TheRewriteHookMayChangeTheRequestAfterItsChecksAndBeforeItsFirstAttempt()
    {
        // HasSent is already true inside the hook, so the request is marked as sent first. The
        // proxy then receives the changed URL and header, which proves that the hook runs before
        // the first attempt is built.
        net.Client.RewriteHook = r =>
        {
            r.Url = r.Url!.Replace("maker.test", "other.test");
            r.Headers["X-Rewritten"] = r.HasSent().ToString();
        };
        net.Script(new Outcome());
        net.Send();
        Assert.Equal("https://other.test/path", net.Proxies[0].Url);
        Assert.Equal(new KeyValuePair<string, string>("X-Rewritten", "True"), Assert.Single(net.Proxies[0].SetHeaders));
    }

    [Fact]
    public void TheFormVariantPostsTheEncodedFieldsWithTheFormContentType()
    {
        // A blank is encoded as %20 and not as a plus sign, and the ampersand inside a value as
        // %26, so it cannot split the field.
        WebRequestBase form = net.Run(() => net.Client.CreateRequest("https://maker.test/feedback", new Dictionary<string, string> { ["msg"] = "a b&c", ["to"] = "x" })!);
        Assert.Equal(WebMethod.Post, form.Method);
        Assert.Equal("msg=a%20b%26c&to=x", form.Text);
        Assert.Equal("application/x-www-form-urlencoded", form.Headers["Content-Type"]);
        // Null fields still give a POST, but with neither a body nor a Content-Type header.
        WebRequestBase empty = net.Run(() => net.Client.CreateRequest("https://maker.test/feedback", null)!);
        Assert.Equal(WebMethod.Post, empty.Method);
        Assert.Null(empty.Bytes);
        Assert.Empty(empty.Headers);
    }

    /// <summary>
    /// Headers come as a flat list of name and value in turn. The /wis/token body is redacted while
    /// the /track body is printed, or shown as Base64 when a Content-Encoding is set ("hi" becomes
    /// "aGk="). Authorization is masked in either case of writing, and X-Id stays readable.
    /// </summary>
    public static TheoryData<string, WebMethod, string?, string[], string> LogTexts => new()
    {
        {
            "https://maker.test/wis/token", WebMethod.Post, "{\"secret\":1}", new[] { "Authorization", "token abc", "app-secret", "s3", "X-Id", "7" },
            "Post https://maker.test/wis/token  Payload: [redacted]\nrequest.header: Authorization = ***\nrequest.header: app-secret = ***\nrequest.header: X-Id = 7\n"
        },
        {
            "https://maker.test/track", WebMethod.Put, "hi", new[] { "Content-Encoding", "gzip" },
            "Put https://maker.test/track  Encoded Payload: aGk=\nrequest.header: Content-Encoding = gzip\n"
        },
        { "https://maker.test/track", WebMethod.Post, "hi", new string[0], "Post https://maker.test/track  Payload: hi\n" },
        { "https://maker.test/wis/x", WebMethod.Get, null, new[] { "authorization", "t" }, "Get https://maker.test/wis/x\nrequest.header: authorization = ***\n" },
    };

    [Theory]
    [MemberData(nameof(LogTexts))]
    public void TheLogTextKeepsItsFormatButMasksCredentials(string url, WebMethod method, string? body, string[] headers, string expected)
    {
        WebRequestBase request = net.Run(() => net.Client.CreateRequest(method, url, body == null ? null : Encoding.UTF8.GetBytes(body))!);
        for (int i = 0; i < headers.Length; i += 2) request.Headers[headers[i]] = headers[i + 1];
        Assert.Equal(expected, request.ToString());
        // A result's text is checked too, since it could repeat the request's header or body. The
        // first row is the one that holds these two strings.
        var result = new WebResult(request, null, false, WebError.Status, null, null, null);
        Assert.DoesNotContain("token abc", result.ToString());
        Assert.DoesNotContain("secret\":1", result.ToString());
    }

    [Fact]
    public void ResponseHeadersAreLookedUpWithoutCase()
    {
        // The two names differ only in case: the lookup returns the later value, "b", while the
        // log text still lists both entries.
        var response = new BasicWebResponse(200, "t", null, new Dictionary<string, string> { ["Error-Category"] = "a", ["ERROR-category"] = "b" });
        Assert.Equal("b", response.GetHeader("error-CATEGORY"));
        Assert.Null(response.GetHeader("missing"));
        Assert.Equal("t"u8.ToArray(), response.Bytes);
        Assert.Equal("response.header: Error-Category = a\nresponse.header: ERROR-category = b\nresponse.Status = 200\nresponse.Text = t\n", response.ToString());
    }
}

internal static class RequestSetup
{
    /// <summary>
    /// Runs the setup and returns the same request, so creating, configuring and sending fit in one
    /// expression.
    /// </summary>
    public static WebRequestBase Apply(this WebRequestBase request, Action<WebRequestBase> setup)
    {
        setup(request);
        return request;
    }
}
