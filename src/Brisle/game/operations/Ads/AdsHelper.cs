using System.Collections;
using System.Globalization;
using Brisle.Build;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Platform.Tween;
using Brisle.Utilities;
using Brisle.Utilities.Logging;

namespace Brisle.Ads;

/// <summary>
/// The advertising controller, on the object tagged "MainAdsHelper". Unless the stored CCPA status is opted
/// out it starts the advertising service before its first frame; once that is initialised it requests the top
/// banner, shows and hides it on the screens' messages and keeps one interstitial loaded, asking again after
/// each show and, after failures, with a growing delay. Its relay turns the menu's "NewGameClicked" and
/// "ReplayGameClicked" into "StartNewGame" and "StartReplayGame" at once, so that no advertising state can keep
/// a game from starting; an interstitial, when the service was ready for one at the click, is looked for 1.5
/// seconds later, over the fresh deal.
/// </summary>
public sealed class AdsHelper : Component
{
    public const string SceneTag = "MainAdsHelper";
    public const float InterstitialCheckDelay = 1.5f;
    /// <summary>Device-independent pixels.</summary>
    public const float AdsBannerWidthThresholdForAndroidTablets = 728f;
    public const string MediationCountLine = "AmazonSupport, mediation network count: ";
    /// <summary>Seconds of game time from initialisation, or from a dismiss, to the next interstitial request.</summary>
    public const float InterstitialRequestDelay = 3f;
    public const float RequestLatencySeconds = 5f;
    public const float MaxLatencySeconds = 300f;
    public const float AmazonRequestLatencySeconds = 2f;
    public const float AmazonMaxLatencySeconds = 120f;
    public const int BannerSizeCodeNarrow = 2;
    public const int BannerSizeCodeWide = 5;
    /// <summary>Banner height in dp for a size code outside the table.</summary>
    public const float DefaultBannerHeight = 50f;

    private readonly BusSubscriptions _bus = new();

    private string? _bannerAdUnit;
    private string? _interstitialAdUnit;
    private string? _bannerLineItemId;
    private string? _interstitialLineItemId;
    private DateTime _interstitialShownDateTime;
    // Click and dismiss times are measured on the monotonic real-time clock: the local wall clock may jump.
    private double _interstitialShownRealSeconds = double.NaN;
    private bool _applicationRunning = true;
    private bool _shouldHideBanner;
    private float _requestLatencyInSeconds;
    private float _maxLatencyInSeconds;
    private int _interstitialConsecutiveFailedCount;
    private AdsSdk? _sdk;
    private bool _startSubscribed, _bannerSubscribed, _interstitialSubscribed, _initializedHandled;

    public static AdsHelper? MainAdsHelper => TaggedComponent<AdsHelper>.Find(SceneTag);

    private AdsSdk Sdk => _sdk ??= AdsSdk.For(Scene.Host);

    /// <summary>The SDKs may start: the player has not opted out under the CCPA (the status stored by an earlier answer).</summary>
    public bool isCcpaAllowed => (KelManager.MainManager?.CcpaHelper ?? new CCPAHelper(Scene.Host)).AllowsSdkInit();

    public bool ApplicationRunning => _applicationRunning;
    public bool ShouldHideBanner => _shouldHideBanner;
    public int InterstitialConsecutiveFailedCount => _interstitialConsecutiveFailedCount;
    public string? BannerLineItemId => _bannerLineItemId;
    public string? InterstitialLineItemId => _interstitialLineItemId;
    public DateTime InterstitialShownDateTime => _interstitialShownDateTime;

    public string? BannerAdUnit() => _bannerAdUnit;
    public string? InterstitialAdUnit() => _interstitialAdUnit;

