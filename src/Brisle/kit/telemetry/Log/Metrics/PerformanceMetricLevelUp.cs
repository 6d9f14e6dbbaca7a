/*
 * Reports a level-up by its level id alone; the key is written even when the id is null.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricLevelUp : PerformanceMetric
{
    public const string MetricName = "level_up";

    public override string Metric => MetricName;

    public string? LevelId { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "levelId", LevelId);
    }
}
