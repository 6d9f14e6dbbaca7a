namespace Brisle.Platform.Sdk;

/// <summary>How the first attribution service is started.</summary>
public sealed class AttributionConfig
{
    public AttributionConfig(string appToken, AttributionEnvironment environment)
    {
        AppToken = appToken;
        Environment = environment;
    }

    public string AppToken { get; }
    public AttributionEnvironment Environment { get; }
    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;
    public bool SendInBackground { get; set; }
    public bool EventBufferingEnabled { get; set; }
    public bool LaunchDeferredDeepLink { get; set; } = true;
    /// <summary>Called on the main thread whenever the install's attribution changes.</summary>
    public Action<AttributionRecord>? AttributionChanged { get; set; }
}
