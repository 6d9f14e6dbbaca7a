namespace Welkor.Wdk.Services.Log;

/// <summary>Its level id is kept but not sent: the service's form of this metric has no such key.</summary>
public class PerformanceMetricLast60Seconds : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "last_60_seconds";

    public override string Metric => MetricName;

    public string? AvgFrameTimeMS { get; set; }
    public string? Defcon { get; set; }
    public string? MaxFrameTimeMS { get; set; }
    public string? MemUsageMB { get; set; }
    public string? SessionId { get; set; }

    public string? LevelId { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "avgFrameTimeMS", AvgFrameTimeMS);
        Put(json, "defcon", Defcon);
        Put(json, "maxFrameTimeMS", MaxFrameTimeMS);
        Put(json, "memUsageMB", MemUsageMB);
        Put(json, "sessionId", SessionId);
    }
}
