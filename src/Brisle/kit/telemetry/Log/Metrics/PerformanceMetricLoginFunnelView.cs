/*
 * Extends the login funnel record with a view name, written after the base keys and as null when
 * unset.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricLoginFunnelView : PerformanceMetricWithLoginFunnel
{
    public const string MetricName = "login_funnel_view";

    public override string Metric => MetricName;

    public string? ViewName { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "viewName", ViewName);
    }
}
