/*
 * Defines the contract an analytics backend implements, with nearly all the work left abstract.
 * The bodies here hold no state: they fill in a missing argument and call a fuller overload by
 * virtual dispatch, so a subclass that implements the full form serves the short one too. A timed
 * event is reported either as a pair, where EndRecordedEvent takes the id handed out by
 * BeginRecordedEvent, or in one OnRecordedEvent call with a duration the caller already has.
 * Public Dispose funnels into the protected overload, where a subclass does its cleanup.
 */
using Welkor.Core.Util;
using Welkor.Metrics.Analytics.Adapters;

namespace Welkor.Metrics.Analytics;

/// <summary>
/// The analytics operations: each answers whether it was carried out and never throws. The short overloads forward
/// to the full ones with the defaults callers would otherwise repeat.
/// </summary>
public abstract class AnalyticsServiceBase : IDisposable
{
    /// <summary>
    /// Not virtual, so a subclass puts its cleanup in Dispose(bool), which receives true from here.
    /// Finalization is suppressed only after that returns: if cleanup throws, a finalizer declared
    /// by a subclass can still run.
    /// </summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    public abstract string SessionId { get; }

    public abstract LogServiceBase? LogServiceWrapper { get; set; }

    public abstract bool OnAppStarted();

    public abstract bool OnAppShutdown();

    public abstract bool OnUserAuthenticated(Snid snid);

    public abstract bool OnSetGameLanguage(string? inGameLanguage);

    public virtual bool OnStartInteractive() => OnStartInteractive(null);

    public abstract bool OnStartInteractive(string? userData);

    public abstract bool OnStopInteractive();

    public abstract bool OnSuccessfulPurchase(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency,
        string? gameCurrency, double amountOfGameCurrencyPurchased);

    public abstract bool OnSuccessfulPurchase(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency,
        string? gameCurrency, double amountOfGameCurrencyPurchased, double priceInUSD);

    public abstract bool OnRenewSession(bool isOffline);

    public abstract bool OnCrash(string? crashInfo);

    public abstract bool OnLevelUp(string? level);

    public abstract bool OnFtueCompleted();

    public abstract bool OnTutorialCompleted(string? tutorialName);

    public abstract bool OnUserRegistered(Snid snid);

    /// <summary>
    /// An action given without a value counts as one: OnGameAction("x", p) becomes
    /// OnGameAction("x", 1, p).
    /// </summary>
    public virtual bool OnGameAction(string? gameAction, string?[]? parameters) => OnGameAction(gameAction, 1, parameters);

    public virtual bool Count(string? counter, string?[]? parameters) => Count(counter, 1, parameters);

    public abstract bool Count(string? counter, int value, string?[]? parameters);

    public abstract bool OnGameAction(string? gameAction, int value, string?[]? parameters);

    /// <summary>
    /// Goes straight to the three-argument form, so overriding the two-argument overload does not
    /// affect this one.
    /// </summary>
    public virtual bool OnGameAction(string? gameAction) => OnGameAction(gameAction, 1, null);

    public abstract bool OnLocalNotificationScheduled(string? templateName, string? notificationId, DateTime utcDeliveryTime);

    public abstract bool OnLocalNotificationCanceled(string? templateName, string? notificationId);

    public abstract bool OnLocalNotificationClicked(string? templateName, string? notificationId);

    public abstract bool OnPushNotificationClicked(string? sendKey);

    public abstract bool OnGameEconomyAction(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount,
        double balanceAfter, double? paidAmountIfMixedSpend);

    /// <summary>
    /// The paid part is null whatever gameEconomy holds, so a caller that knows the split of a
    /// MixedSpend needs the six-argument form.
    /// </summary>
    public virtual bool OnGameEconomyAction(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount,
        double balanceAfter) => OnGameEconomyAction(currency, categoryAndFeaturePath, gameEconomy, amount, balanceAfter, null);

    /// <summary>
    /// Ignores the flag and reports success; a backend that has to react to going offline must
    /// override it.
    /// </summary>
    public virtual bool SetOfflineStatus(bool isOffline) => true;

    public virtual bool BeginRecordedEvent(string? eventName, out RecordedEventId eventId) =>
        BeginRecordedEvent(eventName, null, out eventId);

    public abstract bool BeginRecordedEvent(string? eventName, string? eventUserData, out RecordedEventId eventId);

    public abstract bool EndRecordedEvent(RecordedEventId eventId);

    public virtual bool OnRecordedEvent(string? eventName, TimeSpan duration) => OnRecordedEvent(eventName, null, duration);

    public abstract bool OnRecordedEvent(string? eventName, string? eventUserData, TimeSpan duration);

    protected abstract void Dispose(bool disposing);

    public abstract bool OnAppPaused();

    public abstract bool OnAppResumed();

    public abstract bool OnHeartBeat();

    public virtual bool DoTrackFrameTime(GamePhase phase, double frameTimeInMs) => DoTrackFrameTime(phase, null, frameTimeInMs);

    public abstract bool DoTrackFrameTime(GamePhase phase, string? userData, double frameTimeInMs);
}
