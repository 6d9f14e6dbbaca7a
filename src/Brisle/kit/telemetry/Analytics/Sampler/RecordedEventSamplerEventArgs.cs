/*
 * Asks whether a timed event should be tracked.
 */
namespace Welkor.Metrics.Analytics;

public class RecordedEventSamplerEventArgs : SamplerBaseEventArgs
{
    /// <summary>
    /// The name comes before the phase here, while AnalyticsSampler's method takes it last.
    /// </summary>
    public RecordedEventSamplerEventArgs(string? eventName, GamePhase gamePhase, string? userData)
    {
        EventName = eventName;
        GamePhase = gamePhase;
        UserData = userData;
    }

    public string? EventName { get; }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }
}
