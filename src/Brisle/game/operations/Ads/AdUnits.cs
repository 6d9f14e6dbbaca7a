/*
 * Picks the advertising slot id for the running device from the platform, the Android market and
 * the form factor. Banners are chosen by tablet or by screen width, interstitials by tablet and
 * orientation through ByForm. Nothing is cached here, so each call reflects the device at that
 * moment. AdsHelper keeps the ids it gets when the service initialises, so a later rotation does
 * not change the interstitial slot it requests.
 */
using Brisle.Build;

namespace Brisle.Ads;

/// <summary>
/// The advertising slots by store and form factor. The ids are dummies of this build, like its other
/// settings: a build for a real network replaces them.
/// </summary>
public static class AdUnits
{
    public const string IOSBannerPhone = "dummy-ios-banner-phone";
    public const string IOSBannerTablet = "dummy-ios-banner-tablet";
    public const string IOSInterstitialPhonePortrait = "dummy-ios-interstitial-phone-portrait";
    public const string IOSInterstitialPhoneLandscape = "dummy-ios-interstitial-phone-landscape";
    public const string IOSInterstitialTabletPortrait = "dummy-ios-interstitial-tablet-portrait";
    public const string IOSInterstitialTabletLandscape = "dummy-ios-interstitial-tablet-landscape";

    /// <summary>
    /// Android banners are split by width, not by phone and tablet as on iOS.
    /// </summary>
    public const string GoogleBannerNarrow = "dummy-google-banner-narrow";
    public const string GoogleBannerWide = "dummy-google-banner-wide";
    public const string GoogleInterstitialPhonePortrait = "dummy-google-interstitial-phone-portrait";
    public const string GoogleInterstitialPhoneLandscape = "dummy-google-interstitial-phone-landscape";
    public const string GoogleInterstitialTabletPortrait = "dummy-google-interstitial-tablet-portrait";
    public const string GoogleInterstitialTabletLandscape = "dummy-google-interstitial-tablet-landscape";

    public const string AmazonBannerNarrow = "dummy-amazon-banner-narrow";
    public const string AmazonBannerWide = "dummy-amazon-banner-wide";
    public const string AmazonInterstitialPhonePortrait = "dummy-amazon-interstitial-phone-portrait";
    public const string AmazonInterstitialPhoneLandscape = "dummy-amazon-interstitial-phone-landscape";
    public const string AmazonInterstitialTabletPortrait = "dummy-amazon-interstitial-tablet-portrait";
    public const string AmazonInterstitialTabletLandscape = "dummy-amazon-interstitial-tablet-landscape";

    /// <summary>
    /// The threshold counts only on Android; AdsHelper passes 728 device-independent pixels. An
    /// Amazon build whose screen exceeds it gets AmazonBannerWide, and one that does not gets
    /// AmazonBannerNarrow.
    /// </summary>
    public static string GetBannerAdUnit(float androidXDpiThreshold)
    {
        // Every platform other than Android ends here, so the iOS ids also serve as the fallback.
        if (!DeviceMeasurements.IsAndroid()) return DeviceMeasurements.IsTablet() ? IOSBannerTablet : IOSBannerPhone;
        bool wide = DeviceMeasurements.IsAndroidScreenDpiExceeds(androidXDpiThreshold);
        if (BuildInfo.isAmazonMarket()) return wide ? AmazonBannerWide : AmazonBannerNarrow;
        return wide ? GoogleBannerWide : GoogleBannerNarrow;
    }

    /// <summary>
    /// Asks for the platform first, so the market matters only on Android. A Google build on a
    /// phone held upright ends at GoogleInterstitialPhonePortrait.
    /// </summary>
    public static string GetInterstitialAdUnit()
    {
        if (!DeviceMeasurements.IsAndroid()) return ReturnIOSInterstitialAdUnit();
        return BuildInfo.isAmazonMarket() ? ReturnAmazonInterstitialAdUnit() : ReturnGoogleInterstitialAdUnit();
    }

    /// <summary>
    /// Does not check platform or market itself; GetInterstitialAdUnit makes that choice.
    /// </summary>
    public static string ReturnGoogleInterstitialAdUnit() => ByForm(GoogleInterstitialPhonePortrait, GoogleInterstitialPhoneLandscape,
        GoogleInterstitialTabletPortrait, GoogleInterstitialTabletLandscape);

    public static string ReturnAmazonInterstitialAdUnit() => ByForm(AmazonInterstitialPhonePortrait, AmazonInterstitialPhoneLandscape,
        AmazonInterstitialTabletPortrait, AmazonInterstitialTabletLandscape);

    public static string ReturnIOSInterstitialAdUnit() => ByForm(IOSInterstitialPhonePortrait, IOSInterstitialPhoneLandscape,
        IOSInterstitialTabletPortrait, IOSInterstitialTabletLandscape);

    /// <summary>
    /// All four parameters are strings, so swapped arguments would compile and silently pick the
    /// wrong slot: keep phone before tablet and portrait before landscape. A tablet in landscape
    /// takes the fourth, a phone in landscape the second.
    /// </summary>
    private static string ByForm(string phonePortrait, string phoneLandscape, string tabletPortrait, string tabletLandscape) =>
        DeviceMeasurements.IsTablet()
            ? DeviceMeasurements.IsLandscape() ? tabletLandscape : tabletPortrait
            : DeviceMeasurements.IsLandscape() ? phoneLandscape : phonePortrait;
}
