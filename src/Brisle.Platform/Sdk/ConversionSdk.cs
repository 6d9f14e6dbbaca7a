using Brisle.Platform.Engine;

namespace Brisle.Platform.Sdk;

/// <summary>
/// The second install-attribution service of the simulated device. It sends nothing anywhere: every call is
/// recorded in order and written, one line a call, to <see cref="CallFileName"/> in the data folder. The
/// receiver's callbacks come on the main thread on a later frame, when a test supplies their data.
/// </summary>
public sealed class ConversionSdk
{
    public const string CallFileName = "conversion-calls";
    /// <summary>How many trailing characters of the developer key the call file shows; the rest is masked.</summary>
    public const int ShownKeyCharacters = 4;

    private readonly object gate = new();
    private readonly SdkCallLog log;
    private readonly List<(string Name, IReadOnlyDictionary<string, string>? Values)> events = new();
    private IConversionDataReceiver? receiver;

    public ConversionSdk(HostContext host) => log = new SdkCallLog(host, CallFileName);

    /// <summary>The device's second attribution service, made on first use.</summary>
    public static ConversionSdk For(HostContext host) => host.GetOrAdd(static h => new ConversionSdk(h));

    public string CallFilePath => log.FilePath;
    /// <summary>Every call received, oldest first, as written to the file (the developer key masked; <see cref="DevKey"/> has it).</summary>
    public IReadOnlyList<SdkCall> Calls => log.Calls;
    public bool IsDebug { get; private set; }
    public string? DevKey { get; private set; }
    public string? AppId { get; private set; }
    public bool IsStarted { get; private set; }
    /// <summary>The events sent, oldest first, each with its values (null when none were given).</summary>
    public IReadOnlyList<(string Name, IReadOnlyDictionary<string, string>? Values)> Events { get { lock (gate) return events.ToArray(); } }

    public void SetIsDebug(bool debug)
    {
        IsDebug = debug;
        log.Record("setIsDebug", ("debug", debug ? "true" : "false"));
    }

    public void InitSdk(string devKey, string? appId, IConversionDataReceiver? conversionReceiver)
    {
        ArgumentNullException.ThrowIfNull(devKey);
        DevKey = devKey;
        AppId = appId;
        lock (gate) receiver = conversionReceiver;
        log.Record("initSdk", ("devKey", Masked(devKey)), ("appId", appId ?? ""), ("receiver", conversionReceiver != null ? "true" : "false"));
    }

    public void StartSdk()
    {
        IsStarted = true;
        log.Record("startSdk");
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        Dictionary<string, string>? copy = eventValues == null ? null : new Dictionary<string, string>(eventValues);
        lock (gate) events.Add((eventName, copy));
        var arguments = new List<KeyValuePair<string, string>> { KeyValuePair.Create("name", eventName) };
        if (copy != null) arguments.AddRange(copy);
        log.Record("sendEvent", arguments);
    }

    /// <summary>The service's own log, where the game writes what its callbacks received.</summary>
    public void Log(string method, string text) => log.Record("log", ("method", method), ("text", text));

    public void RaiseConversionDataReceived(string conversionData) => Deliver(r => r.ConversionDataReceived(conversionData));
    public void RaiseConversionDataFailed(string error) => Deliver(r => r.ConversionDataFailed(error));
    public void RaiseAppOpenAttributionReceived(string attributionData) => Deliver(r => r.AppOpenAttributionReceived(attributionData));
    public void RaiseAppOpenAttributionFailed(string error) => Deliver(r => r.AppOpenAttributionFailed(error));

    /// <summary>The key's last few characters behind asterisks: enough to tell keys apart, not to use one.</summary>
    public static string Masked(string key) =>
        key.Length <= ShownKeyCharacters ? new string('*', key.Length) : new string('*', key.Length - ShownKeyCharacters) + key[^ShownKeyCharacters..];

    /// <summary>A callback reaches the receiver given at initialisation, if any, on a later frame.</summary>
    private void Deliver(Action<IConversionDataReceiver> callback)
    {
        IConversionDataReceiver? target;
        lock (gate) target = receiver;
        if (target == null) return;
        log.Later(() => callback(target));
    }
}
