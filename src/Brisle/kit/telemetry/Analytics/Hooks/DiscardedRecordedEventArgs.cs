namespace Welkor.Metrics.Analytics;

/// <summary>A recorded event dropped unfinished: zero duration, discarded.</summary>
public class DiscardedRecordedEventArgs : RecordedEventArgs
{
    public DiscardedRecordedEventArgs(GamePhase gamePhase, string? userData, string? eventName, string? eventUserData)
        : base(gamePhase, userData, eventName, eventUserData, TimeSpan.Zero, true)
    {
    }
}
