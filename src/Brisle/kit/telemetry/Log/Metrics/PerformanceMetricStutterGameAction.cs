/*
 * Ties a stutter rate to a game action and session, on top of the device info record. The three
 * keys follow the base ones and are null when unset.
 */
namespace Welkor.Wdk.Services.Log;

public class PerformanceMetricStutterGameAction : PerformanceMetricWithDeviceInfo
{
    public const string MetricName = "stutter_game_action";

    public override string Metric => MetricName;

    public string? GameActionId { get; set; }
    public string? SessionId { get; set; }
    public string? StutterRate { get; set; }

    protected override void WriteJson(Dictionary<string, object> json)
    {
        base.WriteJson(json);
        Put(json, "gameActionId", GameActionId);
        Put(json, "sessionId", SessionId);
        Put(json, "stutterRate", StutterRate);
    }
}
