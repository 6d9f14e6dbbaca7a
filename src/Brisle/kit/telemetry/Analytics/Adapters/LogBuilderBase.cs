using Welkor.Core.Platform;

namespace Welkor.Metrics.Analytics.Adapters;

/// <summary>The facts every analytics metric carries; filled by the analytics shared state.</summary>
public abstract class LogBuilderBase
{
    public string? Category { get; set; }
    public string? GamePhase { get; set; }
    public string? AppVersion { get; set; }
    public double MemoryUsageMB { get; set; }
    public string? SessionId { get; set; }
    public string? DeviceModel { get; set; }
    public ClientId? ClientId { get; set; }
    public double? DeviceMemoryMB { get; set; }
    public string? CarrierName { get; set; }
}
