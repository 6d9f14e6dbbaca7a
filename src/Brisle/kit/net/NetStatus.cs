/*
 * Follows connectivity in two ways that both end in the IsOnline setter of the base class.
 * Passively, the web client's events are turned into the base's Notify calls, with errors sorted
 * by type. Actively, ActiveCheck looks the host up and then opens a TCP connection, each step with
 * its own timeout. The platform's look-up and connect callbacks go through threadDispatcher before
 * they complete a task.
 */
using System.Net;
using System.Net.Sockets;
using Welkor.Core.ErrorHandling;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Welkor.Core.Net;

/// <summary>
/// The connectivity status fed by a web client: a request that fails for a network reason marks the device
/// offline, any other outcome online (something answered). The active check is built but nothing starts it.
/// </summary>
public class NetStatus : NetStatusCommon
{
    /// <summary>
    /// Stays null when an argument check fails; nothing is subscribed then, and Dispose has nothing
    /// to undo.
    /// </summary>
    private readonly IWebClient? webClient;

    public NetStatus(IWebClient webClient, IThreadDispatcher threadDispatcher, NetSettings settings)
        : base(settings, new ThreadDispatcherAdapter(threadDispatcher))
    {
        var checks = new MultiPreconditions();
        checks.NotNull(webClient, "webClient");
        checks.NotNull(threadDispatcher, "threadDispatcher");
        if (!checks.IsSuccessful) return;
        this.webClient = webClient;
        webClient.OnError += OnWebError;
        webClient.OnSuccess += OnWebSuccess;
        webClient.OnRequestStarted += OnWebRequestStarted;
    }

    /// <summary>When set, every active check ends offline.</summary>
    public bool ForceFailPeriodicCheck { get; set; }

    /// <summary>
    /// The task's result is read back from IsOnline after setting it, so it is false once this
    /// object is disposed.
    /// </summary>
    public override Task<bool> ActiveCheck()
    {
        var done = new TaskCompletionSource<bool>();
        string host = settings.ActiveCheckUrl;
        var lookup = new TaskCompletionSource<IPAddress?>();
        try
        {
            Dns.BeginGetHostAddresses(host, ar => threadDispatcher.Invoke(() => EndLookup(ar, lookup)), null);
        }
        catch (Exception e) when (e is SocketException or ArgumentException)
        {
            // Null means no address, which ends the check offline without waiting for the timeout.
            lookup.TrySetResult(null);
        }
        lookup.Task.CallbackWithTimeout((found, timedOut) =>
        {
            // The order matters: Result would block on an unfinished task and throw on a faulted
            // one.
            if (timedOut || found.IsFaulted || found.Result == null)
            {
                IsOnline = false;
                done.TrySetResult(IsOnline);
                return;
            }
            // The found address is not passed on; the connect resolves the host again, and the
            // look-up only requires that an IPv4 address exists.
            Connect(host, done);
        }, settings.ActiveCheckTimeoutTimeSpan, threadDispatcher);
        return done.Task;
    }

    protected override void Dispose(bool disposing)
    {
        // Tested before base.Dispose, which sets disposed; the other way round the handlers would
        // stay attached.
        if (!disposed && disposing && webClient != null)
        {
            webClient.OnError -= OnWebError;
            webClient.OnSuccess -= OnWebSuccess;
            webClient.OnRequestStarted -= OnWebRequestStarted;
        }
        base.Dispose(disposing);
    }

    private static void EndLookup(IAsyncResult ar, TaskCompletionSource<IPAddress?> lookup)
    {
        IPAddress[]? addresses;
        try
        {
            addresses = Dns.EndGetHostAddresses(ar);
        }
        catch (Exception)
        {
            lookup.TrySetResult(null);
            return;
        }
        if (addresses == null)
        {
            lookup.TrySetException(new Exception("EndGetHostAddresses returned null value."));
            return;
        }
        // A host with IPv6 addresses only gives null and so counts as offline.
        lookup.TrySetResult(addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork));
    }

    private void Connect(string host, TaskCompletionSource<bool> done)
    {
        var client = new TcpClient();
        var connect = new TaskCompletionSource<bool>();
        TimeSpan latency = settings.ActiveCheckArtificialLatency;
        try
        {
            client.BeginConnect(host, settings.ActiveCheckPort, ar =>
            {
                // Waits on the callback's thread while the connect timeout runs, so a latency as
                // long as the timeout makes the check fail.
                if (latency > TimeSpan.Zero) WaitOnKitClock(latency);
                threadDispatcher.Invoke(() =>
                {
                    try
                    {
                        // Throws if the connect failed, or if the timeout below has already closed
                        // the client.
                        client.EndConnect(ar);
                        connect.TrySetResult(true);
                    }
                    catch (Exception)
                    {
                        // A failed connect completes nothing: the check ends at its timeout.
                    }
                });
            }, null);
        }
        catch (Exception e) when (e is SocketException or ArgumentException or ObjectDisposedException)
        {
            // As a failed connect.
        }
        connect.Task.CallbackWithTimeout((connected, timedOut) =>
        {
            IsOnline = !timedOut && !connected.IsFaulted && connected.Result && !ForceFailPeriodicCheck;
            // The connection only proves reachability; it is not used after the check.
            client.Close();
            // Completed after the setter has raised its events, so whoever awaits the check finds
            // the state already updated.
            done.TrySetResult(IsOnline);
        }, settings.ActiveCheckTimeoutTimeSpan, threadDispatcher);
    }

    // Runs on the platform's thread, never the main one.
    private static void WaitOnKitClock(TimeSpan latency)
    {
        float arrived = TimeUtil.CurrentTime;
        while (TimeUtil.CurrentTime - arrived < (float)latency.TotalSeconds) Thread.Sleep(1);
    }

    private void OnWebRequestStarted(object? sender, WebRequestEventArgs args)
    {
        // The request's own timeout decides when it counts as lagging.
        if (args.Request != null) NotifyRequestStarted(args.Request.TimeoutTimeSpan);
    }

    private void OnWebSuccess(object? sender, WebRequestEventArgs args) => NotifyRequestSuccess(args);

    private void OnWebError(object? sender, WebRequestEventArgs args)
    {
        WebResult? result = args.Result;
        // A missing result, or one marked successful, also takes the online branch.
        if (result != null && !result.IsSuccessful && IsNetworkFailure(result.ErrorValue.ErrorType)) NotifyRequestError();
        else NotifyRequestSuccess(args);
    }

    private static bool IsNetworkFailure(WebError error) =>
        error is WebError.NoDns or WebError.NoInternet or WebError.Timeout or WebError.ProgressTimeout or WebError.SslError;
}
