/*
 * Checks how a service client call ends when answers are late, broken, refused or numerous. The
 * first class runs the client against the loopback fake, where two clocks matter: the client's
 * time limit follows engine time, which moves by the delta given to each step, while the fake's
 * delays run in real time. Tests start a call, step frames until its task ends and then read the
 * result. The second class replaces the web client with a stub, to hand the service client task
 * states directly.
 */
using Brisle.Fakes;
using Brisle.Tests.kit.core.Tasks;
using Brisle.Tests.kit.net;
using Welkor.Core.Net;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>How a call ends: the time limit, the web layer's faults, and many calls at once.</summary>
[Collection("KitStatics")]
public sealed class ServiceClientOutcomeTests : IDisposable
{
    /// <summary>
    /// Engine seconds, kept short so that a few steps of half a second pass it.
    /// </summary>
    private const float LimitSeconds = 2f;
    private readonly ServiceHarness h = new(LimitSeconds);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The time limit ends the call, but the web request behind it lives on. When its answer comes
    /// at last, it must leave the call's result alone and still bring the network status back
    /// online.
    /// </summary>
    [Fact]
    public void AHeldAnswerTimesOutOnceAndItsLateSuccessStillReachesTheStatus()
    {
        h.Fake.On("GET", "/held").Default(FakeAnswer.Json("{}").With(FakeFault.Hold));
        int completions = 0;
        Task<ServiceClientResult<string>> call = h.Run(c => c.RequestString("held", WebMethod.Get));
        // Runs inline with the completion instead of being queued, so the count is settled when
        // the test reads it.
        call.ContinueWith(_ => Interlocked.Increment(ref completions), TaskContinuationOptions.ExecuteSynchronously);
        // The request must have reached the fake before engine time moves, or the timeout could
        // strike before there is an answer to hold.
        Assert.True(h.Fake.WaitForRequests(1, Soon.Bound));

        // Three steps of 0.5 s make 1.5 s, still under the limit of 2 s; the steps after this
        // cross it.
        h.Net.Engine.Step(3, 0.5f);
        Assert.False(call.IsCompleted);
        h.StepUntil(call, 0.5f);

        ServiceClientResult<string> result = Ended.ValueOf(call);
        Assert.Equal(TransportError.Timeout, result.ErrorValue.ErrorType);
        Assert.False(result.IsRetryable);
        Assert.NotNull(result.Request);
        Assert.Null(result.Response);
        Assert.False(h.Status.IsOnline);

        h.Fake.ReleaseHeld();
        // No engine time passes here, so it is the released answer that turns the status online.
        h.StepUntil(() => h.Status.IsOnline);
        // Extra frames give a second completion the chance to show itself before the count is
        // checked.
        h.Net.Engine.Step(5);
        Assert.Same(result, Ended.ValueOf(call));
        Assert.Equal(1, completions);
    }

    [Fact]
    public void AnAnswerBeforeTheLimitCancelsNothingLater()
    {
        h.Fake.On("GET", "/x").Default(FakeAnswer.Json("{\"v\":1}"));
        ServiceClientResult<string> result = h.Call(c => c.RequestString("x", WebMethod.Get));
        Assert.Equal("{\"v\":1}", result.ResponseValue);
        // Ten more seconds, five times the limit, pass after the answer; a timer left running
        // would fire in this span.
        h.Net.Engine.Step(10, 1f);
        Assert.True(result.IsSuccessful);
    }

