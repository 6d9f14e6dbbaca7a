namespace Brisle.Ads;

/// <summary>Which game start follows the interstitial step.</summary>
public enum InterstitialCompletedType
{
    None = 0,
    Replay = 1,
    New = 2,
}
