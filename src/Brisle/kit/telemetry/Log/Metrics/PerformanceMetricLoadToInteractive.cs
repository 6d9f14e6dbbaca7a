/*
 * Adds only a metric name to the load time record.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricLoadToInteractive : PerformanceMetricWithLoadTime
{
    public const string MetricName = "load_to_interactive";

    public override string Metric => MetricName;
}
