/*
 * Adds build and device details to the metrics that derive from it, by extending the WriteJson
 * chain between PerformanceMetric and the concrete metric.
 */
namespace Welkor.Wdk.Services.Log;

public abstract class PerformanceMetricWithDeviceInfo : PerformanceMetric
{
    public string? BuildId { get; set; }
    public string? DeviceManufacturer { get; set; }
    public string? DeviceMemoryMB { get; set; }
    public string? DeviceModel { get; set; }
    public string? DeviceSKU { get; set; }
    public string? DeviceType { get; set; }
    public string? NetworkCarrier { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        // The base writes first, so a key repeated further down the chain is handled after the
        // base's own.
        base.WriteJson(json);
        // These fields go through PutWhenNotEmpty, unlike the Put used by the derived metrics.
        PutWhenNotEmpty(json, "buildId", BuildId);
        PutWhenNotEmpty(json, "deviceManufacturer", DeviceManufacturer);
        PutWhenNotEmpty(json, "deviceMemoryMB", DeviceMemoryMB);
        PutWhenNotEmpty(json, "deviceModel", DeviceModel);
        PutWhenNotEmpty(json, "deviceSKU", DeviceSKU);
        PutWhenNotEmpty(json, "deviceType", DeviceType);
        PutWhenNotEmpty(json, "networkCarrier", NetworkCarrier);
    }
}
