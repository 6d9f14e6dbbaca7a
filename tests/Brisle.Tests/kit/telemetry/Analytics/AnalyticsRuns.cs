using Brisle.Platform.Engine;
using Brisle.Tests.Kit.Core.Platform;
using Welkor.Core.EngineUtil;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>
/// One device driven through runs of the analytics package: a data folder with the file-backed store, one manual
/// clock, a fake device and a recording facade per run. A kill drops the run without saving the store.
/// </summary>
internal sealed class AnalyticsRuns : IDisposable
{
    public const string AppId = "1234";
    public const string AppVersion = "2.5.0";

    public readonly string Folder = TestFolders.NewFolder();
    public readonly ManualClock Clock = new();
    public readonly FakeDeviceInfo Device = new();
    private IDisposable? scope;
    private HostContext? host;

    public AnalyticsRuns()
    {
        DeviceInfo.InitializeWithCustomImplementation(Device);
    }

    public RecordingTrackService Track { get; private set; } = new();

    public AnalyticsPackage Package { get; private set; } = null!;

    public AnalyticsService Service => Package.AnalyticsService!;

    public PreferencesBase Prefs { get; private set; } = null!;

    public Action<AnalyticsSettings.Builder>? Configure { get; set; }

    /// <summary>A new process on the same folder: the store is read back from disk.</summary>
    public AnalyticsService Start(bool callStarted = true)
    {
        scope?.Dispose();
        host = new HostContext(Folder, Clock);
        scope = Host.Use(host);
        Prefs = new PersistentPreferences();
        Track = new RecordingTrackService();
        var builder = new AnalyticsSettings.Builder(AppId, AppVersion);
        Configure?.Invoke(builder);
        Package = new AnalyticsPackage(builder.Build()!, Track, Prefs);
        if (callStarted) Assert.True(Service.OnAppStarted());
        return Service;
    }

    /// <summary>An orderly quit: the service shuts down and the quit path saves the store.</summary>
    public void Quit()
    {
        Assert.True(Service.OnAppShutdown());
        host!.Preferences.Save();
    }

    public int StoredInt(string name) => Prefs.GetInt("Welkor_Metrics_Analytics_" + name + "_" + AppId);

    public string StoredString(string name) => Prefs.GetString("Welkor_Metrics_Analytics_" + name + "_" + AppId);

    public void Dispose()
    {
        scope?.Dispose();
        DeviceInfo.Reset();
    }
}
