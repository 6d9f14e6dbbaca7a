/*
 * Extends the device info record with a session id and stutter rate as unchecked text, written
 * after the base keys, null when unset.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricStutterLast60Seconds : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "stutter_last_60_seconds";

    public override string Metric => MetricName;

    public string? SessionId { get; set; }
    public string? StutterRate { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "sessionId", SessionId);
        Put(json, "stutterRate", StutterRate);
    }
}
