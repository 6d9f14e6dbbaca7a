using Brisle.Tests.kit.core.Tasks;
using Welkor.Core.Net;
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.net;

/// <summary>
/// A stepped engine with a main-thread dispatcher and a web client whose attempts answer from a script
/// (or reach the network when no script is given). Everything the kit does runs on the engine's thread.
/// </summary>
internal sealed class NetHarness : IDisposable
{
    private readonly Queue<Outcome> script = new();

    public NetHarness(NetSettings? settings = null, bool scripted = true)
    {
        Engine = new SteppedEngine();
        Settings = settings ?? new NetSettings();
        Dispatcher = Engine.Run(() => new MainThreadDispatcher());
        Client = new WebClient(Settings, Dispatcher);
        if (scripted) Client.CreateWebRequestProxy = NextProxy;
        Client.OnRequestStarted += (_, e) => Events.Add("started");
        Client.OnSuccess += (_, e) => Events.Add("success");
        Client.OnError += (_, e) => Events.Add("error");
    }

    public SteppedEngine Engine { get; }
    public NetSettings Settings { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public WebClient Client { get; }
    public List<ScriptedProxy> Proxies { get; } = new();
    public List<string> Events { get; } = new();
    public Action? OnSend { get; set; }

    public NetHarness Script(params Outcome[] outcomes)
    {
        foreach (Outcome o in outcomes) script.Enqueue(o);
        return this;
    }

    public T Run<T>(Func<T> f) => Engine.Run(f);

    public void Run(Action a) => Engine.Run(a);

    /// <summary>Creates and sends a request; the task may already have ended.</summary>
    public (WebRequestBase Request, Task<WebResult> Task) Send(string url = "https://maker.test/path", WebMethod method = WebMethod.Get,
        Action<WebRequestBase>? setup = null) => Run(() =>
    {
        WebRequestBase request = Client.CreateRequest(method, url, null)!;
        setup?.Invoke(request);
        return (request, request.Send());
    });

    /// <summary>Steps frames of <paramref name="delta"/> seconds until the task ends, at most <paramref name="maxFrames"/>.</summary>
    public int StepUntil(Task task, float delta = 0.5f, int maxFrames = 400)
    {
        int frames = 0;
        while (!task.IsCompleted && frames < maxFrames)
        {
            Engine.Step(1, delta);
            frames++;
        }
        return frames;
    }

    public void Dispose() => Engine.Dispose();

    private IWebRequestProxy NextProxy()
    {
        var proxy = new ScriptedProxy(script.Count > 0 ? script.Dequeue() : new Outcome(), () => Engine.Clock.UtcNow) { OnSend = OnSend };
        Proxies.Add(proxy);
        return proxy;
    }
}

/// <summary>Waits, within a bound, for a task the platform ends on its own threads.</summary>
internal static class Soon
{
    public static readonly TimeSpan Bound = TimeSpan.FromSeconds(10);

    public static T ValueOf<T>(Task<T> task)
    {
        Assert.True(SpinWait.SpinUntil(() => task.IsCompleted, Bound), "the task never ended");
        return Ended.ValueOf(task);
    }
}
