/*
 * Runs the kit's requests over real loopback connections to a fake server, so faults arise from
 * actual network behaviour. Two clocks are at work: the network needs real time, while the kit's
 * timeouts follow the manual seconds passed to each engine step. StepUntil joins them by pausing
 * briefly before every frame, and Get wraps one whole request around it. A NetStatus built on the
 * same client shows whether each outcome counts as online or offline. The last test mixes the
 * faults over many requests and checks that nothing is left open.
 */
using Brisle.Fakes;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Net;
using Welkor.Core.Net.WebRequestImplementation;
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.net;

/// <summary>The kit's requests over the platform's HTTP client against the fake services on loopback.</summary>
[Collection("KitStatics")]
public sealed class WebRequestAgainstFakeTests : IDisposable
{
    private const int MaxFrames = 4000;
    private readonly FakeMakerServices fake = FakeMakerServices.Start();
    private readonly NetHarness net = new(scripted: false);
    private readonly NetStatus status;

    public WebRequestAgainstFakeTests() => status = net.Run(() => new NetStatus(net.Client, net.Dispatcher, net.Settings));

    public void Dispose()
    {
        // The harness goes first, so the client side is shut down before the server it talks to.
        net.Dispose();
        fake.Dispose();
    }

    /// <summary>Steps frames of <paramref name="delta"/> manual seconds, letting the network answer between them.</summary>
    private int StepUntil(Func<bool> done, float delta = 0f)
    {
        int frames = 0;
        while (!done() && frames < MaxFrames)
        {
            // The condition is never true, so this simply waits about 2 ms of real time for the
            // network. With a delta of 0 the manual clock stands still meanwhile, and a slow
            // machine cannot trigger a kit timeout.
            SpinWait.SpinUntil(() => false, 2);
            net.Engine.Step(1, delta);
            frames++;
        }
        Assert.True(done(), "gave up waiting");
        return frames;
    }

    private WebResult Get(string path, Action<WebRequestBase>? setup = null, float delta = 0f)
    {
        (WebRequestBase request, Task<WebResult> task) = net.Send(fake.BaseUrl + path, setup: setup);
        StepUntil(() => task.IsCompleted, delta);
        // Disposal comes after the task has ended, so it cannot cancel the request, and the result
        // is still read afterwards.
        net.Run(request.Dispose);
        return Ended.ValueOf(task);
    }

    /// <summary>
    /// The attempts are those the server recorded: fail-then-ok shows two aborts and one success,
    /// and a refused connection shows 0 because no request arrives. Any HTTP status, even 503,
    /// leaves the device online, and so does an aborted connection; a refused one does not. Garbage
    /// bodies still succeed, because the request does not judge content.
    /// </summary>
    public static TheoryData<string, WebError, int, bool, bool> Faults => new()
    {
        // answer, error, attempts the fake saw, retryable, online after
        { "ok", WebError.None, 1, false, true },
        { "503", WebError.Status, 1, true, true },
        { "404+headers", WebError.Status, 1, false, true },
        { "abort", WebError.NetworkingError, 4, true, true },
        { "partial", WebError.NetworkingError, 4, true, true },
        { "delay", WebError.None, 1, false, true },
        { "html", WebError.None, 1, false, true },
        { "megabytes", WebError.None, 1, false, true },
        { "fail-then-ok", WebError.None, 3, false, true },
        { "refused", WebError.NoInternet, 0, true, false },
    };

