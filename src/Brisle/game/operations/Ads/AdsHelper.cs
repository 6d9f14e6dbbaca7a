using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Platform.Tween;
using Brisle.Utilities;

namespace Brisle.Ads;

/// <summary>
/// The advertising controller, on the object tagged "MainAdsHelper". Its relay turns the menu's
/// "NewGameClicked" and "ReplayGameClicked" into "StartNewGame" and "StartReplayGame" at once, so that no
/// advertising state can keep a game from starting; an interstitial, when the SDK was ready for one at the
/// click, is looked for 1.5 seconds later, over the fresh deal.
/// </summary>
public sealed class AdsHelper : Component
{
    public const string SceneTag = "MainAdsHelper";
    public const float InterstitialCheckDelay = 1.5f;

    private readonly BusSubscriptions _bus = new();

    /// <summary>The interstitial slot of this build (configuration).</summary>
    public string InterstitialSlotId { get; set; } = "interstitial";

    /// <summary>The line-item id of the last interstitial impression; none until the first.</summary>
    public string? InterstitialLineItemId { get; set; }

    private AdsSdk Sdk => AdsSdk.For(Scene.Host);

    // Registered at creation, before any game can be started, and kept for the scene's life.
    protected override void OnCreated()
    {
        _bus.Add(TessarineMessengerEvents.NewGameClicked, ShouldShowInterstitialAdForNewGame);
        _bus.Add(TessarineMessengerEvents.ReplayGameClicked, ShouldShowInterstitialAdForReplayGame);
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    public void ShouldShowInterstitialAdForNewGame() => ShouldShowInterstitialAd(InterstitialCompletedType.New);

    public void ShouldShowInterstitialAdForReplayGame() => ShouldShowInterstitialAd(InterstitialCompletedType.Replay);

    public void ShouldShowInterstitialAd(InterstitialCompletedType interstitialCompletedType)
    {
        // The state at the click decides: an SDK that becomes ready later brings no check for this click.
        bool initialized = Sdk.IsInitialized;
        InterstitialProcessDidComplete(interstitialCompletedType);
        if (!initialized) return;
        // Real time, never cancelled: each click gets its own check.
        Tweens.DelayedCall(Scene, InterstitialCheckDelay, ShowInterstitialIfReady, realTime: true);
    }

    public void InterstitialProcessDidComplete(InterstitialCompletedType interstitialCompletedType)
    {
        switch (interstitialCompletedType)
        {
            case InterstitialCompletedType.New:
                TessarineMessenger.Broadcast(TessarineMessengerEvents.StartNewGame);
                break;
            case InterstitialCompletedType.Replay:
                TessarineMessenger.Broadcast(TessarineMessengerEvents.StartReplayGame);
                break;
        }
    }

    private void ShowInterstitialIfReady()
    {
        AdsSdk sdk = Sdk;
        if (!sdk.IsInterstitialReady(InterstitialSlotId)) return;
        sdk.ShowInterstitial(InterstitialSlotId);
    }
}