    /// <summary>
    /// A null message on an error row means that the text is not checked. Of the statuses, 502 and
    /// 503 may be retried while 500 and 404 may not; lost connections may be retried, unreadable
    /// answers and timeouts may not.
    /// </summary>
    public static TheoryData<string, TransportError, bool, string?> Faults => new()
    {
        // fault, error (None: success), retryable, message
        { "ok", TransportError.None, false, null },
        { "delay past the limit", TransportError.Timeout, false, null },
        { "500", TransportError.InternalError, false, "Web request error." },
        { "500 with error headers", TransportError.InternalError, false, "Web request error." },
        { "404 with error headers", TransportError.InternalError, false, "Web request error." },
        { "502", TransportError.InternalError, true, "Web request error." },
        { "503 with error headers", TransportError.InternalError, true, "Web request error." },
        { "dropped", TransportError.InternalError, true, "Web request error." },
        { "reset mid-body", TransportError.InternalError, true, "Web request error." },
        { "refused", TransportError.InternalError, true, "Web request error." },
        { "html", TransportError.CouldNotDeserializeResponse, false, null },
        { "binary", TransportError.CouldNotDeserializeResponse, false, null },
        { "deep nesting", TransportError.CouldNotDeserializeResponse, false, null },
        { "slow body", TransportError.None, false, null },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultOfTheServicesEndsTheCallAsItsError(string fault, TransportError error, bool retryable, string? message)
    {
        // Comes to 908 characters, well above the 100 passed to the partial and trickled answers,
        // so those faults strike inside the body.
        string body = "{\"v\":\"" + new string('x', 900) + "\"}";
        // "slow body" and "refused" both take the last arm; for "refused" the answer goes unused,
        // as connections are turned away below.
        h.Fake.On("POST", "/f").Default(fault switch
        {
            "ok" => FakeAnswer.Json(body),
            "delay past the limit" => FakeAnswer.Json(body).With(FakeFault.Delay(TimeSpan.FromSeconds(1))),
            "500" => FakeAnswer.Error(500),
            "500 with error headers" => FakeAnswer.Error(500, "pbr.Internal", "boom"),
            "404 with error headers" => FakeAnswer.Error(404, "pbr.NotFound", "none"),
            "502" => FakeAnswer.Error(502),
            "503 with error headers" => FakeAnswer.Error(503, "pbr.Busy", "later"),
            "dropped" => FakeAnswer.Json(body).With(FakeFault.Abort),
            "reset mid-body" => FakeAnswer.Json(body).With(FakeFault.PartialThenAbort(100)),
            "html" => FakeAnswer.Garbage(FakeGarbage.Html),
            "binary" => FakeAnswer.Garbage(FakeGarbage.Binary),
            "deep nesting" => FakeAnswer.Garbage(FakeGarbage.DeepNesting),
            _ => FakeAnswer.Json(body).With(FakeFault.Trickle(100, TimeSpan.FromMilliseconds(2))),
        });
        if (fault == "refused") h.Fake.RefuseConnections();

        Task<ServiceClientResult<Dictionary<string, object>>> call = h.Run(c => c.RequestJson("f", WebMethod.Post,
            new Dictionary<string, object> { ["q"] = 1L }));
        // With 0.5 s a frame the limit of 2 s is reached in about four frames, long before the
        // fake's real second is over. The other faults get no engine time, so the limit cannot end
        // them and hide the error under test.
        h.StepUntil(call, fault == "delay past the limit" ? 0.5f : 0f);

        ServiceClientResult<Dictionary<string, object>> result = Ended.ValueOf(call);
        Assert.Equal(error == TransportError.None, result.IsSuccessful);
        if (error != TransportError.None)
        {
            Assert.Equal(error, result.ErrorValue.ErrorType);
            if (message != null) Assert.Equal(message, result.ErrorInfo!.Message);
        }
        Assert.Equal(retryable, result.IsRetryable);
        // The category given to the fake travels as a response header and must stay readable on a
        // failed result.
        if (fault.Contains("with error headers")) Assert.NotNull(result.Response!.GetHeader("ERROR-CATEGORY"));
    }

    /// <summary>
    /// The calls start together in one turn on the engine, and the delay keeps them open side by
    /// side. Each has its own counter, indexed by its number.
    /// </summary>
    [Fact]
    public void TwoHundredCallsInFlightEachCompleteOnceWithTheirOwnAnswer()
    {
        const int calls = 200;
        h.Fake.OnPrefix("GET", "/n/").Default(FakeAnswer.Json("{}").With(FakeFault.Delay(TimeSpan.FromMilliseconds(20))));
        var completions = new int[calls];
        Task<ServiceClientResult<string>>[] tasks = h.Run(c => Enumerable.Range(0, calls).Select(i =>
        {
            Task<ServiceClientResult<string>> t = c.RequestString("n/" + i, WebMethod.Get);
            t.ContinueWith(_ => Interlocked.Increment(ref completions[i]), TaskContinuationOptions.ExecuteSynchronously);
            return t;
        }).ToArray());

        h.StepUntil(() => tasks.All(t => t.IsCompleted));
        h.Net.Engine.Step(5);

        Assert.All(tasks, t => Assert.True(Ended.ValueOf(t).IsSuccessful));
        Assert.All(completions, n => Assert.Equal(1, n));
        // The answers share one body, so the request URL is what ties a result to its call: task i
        // must hold the request for n/i.
        Assert.Equal(Enumerable.Range(0, calls).Select(i => h.Fake.BaseUrl + "n/" + i),
            tasks.Select(t => Ended.ValueOf(t).Request!.Url));
        // Exactly one request per call, so none was lost or sent twice.
        Assert.Equal(calls, h.Fake.Requests.Count);
    }
}

/// <summary>Web outcomes the real web client never gives, through a stub.</summary>
[Collection("KitStatics")]
public sealed class ServiceClientWebTaskTests : IDisposable
{
    private readonly SteppedEngine engine = new();

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Builds a fresh client on the engine for one call. The function supplies the web task the
    /// stub returns; null stands for a web client that makes no request.
    /// </summary>
    private Task<ServiceClientResult<string>> Call(Func<Task<WebResult>>? send) => engine.Run(() =>
        new ServiceClient(new StubWebClient(send), new ServicesSettings("a", "https://maker.test/", 10f, 512))
            .RequestString("x", WebMethod.Get));

    /// <summary>
    /// An unexpected exception is passed on through the call's task, not turned into an error
    /// result.
    /// </summary>
    [Fact]
    public void AFaultedWebTaskFaultsTheCallWithTheSameException()
    {
        var fault = new InvalidOperationException("engine broke");
        Assert.Same(fault, Ended.FaultOf(Call(() => Task.FromException<WebResult>(fault))));
    }

    /// <summary>
    /// Unlike a fault, cancellation becomes an ordinary result, so the caller's own task is not
    /// canceled. The token must already be canceled, since Task.FromCanceled rejects one that is
    /// not.
    /// </summary>
    [Fact]
    public void ACanceledWebTaskIsAnUnknownErrorWithTheRequest()
    {
        ServiceClientResult<string> result = Ended.ValueOf(Call(() => Task.FromCanceled<WebResult>(new CancellationToken(true))));
        Assert.Equal(TransportError.Unknown, result.ErrorValue.ErrorType);
        Assert.Equal("Web request canceled.", result.ErrorInfo!.Message);
        Assert.Equal("https://maker.test/x", result.Request!.Url);
        Assert.False(result.IsRetryable);
    }

    [Fact]
    public void AWebClientThatMakesNoRequestIsRefusedWithoutThrowing()
    {
        ServiceClientResult<string> result = Ended.ValueOf(Call(null));
        Assert.Equal(TransportError.PreconditionFailed, result.ErrorValue.ErrorType);
        Assert.Null(result.Request);
    }
}
