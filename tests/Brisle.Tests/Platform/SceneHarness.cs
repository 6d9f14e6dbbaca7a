using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform;

/// <summary>A headless scene on its own host and manual clock, collecting the log; deletes its data folder on dispose.</summary>
public sealed class SceneHarness : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-test-" + Guid.NewGuid().ToString("N"));

    public SceneHarness()
    {
        Clock = new ManualClock();
        Host = new HostContext(dir, Clock);
        Host.Log.MessageLogged += (message, _, type) => Logs.Add((type, message));
        Scene = new Scene(Host, Clock);
    }

    public ManualClock Clock { get; }
    public HostContext Host { get; }
    public Scene Scene { get; }
    public List<(LogType Type, string Message)> Logs { get; } = new();
    public IEnumerable<string> Exceptions => Logs.Where(l => l.Type == LogType.Exception).Select(l => l.Message);

    /// <summary>One frame of <paramref name="seconds"/>.</summary>
    public void Frame(float seconds = 1f / 60f) => Scene.Step(seconds);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); }
        catch (IOException) { }
    }
}
