namespace Brisle.Platform.Sdk;

/// <summary>The manager's configuration: the slot the service starts with and the mediated networks.</summary>
public sealed class AdsConfiguration
{
    public string? DefaultAdUnitId { get; set; }
    public List<string> MediatedNetworks { get; } = new() { "Network A", "Network B", "Network C" };
}
