/*
 * Turns analytics notifications into .NET events. Each Raise method takes the same path: copy the
 * event's delegate to a local, ask CheckNotDisposed, and, if there are subscribers, create the
 * argument record and invoke them with this object as sender. The calls are synchronous on the
 * raising thread, and an exception from one handler leaves the Raise method and skips the handlers
 * after it. Apart from the subscriber lists the only state is the disposed flag, which Dispose
 * sets and CheckNotDisposed reads. A new hook needs an event, an argument record and a Raise
 * method of this shape.
 */
using Welkor.Core.Util;

namespace Welkor.Metrics.Analytics;

/// <summary>Raises each analytics hook; a record is built only when someone subscribes.</summary>
public class AnalyticsHooks : AnalyticsHooksBase
{
    /// <summary>
    /// Completed with the method name and "()", so RaiseCrash after disposal gives "AnalyticsHooks
    /// was already disposed when calling RaiseCrash()".
    /// </summary>
    private const string DisposedText = "AnalyticsHooks was already disposed when calling ";

    /// <summary>
    /// Goes from false to true in Dispose and is not reset. It is read without a lock, so a raise
    /// that has already passed the check may still be calling handlers while another thread
    /// disposes.
    /// </summary>
    private bool mDisposed;

    /// <summary>
    /// A field-like event, as are those below: subscribing and unsubscribing swap the delegate
    /// atomically, and inside this class the name reads the delegate itself, which is null while
    /// nobody subscribes.
    /// </summary>
    public override event EventHandler<AppStartedEventArgs>? AppStarted;

    public override event EventHandler<AppShutdownEventArgs>? AppShutdown;

    public override event EventHandler<AppPausedEventArgs>? AppPaused;

    public override event EventHandler<AppResumedEventArgs>? AppResumed;

    public override event EventHandler<UserAuthenticatedEventArgs>? UserAuthenticated;

    public override event EventHandler<SetGameLanguageEventArgs>? SetGameLanguage;

    public override event EventHandler<StartInteractiveEventArgs>? StartInteractive;

    public override event EventHandler<StopInteractiveEventArgs>? StopInteractive;

    public override event EventHandler<HeartBeatEventArgs>? HeartBeat;

    public override event EventHandler<TrackFrameTimeEventArgs>? TrackFrameTime;

    public override event EventHandler<RecordedEventArgs>? RecordedEvent;

    public override event EventHandler<DiscardedRecordedEventArgs>? DiscardedRecordedEvent;

    public override event EventHandler<CodeFlowEventArgs>? CodeFlow;

    public override event EventHandler<MissingCodeFlowEventArgs>? MissingCodeFlow;

    public override event EventHandler<SuccessfulPurchaseEventArgs>? SuccessfulPurchase;

    public override event EventHandler<RenewSessionEventArgs>? RenewSession;

    public override event EventHandler<CrashEventArgs>? Crash;

    public override event EventHandler<LevelUpEventArgs>? LevelUp;

    public override event EventHandler<FtueCompletedEventArgs>? FtueCompleted;

    public override event EventHandler<TutorialCompletedEventArgs>? TutorialCompleted;

    public override event EventHandler<UserRegisteredEventArgs>? UserRegistered;

    /// <summary>
    /// Raised by RaiseCountPerformed, the one Raise method whose name does not simply add Raise to
    /// the event's name.
    /// </summary>
    public override event EventHandler<CountEventArgs>? Count;

    public override event EventHandler<GameActionEventArgs>? GameAction;

    public override event EventHandler<LocalNotificationScheduledEventArgs>? LocalNotificationScheduled;

    public override event EventHandler<LocalNotificationCanceledEventArgs>? LocalNotificationCanceled;

    public override event EventHandler<LocalNotificationClickedEventArgs>? LocalNotificationClicked;

    public override event EventHandler<PushNotificationClickedEventArgs>? PushNotificationClicked;

    public override event EventHandler<GameEconomyActionEventArgs>? GameEconomyAction;

