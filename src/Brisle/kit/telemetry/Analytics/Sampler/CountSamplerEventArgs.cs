/*
 * Asks whether a count should be tracked.
 */
namespace Welkor.Metrics.Analytics;

public class CountSamplerEventArgs : SamplerBaseEventArgs
{
    public CountSamplerEventArgs(string? counter, string[]? parameters)
    {
        Counter = counter;
        Parameters = parameters;
    }

    public string? Counter { get; }

    /// <summary>
    /// Shared with the caller, not copied, so handlers should only read it.
    /// </summary>
    public string[]? Parameters { get; }
}
