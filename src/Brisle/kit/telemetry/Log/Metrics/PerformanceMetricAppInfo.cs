/*
 * Reports the app's build and version as four text properties. ToJson in the base class calls
 * WriteJson, which writes all four keys, with a null value for a property left unset.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricAppInfo : PerformanceMetric
{
    public const string MetricName = "app_info";

    public override string Metric => MetricName;

    public string? AppBuildNumber { get; set; }
    public string? AppVersion { get; set; }
    public string? BuildId { get; set; }
    public string? GameSKU { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "appBuildNumber", AppBuildNumber);
        Put(json, "appVersion", AppVersion);
        Put(json, "buildId", BuildId);
        Put(json, "gameSKU", GameSKU);
    }
}
