using System.Net;

namespace Brisle.Platform.Android;

/// <summary>One network interface as the phone's bridge reports it: its flags and its addresses.</summary>
public sealed record SimulatedNetworkInterface
{
    public required string Name { get; init; }
    public bool IsLoopback { get; init; }
    public bool IsPointToPoint { get; init; }
    public bool IsUp { get; init; } = true;
    /// <summary>A sub-interface of another.</summary>
    public bool IsVirtual { get; init; }
    public IReadOnlyList<IPAddress> Addresses { get; init; } = Array.Empty<IPAddress>();
}
