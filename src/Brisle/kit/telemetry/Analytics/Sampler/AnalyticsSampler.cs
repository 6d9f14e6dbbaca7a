/*
 * Answers whether a non-critical fact should be tracked, with one ShouldTrack method and one event
 * per kind of fact. Each method takes its event's current delegate, checks for disposal, and
 * builds an argument object seeded with DefaultTrackNonCritical. The handlers run synchronously on
 * the calling thread, and the method returns whatever Tracked holds afterwards. All subscribers of
 * one question share that object, so the last one to write Tracked decides. An exception thrown by
 * a handler reaches the caller, since nothing here catches it.
 */
namespace Welkor.Metrics.Analytics;

/// <summary>
/// Decides per non-critical fact whether it is tracked: the default without a subscriber, otherwise what the
/// subscribers leave in the question's <c>Tracked</c>.
/// </summary>
public class AnalyticsSampler : AnalyticsSamplerBase
{
    private const string DisposedText = "AnalyticsSampler was already disposed when calling ";

    /// <summary>
    /// Set once by Dispose and not reset; CheckNotDisposed reads it before each question.
    /// </summary>
    private bool mDisposed;

    public AnalyticsSampler(bool trackNonCritical)
    {
        DefaultTrackNonCritical = trackNonCritical;
    }

    /// <summary>
    /// Read anew for every question, so a change applies from the next call on. It is both the
    /// answer without subscribers and the starting value of Tracked.
    /// </summary>
    public override bool DefaultTrackNonCritical { get; set; }

    public override event EventHandler<GameLanguageSamplerEventArgs>? GameLanguage;

    public override event EventHandler<LevelUpSamplerEventArgs>? LevelUp;

    public override event EventHandler<FtueCompletedSamplerEventArgs>? FtueCompleted;

    public override event EventHandler<TutorialCompletedSamplerEventArgs>? TutorialCompleted;

    public override event EventHandler<CountSamplerEventArgs>? Count;

    public override event EventHandler<GameActionSamplerEventArgs>? GameAction;

    public override event EventHandler<LocalNotificationSamplerEventArgs>? LocalNotification;

    public override event EventHandler<PushNotificationSamplerEventArgs>? PushNotification;

    public override event EventHandler<GameEconomyActionSamplerEventArgs>? GameEconomyAction;

    public override event EventHandler<TrackFrameTimeSamplerEventArgs>? TrackFrameTime;

    public override event EventHandler<RecordedEventSamplerEventArgs>? RecordedEvent;

