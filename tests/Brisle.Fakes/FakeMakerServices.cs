using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Connections.Features;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;

namespace Brisle.Fakes;

/// <summary>
/// The maker's services, faked on 127.0.0.1: routes with scripted answers, a record of every request, and
/// faults chosen per answer. One per test; instances never share state, so tests may run in parallel.
/// Every answer closes its connection, so the client never re-sends a request on a stale kept-alive
/// connection and the record holds exactly the attempts the client made.
/// </summary>
public sealed class FakeMakerServices : IDisposable
{
    /// <summary>How long stopping waits for answers in flight before cutting them.</summary>
    public static readonly TimeSpan StopGrace = TimeSpan.FromMilliseconds(200);

    private readonly object gate = new();
    private readonly List<FakeRoute> routes = new();
    private readonly List<FakeRequest> requests = new();
    private readonly List<FakeRequest> unexpected = new();
    private readonly Action<string>? print;
    private TaskCompletionSource held = NewGate();
    private CancellationTokenSource stopping = new();
    private WebApplication? app;
    // Holds the port while connections are refused: bound, never listening, so no one else takes it.
    private System.Net.Sockets.Socket? placeholder;
    private int openConnections;
    private bool disposed;

    private readonly X509Certificate2? certificate;

    private FakeMakerServices(Action<string>? print, X509Certificate2? certificate)
    {
        this.print = print;
        this.certificate = certificate;
    }

    /// <summary>Starts listening on 127.0.0.1; port 0 takes a free one.</summary>
    public static FakeMakerServices Start(int port = 0, Action<string>? print = null)
    {
        var fake = new FakeMakerServices(print, null);
        fake.Listen(port);
        return fake;
    }

