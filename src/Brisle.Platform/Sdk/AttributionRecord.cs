namespace Brisle.Platform.Sdk;

/// <summary>Which campaign the install is attributed to, as the first attribution service reports it.</summary>
public sealed record AttributionRecord
{
    public string TrackerToken { get; init; } = "";
    public string TrackerName { get; init; } = "";
    public string Network { get; init; } = "";
    public string Campaign { get; init; } = "";
    public string AdGroup { get; init; } = "";
    public string Creative { get; init; } = "";
    public string ClickLabel { get; init; } = "";
    public string AdId { get; init; } = "";
}
