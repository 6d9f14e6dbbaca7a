/*
 * Checks the JSON shape of the performance metric records against one table: metric name, keys,
 * key order and which keys vanish when empty. Each row of Records feeds one run of the theory,
 * which builds the row's type twice by reflection, once with every listed property filled and once
 * untouched, and compares both ToJson results with the row. A renamed key or property therefore
 * has to be renamed in the table too. A separate test covers a property that ToJson leaves out.
 */
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

public sealed class PerformanceMetricTests
{
    /// <summary>
    /// The shared key lists are joined by plain concatenation, so whatever follows one must start
    /// with a space; without it two keys would merge into one when the row is split.
    /// </summary>
    private const string Device = "buildId? deviceManufacturer? deviceMemoryMB? deviceModel? deviceSKU? deviceType? networkCarrier?";
    private const string LoadTime = Device + " defconId loadDataType loadTimeMS sessionId skillLevel";
    private const string Funnel = "category loginType context funnelStep";

    // name, type, keys in order; "?" marks a key left out when empty
    public static TheoryData<string, Type, string> Records => new()
    {
        { "app_info", typeof(PerformanceMetricAppInfo), "appBuildNumber appVersion buildId gameSKU" },
        { "between_levels", typeof(PerformanceMetricBetweenLevels), Device + " avgFrameTime defcon levelId maxFrameTime memUsage sessionId" },
        { "complete", typeof(PerformanceMetricComplete), LoadTime },
        { "demographic", typeof(PerformanceMetricDemographic), "ageMax ageMin birthdate city country email emailStatus firstName gender ipCountry lastName locale phone pictureUrl state timezone userName" },
        { "device_info", typeof(PerformanceMetricDeviceInfo), Device },
        { "first_click", typeof(PerformanceMetricFirstClick), LoadTime },
        { "interactive", typeof(PerformanceMetricInteractive), LoadTime },
        { "last_60_seconds", typeof(PerformanceMetricLast60Seconds), Device + " avgFrameTimeMS defcon maxFrameTimeMS memUsageMB sessionId" },
        { "level", typeof(PerformanceMetricLevel), LoadTime + " levelId sequence" },
        { "level_up", typeof(PerformanceMetricLevelUp), "levelId" },
        { "load_to_interactive", typeof(PerformanceMetricLoadToInteractive), LoadTime },
        { "lobby", typeof(PerformanceMetricLobby), LoadTime },
        { "login_funnel", typeof(PerformanceMetricLoginFunnel), Funnel + " confirmationMethod?" },
        { "login_funnel_failure", typeof(PerformanceMetricLoginFunnelFailure), Funnel + " errorMessage confirmationMethod?" },
        { "login_funnel_view", typeof(PerformanceMetricLoginFunnelView), Funnel + " viewName" },
        { "network_perf", typeof(PerformanceMetricNetworkPerf), "connTime connType deviceModel deviceType reqContLength reqHost reqMethod reqSendTime reqUri resCompressed resContLength resStatus" },
        { "session_info", typeof(PerformanceMetricSessionInfo), "networkConnection resumeType" },
        { "stutter_game_action", typeof(PerformanceMetricStutterGameAction), Device + " gameActionId sessionId stutterRate" },
        { "stutter_last_60_seconds", typeof(PerformanceMetricStutterLast60Seconds), Device + " sessionId stutterRate" },
        { "stutter_level", typeof(PerformanceMetricStutterLevel), Device + " levelId sessionId stutterRate" },
        { "stutter_load_to_interactive", typeof(PerformanceMetricStutterLoadToInteractive), Device + " sessionId stutterRate" },
        { "to_activity", typeof(PerformanceMetricToActivity), Device + " avgFrameTime defcon gameActionId maxFrameTime memUsage sessionId" },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void EveryRecordWritesItsBaseKeysThenItsOwnInOrderAndLeavesOutEmptyOptionalOnes(string name, Type type, string keys)
    {
        string[] all = keys.Split(' ');
        var filled = (IPerformanceMetric)Activator.CreateInstance(type)!;
        // Each key names its property with the first letter raised: "buildId?" loses its mark,
        // becomes BuildId and gets the value "v:buildId". A key with no such public property ends
        // in a NullReferenceException here, before any assertion runs.
        foreach (string key in all.Select(k => k.TrimEnd('?')))
            type.GetProperty(char.ToUpperInvariant(key[0]) + key[1..])!.SetValue(filled, "v:" + key);
        var empty = (IPerformanceMetric)Activator.CreateInstance(type)!;

        Assert.Equal(name, filled.Metric);
        // The sequences are compared item by item, so a key in the wrong place fails just like a
        // missing one.
        Assert.Equal(all.Select(k => k.TrimEnd('?')), filled.ToJson().Keys);
        Assert.All(filled.ToJson(), pair => Assert.Equal("v:" + pair.Key, pair.Value));
        // With nothing set, only the unmarked keys remain: login_funnel keeps category, loginType,
        // context and funnelStep with null values and loses confirmationMethod. All keys of
        // device_info are marked, so its result is empty.
        Assert.Equal(all.Where(k => !k.EndsWith('?')), empty.ToJson().Keys);
        Assert.All(empty.ToJson().Values, Assert.Null);
    }

    [Fact]
    public void TheLast60SecondsLevelIdIsKeptButNotWritten()
    {
        var metric = new PerformanceMetricLast60Seconds { LevelId = "7" };

        Assert.Equal("7", metric.LevelId);
        Assert.DoesNotContain("levelId", metric.ToJson().Keys);
    }
}