    public override bool ShouldTrackGameLanguage()
    {
        // The delegate is copied to a local so that an unsubscribe between the null test and the
        // call cannot turn it into null.
        var handler = GameLanguage;
        // The disposal check stands first so that a call after Dispose is noticed even when nobody
        // has subscribed.
        if (!CheckNotDisposed(nameof(ShouldTrackGameLanguage)) || handler == null) return DefaultTrackNonCritical;
        // Seeding Tracked lets a handler that has no opinion simply leave it alone. With a default
        // of false, a first handler setting true and a second setting false, the answer is false.
        var args = new GameLanguageSamplerEventArgs { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    /// <summary>
    /// Subscribers are not told the level, so they can only decide for level-ups in general.
    /// </summary>
    public override bool ShouldTrackLevelUp()
    {
        var handler = LevelUp;
        if (!CheckNotDisposed(nameof(ShouldTrackLevelUp)) || handler == null) return DefaultTrackNonCritical;
        var args = new LevelUpSamplerEventArgs { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    public override bool ShouldTrackFtueCompleted()
    {
        var handler = FtueCompleted;
        if (!CheckNotDisposed(nameof(ShouldTrackFtueCompleted)) || handler == null) return DefaultTrackNonCritical;
        var args = new FtueCompletedSamplerEventArgs { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    public override bool ShouldTrackTutorialCompleted(string? tutorialName)
    {
        var handler = TutorialCompleted;
        if (!CheckNotDisposed(nameof(ShouldTrackTutorialCompleted)) || handler == null) return DefaultTrackNonCritical;
        var args = new TutorialCompletedSamplerEventArgs(tutorialName) { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    /// <summary>
    /// The counted value is not part of the question, so a decision can rest only on the counter
    /// name and parameters.
    /// </summary>
    public override bool ShouldTrackCount(string? counter, string[]? parameters)
    {
        var handler = Count;
        if (!CheckNotDisposed(nameof(ShouldTrackCount)) || handler == null) return DefaultTrackNonCritical;
        // The parameters array is passed on as is, so a handler that changes an element changes
        // the caller's array.
        var args = new CountSamplerEventArgs(counter, parameters) { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    public override bool ShouldTrackGameAction(string? gameAction, string[]? parameters)
    {
        var handler = GameAction;
        if (!CheckNotDisposed(nameof(ShouldTrackGameAction)) || handler == null) return DefaultTrackNonCritical;
        var args = new GameActionSamplerEventArgs(gameAction, parameters) { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    /// <summary>
    /// Only the template name is offered, so subscribers cannot tell one notification id from
    /// another.
    /// </summary>
    public override bool ShouldTrackLocalNotification(string? templateName)
    {
        var handler = LocalNotification;
        if (!CheckNotDisposed(nameof(ShouldTrackLocalNotification)) || handler == null) return DefaultTrackNonCritical;
        var args = new LocalNotificationSamplerEventArgs(templateName) { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    public override bool ShouldTrackPushNotification()
    {
        var handler = PushNotification;
        if (!CheckNotDisposed(nameof(ShouldTrackPushNotification)) || handler == null) return DefaultTrackNonCritical;
        var args = new PushNotificationSamplerEventArgs { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    /// <summary>
    /// Amounts and balances are left out; the choice is made by currency and path alone.
    /// </summary>
    public override bool ShouldTrackGameEconomyAction(string? currency, string? categoryAndFeaturePath)
    {
        var handler = GameEconomyAction;
        if (!CheckNotDisposed(nameof(ShouldTrackGameEconomyAction)) || handler == null) return DefaultTrackNonCritical;
        var args = new GameEconomyActionSamplerEventArgs(currency, categoryAndFeaturePath) { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    /// <summary>
    /// Asked before any frame time is known to subscribers, so slow frames cannot be singled out
    /// here. Handlers run inline and add to the cost of the call.
    /// </summary>
    public override bool ShouldTrackFrameTime(GamePhase gamePhase, string? userData)
    {
        var handler = TrackFrameTime;
        if (!CheckNotDisposed(nameof(ShouldTrackFrameTime)) || handler == null) return DefaultTrackNonCritical;
        var args = new TrackFrameTimeSamplerEventArgs(gamePhase, userData) { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    public override bool ShouldTrackRecordedEvent(GamePhase gamePhase, string? userData, string? eventName)
    {
        var handler = RecordedEvent;
        if (!CheckNotDisposed(nameof(ShouldTrackRecordedEvent)) || handler == null) return DefaultTrackNonCritical;
        // The argument object takes the event name first, unlike this method. Swapping the two
        // strings would still compile, so keep the order in mind.
        var args = new RecordedEventSamplerEventArgs(eventName, gamePhase, userData) { Tracked = DefaultTrackNonCritical };
        handler(this, args);
        return args.Tracked;
    }

    /// <summary>
    /// Only sets the flag, so repeated calls do no harm and subscribers stay attached. Suppressing
    /// finalization matters just for a subclass that adds a finalizer.
    /// </summary>
    public override void Dispose()
    {
        mDisposed = true;
        GC.SuppressFinalize(this);
    }

    // The text is built only on failure: a frame time asks the sampler every frame.
    private bool CheckNotDisposed(string operation) =>
        !mDisposed || Welkor.Core.ErrorHandling.Preconditions.False(mDisposed, DisposedText + operation + "()");
}