    public override void RaiseAppStarted()
    {
        // Reading the event once fixes the subscriber list for this raise. Without the local, an
        // unsubscribe on another thread between the null test and the call could leave null to
        // invoke; with it, a handler removed in that gap may still be called one last time.
        var handler = AppStarted;
        // The disposed check stands first so that a call after Dispose is reported even when
        // nobody subscribes; with the operands swapped, a null handler would hide it. The nameof
        // keeps the reported name right when the method is renamed.
        if (CheckNotDisposed(nameof(RaiseAppStarted)) && handler != null) handler(this, new AppStartedEventArgs());
    }

    /// <summary>
    /// Only announces the shutdown: it does not set the disposed flag, so later raises still reach
    /// their handlers until Dispose is called.
    /// </summary>
    public override void RaiseAppShutdown()
    {
        var handler = AppShutdown;
        if (CheckNotDisposed(nameof(RaiseAppShutdown)) && handler != null) handler(this, new AppShutdownEventArgs());
    }

    public override void RaiseAppPaused()
    {
        var handler = AppPaused;
        if (CheckNotDisposed(nameof(RaiseAppPaused)) && handler != null) handler(this, new AppPausedEventArgs());
    }

    public override void RaiseAppResumed()
    {
        var handler = AppResumed;
        if (CheckNotDisposed(nameof(RaiseAppResumed)) && handler != null) handler(this, new AppResumedEventArgs());
    }

    /// <summary>
    /// One record is created per raise and handed to all the subscribers, so they receive the same
    /// instance.
    /// </summary>
    public override void RaiseUserAuthenticated(Snid snid)
    {
        var handler = UserAuthenticated;
        if (CheckNotDisposed(nameof(RaiseUserAuthenticated)) && handler != null) handler(this, new UserAuthenticatedEventArgs(snid));
    }

    /// <summary>
    /// A null language is not filtered out; it reaches the subscribers in the record.
    /// </summary>
    public override void RaiseSetGameLanguage(string? inGameLanguage)
    {
        var handler = SetGameLanguage;
        if (CheckNotDisposed(nameof(RaiseSetGameLanguage)) && handler != null) handler(this, new SetGameLanguageEventArgs(inGameLanguage));
    }

    public override void RaiseStartInteractive(string? userData)
    {
        var handler = StartInteractive;
        if (CheckNotDisposed(nameof(RaiseStartInteractive)) && handler != null) handler(this, new StartInteractiveEventArgs(userData));
    }

    public override void RaiseStopInteractive()
    {
        var handler = StopInteractive;
        if (CheckNotDisposed(nameof(RaiseStopInteractive)) && handler != null) handler(this, new StopInteractiveEventArgs());
    }

    public override void RaiseHeartBeat()
    {
        var handler = HeartBeat;
        if (CheckNotDisposed(nameof(RaiseHeartBeat)) && handler != null) handler(this, new HeartBeatEventArgs());
    }

    /// <summary>
    /// With no subscriber the cost is one delegate read and two tests, and nothing is allocated.
    /// With subscribers, each call allocates a record, so a handler here adds to the very frames
    /// being measured.
    /// </summary>
    public override void RaiseTrackFrameTime(GamePhase gamePhase, string? userData, double frameTimeInMs)
    {
        var handler = TrackFrameTime;
        if (CheckNotDisposed(nameof(RaiseTrackFrameTime)) && handler != null) handler(this, new TrackFrameTimeEventArgs(gamePhase, userData, frameTimeInMs));
    }

    /// <summary>
    /// The discarded flag only travels in the record. Passing true does not raise
    /// DiscardedRecordedEvent as well; the caller has to do that through
    /// RaiseDiscardedRecordedEvent.
    /// </summary>
    public override void RaiseRecordedEvent(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData, TimeSpan duration, bool discarded)
    {
        var handler = RecordedEvent;
        if (CheckNotDisposed(nameof(RaiseRecordedEvent)) && handler != null) handler(this, new RecordedEventArgs(gamePhase, userData, eventName, eventUserData, duration, discarded));
    }

