namespace Brisle.Platform.Sdk;

/// <summary>One event for the first attribution service: its token and callback parameters in the order added.</summary>
public sealed class AttributionEvent
{
    private readonly List<KeyValuePair<string, string>> callbackParameters = new();

    public AttributionEvent(string eventToken) => EventToken = eventToken;

    public string EventToken { get; }
    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => callbackParameters;

    public void AddCallbackParameter(string key, string value) => callbackParameters.Add(KeyValuePair.Create(key, value));
}
