/*
 * Pairs a metric's name with the values sent as its JSON.
 */
namespace Welkor.Wdk.Services.Log;

public interface IPerformanceMetric
{
    string Metric { get; }

    Dictionary<string, object> ToJson();
}