    /// <summary>
    /// The default arm serves fail-then-ok and refused, whose faults are set up in the test itself.
    /// </summary>
    private static FakeAnswer AnswerFor(string name) => name switch
    {
        "ok" => FakeAnswer.Envelope(200, "{\"v\":1}"),
        "503" => FakeAnswer.Error(503, body: "busy"),
        "404+headers" => FakeAnswer.Error(404, "Auth.NotFound", "no such user", "{}"),
        "abort" => FakeAnswer.Json("{}").With(FakeFault.Abort),
        "partial" => FakeAnswer.Json(new string(' ', 1000)).With(FakeFault.PartialThenAbort(100)),
        "delay" => FakeAnswer.Json("{}").With(FakeFault.Delay(TimeSpan.FromMilliseconds(30))),
        "html" => FakeAnswer.Garbage(FakeGarbage.Html),
        "megabytes" => FakeAnswer.Garbage(FakeGarbage.Megabytes),
        _ => FakeAnswer.Json("{}"),
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultEndsAsItsWebErrorAfterTheAttemptsItImplies(string name, WebError error, int attempts, bool retryable, bool online)
    {
        FakeRoute route = fake.On("GET", "/x").Default(AnswerFor(name));
        // Aborts the first two answers and then falls back to the route's default, which stays
        // inside the client's limit of four attempts.
        if (name == "fail-then-ok") route.FailNext(2, FakeAnswer.Json("{}").With(FakeFault.Abort));
        if (name == "refused") fake.RefuseConnections();

        WebResult result = Get("x");

        Assert.Equal(error == WebError.None, result.IsSuccessful);
        if (error != WebError.None) Assert.Equal(error, result.ErrorValue.ErrorType);
        Assert.Equal(retryable, result.IsRetryable);
        Assert.Equal(attempts, fake.Requests.Count);
        Assert.Equal(online, status.IsOnline);
        switch (name)
        {
            case "404+headers":
                Assert.Equal("no such user", result.Response!.GetHeader("error-message"));
                Assert.Equal("{}", result.Response.Text);
                Assert.Equal("HTTP/1.1 404 Not Found", result.ErrorInfo!.Message);
                break;
            case "megabytes":
                // Guards against a large body being cut short: the success flag alone would not
                // show it.
                Assert.True(result.Response!.Bytes!.Length > 4_000_000);
                break;
            case "abort":
                Assert.Equal("Gave up retrying after low-level network error: The network connection was lost.", result.ErrorInfo!.Message);
                break;
        }
    }

    [Fact]
    public void AHeldAnswerTimesOutAndItsLateReleaseCompletesNothingAgain()
    {
        fake.On("GET", "/held").Default(FakeAnswer.Json("{}").With(FakeFault.Hold));
        (WebRequestBase request, Task<WebResult> task) = net.Send(fake.BaseUrl + "held", setup: r => r.Timeout = 2);
        // The clock must not move until the server has the request; otherwise the timeout could
        // end it before arrival, and the single recorded request below would be missing.
        Assert.True(fake.WaitForRequests(1, Soon.Bound));
        int frames = StepUntil(() => task.IsCompleted, 0.5f);
        // A limit of 2 s takes four frames of 0.5 s; the range allows up to two more for the
        // frames in which the end is noticed.
        Assert.InRange(frames, 4, 6);
        WebResult result = Ended.ValueOf(task);
        Assert.Equal(WebError.Timeout, result.ErrorValue.ErrorType);
        Assert.False(status.IsOnline);

        // Lets the late answer go out, waits for its connection to close, then steps another 10 s.
        // The task must still hold the same result object, with no further event or attempt.
        fake.ReleaseHeld();
        SpinWait.SpinUntil(() => fake.OpenConnections == 0, Soon.Bound);
        net.Engine.Step(20, 0.5f);
        Assert.Same(result, Ended.ValueOf(task));
        Assert.Equal(new[] { "started", "error" }, net.Events);
        Assert.Single(fake.Requests);
        net.Run(request.Dispose);
    }

    [Fact]
    public void AStallHitsTheProgressTimeoutWhileASteadyTrickleDoesNot()
    {
        fake.On("GET", "/stall").Default(FakeAnswer.Json(new string('x', 4096)).With(FakeFault.HeadersThenStall));
        fake.On("GET", "/trickle").Default(FakeAnswer.Json(new string('x', 64 * 1024)).With(FakeFault.Trickle(4096, TimeSpan.FromMilliseconds(10))));
        void Setup(WebRequestBase r)
        {
            r.Timeout = 0;
            r.ProgressTimeout = 1;
        }

        // At 0.25 s a frame, about four frames without new bytes reach the limit of 1 s.
        WebResult stalled = Get("stall", Setup, 0.25f);
        Assert.Equal(WebError.ProgressTimeout, stalled.ErrorValue.ErrorType);
        Assert.Equal("Request made no progress for 1 seconds and timed out.", stalled.ErrorInfo!.Message);

        // Each frame waits for the next bytes before moving the clock, so every frame sees progress.
        (WebRequestBase request, Task<WebResult> task) = net.Send(fake.BaseUrl + "trickle", setup: Setup);
        // Starts at -1 so that a first progress of 0 already counts as a change and the loop does
        // not wait for bytes before its first frame.
        float last = -1;
        for (int frame = 0; frame < MaxFrames && !task.IsCompleted; frame++)
        {
            SpinWait.SpinUntil(() => net.Run(() => request.Progress) != last, Soon.Bound);
            last = net.Run(() => request.Progress);
            net.Engine.Step(1, 0.25f);
        }
        Assert.True(Ended.ValueOf(task).IsSuccessful);
        // 64 KiB in pieces of 4096 bytes make 16 pieces, and the full length shows that none was
        // lost.
        Assert.Equal(64 * 1024, Ended.ValueOf(task).Response!.Text!.Length);
    }

    [Fact]
    public void ARefusingServerIsOfflineUntilItListensAgainOnTheSamePort()
    {
        fake.On("GET", "/x").Default(FakeAnswer.Json("{}"));
        fake.RefuseConnections();
        WebResult refused = Get("x");
        Assert.Equal(WebError.NoInternet, refused.ErrorValue.ErrorType);
        // The refusal arrives as a numbered engine text, the kind the client retries, hence the
        // "Gave up" prefix before it.
        Assert.StartsWith("Gave up retrying after low-level network error: -1004, ", refused.ErrorInfo!.Message);
        Assert.False(status.IsOnline);

        // The second Get uses the same base URL, so it can succeed only if the server listens on
        // its old port again.
        fake.Restart();
        Assert.True(Get("x").IsSuccessful);
        Assert.True(status.IsOnline);
    }

    [Fact]
    public void AnUntrustedCertificateIsAnSslErrorAfterTheLowLevelRetriesAndMakesTheDeviceOffline()
    {
        using FakeMakerServices tls = FakeMakerServices.StartUntrustedTls();
        fake.On("GET", "/x").Default(FakeAnswer.Json("{}"));
        // A success against the plain server puts the status online first, so that the offline
        // state at the end must come from the certificate error.
        Assert.True(Get("x").IsSuccessful);
        Assert.True(status.IsOnline);
        (WebRequestBase request, Task<WebResult> task) = net.Send(tls.BaseUrl + "x");
        StepUntil(() => task.IsCompleted);
        WebResult result = Ended.ValueOf(task);
        Assert.Equal(WebError.SslError, result.ErrorValue.ErrorType);
        Assert.True(result.IsRetryable);
        Assert.Equal("Gave up retrying after low-level network error: " + Brisle.Platform.Web.WebErrorTexts.Tls, result.ErrorInfo!.Message);
        Assert.False(status.IsOnline);
        // The connection fails while TLS is being set up, before any HTTP request is sent, so the
        // server records none despite the retries.
        Assert.Empty(tls.Requests);
        net.Run(request.Dispose);
    }

    [Fact]
    public void AFormIsPostedWithItsFieldsAndContentType()
    {
        fake.On("POST", "/feedback").Default(FakeAnswer.Json("{}"));
        (WebRequestBase request, Task<WebResult> task) = net.Run(() =>
        {
            WebRequestBase r = net.Client.CreateRequest(fake.BaseUrl + "feedback", new Dictionary<string, string> { ["text"] = "hi there", ["mail"] = "a@b.c" })!;
            return (r, r.Send());
        });
        StepUntil(() => task.IsCompleted);
        Assert.True(Ended.ValueOf(task).IsSuccessful);
        FakeRequest seen = Assert.Single(fake.Requests);
        Assert.Equal(new KeyValuePair<string, string>[] { new("text", "hi there"), new("mail", "a@b.c") }, seen.Form);
        Assert.Null(seen.Header("Cookie"));
        net.Run(request.Dispose);
    }

    /// <summary>Requests in the reliability run: the CI size; set BRISLE_RELIABILITY_REQUESTS for a longer run by hand.</summary>
    private static int ReliabilityRequests =>
        int.TryParse(Environment.GetEnvironmentVariable("BRISLE_RELIABILITY_REQUESTS"), out int n) && n > 0 ? n : 1000;

    [Fact]
    public void ThousandRequestsUnderASeededFaultMixEachEndOnceAsTheirFaultImplies()
    {
        const int inFlight = 64;
        string[] mix = { "ok", "ok", "ok", "503", "404+headers", "abort", "partial", "delay", "html", "held" };
        // The fixed seed gives the same sequence of kinds on each run, so a failure at a given
        // index can be repeated.
        var random = new Random(20261227);
        int count = ReliabilityRequests;
        string[] kinds = new string[count];
        for (int i = 0; i < count; i++)
        {
            kinds[i] = mix[random.Next(mix.Length)];
            FakeAnswer answer = kinds[i] == "held" ? FakeAnswer.Json("{}").With(FakeFault.Hold) : AnswerFor(kinds[i]);
            // Each request gets its own path, which later lets its attempts be counted apart from
            // all others.
            fake.On("GET", "/r/" + i).Default(answer);
        }
        var ends = new int[count];
        // The index is the last part of the URL: a request for /r/17 adds one to ends[17].
        // Counting instead of setting a flag exposes an end that is reported twice.
        net.Client.OnSuccess += (_, e) => ends[int.Parse(e.Request!.Url!.Split('/')[^1])]++;
        net.Client.OnError += (_, e) => ends[int.Parse(e.Request!.Url!.Split('/')[^1])]++;

        var tasks = new Task<WebResult>[count];
        var requests = new WebRequestBase[count];
        int started = 0, finished = 0;
        // The frame limit turns a request that never ends into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; finished < count && frame < 100_000; frame++)
        {
            net.Run(() =>
            {
                // Tops up to 64 open requests, judged by the count taken at the end of the
                // previous frame.
                while (started < count && started - finished < inFlight)
                {
                    int i = started++;
                    requests[i] = net.Client.CreateRequest(WebMethod.Get, fake.BaseUrl + "r/" + i, null)!;
                    // A held answer never arrives by itself, so these requests need a limit: 1 s
                    // is about 50 frames of 0.02 s.
                    if (kinds[i] == "held") requests[i].Timeout = 1;
                    tasks[i] = requests[i].Send();
                }
            });
            SpinWait.SpinUntil(() => false, 1);
            net.Engine.Step(1, 0.02f);
            // Slots beyond the started ones are still null, so they must be left out of the count.
            finished = tasks.Take(started).Count(t => t.IsCompleted);
        }

        Assert.Equal(count, finished);
        Dictionary<string, (bool Ok, WebError Error, int Attempts)> expected = new()
        {
            ["ok"] = (true, WebError.None, 1),
            ["503"] = (false, WebError.Status, 1),
            ["404+headers"] = (false, WebError.Status, 1),
            ["abort"] = (false, WebError.NetworkingError, 4),
            ["partial"] = (false, WebError.NetworkingError, 4),
            ["delay"] = (true, WebError.None, 1),
            ["html"] = (true, WebError.None, 1),
            ["held"] = (false, WebError.Timeout, 1),
        };
        var attempts = fake.Requests.GroupBy(r => r.Path).ToDictionary(g => g.Key, g => g.Count());
        for (int i = 0; i < count; i++)
        {
            WebResult r = Ended.ValueOf(tasks[i]);
            (bool ok, WebError error, int n) = expected[kinds[i]];
            // The message names the index and the kind, since a bare mismatch among so many
            // requests would not say which fault went wrong.
            Assert.True(ok == r.IsSuccessful, $"request {i} ({kinds[i]}): {r.ErrorInfo?.Message}");
            if (!ok) Assert.Equal(error, r.ErrorValue.ErrorType);
            // Aborted and partial answers are tried four times, while a timeout or an HTTP status
            // ends after one attempt.
            Assert.Equal(n, attempts["/r/" + i]);
            Assert.Equal(1, ends[i]);
        }
        Assert.Empty(fake.Unexpected);

        net.Run(() =>
        {
            foreach (WebRequestBase request in requests) request.Dispose();
        });
        // Held answers would keep their connections open, so they are released before waiting for
        // the count to reach zero.
        fake.ReleaseHeld();
        Assert.True(SpinWait.SpinUntil(() => fake.OpenConnections == 0, Soon.Bound), $"{fake.OpenConnections} connections left open");
        // No frame routine may outlive its request; the count is static, so one left behind would
        // carry over into later tests.
        Assert.Equal(0, TaskUtil.FrameRoutineCount);
    }
}