    // Registered at creation, before any game can be started, and kept for the scene's life.
    protected override void OnCreated()
    {
        bool amazon = BuildInfo.isAmazonMarket();
        _requestLatencyInSeconds = amazon ? AmazonRequestLatencySeconds : RequestLatencySeconds;
        _maxLatencyInSeconds = amazon ? AmazonMaxLatencySeconds : MaxLatencySeconds;

        _bus.Add(TessarineMessengerEvents.LoginCompleted, OnLoginCompleted);
        _bus.Add(TessarineMessengerEvents.NewGameClicked, ShouldShowInterstitialAdForNewGame);
        _bus.Add(TessarineMessengerEvents.ReplayGameClicked, ShouldShowInterstitialAdForReplayGame);
        // From creation on, so that a hide asked for before initialisation (the mandatory terms popup) is kept.
        _bus.Add(TessarineMessengerEvents.ShouldShowBannerAd, ShouldShowBannerAd);
        _bus.Add(TessarineMessengerEvents.ShouldHideBannerAd, ShouldHideBannerAd);

        AdsPlaceholders.For(Scene);
        AdsSdk sdk = Sdk;
        sdk.InterstitialLoaded += OnInterstitialLoadedEvent;
        sdk.InterstitialFailed += OnInterstitialFailedEvent;
        sdk.InterstitialDismissed += OnInterstitialDismissedEvent;
        sdk.InterstitialExpired += OnInterstitialExpiredEvent;
        sdk.InterstitialShown += OnInterstitialShownEvent;
        sdk.InterstitialClicked += OnInterstitialClickedEvent;
        _interstitialSubscribed = true;
    }

    protected override void OnStart()
    {
        if (!isCcpaAllowed) return;
        AdsSdk sdk = Sdk;
        sdk.Configuration.DefaultAdUnitId = AdUnits.GetBannerAdUnit(AdsBannerWidthThresholdForAndroidTablets);
        Scene.Host.Log.Log(MediationCountLine + sdk.Configuration.MediatedNetworks.Count);
        sdk.Initialize();
        sdk.SdkInitialized += OnSdkInitializedEvent;
        sdk.ImpressionTracked += OnImpressionTrackedEvent;
        _startSubscribed = true;
    }

    protected override void OnDestroyed()
    {
        _bus.RemoveAll();
        // The service belongs to the device and outlives the scene.
        AdsSdk sdk = Sdk;
        if (_interstitialSubscribed)
        {
            sdk.InterstitialLoaded -= OnInterstitialLoadedEvent;
            sdk.InterstitialFailed -= OnInterstitialFailedEvent;
            sdk.InterstitialDismissed -= OnInterstitialDismissedEvent;
            sdk.InterstitialExpired -= OnInterstitialExpiredEvent;
            sdk.InterstitialShown -= OnInterstitialShownEvent;
            sdk.InterstitialClicked -= OnInterstitialClickedEvent;
        }
        if (_startSubscribed)
        {
            sdk.SdkInitialized -= OnSdkInitializedEvent;
            sdk.ImpressionTracked -= OnImpressionTrackedEvent;
        }
        if (_bannerSubscribed) UnsubscribeBanner(sdk);
    }

    protected override void OnApplicationPause(bool paused) => _applicationRunning = !paused;

    public void OnLoginCompleted() { }

    // ---- Banner ----

    /// <summary>The banner's height in dp for the size this device gets; answers whether or not the service started.</summary>
    public float GetBannerHeight() => BannerHeight(BannerAdSize());

    public static float BannerHeight(int sizeCode) => sizeCode switch
    {
        1 => 250, 2 => 50, 3 => 280, 4 => 60, 5 => 90, 6 => 90, 7 => 250, 8 => 50, 9 => 90, 10 => 250, 11 => 280,
        _ => DefaultBannerHeight,
    };

    public int BannerAdSize()
    {
        if (!DeviceMeasurements.IsAndroid()) return DeviceMeasurements.IsTablet() ? BannerSizeCodeWide : BannerSizeCodeNarrow;
        if (DeviceUtils.HasCellPhoneFeature()) return BannerSizeCodeNarrow;
        return DeviceMeasurements.IsAndroidScreenDpiExceeds(AdsBannerWidthThresholdForAndroidTablets) ? BannerSizeCodeWide : BannerSizeCodeNarrow;
    }