    /// <summary>
    /// Takes no duration, unlike RaiseRecordedEvent, so subscribers learn which event was dropped
    /// but not how long it ran.
    /// </summary>
    public override void RaiseDiscardedRecordedEvent(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData)
    {
        var handler = DiscardedRecordedEvent;
        if (CheckNotDisposed(nameof(RaiseDiscardedRecordedEvent)) && handler != null) handler(this, new DiscardedRecordedEventArgs(gamePhase, userData, eventName, eventUserData));
    }

    /// <summary>
    /// Three nullable strings stand side by side here, so swapped arguments still compile; keep the
    /// order userData, codeFlowName, codeFlowUserData in step with the record's constructor.
    /// </summary>
    public override void RaiseCodeFlow(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData, CodeFlowState state, string? codeFlowInfo)
    {
        var handler = CodeFlow;
        if (CheckNotDisposed(nameof(RaiseCodeFlow)) && handler != null) handler(this, new CodeFlowEventArgs(gamePhase, userData, codeFlowName, codeFlowUserData, state, codeFlowInfo));
    }

    /// <summary>
    /// Has neither state nor info to pass on, and leaves the CodeFlow event alone: a subscriber to
    /// CodeFlow alone is not told from here.
    /// </summary>
    public override void RaiseMissingCodeFlow(GamePhase gamePhase, string? userData, string? codeFlowName, string? codeFlowUserData)
    {
        var handler = MissingCodeFlow;
        if (CheckNotDisposed(nameof(RaiseMissingCodeFlow)) && handler != null) handler(this, new MissingCodeFlowEventArgs(gamePhase, userData, codeFlowName, codeFlowUserData));
    }

    /// <summary>
    /// The dollar price is required here, while AnalyticsServiceBase also has a purchase overload
    /// without it; whoever raises the hook for that form must settle on a figure first. Amounts are
    /// passed on unrounded and unchecked.
    /// </summary>
    public override void RaiseSuccessfulPurchase(TransactionInfo? transactionInfo, string? localCurrency, double priceInLocalCurrency, string? gameCurrency, double amountOfGameCurrencyPurchased, double priceInUSD)
    {
        var handler = SuccessfulPurchase;
        if (CheckNotDisposed(nameof(RaiseSuccessfulPurchase)) && handler != null) handler(this, new SuccessfulPurchaseEventArgs(transactionInfo, localCurrency, priceInLocalCurrency, gameCurrency, amountOfGameCurrencyPurchased, priceInUSD));
    }

    public override void RaiseRenewSession(bool isOffline)
    {
        var handler = RenewSession;
        if (CheckNotDisposed(nameof(RaiseRenewSession)) && handler != null) handler(this, new RenewSessionEventArgs(isOffline));
    }

    /// <summary>
    /// Returns only once the last handler has, so a slow subscriber holds up whatever code is
    /// reporting the crash.
    /// </summary>
    public override void RaiseCrash(string? crashInfo)
    {
        var handler = Crash;
        if (CheckNotDisposed(nameof(RaiseCrash)) && handler != null) handler(this, new CrashEventArgs(crashInfo));
    }

    public override void RaiseLevelUp(string? level)
    {
        var handler = LevelUp;
        if (CheckNotDisposed(nameof(RaiseLevelUp)) && handler != null) handler(this, new LevelUpEventArgs(level));
    }

    public override void RaiseFtueCompleted()
    {
        var handler = FtueCompleted;
        if (CheckNotDisposed(nameof(RaiseFtueCompleted)) && handler != null) handler(this, new FtueCompletedEventArgs());
    }

    public override void RaiseTutorialCompleted(string? tutorialName)
    {
        var handler = TutorialCompleted;
        if (CheckNotDisposed(nameof(RaiseTutorialCompleted)) && handler != null) handler(this, new TutorialCompletedEventArgs(tutorialName));
    }

