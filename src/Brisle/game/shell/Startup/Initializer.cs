using Brisle.Build;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Platform.Sdk;
using Brisle.Platform.Text;
using Brisle.Platform.Tween;
using Brisle.Utilities;
using Brisle.Utilities.Logging;

namespace Brisle;

/// <summary>
/// The scene's first component. At creation it fixes the engine-wide settings every later component
/// takes for granted and starts the file logger; before its first frame it keeps the screen awake and
/// starts the crash reporter.
/// </summary>
public sealed class Initializer : Component
{
    private const int TargetFrameRate = 60;
    private const int TweenCapacity = 300;
    private const int SequenceCapacity = 250;
    private const int NeverSleep = -1;

    /// <summary>The crash reporter's default application, set once its dependency check answers "available".</summary>
    public static CrashApp? CrashReporterApp
    {
        get => Logger.CrashReporterApp;
        private set => Logger.CrashReporterApp = value;
    }

    protected override void OnCreated()
    {
        SimulatedPhone phone = SimulatedPhone.Of(Scene.Host);
        // Leave full screen first, so that the system bars below can show.
        phone.FullScreen = false;
        if (phone.IsPortrait) ApplicationChrome.statusBarState = ApplicationChrome.States.Visible;

        Time.TargetFrameRate = TargetFrameRate;
        TweenEngine.Of(Scene).SetCapacity(TweenCapacity, SequenceCapacity);
        InputSystem.Of(Scene).MultiTouchEnabled = false;
        Localization.Of(Scene.Host).CurrentLanguage = DeviceLanguage.Read();

        bool production = BuildInfo.isProductionBuild();
        LoggerConfig config = new LoggerConfig.Builder()
            .Prefix("Brisle-")
            .RotationDays(7)
            .MaxArchiveFiles(100)
            .AutoSaveInterval(new TimeSpan(0, 0, 1))
            .SetProductionMode(production)
            .EnableConsoleLogs(!production)
            .EnableNativeLogs()
            .Build();
        Logger.Initialize(config);
        // The autosave loop writes once a second; a quit sooner than that would leave the lines in memory.
        Scene.AddQuitHook(Logger.WriteAllPending);
    }

    protected override void OnStart()
    {
        Time.SleepTimeout = NeverSleep;
        StartCrashReporter();
    }

    /// <summary>The dependency check and its answer's handling, for tests that wait for it.</summary>
    internal Task? CrashReporterCheck { get; private set; }

    /// <summary>
    /// Asks the crash reporter to check its dependencies; only the answer "available" keeps its default
    /// application. The answer may come on any thread: it only writes the field.
    /// </summary>
    public void StartCrashReporter()
    {
        CrashReporter reporter = CrashReporter.For(Scene.Host);
        CrashReporterCheck = reporter.CheckDependencies().ContinueWith(check =>
        {
            if (check.Status == TaskStatus.RanToCompletion && check.Result == CrashReporterStatus.Available)
                CrashReporterApp = reporter.DefaultApp;
        }, TaskContinuationOptions.ExecuteSynchronously);
    }
}
