/*
 * Gives a test its own directory under the system temp path and collects what its AppLog reports,
 * both ready once the constructor returns.
 */
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Storage;

/// <summary>A fresh data folder for one test, removed afterwards, with the log messages it produced.</summary>
public sealed class TempDataFolder : IDisposable
{
    public TempDataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "brisle-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        Log.MessageLogged += (message, _, type) => { lock (Messages) Messages.Add((type, message)); };
    }

    public string Path { get; }
    public AppLog Log { get; } = new();
    public List<(LogType Type, string Message)> Messages { get; } = new();

    /// <summary>
    /// Evaluated lazily: each enumeration sees the messages logged up to then.
    /// </summary>
    public IEnumerable<string> Of(LogType type) => Messages.Where(m => m.Type == type).Select(m => m.Message);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        // An IOException, such as from a file still open, leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}
