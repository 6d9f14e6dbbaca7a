/*
 * Adds only a metric name to the load time record.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricComplete : PerformanceMetricWithLoadTime
{
    public const string MetricName = "complete";

    public override string Metric => MetricName;
}
