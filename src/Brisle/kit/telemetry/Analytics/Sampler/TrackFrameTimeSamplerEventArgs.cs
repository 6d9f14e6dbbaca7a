/*
 * Asks whether frame times should be tracked for a phase and user data, without the measured time.
 */
namespace Welkor.Metrics.Analytics;

public class TrackFrameTimeSamplerEventArgs : SamplerBaseEventArgs
{
    public TrackFrameTimeSamplerEventArgs(GamePhase gamePhase, string? userData)
    {
        GamePhase = gamePhase;
        UserData = userData;
    }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }
}
