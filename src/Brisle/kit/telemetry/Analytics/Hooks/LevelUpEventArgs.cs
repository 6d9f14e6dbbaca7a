/*
 * Hands the reached level to handlers as unparsed text, possibly null.
 */
namespace Welkor.Metrics.Analytics;

public class LevelUpEventArgs : HooksBaseEventArgs
{
    public LevelUpEventArgs(string? level)
    {
        Level = level;
    }

    public string? Level { get; }
}
