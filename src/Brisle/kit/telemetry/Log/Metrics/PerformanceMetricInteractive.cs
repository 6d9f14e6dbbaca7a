/*
 * Adds only a metric name to the load time record.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricInteractive : PerformanceMetricWithLoadTime
{
    public const string MetricName = "interactive";

    public override string Metric => MetricName;
}
