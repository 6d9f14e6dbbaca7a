/*
 * Checks the service client's request methods side by side: when they refuse to start, how they
 * turn answers into objects or errors, and when they report an expired session. The refusal tests
 * pick a method by name from a table and read its outcome through a common result type, since the
 * methods return differently typed tasks. The other tests program an answer on the loopback fake,
 * make the call through the harness and compare the result. Each test case gets its own harness,
 * so disposing the client or setting a session does not carry over.
 */
using Brisle.Fakes;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using CallResult = Welkor.Core.Util.Result<Welkor.Core.Net.WebErrorInfo<Welkor.Wdk.Services.Common.TransportError>>;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>The request forms: their refusals, the JSON conversion and the expired-session signal.</summary>
[Collection("KitStatics")]
public sealed class ServiceClientRequestTests : IDisposable
{
    /// <summary>
    /// Despite its wording, several forms also give this text when the client is disposed and the
    /// path is fine; the rows below fix which form gives which text.
    /// </summary>
    private const string NoUri = "Service Client is disposed or uri is null";
    private const string Disposed = "Service Client is disposed";
    /// <summary>
    /// Shared by the forms and tests as read-only input; a change made in one test would show in
    /// the others.
    /// </summary>
    private static readonly Dictionary<string, object> Params = new() { ["a"] = 1L };
    private static readonly Dictionary<string, string> Headers = new() { ["h"] = "v" };
    private readonly ServiceHarness h = new();

    /// <summary>
    /// Disposes the client again in tests that already did so, so the client must accept a second
    /// Dispose.
    /// </summary>
    public void Dispose() => h.Dispose();

    /// <summary>
    /// Keyed by name because attribute arguments must be constants and cannot hold delegates. The
    /// tasks are typed as plain Task so that string and JSON forms fit one table. The session and
    /// settings are read from the client at call time, so after Dispose these forms pass null for
    /// them.
    /// </summary>
    private static readonly Dictionary<string, Func<ServiceClient, string?, Task>> Forms = new()
    {
        ["RequestJson"] = (c, u) => c.RequestJson(u, WebMethod.Get),
        ["RequestJson params"] = (c, u) => c.RequestJson(u, WebMethod.Post, Params),
        ["RequestJson session"] = (c, u) => c.RequestJson(u, WebMethod.Post, Params, c.Session),
        ["RequestJsonWithString"] = (c, u) => c.RequestJsonWithString(u, WebMethod.Post, "{}"),
        ["RequestString"] = (c, u) => c.RequestString(u, WebMethod.Get),
        ["RequestString params"] = (c, u) => c.RequestString(u, WebMethod.Post, Params),
        ["RequestString text"] = (c, u) => c.RequestString(u, WebMethod.Post, "{}"),
        ["RequestString session"] = (c, u) => c.RequestString(u, WebMethod.Post, Params, c.Session),
        ["SimpleRequestString params"] = (c, u) => c.SimpleRequestString(u, WebMethod.Post, Params, Headers),
        ["SimpleRequestString text"] = (c, u) => c.SimpleRequestString(u, WebMethod.Post, "{}", Headers, c.Settings),
        ["SimpleRequestJson"] = (c, u) => c.SimpleRequestJson(u, WebMethod.Post, Params, Headers),
    };

    /// <summary>
    /// Undoes the loss of type in the table above. Result would block on an unfinished task, so the
    /// caller first checks that the call has ended.
    /// </summary>
    private static CallResult ResultOf(Task task) => task switch
    {
        Task<ServiceClientResult<string>> s => s.Result,
        Task<ServiceClientResult<Dictionary<string, object>>> j => j.Result,
        _ => throw new ArgumentException("not a call", nameof(task)),
    };

    /// <summary>
    /// A result without error information counts as having no request, so this is meaningful for
    /// failed results.
    /// </summary>
    private static bool HasRequest(CallResult r) => r.ErrorInfo?.Error.Request != null;

