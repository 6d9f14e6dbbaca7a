/*
 * Adds a millisecond frame time statistic and its sample count to the inherited facts.
 */
namespace Welkor.Metrics.Analytics.Adapters;

public class LogPerformanceBuilder : LogBuilderBase
{
    public double FrameTime { get; set; }
    public int NumberOfSamples { get; set; }
}
