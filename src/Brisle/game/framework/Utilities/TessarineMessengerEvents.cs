/*
 * Supplies the constants that publishers and subscribers hand to TessarineMessenger, which
 * compares them ordinally. A constant fixes only the name: the argument types are set by the
 * listeners, and a broadcast with different ones throws. Some messages form chains, as when
 * AdsHelper hears NewGameClicked and answers with StartNewGame.
 */
namespace Brisle.Utilities;

/// <summary>The bus's message names. Each value equals its field name; the values tie the subsystems together.</summary>
public class TessarineMessengerEvents
{
    public const string SettingUpdated = "SettingUpdated";
    /// <summary>
    /// Sent without arguments. AdsHelper relays it as StartNewGame within the same call, so the
    /// game start runs before this broadcast returns.
    /// </summary>
    public const string NewGameClicked = "NewGameClicked";
    public const string ReplayGameClicked = "ReplayGameClicked";
    public const string ScoreUpdated = "ScoreUpdated";
    public const string LevelChanged = "LevelChanged";
    public const string OrientationChanged = "OrientationChanged";
    public const string MainCanvasVisibilityChanged = "MainCanvasVisibilityChanged";
    public const string CardDistributeAnimationDidStart = "CardDistributeAnimationDidStart";
    public const string CardDistributeAnimationDidFinish = "CardDistributeAnimationDidFinish";
    public const string CardWinAnimationDidStart = "CardWinAnimationDidStart";
    public const string CardWinAnimationDidFinish = "CardWinAnimationDidFinish";
    public const string CardTargetAnimationDidStart = "CardTargetAnimationDidStart";
    public const string CardTargetAnimationDidFinish = "CardTargetAnimationDidFinish";
    public const string CardStockAnimationDidStart = "CardStockAnimationDidStart";
    public const string CardStockAnimationDidFinish = "CardStockAnimationDidFinish";
    public const string CardAutoCollectAnimationDidFinish = "CardAutoCollectAnimationDidFinish";
    public const string SettingsOpen = "SettingsOpen";
    public const string SettingsClose = "SettingsClose";
    public const string CameraPlacementUpdated = "CameraPlacementUpdated";
    /// <summary>
    /// Clears the hide flag in AdsHelper, which shows the banner at once only if the service is
    /// initialised and a banner id is set.
    /// </summary>
    public const string ShouldShowBannerAd = "ShouldShowBannerAd";
    /// <summary>
    /// AdsHelper remembers the hide even before initialisation and applies it again whenever a
    /// banner loads, until ShouldShowBannerAd arrives.
    /// </summary>
    public const string ShouldHideBannerAd = "ShouldHideBannerAd";
    public const string LoginCompleted = "LoginCompleted";
    public const string ExperimentsAvailable = "ExperimentsAvailable";
    public const string CCPAStatusChanged = "CCPAStatusChanged";
    public const string FeedbackSent = "FeedbackSent";
    public const string FeedbackFailed = "FeedbackFailed";
    public const string GDPRPinSuccess = "GDPRPinSuccess";
    public const string GDPRPinFail = "GDPRPinFail";
    public const string GDPRStatusCompleted = "GDPRStatusCompleted";
    public const string StartNewGame = "StartNewGame";
    /// <summary>
    /// The replay counterpart of StartNewGame: AdsHelper broadcasts it before it schedules the
    /// interstitial check, so listeners have run by then.
    /// </summary>
    public const string StartReplayGame = "StartReplayGame";
    public const string TosPPAccepted = "TosPPAccepted";
    public const string TosPpOptionalRequired = "TosPpOptionalRequired";
    public const string TosPpOptionalTosClicked = "TosPpOptionalTosClicked";
    public const string TosPpOptionalPpClicked = "TosPpOptionalPpClicked";
    /// <summary>
    /// Carries a TessarineStopwatch.StopwatchBlocker. The stopwatch keeps blockers in a set, so two
    /// adds of the same blocker are undone by one StopwatchRemoveBlocker.
    /// </summary>
    public const string StopwatchAddBlocker = "StopwatchAddBlocker";
    public const string StopwatchRemoveBlocker = "StopwatchRemoveBlocker";
    /// <summary>
    /// AdsHelper sends it when the service reports the interstitial as shown, after recording the
    /// show time.
    /// </summary>
    public const string InterstitialShown = "InterstitialShown";
    public const string PresentingHint = "PresentingHint";
    public const string PresentingHintEnded = "PresentingHintEnded";
    public const string AutoPlayStarted = "AutoPlayStarted";
    public const string AutoPlayEnded = "AutoPlayEnded";
}