    /// <summary>
    /// The rows with false pass a null path to a live client; those with true pass a good path to a
    /// disposed one, so one cause is tested at a time. After disposal RequestJsonWithString and
    /// SimpleRequestJson answer with the shorter text, though a null path gives them the common
    /// one.
    /// </summary>
    [Theory]
    [InlineData("RequestJson", false, NoUri)]
    [InlineData("RequestJson params", false, NoUri)]
    [InlineData("RequestJson session", false, NoUri)]
    [InlineData("RequestJsonWithString", false, NoUri)]
    [InlineData("RequestString", false, NoUri)]
    [InlineData("RequestString params", false, NoUri)]
    [InlineData("RequestString text", false, NoUri)]
    [InlineData("RequestString session", false, NoUri)]
    [InlineData("SimpleRequestString params", false, NoUri)]
    [InlineData("SimpleRequestString text", false, NoUri)]
    [InlineData("SimpleRequestJson", false, NoUri)]
    [InlineData("RequestJson", true, NoUri)]
    [InlineData("RequestJson session", true, NoUri)]
    [InlineData("RequestJsonWithString", true, Disposed)]
    [InlineData("RequestString text", true, NoUri)]
    [InlineData("RequestString session", true, NoUri)]
    [InlineData("SimpleRequestString params", true, NoUri)]
    [InlineData("SimpleRequestString text", true, NoUri)]
    [InlineData("SimpleRequestJson", true, Disposed)]
    public void NullPathsAndDisposedClientsAreRefusedWithoutARequest(string form, bool disposed, string message)
    {
        if (disposed) h.Run(c => c.Dispose());
        Task call = h.Run(c => Forms[form](c, disposed ? "x" : null));

        // No frame has been stepped, so a refusal must come back as a task that is already
        // complete, and without an exception.
        Assert.True(call.IsCompletedSuccessfully);
        CallResult result = ResultOf(call);
        Assert.False(result.IsSuccessful);
        Assert.Equal(TransportError.PreconditionFailed, result.ErrorValue.ErrorType);
        Assert.Equal(message, result.ErrorInfo!.Message);
        Assert.False(HasRequest(result));
        Assert.Null(result.ErrorInfo.Error.Response);
        // No proxy was made, which shows that the refusal comes before the web layer is asked for
        // anything.
        Assert.Empty(h.Proxies);
    }

    /// <summary>
    /// Getters fall back to null or false instead of throwing, and a setter called after Dispose
    /// has no effect. WaitForReady gives a null task here, not a completed one, so callers must
    /// check before awaiting it.
    /// </summary>
    [Fact]
    public void ADisposedClientAnswersNothing()
    {
        h.Run(c =>
        {
            c.SetSession(h.Session());
            c.Dispose();
            Assert.Null(c.Session);
            Assert.Null(c.Settings);
            Assert.Null(c.WaitForReady());
            Assert.False(c.HasUserAuth);
            c.SetInternalAuth();
            Assert.False(c.HasInternalAuth);
        });
    }

    /// <summary>
    /// Status 200 appears on failing rows too: the exchange worked and the body was at fault. Such
    /// errors are not retryable, whereas 503 is.
    /// </summary>
    public static TheoryData<string, bool, int, bool> JsonAnswers => new()
    {
        // answer, success, status, retryable
        { "object", true, 200, false },
        { "array", false, 200, false },
        { "html", false, 200, false },
        { "truncated", false, 200, false },
        { "bad number", false, 200, false },
        { "404", false, 404, false },
        { "503", false, 503, true },
    };

