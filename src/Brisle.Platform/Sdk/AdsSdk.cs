using Brisle.Platform.Engine;

namespace Brisle.Platform.Sdk;

/// <summary>
/// The advertising service of the simulated device. Nothing reaches an ad network: an interstitial is
/// "ready" when a test (or the desktop) says so, and every show request is recorded in order.
/// </summary>
public sealed class AdsSdk
{
    private readonly HashSet<string> readyInterstitials = new(StringComparer.Ordinal);
    private readonly List<string> shownInterstitials = new();

    /// <summary>The device's advertising service, made on first use.</summary>
    public static AdsSdk For(HostContext host) => host.GetOrAdd(static _ => new AdsSdk());

    public bool IsInitialized { get; set; }

    /// <summary>Slot ids whose interstitial asked to be shown, in order.</summary>
    public IReadOnlyList<string> ShownInterstitials => shownInterstitials;

    public bool IsInterstitialReady(string slotId) => readyInterstitials.Contains(slotId);

    /// <summary>Makes the slot's interstitial ready (true) or not (false).</summary>
    public void SetInterstitialReady(string slotId, bool ready)
    {
        if (ready) readyInterstitials.Add(slotId);
        else readyInterstitials.Remove(slotId);
    }

    /// <summary>Shows the slot's interstitial; showing uses it up.</summary>
    public void ShowInterstitial(string slotId)
    {
        shownInterstitials.Add(slotId);
        readyInterstitials.Remove(slotId);
    }
}
