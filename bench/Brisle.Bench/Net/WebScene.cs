/*
 * Wires a host, scene, dispatcher, web client and fake server together for web measurements, then
 * leaves time to the caller, who moves it on by 1/60 s with each Frame and ends with Dispose.
 */
using Brisle.Fakes;
using Brisle.Platform.Engine;
using Welkor.Core.Net;
using Welkor.Core.Tasks;

namespace Brisle.Bench.Net;

/// <summary>A bare scene on the calling thread with the kit's main-thread dispatcher, a web client and the fake services.</summary>
internal sealed class WebScene : IDisposable
{
    private readonly string dataPath = Path.Combine(Path.GetTempPath(), "brisle-bench-web-" + Guid.NewGuid().ToString("N"));

    public WebScene()
    {
        Host = new HostContext(dataPath);
        Brisle.Platform.Engine.Host.SetDefault(Host);
        Scene = new Scene(Host);
        Dispatcher = new MainThreadDispatcher();
        Client = new WebClient(new NetSettings(), Dispatcher);
        Fake = FakeMakerServices.Start();
        Fake.On("GET", "/ok").Default(FakeAnswer.Json("{\"http_code\":200,\"data\":{}}"));
        // Requests to /held stay unanswered until ReleaseHeld, which keeps them in flight while
        // frames are timed.
        Fake.On("GET", "/held").Default(FakeAnswer.Json("{}").With(FakeFault.Hold));
        Scene.Step(1f / 60f);
    }

    public HostContext Host { get; }
    public Scene Scene { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public WebClient Client { get; }
    public FakeMakerServices Fake { get; }

    public void Frame() => Scene.Step(1f / 60f);

    public void Dispose()
    {
        Fake.ReleaseHeld();
        Fake.Dispose();
        Client.Dispose();
        Dispatcher.Dispose();
        TaskUtil.Cleanup();
        // DirectoryNotFoundException is an IOException, so a folder that was never created, or one
        // still in use, does not fail the run.
        try { Directory.Delete(dataPath, true); }
        catch (IOException) { }
    }
}
