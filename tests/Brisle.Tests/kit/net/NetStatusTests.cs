/*
 * Feeds NetStatus with the outcomes of web requests and checks its online and lagging flags, its
 * events and the tasks that wait on it. The constructor ties one status to the harness's client;
 * Request scripts answers and sends, and the status has reacted by the time it returns. Lag and
 * timeouts pass by stepping the engine, not by waiting. The active check and the transport tests
 * use real loopback sockets instead, which finish on platform threads, so they wait in real time
 * as well.
 */
using System.Net;
using System.Net.Sockets;
using Brisle.Fakes;
using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Net;

namespace Brisle.Tests.kit.net;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters because
/// the kit's float clock is shared by the whole process.
/// </summary>
[Collection("KitStatics")]
public sealed class NetStatusTests : IDisposable
{
    /// <summary>
    /// A failed request with this text still counts as online, unlike the unreachable, timeout and
    /// SSL failures in Outcomes.
    /// </summary>
    private const string Lost = "The network connection was lost.";
    private readonly NetHarness net;
    private readonly NetStatus status;
    /// <summary>
    /// Event names in the order they were raised. Tests compare the whole list, so an extra,
    /// missing or reordered event fails them.
    /// </summary>
    private readonly List<string> seen = new();

    public NetStatusTests()
    {
        net = new NetHarness(new NetSettings.Builder { ActiveCheckUrl = "127.0.0.1" }.Build());
        status = net.Run(() => new NetStatus(net.Client, net.Dispatcher, net.Settings));
        // The kit's float clock counts from its first read in the process, maybe another clock's: put this
        // clock a little after that start, where a float still tells tenths of a second apart.
        float sinceStart = Welkor.Core.Util.TimeUtil.CurrentTime;
        // If the kit reads 300, the clock moves on by 700 s, so the next reading is about 1000,
        // where neighbouring floats lie well under a millisecond apart.
        net.Engine.Clock.UtcNow = net.Engine.Clock.UtcNow.AddSeconds(1000 - sinceStart);
        status.ConnectionUpdated += (_, _) => seen.Add("updated");
        status.FirstCheckPerformed += (_, _) => seen.Add("first");
        status.WentOnline += (_, _) => seen.Add("online");
        status.WentOffline += (_, _) => seen.Add("offline");
        status.StatusChanged += (_, _) => seen.Add("changed");
    }

    public void Dispose() => net.Dispose();

    /// <summary>
    /// Ends within Send, without a frame being stepped. Attempts the client does not use stay in
    /// the script and go to later requests; once the script is empty the harness answers with a
    /// default Outcome.
    /// </summary>
    private void Request(params Outcome[] attempts)
    {
        net.Script(attempts);
        Assert.True(net.Send().Task.IsCompleted);
    }

    [Fact]
    public void StartsOfflineAndTheFirstOutcomePerformsTheFirstCheckOnce()
    {
        // Both waits are taken before any outcome exists, so it is the first request that has to
        // end them.
        Task<bool> firstCheck = net.Run(status.WaitForFirstCheck);
        Task<bool> online = net.Run(status.WaitUntilOnline);
        Assert.False(status.IsOnline);
        Assert.False(firstCheck.IsCompleted);

        Request(new Outcome());
        Assert.Equal(new[] { "updated", "first", "online", "changed" }, seen);
        Assert.True(Ended.ValueOf(firstCheck));
        Assert.True(Ended.ValueOf(online));

        seen.Clear();
        Request(new Outcome());
        // A second success changes no state, so the first-check, online and changed events stay
        // away.
        Assert.Equal(new[] { "updated" }, seen);
        Request(Outcome.Failed("Could not resolve host: maker.test"));
        // The list was not cleared after the previous request, hence the leading "updated" before
        // the three events of the failure.
        Assert.Equal(new[] { "updated", "updated", "offline", "changed" }, seen);
    }

