/*
 * Builds the "to_activity" metric: WriteJson lets the device-info base write its fields, then adds
 * frame time, memory, session and game action values under fixed keys.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricToActivity : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "to_activity";

    public override string Metric => MetricName;

    public string? AvgFrameTime { get; set; }
    public string? Defcon { get; set; }
    public string? GameActionId { get; set; }
    public string? MaxFrameTime { get; set; }
    public string? MemUsage { get; set; }
    public string? SessionId { get; set; }

    /// <summary>
    /// base.WriteJson has to stay, since without it the device fields would be missing from the
    /// entry.
    /// </summary>
    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "avgFrameTime", AvgFrameTime);
        Put(json, "defcon", Defcon);
        Put(json, "gameActionId", GameActionId);
        Put(json, "maxFrameTime", MaxFrameTime);
        Put(json, "memUsage", MemUsage);
        Put(json, "sessionId", SessionId);
    }
}