    /// <summary>Not called by the game: the wide banner test of either platform.</summary>
    public bool IsLeaderboard(float androidXDpiThreshold) =>
        DeviceMeasurements.IsAndroid() ? DeviceMeasurements.IsAndroidScreenDpiExceeds(androidXDpiThreshold) : DeviceMeasurements.IsTablet();

    public void ShouldShowBannerAd()
    {
        _shouldHideBanner = false;
        if (Sdk.IsInitialized && _bannerAdUnit != null) Sdk.ShowBanner(_bannerAdUnit);
    }

    public void ShouldHideBannerAd()
    {
        _shouldHideBanner = true;
        if (Sdk.IsInitialized && _bannerAdUnit != null) Sdk.HideBanner(_bannerAdUnit);
    }

    // ---- Service events ----

    public void OnSdkInitializedEvent(string adUnitId)
    {
        if (_initializedHandled) return;
        _initializedHandled = true;
        AdsSdk sdk = Sdk;
        _bannerAdUnit = AdUnits.GetBannerAdUnit(AdsBannerWidthThresholdForAndroidTablets);
        _interstitialAdUnit = AdUnits.GetInterstitialAdUnit();
        sdk.LoadBannerPlugins([_bannerAdUnit]);
        sdk.LoadInterstitialPlugins([_interstitialAdUnit]);
        sdk.BannerLoaded += OnAdLoadedEvent;
        sdk.BannerFailed += OnAdFailedEvent;
        sdk.BannerClicked += OnAdClickedEvent;
        sdk.BannerExpanded += OnAdExpandedEvent;
        sdk.BannerCollapsed += OnAdCollapsedEvent;
        _bannerSubscribed = true;
        WTrackEvents.SendBannerRequested(_bannerAdUnit);
        sdk.RequestBanner(_bannerAdUnit, AdsSdk.TopCenter, BannerAdSize(), string.Empty);
        // A hide asked for before initialisation still holds.
        if (_shouldHideBanner) sdk.HideBanner(_bannerAdUnit);
        StartRoutine(RequestInterstitialWithLatency(InterstitialRequestDelay));
    }

    public void OnImpressionTrackedEvent(string adUnitId, AdImpression? impressionData)
    {
        if (impressionData == null) return;
        WTrackEvents.SendImpressionDataEvent(impressionData);
        if (adUnitId == _bannerAdUnit)
        {
            _bannerLineItemId = impressionData.AdGroupId;
            WTrackEvents.SendBannerImpressionDataEvent(impressionData);
            WTrackEvents.SendBannerImpressionData2Event(impressionData);
        }
        else if (adUnitId == _interstitialAdUnit)
        {
            _interstitialLineItemId = impressionData.AdGroupId;
            WTrackEvents.SendInterstitialImpressionDataEvent(impressionData);
            WTrackEvents.SendInterstitialImpressionData2Event(impressionData);
        }
    }

    public void OnAdLoadedEvent(string adUnitId, float height)
    {
        if (_bannerAdUnit == null) return;
        Sdk.StartBannerAutoRefresh(_bannerAdUnit);
        if (_shouldHideBanner) Sdk.HideBanner(_bannerAdUnit);
        WTrackEvents.SendBannerDidView(_bannerLineItemId);
    }

    public void OnAdFailedEvent(string adUnitId, int errorCode) => WTrackEvents.SendBannerRequestFailed(adUnitId, ErrorText(errorCode));

    public void OnAdClickedEvent(string adUnitId) => WTrackEvents.SendBannerDidClick(_bannerLineItemId);

    public void OnAdExpandedEvent(string adUnitId) { }
    public void OnAdCollapsedEvent(string adUnitId) { }

    // ---- Interstitial cycle ----

    /// <summary>Waits <paramref name="latency"/> seconds of game time (0: the back-off of the failures so far), then requests.</summary>
    public IEnumerator RequestInterstitialWithLatency(float latency)
    {
        float wait = latency == 0f ? BackOffSeconds() : latency;
        yield return Wait.Seconds(wait);
        RequestInterstitial();
    }