    public override void RaiseUserRegistered(Snid snid)
    {
        var handler = UserRegistered;
        if (CheckNotDisposed(nameof(RaiseUserRegistered)) && handler != null) handler(this, new UserRegisteredEventArgs(snid));
    }

    /// <summary>
    /// The elements are declared non-null, while AnalyticsServiceBase.Count accepts null ones, so a
    /// caller forwarding its array has to deal with those first. The array itself may be null, and
    /// no copy of it is made here.
    /// </summary>
    public override void RaiseCountPerformed(string? counter, int value, string[]? parameters)
    {
        var handler = Count;
        if (CheckNotDisposed(nameof(RaiseCountPerformed)) && handler != null) handler(this, new CountEventArgs(counter, value, parameters));
    }

    /// <summary>
    /// There is no shorter form that supplies a value of 1, as the service overloads do; the caller
    /// passes the value explicitly.
    /// </summary>
    public override void RaiseGameAction(string? gameAction, int value, string[]? parameters)
    {
        var handler = GameAction;
        if (CheckNotDisposed(nameof(RaiseGameAction)) && handler != null) handler(this, new GameActionEventArgs(gameAction, value, parameters));
    }

    /// <summary>
    /// The time is neither converted nor checked for its Kind, so converting a local time to UTC is
    /// up to the caller.
    /// </summary>
    public override void RaiseLocalNotificationScheduled(string? templateName, string? notificationId, DateTime utcDeliveryTime)
    {
        var handler = LocalNotificationScheduled;
        if (CheckNotDisposed(nameof(RaiseLocalNotificationScheduled)) && handler != null) handler(this, new LocalNotificationScheduledEventArgs(templateName, notificationId, utcDeliveryTime));
    }

    public override void RaiseLocalNotificationCanceled(string? templateName, string? notificationId)
    {
        var handler = LocalNotificationCanceled;
        if (CheckNotDisposed(nameof(RaiseLocalNotificationCanceled)) && handler != null) handler(this, new LocalNotificationCanceledEventArgs(templateName, notificationId));
    }

    public override void RaiseLocalNotificationClicked(string? templateName, string? notificationId)
    {
        var handler = LocalNotificationClicked;
        if (CheckNotDisposed(nameof(RaiseLocalNotificationClicked)) && handler != null) handler(this, new LocalNotificationClickedEventArgs(templateName, notificationId));
    }

    public override void RaisePushNotificationClicked(string? sendKey)
    {
        var handler = PushNotificationClicked;
        if (CheckNotDisposed(nameof(RaisePushNotificationClicked)) && handler != null) handler(this, new PushNotificationClickedEventArgs(sendKey));
    }

    /// <summary>
    /// A null paid amount differs from 0: null says no figure was given, as when the service's
    /// five-argument overload was used. The value is not compared with gameEconomy, so subscribers
    /// get the pair just as the caller sent it.
    /// </summary>
    public override void RaiseGameEconomyAction(string? currency, string? categoryAndFeaturePath, GameEconomy gameEconomy, double amount, double balanceAfter, double? paidAmountIfMixedSpend)
    {
        var handler = GameEconomyAction;
        if (CheckNotDisposed(nameof(RaiseGameEconomyAction)) && handler != null) handler(this, new GameEconomyActionEventArgs(currency, categoryAndFeaturePath, gameEconomy, amount, balanceAfter, paidAmountIfMixedSpend));
    }

    /// <summary>
    /// May be called repeatedly, as it only sets the flag again. The subscriber lists are not
    /// cleared, so handlers stay referenced for as long as this object does. Suppressing
    /// finalization matters only to a subclass that declares a finalizer.
    /// </summary>
    public override void Dispose()
    {
        mDisposed = true;
        GC.SuppressFinalize(this);
    }

    // The text is built only on failure: a frame time raises its hook every frame.
    private bool CheckNotDisposed(string operation) =>
        !mDisposed || Welkor.Core.ErrorHandling.Preconditions.False(mDisposed, DisposedText + operation + "()");
}
