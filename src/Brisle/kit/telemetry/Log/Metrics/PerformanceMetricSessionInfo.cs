/*
 * Reports a session's network connection and resume type as text; both keys are written, with null
 * for a value left unset.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricSessionInfo : PerformanceMetric
{
    public const string MetricName = "session_info";

    public override string Metric => MetricName;

    public string? NetworkConnection { get; set; }
    public string? ResumeType { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "networkConnection", NetworkConnection);
        Put(json, "resumeType", ResumeType);
    }
}
