using Brisle.Platform.Engine;

namespace Brisle.Platform.Sdk;

/// <summary>
/// What a stand-in service keeps of its calls: every call in order, in memory for tests and one line a call
/// in its file in the data folder (nothing leaves the machine); and how it hands its callbacks to the game:
/// on the main thread, at the start of a later frame.
/// </summary>
public sealed class SdkCallLog
{
    private readonly object gate = new();
    private readonly List<SdkCall> calls = new();
    private readonly HostContext host;
    private readonly LineFile file;

    public SdkCallLog(HostContext host, string fileName)
    {
        this.host = host;
        file = new LineFile(Path.Combine(host.DataPath, fileName));
    }

    public string FilePath => file.Path;

    public IReadOnlyList<SdkCall> Calls
    {
        get { lock (gate) return calls.ToArray(); }
    }

    public SdkCall Record(string name, IEnumerable<KeyValuePair<string, string>> arguments)
    {
        var call = new SdkCall(name, arguments.ToArray());
        lock (gate)
        {
            calls.Add(call);
            file.Append(call.ToLine());
        }
        return call;
    }

    public SdkCall Record(string name, params (string Key, string Value)[] arguments) =>
        Record(name, arguments.Select(a => KeyValuePair.Create(a.Key, a.Value)));

    /// <summary>Runs <paramref name="callback"/> on the running scene's main thread at the start of a later frame.</summary>
    public void Later(Action callback)
    {
        Scene scene = host.TryGet<Scene>() ?? throw new InvalidOperationException("No scene is running on this device to take the callback.");
        scene.Post(callback);
    }
}
