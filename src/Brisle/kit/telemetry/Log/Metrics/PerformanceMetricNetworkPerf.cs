/*
 * Describes one network request and its response: connection, device, request and response values,
 * all as text. Times, lengths and status are not parsed or checked, so the caller chooses their
 * format and units.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricNetworkPerf : PerformanceMetric
{
    public const string MetricName = "network_perf";

    public override string Metric => MetricName;

    public string? ConnTime { get; set; }
    public string? ConnType { get; set; }
    /// <summary>
    /// Filled in by the caller, since this record derives straight from PerformanceMetric and not
    /// from the device info record.
    /// </summary>
    public string? DeviceModel { get; set; }
    public string? DeviceType { get; set; }
    public string? ReqContLength { get; set; }
    public string? ReqHost { get; set; }
    public string? ReqMethod { get; set; }
    public string? ReqSendTime { get; set; }
    public string? ReqUri { get; set; }
    public string? ResCompressed { get; set; }
    public string? ResContLength { get; set; }
    public string? ResStatus { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        // Unset values are still written, so a request without a response carries resStatus with a
        // null value.
        Put(json, "connTime", ConnTime);
        Put(json, "connType", ConnType);
        Put(json, "deviceModel", DeviceModel);
        Put(json, "deviceType", DeviceType);
        Put(json, "reqContLength", ReqContLength);
        Put(json, "reqHost", ReqHost);
        Put(json, "reqMethod", ReqMethod);
        Put(json, "reqSendTime", ReqSendTime);
        Put(json, "reqUri", ReqUri);
        Put(json, "resCompressed", ResCompressed);
        Put(json, "resContLength", ResContLength);
        Put(json, "resStatus", ResStatus);
    }
}
