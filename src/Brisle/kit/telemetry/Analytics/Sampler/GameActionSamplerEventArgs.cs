/*
 * Asks whether a game action should be tracked.
 */
namespace Welkor.Metrics.Analytics;

public class GameActionSamplerEventArgs : SamplerBaseEventArgs
{
    public GameActionSamplerEventArgs(string? gameAction, string[]? parameters)
    {
        GameAction = gameAction;
        Parameters = parameters;
    }

    public string? GameAction { get; }

    /// <summary>
    /// The caller's array itself, so a handler's edits would reach the caller.
    /// </summary>
    public string[]? Parameters { get; }
}
