/*
 * Describes one count operation for handlers.
 */
namespace Welkor.Metrics.Analytics;

public class CountEventArgs : HooksBaseEventArgs
{
    public CountEventArgs(string? counter, int value, string[]? parameters)
    {
        Counter = counter;
        Value = value;
        Parameters = parameters;
    }

    public string? Counter { get; }

    public int Value { get; }

    /// <summary>
    /// The caller's own array, not a copy, so later changes to it show here.
    /// </summary>
    public string[]? Parameters { get; }
}
