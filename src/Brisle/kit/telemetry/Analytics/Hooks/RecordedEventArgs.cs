/*
 * Describes one timed event, and serves as the base for its discarded variant.
 */
namespace Welkor.Metrics.Analytics;

public class RecordedEventArgs : HooksBaseEventArgs
{
    public RecordedEventArgs(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData, TimeSpan duration, bool discarded)
    {
        GamePhase = gamePhase;
        UserData = userData;
        EventName = eventName;
        EventUserData = eventUserData;
        Duration = duration;
        Discarded = discarded;
    }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }

    public string? EventName { get; }

    public string? EventUserData { get; }

    public TimeSpan Duration { get; }

    /// <summary>
    /// DiscardedRecordedEventArgs sets this to true together with a zero Duration, so that zero is
    /// not a measured time.
    /// </summary>
    public bool Discarded { get; }
}
