namespace Brisle.Platform.Android;

/// <summary>The engine's network reachability reading.</summary>
public enum ReachabilityState
{
    NotReachable = 0,
    /// <summary>Through the carrier's data network.</summary>
    CarrierData = 1,
    /// <summary>Through a local area network (wifi or cable).</summary>
    LocalNetwork = 2,
}
