/*
 * Defines the questions that analytics code asks before it tracks a non-critical fact, and the
 * events through which subscribers can influence the answers. A ShouldTrack method is meant to be
 * called first, and its result decides whether the fact is recorded. Each event's argument type
 * derives from SamplerBaseEventArgs, whose settable Tracked property carries the answer back.
 */
namespace Welkor.Metrics.Analytics;

public abstract class AnalyticsSamplerBase : IDisposable
{
    public abstract bool DefaultTrackNonCritical { get; set; }

    /// <summary>Another name for <see cref="DefaultTrackNonCritical"/>.</summary>
    public bool DefaultTrackAll
    {
        get => DefaultTrackNonCritical;
        // Writes through to the abstract property, so an implementation stores one value and both
        // names stay in step.
        set => DefaultTrackNonCritical = value;
    }

    public abstract event EventHandler<GameLanguageSamplerEventArgs>? GameLanguage;

    public abstract event EventHandler<LevelUpSamplerEventArgs>? LevelUp;

    public abstract event EventHandler<FtueCompletedSamplerEventArgs>? FtueCompleted;

    public abstract event EventHandler<TutorialCompletedSamplerEventArgs>? TutorialCompleted;

    public abstract event EventHandler<CountSamplerEventArgs>? Count;

    public abstract event EventHandler<GameActionSamplerEventArgs>? GameAction;

    public abstract event EventHandler<LocalNotificationSamplerEventArgs>? LocalNotification;

    public abstract event EventHandler<PushNotificationSamplerEventArgs>? PushNotification;

    public abstract event EventHandler<GameEconomyActionSamplerEventArgs>? GameEconomyAction;

    public abstract event EventHandler<TrackFrameTimeSamplerEventArgs>? TrackFrameTime;

    public abstract event EventHandler<RecordedEventSamplerEventArgs>? RecordedEvent;

    public abstract bool ShouldTrackGameLanguage();

    public abstract bool ShouldTrackLevelUp();

    public abstract bool ShouldTrackFtueCompleted();

    public abstract bool ShouldTrackTutorialCompleted(string? tutorialName);

    public abstract bool ShouldTrackCount(string? counter, string[]? parameters);

    public abstract bool ShouldTrackGameAction(string? gameAction, string[]? parameters);

    /// <summary>
    /// Takes no notification id or kind of operation, so an implementation answers per template.
    /// </summary>
    public abstract bool ShouldTrackLocalNotification(string? templateName);

    public abstract bool ShouldTrackPushNotification();

    public abstract bool ShouldTrackGameEconomyAction(string? currency, string? categoryAndFeaturePath);

    public abstract bool ShouldTrackFrameTime(GamePhase gamePhase, string? userData);

    /// <summary>
    /// The duration is not a parameter, so an answer cannot depend on how long the event took.
    /// </summary>
    public abstract bool ShouldTrackRecordedEvent(GamePhase gamePhase, string? userData, string? eventName);

    public abstract void Dispose();
}
