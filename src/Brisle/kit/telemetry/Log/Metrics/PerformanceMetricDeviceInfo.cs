/*
 * Adds only a metric name to the device info record.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricDeviceInfo : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "device_info";

    public override string Metric => MetricName;
}
