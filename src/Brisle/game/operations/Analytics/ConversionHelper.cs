/*
 * Passes game milestones to the conversion SDK by name and receives that SDK's conversion
 * callbacks, which end in its log. StartConversionTracking has to run first: while
 * _conversionTrackingStarted is false, TrackEvent drops the event and keeps nothing to send later.
 * Which game is being played is not counted here but read from AnalyticsPersistentStore, which
 * AttributionHelper.GameStarted updates.
 */
using System.Text.Json;
using Brisle.Build;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Utilities;

namespace Brisle.Operations.Analytics;

/// <summary>
/// The second install-attribution service behind the same milestones. It reads the game count the first
/// wrapper has just raised, so the board calls the first wrapper before this one.
/// </summary>
public sealed class ConversionHelper : Component, IConversionDataReceiver
{
    public bool _conversionTrackingStarted;

    public static ConversionHelper? MainHelper => TaggedComponent<ConversionHelper>.Find(OperationServices.MainOperationsTag);

    private static ConversionSdk Sdk => ConversionSdk.For(Host.Current);

    /// <summary>Only the first call does anything.</summary>
    public void StartConversionTracking()
    {
        if (_conversionTrackingStarted) return;
        // Set before AppOpen runs, because TrackEvent would otherwise drop the app-open event.
        _conversionTrackingStarted = true;
        StartConversionTrackingManually();
        AppOpen();
    }

    public void StartConversionTrackingManually()
    {
        Sdk.SetIsDebug(!BuildInfo.isProductionBuild());
        // Passing this component registers it as the receiver of the conversion callbacks, so it
        // is handed over before the SDK starts.
        Sdk.InitSdk(AppSettings.ConversionDevKey, null, this);
        Sdk.StartSdk();
    }

    public void AppOpen() => TrackEvent(AnalyticsEvents.AppOpen, null);

    public void GameStarted()
    {
        // The test is for exactly 2, so a count of 1 or 3 sends nothing. Called before the count
        // is raised, the second deal would still read 1 and the milestone would go out on the
        // third.
        if (AnalyticsPersistentStore.IsSecondGameStarted()) SecondGameStarted();
    }

    public void SecondGameStarted() => TrackEvent(AnalyticsEvents.SecondGameStart, null);

    public void GameEnd(bool success)
    {
        // The count rises at a deal, not at an end, so it is 1 throughout the first game and 2
        // throughout the second. At 0, or from 3 on, no end is reported.
        if (AnalyticsPersistentStore.IsFirstGameEnded()) FirstGameEnded(success);
        else if (AnalyticsPersistentStore.IsSecondGameEnded()) SecondGameEnded(success);
    }

    public void FirstGameEnded(bool success) => TrackEvent(AnalyticsEvents.FirstGameEnd, Result(success));

    public void SecondGameEnded(bool success) => TrackEvent(AnalyticsEvents.SecondGameEnd, Result(success));

    public void FirstCardMove() => TrackEvent(AnalyticsEvents.FirstCardMove, null);

    public void HintUsed() => TrackEvent(AnalyticsEvents.HintUsed, null);

    public void TrackEvent(string eventName, IReadOnlyDictionary<string, string>? eventValues)
    {
        if (!_conversionTrackingStarted) return;
        Sdk.SendEvent(eventName, eventValues);
    }

    public void ConversionDataReceived(string conversionData) => LogJson(nameof(ConversionDataReceived), conversionData);

    public void ConversionDataFailed(string error) => Sdk.Log(nameof(ConversionDataFailed), error ?? string.Empty);

    public void AppOpenAttributionReceived(string attributionData) => LogJson(nameof(AppOpenAttributionReceived), attributionData);

    public void AppOpenAttributionFailed(string error) => Sdk.Log(nameof(AppOpenAttributionFailed), error ?? string.Empty);

    // The data are parsed to see that they are whole; nothing uses them, and malformed text is only logged.
    private static void LogJson(string callback, string? json)
    {
        // Logged before parsing, so the raw text is in the log even when Parse throws.
        Sdk.Log(callback, json ?? string.Empty);
        try
        {
            using JsonDocument _ = JsonDocument.Parse(json ?? string.Empty);
        }
        catch (JsonException ex)
        {
            Sdk.Log(callback, "malformed conversion data: " + ex.Message);
        }
    }

    private static Dictionary<string, string> Result(bool success) =>
        new(StringComparer.Ordinal) { [AnalyticsEvents.Result] = success ? AnalyticsEvents.Success : AnalyticsEvents.Fail };
}
