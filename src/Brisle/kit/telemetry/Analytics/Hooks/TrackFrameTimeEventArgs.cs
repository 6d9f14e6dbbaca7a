/*
 * Carries one frame's duration in milliseconds, with the game phase and user data that let
 * handlers group the measurements.
 */
namespace Welkor.Metrics.Analytics;

public class TrackFrameTimeEventArgs : HooksBaseEventArgs
{
    public TrackFrameTimeEventArgs(GamePhase gamePhase, string? userData, double frameTimeInMs)
    {
        GamePhase = gamePhase;
        UserData = userData;
        FrameTimeInMs = frameTimeInMs;
    }

    public GamePhase GamePhase { get; }

    public string? UserData { get; }

    public double FrameTimeInMs { get; }
}
