/*
 * Extends the login funnel record with a failure's details. The error message key is written even
 * when null, while the confirmation method key appears only for a non-empty value.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricLoginFunnelFailure : PerformanceMetricWithLoginFunnel
{
    public const string MetricName = "login_funnel_failure";

    public override string Metric => MetricName;

    public string? ErrorMessage { get; set; }
    public string? ConfirmationMethod { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "errorMessage", ErrorMessage);
        PutWhenNotEmpty(json, "confirmationMethod", ConfirmationMethod);
    }
}