    /// <summary>The delay of a request after the failures so far: min(maximum, base × failures).</summary>
    public float BackOffSeconds() => Math.Min(_maxLatencyInSeconds, _requestLatencyInSeconds * _interstitialConsecutiveFailedCount);

    public void RequestInterstitial()
    {
        if (!Sdk.IsInitialized || _interstitialAdUnit == null) return;
        Sdk.RequestInterstitial(_interstitialAdUnit, string.Empty);
        WTrackEvents.SendInterstitialDidRequested(_interstitialAdUnit);
    }

    public void OnInterstitialLoadedEvent(string adUnitId)
    {
        _interstitialConsecutiveFailedCount = 0;
        WTrackEvents.SendInterstitialDidLoad(_interstitialLineItemId);
    }

    public void OnInterstitialFailedEvent(string adUnitId, int errorCode)
    {
        _interstitialConsecutiveFailedCount++;
        WTrackEvents.SendInterstitialRequestFailed(_interstitialAdUnit, ErrorText(errorCode));
        StartRoutine(RequestInterstitialWithLatency(0f));
    }

    public void OnInterstitialExpiredEvent(string adUnitId) => RequestInterstitial();

    public void OnInterstitialShownEvent(string adUnitId)
    {
        Logger.Info("OnInterstitialShownEvent");
        _interstitialShownDateTime = Scene.Host.Clock.UtcNow.ToLocalTime();
        _interstitialShownRealSeconds = Scene.Clock.RealSeconds;
        WTrackEvents.SendInterstitialDidAppear(_interstitialLineItemId);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.InterstitialShown);
    }

    public void OnInterstitialClickedEvent(string adUnitId)
    {
        Logger.Info("OnInterstitialClickedEvent");
        WTrackEvents.SendInterstitialDidClick(_interstitialLineItemId, MillisecondsSinceInterstitialShown());
    }

    public void OnInterstitialDismissedEvent(string adUnitId)
    {
        Logger.Info("OnInterstitialDismissedEvent");
        WTrackEvents.SendInterstitialDidDismiss(_interstitialLineItemId, MillisecondsSinceInterstitialShown());
        StartRoutine(RequestInterstitialWithLatency(InterstitialRequestDelay));
    }

    /// <summary>Milliseconds, with fraction, since the last interstitial was shown, on the monotonic clock; 0 before any.</summary>
    public double MillisecondsSinceInterstitialShown() =>
        double.IsNaN(_interstitialShownRealSeconds) ? 0 : Math.Max(0, Scene.Clock.RealSeconds - _interstitialShownRealSeconds) * 1000;

    // The service's error code as the counts carry it: decimal text in the device's number format.
    private static string ErrorText(int errorCode) => errorCode.ToString(CultureInfo.CurrentCulture);

    // ---- Relay ----

    public void ShouldShowInterstitialAdForNewGame() => ShouldShowInterstitialAd(InterstitialCompletedType.New);

    public void ShouldShowInterstitialAdForReplayGame() => ShouldShowInterstitialAd(InterstitialCompletedType.Replay);

    public void ShouldShowInterstitialAd(InterstitialCompletedType interstitialCompletedType)
    {
        // The state at the click decides: a service that becomes ready later brings no check for this click.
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
        if (_interstitialAdUnit == null || !sdk.IsInterstitialReady(_interstitialAdUnit)) return;
        WTrackEvents.SendInterstitialAppearAttempted(_interstitialLineItemId);
        sdk.ShowInterstitial(_interstitialAdUnit);
    }

    private void UnsubscribeBanner(AdsSdk sdk)
    {
        sdk.BannerLoaded -= OnAdLoadedEvent;
        sdk.BannerFailed -= OnAdFailedEvent;
        sdk.BannerClicked -= OnAdClickedEvent;
        sdk.BannerExpanded -= OnAdExpandedEvent;
        sdk.BannerCollapsed -= OnAdCollapsedEvent;
    }
}
