/*
 * Describes one game action with its value.
 */
namespace Welkor.Metrics.Analytics;

public class GameActionEventArgs : HooksBaseEventArgs
{
    public GameActionEventArgs(string? gameAction, int value, string[]? parameters)
    {
        GameAction = gameAction;
        Value = value;
        Parameters = parameters;
    }

    public string? GameAction { get; }

    public int Value { get; }

    /// <summary>
    /// Holds the same array the caller passed, so handlers should treat it as read-only.
    /// </summary>
    public string[]? Parameters { get; }
}
