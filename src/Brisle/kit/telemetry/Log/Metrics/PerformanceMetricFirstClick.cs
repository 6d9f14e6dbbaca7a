/*
 * Adds only a metric name to the load time record.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricFirstClick : PerformanceMetricWithLoadTime
{
    public const string MetricName = "first_click";

    public override string Metric => MetricName;
}
