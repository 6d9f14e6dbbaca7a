/*
 * Declares the contract between the analytics code and its observers: every event is paired with a
 * Raise method whose parameters supply the data for that event's argument object. A reporting
 * class calls the Raise method once it has done its own work, and an observer subscribes to the
 * event. All members are abstract, so a concrete class must provide both the event storage and the
 * raising. The argument types share HooksBaseEventArgs as their base and expose their data through
 * read-only properties, so handlers observe an operation and have no property through which to
 * answer it.
 */
using Welkor.Core.Util;

namespace Welkor.Metrics.Analytics;

/// <summary>One event per analytics operation, for code that observes them.</summary>
public abstract class AnalyticsHooksBase : IDisposable
{
    public abstract event EventHandler<AppStartedEventArgs>? AppStarted;

    public abstract event EventHandler<AppShutdownEventArgs>? AppShutdown;

    public abstract event EventHandler<AppPausedEventArgs>? AppPaused;

    public abstract event EventHandler<AppResumedEventArgs>? AppResumed;

    public abstract event EventHandler<UserAuthenticatedEventArgs>? UserAuthenticated;

    public abstract event EventHandler<SetGameLanguageEventArgs>? SetGameLanguage;

    public abstract event EventHandler<StartInteractiveEventArgs>? StartInteractive;

    public abstract event EventHandler<StopInteractiveEventArgs>? StopInteractive;

    public abstract event EventHandler<HeartBeatEventArgs>? HeartBeat;

    public abstract event EventHandler<TrackFrameTimeEventArgs>? TrackFrameTime;

    /// <summary>
    /// The arguments carry both a duration and a Discarded flag, so a handler that sums durations
    /// needs to look at the flag first.
    /// </summary>
    public abstract event EventHandler<RecordedEventArgs>? RecordedEvent;

    /// <summary>
    /// Its arguments derive from RecordedEventArgs, so one handler method that takes
    /// RecordedEventArgs can be attached to this event and to RecordedEvent.
    /// </summary>
    public abstract event EventHandler<DiscardedRecordedEventArgs>? DiscardedRecordedEvent;

    public abstract event EventHandler<CodeFlowEventArgs>? CodeFlow;

    /// <summary>
    /// Its arguments derive from CodeFlowEventArgs, so a handler method written for CodeFlow can be
    /// attached here too and will see the state Missing.
    /// </summary>
    public abstract event EventHandler<MissingCodeFlowEventArgs>? MissingCodeFlow;

    public abstract event EventHandler<SuccessfulPurchaseEventArgs>? SuccessfulPurchase;

    public abstract event EventHandler<RenewSessionEventArgs>? RenewSession;

    public abstract event EventHandler<CrashEventArgs>? Crash;

    public abstract event EventHandler<LevelUpEventArgs>? LevelUp;

    public abstract event EventHandler<FtueCompletedEventArgs>? FtueCompleted;

    public abstract event EventHandler<TutorialCompletedEventArgs>? TutorialCompleted;

    public abstract event EventHandler<UserRegisteredEventArgs>? UserRegistered;

    public abstract event EventHandler<CountEventArgs>? Count;

    public abstract event EventHandler<GameActionEventArgs>? GameAction;

    public abstract event EventHandler<LocalNotificationScheduledEventArgs>? LocalNotificationScheduled;

    public abstract event EventHandler<LocalNotificationCanceledEventArgs>? LocalNotificationCanceled;

    public abstract event EventHandler<LocalNotificationClickedEventArgs>? LocalNotificationClicked;

    public abstract event EventHandler<PushNotificationClickedEventArgs>? PushNotificationClicked;

    public abstract event EventHandler<GameEconomyActionEventArgs>? GameEconomyAction;

    public abstract void RaiseAppStarted();

    public abstract void RaiseAppShutdown();

    public abstract void RaiseAppPaused();

    public abstract void RaiseAppResumed();

    public abstract void RaiseUserAuthenticated(Snid snid);

    public abstract void RaiseSetGameLanguage(string? inGameLanguage);

    public abstract void RaiseStartInteractive(string? userData);

    public abstract void RaiseStopInteractive();

    public abstract void RaiseHeartBeat();

    public abstract void RaiseTrackFrameTime(GamePhase gamePhase, string? userData, double frameTimeInMs);

    public abstract void RaiseRecordedEvent(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData, TimeSpan duration, bool discarded);

    /// <summary>
    /// Takes no duration or discarded flag, because DiscardedRecordedEventArgs fixes them at zero
    /// and true.
    /// </summary>
    public abstract void RaiseDiscardedRecordedEvent(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData);

    /// <summary>
    /// AnalyticsTelemetry calls this when a flow ends, passing the phase and user data stored when
    /// the flow began, not the current ones.
    /// </summary>
    public abstract void RaiseCodeFlow(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData, CodeFlowState state, string? codeFlowInfo);

    public abstract void RaiseMissingCodeFlow(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData);

    /// <summary>
    /// Three of the parameters are plain doubles, so swapping a price with the game currency amount
    /// still compiles; named arguments make a call easier to check.
    /// </summary>
    public abstract void RaiseSuccessfulPurchase(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency, string? gameCurrency, double amountOfGameCurrencyPurchased, double priceInUSD);

    public abstract void RaiseRenewSession(bool isOffline);

    public abstract void RaiseCrash(string? crashInfo);

    public abstract void RaiseLevelUp(string? level);

    public abstract void RaiseFtueCompleted();

    public abstract void RaiseTutorialCompleted(string? tutorialName);

    public abstract void RaiseUserRegistered(Snid snid);

    /// <summary>
    /// Partner of the Count event, though the names differ.
    /// </summary>
    public abstract void RaiseCountPerformed(string? counter, int value, string[]? parameters);

    public abstract void RaiseGameAction(string? gameAction, int value, string[]? parameters);

    public abstract void RaiseLocalNotificationScheduled(string? templateName, string? notificationId, DateTime utcDeliveryTime);

    public abstract void RaiseLocalNotificationCanceled(string? templateName, string? notificationId);

    public abstract void RaiseLocalNotificationClicked(string? templateName, string? notificationId);

    public abstract void RaisePushNotificationClicked(string? sendKey);

    /// <summary>
    /// A null paidAmountIfMixedSpend can be told apart from a paid amount of zero.
    /// </summary>
    public abstract void RaiseGameEconomyAction(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount, double balanceAfter, double? paidAmountIfMixedSpend);

    public abstract void Dispose();
}
