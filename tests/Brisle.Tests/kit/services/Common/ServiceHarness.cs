using Brisle.Fakes;
using Brisle.Tests.kit.net;
using Welkor.Core.Net;
using Welkor.Core.Net.WebRequestImplementation;
using Welkor.Wdk.Services.Common;

namespace Brisle.Tests.Kit.Services.Common;

/// <summary>
/// A service client over the platform's HTTP client, talking to the fake services on loopback, on a stepped
/// engine; every attempt is recorded at the proxy as the kit set it up.
/// </summary>
internal sealed class ServiceHarness : IDisposable
{
    public const string AppId = "app-7";
    public const long PlayerId = 42;
    private const int MaxFrames = 4000;
    private readonly object gate = new();
    private readonly List<RecordingProxy> proxies = new();

    public ServiceHarness(float timeoutSeconds = ServicesSettings.DefaultServiceTimeoutSeconds)
    {
        Fake = FakeMakerServices.Start();
        Net = new NetHarness(scripted: false);
        Net.Client.CreateWebRequestProxy = () =>
        {
            var proxy = new RecordingProxy(new WebRequestProxy(Net.Engine.Clock));
            lock (gate) proxies.Add(proxy);
            return proxy;
        };
        Settings = new ServicesSettings(AppId, Fake.BaseUrl, timeoutSeconds, ServicesSettings.DefaultMinimumCompressionLengthBytes);
        Client = Net.Run(() => new ServiceClient(Net.Client, Settings));
        Status = Net.Run(() => new NetStatus(Net.Client, Net.Dispatcher, Net.Settings));
    }

    public FakeMakerServices Fake { get; }
    public NetHarness Net { get; }
    public ServicesSettings Settings { get; }
    public ServiceClient Client { get; }
    public NetStatus Status { get; }
    public IReadOnlyList<RecordingProxy> Proxies { get { lock (gate) return proxies.ToArray(); } }

    public T Run<T>(Func<ServiceClient, T> call) => Net.Run(() => call(Client));

    public void Run(Action<ServiceClient> action) => Net.Run(() => action(Client));

    /// <summary>Starts the call on the main thread and steps frames (no time passing) until it ends.</summary>
    public T Call<T>(Func<ServiceClient, Task<T>> call)
    {
        Task<T> task = Run(call);
        StepUntil(task);
        return task.Result;
    }

    public void StepUntil(Task task, float delta = 0f) => StepUntil(() => task.IsCompleted, delta);

    public void StepUntil(Func<bool> done, float delta = 0f)
    {
        for (int frames = 0; !done() && frames < MaxFrames; frames++)
        {
            SpinWait.SpinUntil(() => false, 2);
            Net.Engine.Step(1, delta);
        }
        Assert.True(done(), "gave up waiting");
    }

    public ServiceSession Session(string? token = "tok-1", Welkor.Core.Util.Snid snid = Welkor.Core.Util.Snid.WisGameAccount) =>
        NewSession(token, snid);

    public static ServiceSession NewSession(string? token = "tok-1", Welkor.Core.Util.Snid snid = Welkor.Core.Util.Snid.WisGameAccount)
    {
        var session = new ServiceSession(null, new Wid(11), snid, new Snuid("11"), 99);
        if (token != null) session.SetToken(token, DateTime.UtcNow.AddHours(1));
        return session;
    }

    /// <summary>A signed-in session of the player the telemetry tests send as.</summary>
    public static ServiceSession PlayerSession()
    {
        ServiceSession session = NewSession();
        session.SetPlayerId(new Pid(PlayerId));
        return session;
    }

    /// <summary>Signs the player in and counts the device as online, as after the game's first successful request.</summary>
    public void SignInPlayer()
    {
        Run(c => c.SetSession(PlayerSession()));
        Status.IsOnline = true;
    }

    public void Dispose()
    {
        Net.Run(() => Client.Dispose());
        Net.Dispose();
        Fake.Dispose();
    }
}
