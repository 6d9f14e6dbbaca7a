/*
 * Adds the login step fields to a metric; it derives from PerformanceMetric directly, so login
 * metrics carry no device details from the WriteJson chain.
 */
namespace Welkor.Wdk.Services.Log;

public abstract class PerformanceMetricWithLoginFunnel : PerformanceMetric
{
    public string? Category { get; set; }
    public string? LoginType { get; set; }
    public string? Context { get; set; }
    public string? FunnelStep { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "category", Category);
        Put(json, "loginType", LoginType);
        Put(json, "context", Context);
        Put(json, "funnelStep", FunnelStep);
    }
}
