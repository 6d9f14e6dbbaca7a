/*
 * Adds load timing, session and skill fields on top of the device details; a derived metric that
 * overrides WriteJson must call the base to keep both groups.
 */
namespace Welkor.Wdk.Services.Log;

public abstract class PerformanceMetricWithLoadTime : PerformanceMetricWithDeviceInfo
{
    public string? DefconId { get; set; }
    public string? LoadDataType { get; set; }
    public string? LoadTimeMS { get; set; }
    public string? SessionId { get; set; }
    public string? SkillLevel { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "defconId", DefconId);
        Put(json, "loadDataType", LoadDataType);
        Put(json, "loadTimeMS", LoadTimeMS);
        Put(json, "sessionId", SessionId);
        Put(json, "skillLevel", SkillLevel);
    }
}
