/*
 * Extends the login funnel record with a confirmation method, whose key is left out when the value
 * is null or empty.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricLoginFunnel : PerformanceMetricWithLoginFunnel
{
    public const string MetricName = "login_funnel";

    public override string Metric => MetricName;

    public string? ConfirmationMethod { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        PutWhenNotEmpty(json, "confirmationMethod", ConfirmationMethod);
    }
}
