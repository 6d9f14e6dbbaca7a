using Brisle.Build;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Utilities;
using Welkor.Wdk.Services.Track;

namespace Brisle.Operations.Analytics;

/// <summary>
/// The first install-attribution service behind the game's milestones. Started once per process by the
/// tracking manager, behind the CCPA gate; until then no milestone reaches the service, while the stored game
/// count still rises so that a later start does not send milestones that are past.
/// </summary>
public sealed class AttributionHelper : Component
{
    public const string EventNameParameter = "event_name";
    public const string PlayerIdParameter = "WID";
    public const string GameIdParameter = "game_id";

    public bool _attributionStarted;

    public static AttributionHelper? MainHelper => TaggedComponent<AttributionHelper>.Find(OperationServices.MainOperationsTag);

    private static AttributionSdk Sdk => AttributionSdk.For(Host.Current);

    /// <summary>Only the first call does anything.</summary>
    public void StartAttribution()
    {
        if (_attributionStarted) return;
        _attributionStarted = true;
        StartAttributionManually();
        CheckForUpdate();
        AppOpen();
    }

    public void StartAttributionManually()
    {
        var config = new AttributionConfig(AppSettings.AttributionAppToken, AttributionEnvironment.Production)
        {
            LogLevel = AttributionLogLevel.Info,
            SendInBackground = false,
            EventBufferingEnabled = false,
            LaunchDeferredDeepLink = true,
            AttributionChanged = AttributionChangedDelegate,
        };
        Sdk.Start(config);
    }

    public void AppOpen() => TrackEvent(AnalyticsEvents.AppOpen, AnalyticsEvents.AppOpenToken, null);

    /// <summary>Records the running version when it differs from the one recorded at the last start.</summary>
    public void CheckForUpdate()
    {
        string recorded = AnalyticsPersistentStore.GetRecordedAppVersion();
        string current = BuildInfo.Version ?? string.Empty;
        if (recorded.Length == 0 || !string.Equals(recorded, current, StringComparison.Ordinal)) AnalyticsPersistentStore.RecordAppVersion(current);
    }

    /// <summary>Not called by the game.</summary>
    public void TrackAppInitialized() => AppOpen();

    /// <summary>Asks the service to forget this device: the start-up's answer to a CCPA opt-out.</summary>
    public static void GdprForgetMe() => Sdk.ForgetDevice();

    public void LoginCompleted() => TrackAttribution();

    /// <summary>Reports the stored attribution, when it names a tracker.</summary>
    public void TrackAttribution()
    {
        AttributionRecord attribution = AnalyticsPersistentStore.GetAttribution();
        if (string.IsNullOrEmpty(attribution.TrackerName)) return;
        WTrackEvents.SendUaAttribution(new Taxonomy(attribution.TrackerName, attribution.Network, attribution.Campaign, WTrackManager.Country,
            attribution.AdId));
    }

    public void AttributionChangedDelegate(AttributionRecord attribution)
    {
        if (attribution == null) return;
        AnalyticsPersistentStore.SaveAttribution(attribution);
        TrackAttribution();
    }

    /// <summary>Every deal; the second one of the install is a milestone.</summary>
    public void GameStarted()
    {
        AnalyticsPersistentStore.GameStarted();
        if (AnalyticsPersistentStore.GetGameStartCount() == 2) SecondGameStarted();
    }

    public void SecondGameStarted() => TrackEvent(AnalyticsEvents.SecondGameStart, AnalyticsEvents.SecondGameStartToken, null);

    public void GameEnd(bool success)
    {
        int count = AnalyticsPersistentStore.GetGameStartCount();
        if (count == 1) FirstGameEnded(success);
        else if (count == 2) SecondGameEnded(success);
    }

    public void FirstGameEnded(bool success) => TrackEvent(AnalyticsEvents.FirstGameEnd, AnalyticsEvents.FirstGameEndToken, Result(success));

    public void SecondGameEnded(bool success) => TrackEvent(AnalyticsEvents.SecondGameEnd, AnalyticsEvents.SecondGameEndToken, Result(success));

    public void FirstCardMove() => TrackEvent(AnalyticsEvents.FirstCardMove, AnalyticsEvents.FirstCardMoveToken, null);

    public void HintUsed() => TrackEvent(AnalyticsEvents.HintUsed, AnalyticsEvents.HintUsedToken, null);

    /// <summary>The caller's parameters in their order, then the milestone's name, the player id and the game id.</summary>
    public void TrackEvent(string eventName, string eventToken, IReadOnlyList<KeyValuePair<string, string>>? callbackParameters)
    {
        if (!_attributionStarted) return;
        var attributionEvent = new AttributionEvent(eventToken);
        if (callbackParameters != null)
            foreach (KeyValuePair<string, string> p in callbackParameters) attributionEvent.AddCallbackParameter(p.Key, p.Value);
        attributionEvent.AddCallbackParameter(EventNameParameter, eventName);
        attributionEvent.AddCallbackParameter(PlayerIdParameter, IdentityManager.MainManager?.PlayerId ?? AppSettings.NoPlayerId);
        attributionEvent.AddCallbackParameter(GameIdParameter, AppSettings.GetAppId());
        Sdk.TrackEvent(attributionEvent);
    }

    private static KeyValuePair<string, string>[] Result(bool success) =>
        new[] { KeyValuePair.Create(AnalyticsEvents.Result, success ? AnalyticsEvents.Success : AnalyticsEvents.Fail) };
}
