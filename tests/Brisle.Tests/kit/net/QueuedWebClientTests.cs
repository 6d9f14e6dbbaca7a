/*
 * Sends requests through QueuedWebClient to a local fake server and checks when they wait, go out,
 * are refused or are purged. Each test calls Build first, which stacks a harness with real
 * networking, a status set by hand and the queued client. Send works on the engine's thread, while
 * StepUntil steps frames as the server answers in real time. The queued client's events pass
 * through Record, which checks them and lists them in events.
 */
using System.Diagnostics;
using Brisle.Fakes;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Net;
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.net;

/// <summary>The queued client around the kit's web client, against the fake maker services, with a status set by hand.</summary>
[Collection("KitStatics")]
public sealed class QueuedWebClientTests : IDisposable
{
    /// <summary>
    /// Start of the error message a request gets when the queue is purged; tests append the reason.
    /// </summary>
    private const string Purge = "Purging all web requests: ";

    private readonly FakeMakerServices fake = FakeMakerServices.Start();
    /// <summary>
    /// This field, status and queued stay null until Build runs, because each test chooses its own
    /// settings and starting state.
    /// </summary>
    private NetHarness net = null!;
    private HandStatus status = null!;
    private QueuedWebClient queued = null!;
    private readonly List<string> events = new();

    /// <summary>Online or offline only as the test says.</summary>
    private sealed class HandStatus(NetSettings settings, ThreadDispatcherBase dispatcher) : NetStatusCommon(settings, dispatcher)
    {
        /// <summary>
        /// Answers with the flag the test has set, so no check touches the network.
        /// </summary>
        public override Task<bool> ActiveCheck() => Task.FromResult(IsOnline);
    }

    private void Build(NetSettings settings, bool online)
    {
        // Unscripted, the harness leaves the client's own request proxy in place, so requests
        // really reach the fake server.
        net = new NetHarness(settings, scripted: false);
        // The flag is set before the queued client exists, so that client starts in this state and
        // sees no change to it.
        status = net.Run(() => new HandStatus(settings, net.Dispatcher) { IsOnline = online });
        queued = net.Run(() => new QueuedWebClient(net.Client, status, settings, net.Dispatcher));
        queued.OnRequestStarted += (sender, e) => Record("started", sender, e);
        queued.OnSuccess += (sender, e) => Record("success", sender, e);
        queued.OnError += (sender, e) => Record("error", sender, e);
    }

    private void Record(string name, object? sender, WebRequestEventArgs e)
    {
        // Subscribers must see the queued client and its own request, not the wrapped client and
        // the inner one.
        Assert.Same(queued, sender);
        Assert.IsType<QueuedWebClient.QueuedRequest>(e.Request);
        // A started event may have no result yet; the request is then compared with itself and
        // passes.
        Assert.Same(e.Request, e.Result?.Request ?? e.Request);
        // Cuts off the base address, so BaseUrl + "ok" is recorded as "started ok".
        events.Add(name + " " + e.Request!.Url![fake.BaseUrl.Length..]);
    }

    public void Dispose()
    {
        // Held answers are let go before the server shuts down. The null check on the harness
        // covers a test that failed before Build.
        fake.ReleaseHeld();
        net?.Dispose();
        fake.Dispose();
    }

    private Task<WebResult> Send(string path, WebClientBase? client = null) =>
        net.Run(() => (client ?? queued).CreateRequest(WebMethod.Get, fake.BaseUrl + path, null)!.Send());

