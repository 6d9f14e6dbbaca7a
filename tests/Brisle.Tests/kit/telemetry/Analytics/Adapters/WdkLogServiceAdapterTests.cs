/*
 * Checks that log builders become the right metrics on the log service, sent singly or in a batch.
 * Most tests put a WdkLogServiceAdapter over a RecordingLogService, where single sends land in
 * Metrics and batch sends in MetricBatches. The last test uses a real LogService over a scripted
 * client, because it needs the begin events which that service raises. Filled supplies valid
 * shared fields, so a test sets only the values it is about. The test framework creates a new
 * instance for each case, so the recorder starts empty each time.
 */
using Brisle.Tests.kit.telemetry.Log;
using Welkor.Core.Platform;
using Welkor.Metrics.Analytics.Adapters;
using Welkor.Metrics.Analytics.Adapters.Implementations;
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Analytics.Adapters;

public sealed class WdkLogServiceAdapterTests
{
    private readonly RecordingLogService service = new();

    /// <summary>
    /// Sets the shared fields on the given builder and returns that same object, typed as the
    /// concrete builder so it can go straight into a Log call. DeviceMemoryMB is left unset on
    /// purpose of the null check below.
    /// </summary>
    private static T Filled<T>(T builder) where T : LogBuilderBase
    {
        builder.Category = "perf";
        builder.GamePhase = "play";
        builder.AppVersion = "1.0.0";
        builder.MemoryUsageMB = 120.5;
        builder.SessionId = "s1";
        builder.DeviceModel = "Desktop Phone";
        builder.ClientId = ClientId.AndroidPhone;
        builder.CarrierName = "carrier";
        return builder;
    }

    /// <summary>
    /// The order matters: the key sequences are compared position by position, with the builder's
    /// own keys after these nine.
    /// </summary>
    private static readonly string[] BaseKeys =
        { "category", "gamePhase", "appVersion", "memUsageMB", "sessionId", "deviceModel", "clientId", "deviceMemoryMB", "carrierName" };

    [Fact]
    public void EachBuilderBecomesItsNamedMetricWithTheBaseKeysThenItsOwn()
    {
        var adapter = new WdkLogServiceAdapter(service, 10);

        adapter.LogPerformance(Filled(new LogPerformanceBuilder { FrameTime = 16.6, NumberOfSamples = 60 }));
        adapter.LogLoadTime(Filled(new LogLoadTimeBuilder { LoadTime = 2.5 }));
        adapter.LogCrash(Filled(new LogCrashBuilder { CrashInfo = "trace", SessionDuration = 30 }));

        Assert.Equal(new[] { "analytics_performance", "analytics_load_time", "analytics_crash" }, service.Metrics.Select(m => m.Metric));
        Assert.Equal(BaseKeys.Concat(new[] { "frameTime", "numberOfSamples" }), service.Metrics[0].ToJson().Keys);
        Assert.Equal(BaseKeys.Concat(new[] { "loadTime" }), service.Metrics[1].ToJson().Keys);
        Assert.Equal(BaseKeys.Concat(new[] { "crashInfo", "sessionDuration" }), service.Metrics[2].ToJson().Keys);
        // The client id is written as its number, not its name.
        Assert.Equal(3, service.Metrics[0].ToJson()["clientId"]);
        // An unset value keeps its key and carries null, which is why deviceMemoryMB still appears
        // among the base keys.
        Assert.Null(service.Metrics[0].ToJson()["deviceMemoryMB"]);
    }

    /// <summary>
    /// Each name selects one case of the switch below, so a name added here needs a case there;
    /// without one nothing is broken and three metrics arrive.
    /// </summary>
    public static TheoryData<string> FailedChecks => new() { "category", "memory", "frameTime", "samples", "loadTime", "crashInfo" };

