using Brisle.Platform.Engine;
using Welkor.Core.Tasks;

namespace Brisle.Tests.game;

/// <summary>A fresh simulated device, current for the test's flow until disposed (its bus, settings and stores are its own).</summary>
public sealed class GameTestHost : IDisposable
{
    private readonly IDisposable scope;

    public GameTestHost(string? dataPath = null, DateTime? utcNow = null)
    {
        DataPath = dataPath ?? TestFolders.NewFolder();
        Clock = new ManualClock(utcNow);
        Context = new HostContext(DataPath, Clock);
        scope = Host.Use(Context);
    }

    public HostContext Context { get; }
    public ManualClock Clock { get; }
    public string DataPath { get; }
    public Brisle.Platform.Storage.PreferenceStore Prefs => Context.Preferences;

    /// <summary>Log lines of the engine console, as "Type: message".</summary>
    public List<string> CaptureLog()
    {
        var lines = new List<string>();
        Context.Log.MessageLogged += (m, _, t) => lines.Add($"{t}: {m}");
        return lines;
    }

    /// <summary>
    /// A scene stepped on the test's own thread makes it the kit's main thread, and test threads are pool
    /// threads: left marked, a later test's pool work on this thread would run as if on a main thread.
    /// </summary>
    public void Dispose()
    {
        scope.Dispose();
        MainThreadDispatcherScript.IsMainThread = false;
    }
}
