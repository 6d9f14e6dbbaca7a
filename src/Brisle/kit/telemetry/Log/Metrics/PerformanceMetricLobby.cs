/*
 * Adds only a metric name to the load time record.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricLobby : PerformanceMetricWithLoadTime
{
    public const string MetricName = "lobby";

    public override string Metric => MetricName;
}