    /// <summary>
    /// The flag is the expected IsOnline. An HTTP error status means a server answered, so 404 and
    /// 500 count as online; failures without an answer are told apart by their message, so -1004 is
    /// offline but -1002 is online.
    /// </summary>
    public static TheoryData<Outcome, bool> Outcomes => new()
    {
        { new Outcome(500, "HTTP/1.1 500 Internal Server Error"), true },
        { new Outcome(404, "HTTP/1.1 404 Not Found"), true },
        { Outcome.Failed("Could not resolve host: maker.test"), false },
        { Outcome.Failed("Network is unreachable"), false },
        { Outcome.Failed("timeout exceeded"), false },
        { Outcome.Failed("-1200, An SSL error has occurred and a secure connection to the server cannot be made."), false },
        { Outcome.Failed("-1004, Could not connect to the server."), false },
        { Outcome.Failed(Lost), true },
        { Outcome.Failed("-1002, unsupported URL"), true },
        { Outcome.Failed("Unknown network error: odd"), true },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void NetworkFailuresMakeTheDeviceOfflineAndAnyOtherAnswerOnline(Outcome outcome, bool online)
    {
        // Start from the other state, so the outcome has to move it.
        Request(online ? Outcome.Failed("Network is unreachable") : new Outcome());
        Assert.Equal(!online, status.IsOnline);
        // Four copies cover retries: with fewer, a later attempt could take the harness's default
        // Outcome and hide the failure under test.
        Request(Enumerable.Repeat(outcome, 4).ToArray());
        Assert.Equal(online, status.IsOnline);
    }

    [Fact]
    public void AFileSuccessChangesNothingButEndsTheLagTiming()
    {
        // A request in flight is being timed (lagging after 1 s) when a local file is read successfully.
        net.Script(Outcome.Never, new Outcome());
        // Takes the first scripted outcome, Never, and so stays in flight; the file request below
        // takes the success.
        net.Send(setup: r => r.Timeout = 2);
        net.Send("file:///data/answer.json");
        Assert.False(status.IsOnline);
        Assert.Empty(seen);
        // Five seconds is well past the 1 s lag instant, so a timing still running would have
        // shown itself.
        net.Engine.Step(1, 5f);
        Assert.False(status.IsLagging);
    }

    [Fact]
    public void LagIsTimedOnTheFirstOfOverlappingRequests()
    {
        net.Script(Outcome.Never, Outcome.Never, Outcome.Never);
        var (_, first) = net.Send(setup: r => r.Timeout = 10);
        net.Engine.Step(1, 3f);
        net.Send(setup: r => r.Timeout = 100);
        // Only 3 s have passed of the first request's 5 s lag time.
        Assert.False(status.IsLagging);
        net.Engine.Step(1, 2.5f);
        // 5.5 s after the first started: half its 10 s timeout has passed; the second's 50 s do not count.
        Assert.True(status.IsLagging);

        // Proxies are listed in creation order, so index 0 belongs to the first request; the next
        // frame picks up the finish.
        net.Run(() => net.Proxies[0].Finished = true);
        net.Engine.Step(1, 0.1f);
        Assert.True(first.IsCompleted);
        // The end of the slow request does not clear the flag by itself.
        Assert.True(status.IsLagging);
        // Timing ended with the first: the next request is timed afresh and ends before its lag instant.
        net.Send(setup: r => r.Timeout = 10);
        // Four seconds stay below half of the new 10 s timeout. The second request, index 1, is
        // still out, so the new one is index 2.
        net.Engine.Step(1, 4f);
        net.Run(() => net.Proxies[2].Finished = true);
        net.Engine.Step(1, 0.1f);
        Assert.False(status.IsLagging);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RunWhenOnlineTellsWhetherTheDeviceCameOnlineWithinTheTimeout(bool success)
    {
        var calls = new List<bool>();
        net.Run(() => status.RunWhenOnline(calls.Add, 5f));
        net.Engine.Step(4, 1f);
        // The device comes online at 4 s of the 5 s allowed. The two frames after it pass the
        // timeout, so a second call from the timer would show up in the list.
        if (success) Request(new Outcome());
        net.Engine.Step(2, 1f);
        Assert.Equal(new[] { success }, calls);
    }

    [Fact]
    public void AfterTheFirstCheckTheActionRunsOnceWithTheCurrentState()
    {
        var calls = new List<bool>();
        net.Run(() => status.AfterFirstCheckPerformed(calls.Add));
        Assert.Empty(calls);
        Request(Outcome.Failed("Network is unreachable"));
        Request(new Outcome());
        // The second request brings the device online but must not call the action again;
        // registering anew afterwards calls it at once with true.
        Assert.Equal(new[] { false }, calls);
        net.Run(() => status.AfterFirstCheckPerformed(calls.Add));
        Assert.Equal(new[] { false, true }, calls);
    }

    [Fact]
    public void ADisposedStatusReadsOfflineAndIsNoLongerFed()
    {
        // Going online first makes the later offline reading a result of the disposal, not of the
        // starting state.
        Request(new Outcome());
        net.Run(status.Dispose);
        seen.Clear();
        Assert.False(status.IsOnline);
        Assert.False(Ended.ValueOf(net.Run(status.WaitUntilOnline)));
        Assert.False(Ended.ValueOf(net.Run(status.WaitForFirstCheck)));
        var calls = new List<bool>();
        // Neither callback may run after disposal, not even with false once the 1 s timeout has
        // passed in the three frames below.
        net.Run(() => status.RunWhenOnline(calls.Add, 1f));
        net.Run(() => status.AfterFirstCheckPerformed(calls.Add));
        Request(Outcome.Failed("Network is unreachable"));
        net.Engine.Step(3, 1f);
        Assert.Empty(calls);
        Assert.Empty(seen);
    }

    [Fact]
    public void ThePackageMakesAStatusForItsClientAndDisposesIt()
    {
        // With null for the status the package creates its own; given one, as in the last
        // assertion, it keeps that same instance.
        var package = net.Run(() => new NetPackage(net.Client, net.Dispatcher, net.Settings, null));
        Assert.IsType<NetStatus>(package.NetStatus);
        Assert.IsType<TcpTransportFactory>(package.TransportFactory);
        Assert.Same(net.Client, package.WebClient);
        Request(new Outcome());
        Assert.True(package.NetStatus.IsOnline);
        package.Dispose();
        Assert.False(package.NetStatus.IsOnline);
        Assert.Same(status, new NetPackage(net.Client, net.Dispatcher, net.Settings, status).NetStatus);
    }

    [Fact]
    public void TheActiveCheckIsOnlineWhenThePortAcceptsAndOfflineAtTheTimeoutWhenItRefuses()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        int closedPort = fake.Port;
        // The fake's port number was taken beforehand, so it now names a port that refuses
        // connections.
        fake.RefuseConnections();
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        // No accept call is needed: the system completes connections to a listening socket by
        // itself.
        listener.Start();
        int openPort = ((IPEndPoint)listener.LocalEndpoint).Port;

        // Makes a separate status for each port and returns true when the task's result and
        // IsOnline both say online. At most 200 frames are stepped, which is 20 s of kit time.
        bool Check(int port, out int frames)
        {
            var settings = new NetSettings.Builder { ActiveCheckUrl = "127.0.0.1", ActiveCheckPort = port, ActiveCheckTimeout = 10 }.Build();
            var checker = net.Run(() => new NetStatus(net.Client, net.Dispatcher, settings));
            Task<bool> check = net.Run(checker.ActiveCheck);
            frames = 0;
            // The platform answers on its own threads; frames hand its answers to the main thread.
            while (!check.IsCompleted && frames < 200)
            {
                // The condition never holds, so this is a plain 5 ms real-time pause that lets the
                // platform's threads get on.
                SpinWait.SpinUntil(() => false, 5);
                net.Engine.Step(1, 0.1f);
                frames++;
            }
            return Ended.ValueOf(check) && checker.IsOnline;
        }

        Assert.True(Check(openPort, out int fast));
        // Fewer than 100 frames of 0.1 s is less than the 10 s timeout, so the connect itself gave
        // the answer.
        Assert.InRange(fast, 0, 99);
        Assert.False(Check(closedPort, out int slow));
        // Only the timeout ends a refused connect: 10 s of 0.1 s frames after the lookup.
        Assert.InRange(slow, 100, 199);
    }

    [Fact]
    public void TheTransportWritesTextAsUtf8BytesAndFailsEverythingOnceDisposed()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        TransportBase transport = new TcpTransportFactory().CreateTransport();
        Assert.True(Soon.ValueOf(transport.Connect("127.0.0.1", port)).IsSuccessful);
        using TcpClient peer = listener.AcceptTcpClient();
        Assert.True(transport.Connected);
        Assert.True(Soon.ValueOf(transport.Write("abc")).IsSuccessful);
        var buffer = new byte[16];
        Assert.Equal(3, peer.GetStream().Read(buffer, 0, buffer.Length));

        transport.Dispose();
        Assert.False(transport.Connected);
        Assert.True(transport.IsDisposed);
        // After disposal the calls return failed results instead of throwing, which is why each
        // message is read from ErrorInfo.
        Task<TransportReadResult> read = transport.Read(buffer, 0, 4);
        Assert.Equal("TcpTransport is disposed", Ended.ValueOf(read).ErrorInfo!.Message);
        Assert.Equal("TcpTransport is disposed", Ended.ValueOf(transport.Write("x")).ErrorInfo!.Message);
        Assert.Equal("TcpTransport is disposed", Ended.ValueOf(transport.Connect("127.0.0.1", port)).ErrorInfo!.Message);
    }

    [Fact]
    public void ARefusedTransportConnectIsAnErrorNamingHostAndPort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Stopping the listener leaves a port number nobody listens on, so the connect below is
        // refused.
        listener.Stop();
        Task<Welkor.Core.Util.Result> connect = new TcpTransport().Connect("127.0.0.1", port);
        Welkor.Core.Util.Result result = Soon.ValueOf(connect);
        Assert.Equal($"Error connecting to 127.0.0.1:{port}", result.ErrorInfo!.Message);
        // The kit's own message names host and port, while the socket error is kept beside it as
        // the exception.
        Assert.IsType<SocketException>(result.ErrorInfo.Exception);
    }
}