    // Real requests end on the server's time: frames are stepped, a kit millisecond each, until they have.
    private void StepUntil(Func<bool> done)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            // The limit is real time. Each round sleeps at least about a millisecond for one kit
            // millisecond, so kit timeouts do not run ahead of the server.
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the requests did not end");
            net.Engine.Step(1, 0.001f);
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void AnEleventhRequestWaitsWhileTenAreOutAndGoesWhenOneEnds()
    {
        Build(new NetSettings(), online: true);
        fake.On("GET", "/slow").Default(FakeAnswer.Text("slow").With(FakeFault.Delay(TimeSpan.FromMilliseconds(300))));
        fake.On("GET", "/held").Default(FakeAnswer.Text("held").With(FakeFault.Hold));
        fake.On("GET", "/next").Default(FakeAnswer.Text("next"));
        Task<WebResult> slow = Send("slow");
        // Nine held requests and the slow one fill the ten places.
        Task<WebResult>[] held = Enumerable.Range(0, 9).Select(_ => Send("held")).ToArray();
        Task<WebResult> next = Send("next");

        // Waits without stepping frames; once all ten have arrived, the eleventh must still be
        // missing.
        Assert.True(fake.WaitForRequests(10, TimeSpan.FromSeconds(10)));
        Assert.DoesNotContain(fake.Requests, r => r.Path == "/next");
        StepUntil(() => next.IsCompleted);

        Assert.True(slow.IsCompletedSuccessfully);
        WebResult result = Ended.ValueOf(next);
        Assert.True(result.IsSuccessful);
        Assert.Equal("next", result.Response!.Text);
        Assert.IsType<QueuedWebClient.QueuedRequest>(result.Request);
        // The held requests are still out, so the place came from the slow one alone.
        Assert.All(held, t => Assert.False(t.IsCompleted));
        Assert.Equal(11, fake.Requests.Count);
    }

    [Fact]
    public void AFullQueueRefusesTheNextRequestAtOnceAndDropsADelayedFunction()
    {
        Build(new NetSettings(), online: false);
        var calls = new List<bool>();
        // These 255 requests and the delayed function after them take 256 places, so the next
        // request is refused although it is named q256.
        Task<WebResult>[] accepted = Enumerable.Range(0, 255).Select(i => Send("q" + i)).ToArray();
        net.Run(() => queued.QueueDelayedRequest(failure => calls.Add(failure)));
        Task<WebResult> refused = Send("q256");
        // Records the opposite value, so if the purge called this dropped function with true, a
        // false would appear in calls.
        net.Run(() => queued.QueueDelayedRequest(failure => calls.Add(!failure)));

        WebResult overflown = Ended.ValueOf(refused);
        Assert.Equal("QueuedRequest is overflown", overflown.ErrorInfo!.Message);
        Assert.Equal(WebError.UnknownError, overflown.ErrorValue.ErrorType);
        Assert.True(overflown.IsRetryable);
        Assert.All(accepted, t => Assert.False(t.IsCompleted));

        // Created while the client still works, because after disposal CreateRequest returns null,
        // as asserted below.
        WebRequestBase late = net.Run(() => queued.CreateRequest(WebMethod.Get, fake.BaseUrl + "late", null)!);
        net.Run(queued.Dispose);
        Assert.All(accepted, t => Assert.Equal(Purge + "The QueuedWebClient is being disposed.", Ended.ValueOf(t).ErrorInfo!.Message));
        // Made before the disposal and sent after it: it ends as the purge did, not in a queue nobody pumps.
        Assert.Equal(Purge + "The QueuedWebClient is being disposed.", Ended.ValueOf(net.Run(late.Send)).ErrorInfo!.Message);
        Assert.Equal(new[] { true }, calls);
        Assert.Null(net.Run(() => queued.CreateRequest(WebMethod.Get, fake.BaseUrl, null)));
        Assert.Empty(fake.Requests);
    }

    [Theory]
    [InlineData(5.0, "No Internet connection after 00:00:05")]
    [InlineData(0.0, "No Internet connection, failing immediately.")]
    public void OfflineRequestsFailOnceTheWaitForTheInternetIsOver(double waitSeconds, string reason)
    {
        Build(new NetSettings.Builder { WebQueueWaitForInternetTimeoutTimeSpan = TimeSpan.FromSeconds(waitSeconds) }.Build(), online: false);
        var calls = new List<bool>();
        Task<WebResult> first = Send("a");
        net.Run(() => queued.QueueDelayedRequest(failure => calls.Add(failure)));
        Task<WebResult> second = Send("b");
        if (waitSeconds > 0)
        {
            // 49 frames make 4.9 s, just short of the 5 s wait; two more make 5.1 s. With a wait
            // of zero the requests have failed before any frame.
            net.Engine.Step(49, 0.1f);
            Assert.False(first.IsCompleted || second.IsCompleted);
            net.Engine.Step(2, 0.1f);
        }

        Assert.All(new[] { first, second }, t => Assert.Equal(Purge + reason, Ended.ValueOf(t).ErrorInfo!.Message));
        // The delayed function sits between the two requests and is told of the failure once, by
        // the same purge.
        Assert.Equal(new[] { true }, calls);
        // Requests purged before being sent raise no events, not even an error.
        Assert.Empty(events);
        Assert.Empty(fake.Requests);
    }

