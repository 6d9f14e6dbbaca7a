using Brisle.Platform.Engine;

namespace Brisle.Platform.Sdk;

/// <summary>
/// The first install-attribution service of the simulated device. It sends nothing anywhere: every call is
/// recorded in order and written, one line a call, to <see cref="CallFileName"/> in the data folder. Its
/// callbacks come on the main thread on a later frame, and only when a test (or a developer) supplies what
/// they carry; on Android the tracking-authorization request is never answered unless a test answers it.
/// </summary>
public sealed class AttributionSdk
{
    public const string CallFileName = "attribution-calls";

    private readonly object gate = new();
    private readonly SdkCallLog log;
    private readonly HostContext host;
    private readonly List<Action<int>> pendingAuthorizations = new();
    private readonly List<AttributionEvent> events = new();
    private AttributionConfig? config;
    private int forgetRequests;

    public AttributionSdk(HostContext host)
    {
        this.host = host;
        log = new SdkCallLog(host, CallFileName);
    }

    /// <summary>The device's first attribution service, made on first use.</summary>
    public static AttributionSdk For(HostContext host) => host.GetOrAdd(static h => new AttributionSdk(h));

    public string CallFilePath => log.FilePath;
    /// <summary>Every call received, oldest first.</summary>
    public IReadOnlyList<SdkCall> Calls => log.Calls;
    /// <summary>The configuration of the last start, or null before one.</summary>
    public AttributionConfig? Configuration { get { lock (gate) return config; } }
    public bool IsStarted => Configuration != null;
    /// <summary>The events tracked, oldest first.</summary>
    public IReadOnlyList<AttributionEvent> Events { get { lock (gate) return events.ToArray(); } }
    public int ForgetRequests { get { lock (gate) return forgetRequests; } }
    /// <summary>Authorization requests still waiting for their answer.</summary>
    public int PendingAuthorizations { get { lock (gate) return pendingAuthorizations.Count; } }

    /// <summary>
    /// What the first mobile platform answers an authorization request with, a frame later (0 not determined,
    /// 1 restricted, 2 denied, 3 authorized). Android never answers.
    /// </summary>
    public int AuthorizationAnswer { get; set; }

    public void Start(AttributionConfig configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (gate) config = configuration;
        log.Record("start",
            ("appToken", configuration.AppToken),
            ("environment", configuration.Environment.ToString()),
            ("logLevel", configuration.LogLevel.ToString()),
            ("sendInBackground", Flag(configuration.SendInBackground)),
            ("eventBuffering", Flag(configuration.EventBufferingEnabled)),
            ("launchDeferredDeepLink", Flag(configuration.LaunchDeferredDeepLink)),
            ("attributionCallback", Flag(configuration.AttributionChanged != null)));
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        // A copy, so parameters the caller adds later are not taken as sent.
        var sent = new AttributionEvent(attributionEvent.EventToken);
        foreach (KeyValuePair<string, string> p in attributionEvent.CallbackParameters) sent.AddCallbackParameter(p.Key, p.Value);
        lock (gate) events.Add(sent);
        log.Record("trackEvent", sent.CallbackParameters.Prepend(KeyValuePair.Create("token", sent.EventToken)));
    }

    public void ForgetDevice()
    {
        lock (gate) forgetRequests++;
        log.Record("forgetDevice");
    }

    public void RequestTrackingAuthorization(Action<int> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        log.Record("requestTrackingAuthorization");
        if (AppFacts.Of(host).IsAndroid)
        {
            lock (gate) pendingAuthorizations.Add(completion);
            return;
        }
        int answer = AuthorizationAnswer;
        log.Later(() => completion(answer));
    }

    /// <summary>Answers every waiting authorization request with <paramref name="status"/>, on a later frame.</summary>
    public void AnswerTrackingAuthorization(int status)
    {
        Action<int>[] waiting;
        lock (gate)
        {
            waiting = pendingAuthorizations.ToArray();
            pendingAuthorizations.Clear();
        }
        foreach (Action<int> completion in waiting) log.Later(() => completion(status));
    }

    /// <summary>Reports a new attribution of the install to the started configuration's callback, on a later frame.</summary>
    public void ChangeAttribution(AttributionRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        Action<AttributionRecord>? callback = Configuration?.AttributionChanged;
        if (callback == null) return;
        log.Later(() => callback(record));
    }

    private static string Flag(bool value) => value ? "true" : "false";
}