    /// <summary>
    /// Starts serving HTTPS with a certificate made up on the spot and trusted by no one, so a client that
    /// validates certificates (as every client must) fails its handshake.
    /// </summary>
    public static FakeMakerServices StartUntrustedTls(int port = 0)
    {
        using var key = RSA.Create(2048);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-1), DateTimeOffset.UtcNow.AddDays(1));
        // Exported and read back so the key is usable by the server on every platform.
        X509Certificate2 usable = X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pfx), null);
        var fake = new FakeMakerServices(null, usable);
        fake.Listen(port);
        return fake;
    }

    public int Port { get; private set; }
    public string BaseUrl => $"{(certificate == null ? "http" : "https")}://127.0.0.1:{Port}/";
    public bool IsListening { get { lock (gate) return app != null; } }
    /// <summary>Connections currently open to the fake.</summary>
    public int OpenConnections => Volatile.Read(ref openConnections);

    public IReadOnlyList<FakeRequest> Requests { get { lock (gate) return requests.ToArray(); } }
    /// <summary>Requests no route matched; each got a 404.</summary>
    public IReadOnlyList<FakeRequest> Unexpected { get { lock (gate) return unexpected.ToArray(); } }

    /// <summary>Answers a method ("*" for any) and an exact path ("wis/token" and "/wis/token" are the same).</summary>
    public FakeRoute On(string method, string path) => Add(new FakeRoute(method, Normalize(path), prefix: false));

    /// <summary>Answers a method and every path under a prefix.</summary>
    public FakeRoute OnPrefix(string method, string prefix) => Add(new FakeRoute(method, Normalize(prefix), prefix: true));

    /// <summary>Lets every held answer (and every stalled one) go on.</summary>
    public void ReleaseHeld()
    {
        TaskCompletionSource released;
        lock (gate)
        {
            released = held;
            held = NewGate();
        }
        released.TrySetResult();
    }

    /// <summary>Waits, within a bound, until at least <paramref name="count"/> requests were recorded.</summary>
    public bool WaitForRequests(int count, TimeSpan bound)
    {
        DateTime until = DateTime.UtcNow + bound;
        lock (gate)
        {
            while (requests.Count < count)
            {
                TimeSpan left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                Monitor.Wait(gate, left);
            }
            return true;
        }
    }

    /// <summary>Stops listening: connections are refused until <see cref="Restart"/>; answers in flight are cut.</summary>
    public void RefuseConnections()
    {
        WebApplication? running;
        lock (gate)
        {
            running = app;
            app = null;
        }
        if (running == null) return;
        stopping.Cancel();
        using (var bound = new CancellationTokenSource(StopGrace)) running.StopAsync(bound.Token).GetAwaiter().GetResult();
        running.DisposeAsync().AsTask().GetAwaiter().GetResult();
        if (disposed) return;
        var socket = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.InterNetwork, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, Port));
        lock (gate) placeholder = socket;
    }

    /// <summary>Listens again on the same port.</summary>
    public void Restart()
    {
        if (IsListening) return;
        System.Net.Sockets.Socket? held;
        lock (gate)
        {
            held = placeholder;
            placeholder = null;
        }
        held?.Dispose();
        Listen(Port);
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        RefuseConnections();
        ReleaseHeld();
        lock (gate) placeholder?.Dispose();
    }

    private FakeRoute Add(FakeRoute route)
    {
        lock (gate) routes.Add(route);
        return route;
    }

    private static string Normalize(string path) => path.StartsWith('/') ? path : "/" + path;

    private static TaskCompletionSource NewGate() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    private void Listen(int port)
    {
        WebApplicationBuilder builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(options =>
        {
            options.AddServerHeader = false;
            // Trickles and stalls are the point of some answers: the server must not cut slow peers itself.
            options.Limits.MinResponseDataRate = null;
            options.Limits.MinRequestBodyDataRate = null;
            options.Limits.MaxRequestBodySize = null;
            options.Listen(IPAddress.Loopback, port, listen =>
            {
                // Decrypted first, so the capture reads the plain header block.
                if (certificate != null) listen.UseHttps(certificate);
                listen.Use(next => context => OnConnection(next, context));
            });
        });
        WebApplication built = builder.Build();
        built.Run(Handle);
        lock (gate)
        {
            stopping = new CancellationTokenSource();
            app = built;
        }
        built.StartAsync().GetAwaiter().GetResult();
        string address = built.Services.GetService(typeof(IServer)) is IServer server
            ? server.Features.Get<IServerAddressesFeature>()!.Addresses.First()
            : throw new InvalidOperationException("The fake's server did not start.");
        Port = new Uri(address).Port;
    }

    private async Task OnConnection(ConnectionDelegate next, ConnectionContext connection)
    {
        Interlocked.Increment(ref openConnections);
        var capture = new HeaderBlockCapture();
        connection.Items[typeof(HeaderBlockCapture)] = capture;
        System.IO.Pipelines.IDuplexPipe original = connection.Transport;
        connection.Transport = new CapturingTransport(original, capture);
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            connection.Transport = original;
            Interlocked.Decrement(ref openConnections);
        }
    }

    private async Task Handle(HttpContext context)
    {
        CancellationToken stop;
        lock (gate) stop = stopping.Token;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(stop, context.RequestAborted);
        context.Response.Headers.Connection = "close";
        // Taken before the request is recorded: a test that sees the request and then releases must free it.
        Task heldGate;
        lock (gate) heldGate = held.Task;
        FakeRequest request = await Record(context).ConfigureAwait(false);
        FakeRoute? route = Find(request.Method, request.Path);
        FakeAnswer answer;
        if (route != null) answer = route.Take(request);
        else if (request.Method == "POST" && request.Path == "/_batch") answer = FanOut(request);
        else
        {
            lock (gate) unexpected.Add(request);
            answer = FakeAnswer.Text("no route for " + request, 404);
        }
        Print($"{request} -> {answer.Status}{(answer.Fault == null ? "" : " " + answer.Fault.Kind)}");
        try
        {
            await FakeAnswerWriter.Write(context, answer, token => heldGate.WaitAsync(token), linked.Token).ConfigureAwait(false);
            // Flushed here so that "whole" means the last byte left for the client, not that it sat in a buffer.
            if (FakeAnswerWriter.SendsWhole(answer)) await context.Response.Body.FlushAsync(linked.Token).ConfigureAwait(false);
            route?.Answered(request, answer, FakeAnswerWriter.SendsWhole(answer));
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or InvalidOperationException)
        {
            context.Abort();
            route?.Answered(request, answer, false);
        }
    }

    private FakeRoute? Find(string method, string path)
    {
        lock (gate)
        {
            // The route added last wins, so a test can put a special case over a general one.
            for (int i = routes.Count - 1; i >= 0; i--)
                if (routes[i].Matches(method, path)) return routes[i];
        }
        return null;
    }

    private FakeAnswer FanOut(FakeRequest batch)
    {
        var inner = FakeBatch.Parse(batch.BodyText);
        if (inner == null)
        {
            lock (gate) unexpected.Add(batch);
            return FakeAnswer.Text("not a batch", 400);
        }
        var answers = new List<FakeAnswer>();
        foreach (FakeRequest part in inner)
        {
            lock (gate)
            {
                requests.Add(part);
                Monitor.PulseAll(gate);
            }
            FakeRoute? route = Find(part.Method, part.Path);
            if (route == null)
            {
                lock (gate) unexpected.Add(part);
                answers.Add(FakeAnswer.Envelope(404, null, FakeBodies.ErrorObject(404, "no route")));
                continue;
            }
            answers.Add(route.Take(part));
        }
        return FakeAnswer.Json(FakeBatch.Answer(answers));
    }

    private async Task<FakeRequest> Record(HttpContext context)
    {
        HttpRequest http = context.Request;
        var capture = context.Features.Get<IConnectionItemsFeature>()?.Items.TryGetValue(typeof(HeaderBlockCapture), out object? found) == true
            ? found as HeaderBlockCapture
            : null;
        IReadOnlyList<KeyValuePair<string, string>> headers = capture?.Next()
            ?? http.Headers.Select(h => new KeyValuePair<string, string>(h.Key, h.Value.ToString())).ToList();
        using var body = new MemoryStream();
        await http.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
        var request = new FakeRequest(http.Method, http.Path.Value ?? "/", http.QueryString.Value ?? string.Empty, headers, body.ToArray());
        lock (gate)
        {
            requests.Add(request);
            Monitor.PulseAll(gate);
        }
        if (print != null)
        {
            Print(request.ToString());
            foreach (KeyValuePair<string, string> h in headers) Print($"  {h.Key}: {h.Value}");
            if (request.BodyText is { Length: > 0 } text) Print("  " + (text.Length > 2000 ? text[..2000] + "…" : text));
        }
        return request;
    }

    private void Print(string line) => print?.Invoke(line);
}
