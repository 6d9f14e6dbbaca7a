/*
 * Adds a single load time to the facts inherited from LogBuilderBase.
 */
namespace Welkor.Metrics.Analytics.Adapters;

public class LogLoadTimeBuilder : LogBuilderBase
{
    public double LoadTime { get; set; }
}
