namespace Brisle.Platform.Sdk;

/// <summary>How one scripted banner or interstitial load ends: filled, or failed with an error code.</summary>
public readonly record struct AdLoadOutcome(bool Fills, int ErrorCode)
{
    public static readonly AdLoadOutcome Fill = new(true, 0);
    public static AdLoadOutcome Fail(int errorCode) => new(false, errorCode);
}