    [Theory]
    [MemberData(nameof(JsonAnswers))]
    public void JsonFormsGiveTheObjectOrTheMatchingError(string answer, bool success, int status, bool retryable)
    {
        // Numeric names are parsed as the status to send. Their body is valid JSON, so the error
        // has to come from the status and not from reading the body.
        h.Fake.OnPrefix("*", "/").Default(answer switch
        {
            "object" => FakeAnswer.Json("{\"a\":1,\"b\":[true]}"),
            "array" => FakeAnswer.Garbage(FakeGarbage.WrongShape),
            "html" => FakeAnswer.Garbage(FakeGarbage.Html),
            "truncated" => FakeAnswer.Garbage(FakeGarbage.TruncatedJson),
            "bad number" => FakeAnswer.Json("{\"a\":1-2}"),
            _ => FakeAnswer.Error(int.Parse(answer), body: "{}"),
        });
        // The fake's default answer repeats, so the three forms are tested on equal terms within
        // one case.
        var forms = new Func<ServiceClient, Task<ServiceClientResult<Dictionary<string, object>>>>[]
        {
            c => c.RequestJson("j", WebMethod.Get),
            c => c.RequestJsonWithString("j", WebMethod.Post, "{}"),
            c => c.SimpleRequestJson("j", WebMethod.Post, Params, Headers),
        };
        foreach (var form in forms)
        {
            ServiceClientResult<Dictionary<string, object>> result = h.Call(form);
            Assert.Equal(success, result.IsSuccessful);
            // The response stays available on failure as well, so a caller can still see the
            // status behind a body that could not be read.
            Assert.Equal(status, result.Response!.Status);
            Assert.NotNull(result.Request);
            Assert.Equal(retryable, result.IsRetryable);
            if (success)
            {
                Assert.Equal(1L, result.ResponseValue["a"]);
                continue;
            }
            TransportError expected = answer is "404" or "503" ? TransportError.InternalError : TransportError.CouldNotDeserializeResponse;
            Assert.Equal(expected, result.ErrorValue.ErrorType);
            if (expected == TransportError.InternalError)
            {
                Assert.Equal("Web request error.", result.ErrorInfo!.Message);
                // The outer error carries the service layer's type; the web layer's own error is
                // kept inside it and names the status as the cause.
                Assert.Equal(WebError.Status, ((WebErrorInfo<WebError>)result.ErrorInfo.InnerError!.Error!).ErrorType);
            }
        }
    }

    /// <summary>
    /// The signal needs three things together: status 403, one of the token categories and a
    /// session-aware call. Case is ignored, but the whole category must match, so
    /// "pbr.auth.Expired.Other" does not count.
    /// </summary>
    [Theory]
    [InlineData(403, "pbr.auth.Expired", true, true)]
    [InlineData(403, "PBR.AUTH.EXPIRED", true, true)]
    [InlineData(403, "pbr.auth.NetworkTokenInvalid", true, true)]
    [InlineData(403, "pbr.auth.Expired.Other", true, false)]
    [InlineData(403, null, true, false)]
    [InlineData(401, "pbr.auth.Expired", true, false)]
    [InlineData(403, "pbr.auth.Expired", false, false)]
    public void OnlyASessionAwareCallRejectedForItsTokenRaisesSessionExpired(int status, string? category, bool sessionAware, bool raised)
    {
        h.Fake.On("GET", "/x").Default(FakeAnswer.Error(status, category, "token expired"));
        int heard = 0;
        h.Run(c =>
        {
            var session = h.Session();
            // Replaces the harness token with one that ran out a day ago. The client still reports
            // user authentication and sends the token: expiry is learned from the service's
            // answer, not from the local clock.
            session.SetToken("old", DateTime.UtcNow.AddDays(-1));
            c.SetSession(session);
            Assert.True(c.HasUserAuth);
            // Subscribed first on purpose: its exception must neither keep the second subscriber
            // from hearing the event nor change how the call ends.
            c.SessionExpired += (_, _) => throw new InvalidOperationException("a faulty subscriber");
            c.SessionExpired += (_, _) => heard++;
        });

        ServiceClientResult<string> result = h.Call(c => sessionAware
            ? c.RequestString("x", WebMethod.Get)
            : c.SimpleRequestString("x", WebMethod.Get, (string?)null, null, null));

        Assert.Equal(raised ? 1 : 0, heard);
        // The signal comes on top of the result and does not replace it; the caller gets the same
        // kind of error whether or not the event was raised.
        Assert.Equal(TransportError.InternalError, result.ErrorValue.ErrorType);
        Assert.Equal(status, result.Response!.Status);
        if (sessionAware) Assert.Equal("token old", h.Fake.Requests[0].Header("Authorization"));
    }
}
