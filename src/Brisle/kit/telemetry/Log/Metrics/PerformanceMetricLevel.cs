/*
 * Extends the load time record with a level id and sequence, written after the base keys and as
 * null when unset.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricLevel : PerformanceMetricWithLoadTime
{
    public const string MetricName = "level";

    public override string Metric => MetricName;

    public string? LevelId { get; set; }
    public string? Sequence { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "levelId", LevelId);
        Put(json, "sequence", Sequence);
    }
}