    [Theory]
    [MemberData(nameof(FailedChecks))]
    public void ABuilderFailingACheckSendsNothing(string broken)
    {
        var adapter = new WdkLogServiceAdapter(service, 10);
        var performance = Filled(new LogPerformanceBuilder { FrameTime = 1, NumberOfSamples = 1 });
        var load = Filled(new LogLoadTimeBuilder { LoadTime = 1 });
        var crash = Filled(new LogCrashBuilder { CrashInfo = "c" });
        switch (broken)
        {
            case "category": performance.Category = ""; break;
            case "memory": performance.MemoryUsageMB = -1; break;
            case "frameTime": performance.FrameTime = -0.1; break;
            // Zero samples is already refused, while a frame time has to be negative to fail; the
            // row here uses -0.1.
            case "samples": performance.NumberOfSamples = 0; break;
            case "loadTime": load.LoadTime = -1; break;
            case "crashInfo": crash.CrashInfo = null; break;
        }

        adapter.LogPerformance(performance);
        adapter.LogLoadTime(load);
        adapter.LogCrash(crash);

        // One of the three builders is broken per row, so the other two must still arrive. With
        // "samples", for example, performance is dropped while load time and crash are sent.
        Assert.Equal(2, service.Metrics.Count);
    }

    [Fact]
    public void BatchModeKeepsTheNewestUpToItsLimitAndSendsThemInOneCallAtItsEnd()
    {
        var adapter = new WdkLogServiceAdapter(service, 3);
        // Ending a batch that was never started must send nothing, and the second StartBatch must
        // not open a nested batch.
        adapter.EndBatch();
        adapter.StartBatch();
        adapter.StartBatch();
        // With a limit of 3, logging 1 to 5 pushes out 1 and 2 and leaves 3, 4, 5 in order.
        for (int i = 1; i <= 5; i++) adapter.LogLoadTime(Filled(new LogLoadTimeBuilder { LoadTime = i }));

        Assert.Empty(service.Metrics);
        Assert.Empty(service.MetricBatches);
        adapter.EndBatch();
        // The batch is already closed, so this call must not add a second, empty batch; the Single
        // check below would catch it.
        adapter.EndBatch();

        List<IPerformanceMetric> batch = Assert.Single(service.MetricBatches);
        Assert.Equal(new object[] { 3.0, 4.0, 5.0 }, batch.Select(m => m.ToJson()["loadTime"]));
        Assert.False(adapter.BatchMode);
        adapter.LogLoadTime(Filled(new LogLoadTimeBuilder { LoadTime = 6 }));
        Assert.Single(service.Metrics);
    }

    [Fact]
    public void TheInnerServicesBeginEventsArePassedOnUntilCleared()
    {
        var client = new ScriptedLogClient();
        var logService = new LogService(client, new Welkor.Wdk.Services.Common.ServicesSettings("1", "http://127.0.0.1/", 10f, 512), null);
        var adapter = new WdkLogServiceAdapter(logService, 3);
        var methods = new List<string>();
        adapter.BeginLog += (_, e) => methods.Add(e.MethodName);
        adapter.BeginLogBatch += (_, e) => methods.Add(e.MethodName);

        adapter.LogLoadTime(Filled(new LogLoadTimeBuilder { LoadTime = 1 }));
        adapter.StartBatch();
        adapter.LogLoadTime(Filled(new LogLoadTimeBuilder { LoadTime = 1 }));
        adapter.EndBatch();
        // Clearing drops the handlers but not the sending: the log call after it adds no name, yet
        // still makes the third request.
        adapter.ClearTelemetryEvents();
        adapter.LogLoadTime(Filled(new LogLoadTimeBuilder { LoadTime = 1 }));

        // The event names the service method that carries the metric, so a load time also shows up
        // as LogPerformance; the argument name tells single from batch.
        Assert.Equal(new[] { "LogService.LogPerformance(metric)", "LogService.LogPerformance(metrics)" }, methods);
        Assert.Equal(3, client.Requests.Count);
    }
}