    [Fact]
    public void ComingOnlineDuringTheWaitSendsWhatIsQueued()
    {
        Build(new NetSettings(), online: false);
        fake.On("GET", "/ok").Default(FakeAnswer.Text("ok"));
        Task<WebResult> waiting = Send("ok");
        // One second offline keeps the request queued; setting the flag is what sends it.
        net.Engine.Step(10, 0.1f);
        net.Run(() => status.IsOnline = true);
        StepUntil(() => waiting.IsCompleted);

        Assert.True(Ended.ValueOf(waiting).IsSuccessful);
        Assert.Equal(new[] { "started ok", "success ok" }, events);
    }

    [Fact]
    public void RequestsDisposedWhileQueuedGiveTheirPlaceBack()
    {
        Build(new NetSettings(), online: false);
        fake.On("GET", "/ok").Default(FakeAnswer.Text("ok"));
        // Ten is the number of requests that may be out at once, so places not given back would
        // keep the last request from going.
        WebRequestBase[] dropped = net.Run(() => Enumerable.Range(0, 10).Select(_ => queued.CreateRequest(WebMethod.Get, fake.BaseUrl + "dropped", null)!).ToArray());
        foreach (WebRequestBase r in dropped) net.Run(() => r.Send());
        foreach (WebRequestBase r in dropped) r.Dispose();
        Task<WebResult> kept = Send("ok");
        net.Run(() => status.IsOnline = true);
        StepUntil(() => kept.IsCompleted);

        Assert.True(Ended.ValueOf(kept).IsSuccessful);
        // The dropped requests never reached the server, although the device came online
        // afterwards.
        Assert.Equal(new[] { "/ok" }, fake.Requests.Select(r => r.Path));
    }

    public static TheoryData<string> Answers => new() { "plain", "delayed", "unavailable", "dropped" };

    [Theory]
    [MemberData(nameof(Answers))]
    public void OutcomesPassThroughAsTheWrappedClientGivesThemAndEventsComeOnce(string answer)
    {
        Build(new NetSettings(), online: true);
        FakeAnswer reply = answer switch
        {
            "plain" => FakeAnswer.Text("fine"),
            "delayed" => FakeAnswer.Text("late").With(FakeFault.Delay(TimeSpan.FromMilliseconds(200))),
            "unavailable" => FakeAnswer.Error(503, message: "down"),
            _ => FakeAnswer.Text("cut").With(FakeFault.Abort),
        };
        // Both paths get the same reply, so the direct request shows what the queued one has to
        // match.
        fake.On("GET", "/direct").Default(reply);
        fake.On("GET", "/queued").Default(reply);
        Task<WebResult> direct = Send("direct", net.Client);
        Task<WebResult> viaQueue = Send("queued");
        StepUntil(() => direct.IsCompleted && viaQueue.IsCompleted);

        WebResult expected = Ended.ValueOf(direct), actual = Ended.ValueOf(viaQueue);
        Assert.Equal(expected.IsSuccessful, actual.IsSuccessful);
        Assert.Equal(expected.IsRetryable, actual.IsRetryable);
        Assert.Equal(expected.Response?.Text, actual.Response?.Text);
        if (!expected.IsSuccessful)
        {
            Assert.Equal(expected.ErrorValue.ErrorType, actual.ErrorValue.ErrorType);
            Assert.Equal(expected.ErrorInfo!.Message, actual.ErrorInfo!.Message);
        }
        Assert.IsType<QueuedWebClient.QueuedRequest>(actual.Request);
        // The direct request leaves no trace here: the queued client reports its own requests,
        // each with one start and one end.
        Assert.Equal(new[] { "started queued", (expected.IsSuccessful ? "success" : "error") + " queued" }, events);
    }
}
