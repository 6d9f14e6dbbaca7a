/*
 * Ties a stutter rate to a level and session, on top of the device info record; unlike
 * PerformanceMetricLast60Seconds, it does send its level id.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricStutterLevel : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "stutter_level";

    public override string Metric => MetricName;

    public string? LevelId { get; set; }
    public string? SessionId { get; set; }
    public string? StutterRate { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "levelId", LevelId);
        Put(json, "sessionId", SessionId);
        Put(json, "stutterRate", StutterRate);
    }
}
