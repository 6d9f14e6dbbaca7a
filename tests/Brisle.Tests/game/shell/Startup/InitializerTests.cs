/*
 * Checks the start-up that Initializer performs: leaving full screen, showing the status bar,
 * setting engine limits and language, and starting the logger, followed on the first frame by the
 * sleep setting and the crash reporter check. Each test resets the static Logger, builds a
 * fixture, adds the component, steps the scene and resets the logger again in a finally block. The
 * check runs on a pool thread and can set the static CrashReporterApp, so each test awaits it
 * before it ends. The KitStatics collection keeps the class from running in parallel with others
 * in it.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Platform.Sdk;
using Brisle.Platform.Text;
using Brisle.Platform.Tween;
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.shell.Startup;

[Collection("KitStatics")]
public class InitializerTests
{
    private const int ForceNotFullscreen = Brisle.Utilities.ApplicationChrome.WINDOW_FLAG_FORCE_NOT_FULLSCREEN;
    private const uint Black = Brisle.Utilities.ApplicationChrome.COLOR_BLACK;

    [Fact]
    public async Task CreationLeavesFullScreenShowsTheStatusBarThenSetsTheEngineAndStartsTheLogger()
    {
        Logger.Reset();
        try
        {
            using var f = new ShellFixture(DeviceProfile.Phone with { SdkLevel = 28 });
            var console = new List<string>();
            // The listener is attached before the component exists, so console lines written
            // during start-up are caught as well.
            f.Host.Log.MessageLogged += (m, _, _) => console.Add(m);
            Initializer initializer = f.Scene.CreateObject("Initializer").AddComponent<Initializer>();

            // The two runOnUiThread entries are posts that have not run yet; their window calls
            // come with the first step.
            Assert.Equal(new[]
            {
                "Screen.fullScreen(false)",
                "android.os.Build$VERSION.SDK_INT",
                "activity.runOnUiThread",
                "android.os.Build$VERSION.SDK_INT",
                "activity.runOnUiThread",
            }, f.Phone.CallTexts);
            Assert.Equal(60, f.Scene.Time.TargetFrameRate);
            Assert.Equal((300, 250), (TweenEngine.Of(f.Scene).TweenCapacity, TweenEngine.Of(f.Scene).SequenceCapacity));
            Assert.False(InputSystem.Of(f.Scene).MultiTouchEnabled);
            Assert.Equal(DeviceLanguage.Read(), Localization.Of(f.Host).CurrentLanguage);

            LoggerConfig config = Logger.Config!;
            LoggerConfig defaults = new LoggerConfig.Builder().Build();
            Assert.Equal(("Brisle-", 7, 100, TimeSpan.FromSeconds(1)), (config.LogPrefix, config.RotationThreshold, config.MaxArchiveFiles, config.AutoSaveInterval));
            Assert.True(config.IsProductionMode());
            Assert.False(config.EnableConsoleLogs);
            Assert.True(config.EnableNativeLogs);
            // The settings that Initializer leaves alone are compared with a freshly built
            // configuration instead of fixed numbers, so a change to the builder's defaults does
            // not break the test.
            Assert.Equal((defaults.Path, defaults.MaxEntryCount, defaults.MaxFileSize, defaults.MaxTotalLogSize),
                (config.Path, config.MaxEntryCount, config.MaxFileSize, config.MaxTotalLogSize));

            var system = Assert.IsType<LoggingSystem>(Logger.System);
            Assert.True(system.IsRunning);
            Logger.Info("started");
            Logger.Debug("console probe");
            // Lines are saved at intervals of a second, so without this flush the file might not
            // hold them yet when it is read.
            Assert.True(await system.Flush());
            Assert.StartsWith("Brisle-", Path.GetFileName(system.CurrentFile));
            Assert.Contains(" | I | started", Logger.ReadLogs());
            // A production build writes nothing of its own to the console.
            Assert.DoesNotContain(console, m => m.Contains("console probe") || m.Contains("started"));
            Assert.NotEqual(-1, f.Scene.Time.SleepTimeout);
            // The check does not exist until the first frame has run, which is why it may be
            // awaited only after the step below.
            Assert.Null(initializer.CrashReporterCheck);

            f.Scene.Step(1f / 60f);
            Assert.Equal(-1, f.Scene.Time.SleepTimeout);
            Assert.Equal(ForceNotFullscreen, f.Phone.WindowFlags);
            Assert.Equal(0, f.Phone.SystemUiVisibility);
            // With only a status bar state set, the visibility stays 0 because nothing is handed
            // to the decor view, not because a zero is written.
            Assert.DoesNotContain(f.Phone.CallTexts, c => c.StartsWith("decorView.setSystemUiVisibility"));
            Assert.Equal((Black, Black), (f.Phone.StatusBarColor, f.Phone.NavigationBarColor));
            // The check answers on a pool thread and publishes the app process-wide: let it land before the
            // reset, or it would reach the next test.
            await initializer.CrashReporterCheck!.WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally
        {
            Logger.Reset();
        }
    }

    [Fact]
    public async Task AShortRunLeavesEveryLineAndTheStoresStartUpErrorOnDiskAtQuit()
    {
        Logger.Reset();
        // The test picks the folder itself so that it can place a preference file there before the
        // fixture opens it. The fixture deletes the folder when it is disposed at the end of the
        // try block, so the files must be read before that.
        string dir = Path.Combine(Path.GetTempPath(), "brisle-shell-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The store reads this before the logger exists.
        File.WriteAllText(Path.Combine(dir, "preferences.json"), "{\"kept\":{\"int\":3},\"broken\":{\"int\":\"x\"}}");
        try
        {
            using var f = new ShellFixture(dataDir: dir);
            Initializer initializer = f.Scene.CreateObject("Initializer").AddComponent<Initializer>();
            f.Scene.StepFrames(30);
            // Its answer sets a static the next test reads: it must land before the reset below.
            await initializer.CrashReporterCheck!.WaitAsync(TimeSpan.FromSeconds(10));
            Logger.Info("the last line before the quit");
            // There is no flush before this: quitting must itself bring every waiting line to
            // disk.
            f.Scene.Quit();

            // The log may be split over several files; sorting by name before joining puts the
            // last line at the end of the text, as the check below requires.
            string text = string.Concat(Directory.GetFiles(dir, "Brisle-*.log").Order().Select(File.ReadAllText));
            // The error arose before the logger was started, so it reaches the file only if it is
            // held until then and passed on.
            Assert.Contains(" | E | The preference store dropped an entry it could not read: 'broken'", text);
            Assert.EndsWith(" | I | the last line before the quit\n", text);
            // Dropping the broken entry must not cost the readable one next to it.
            Assert.Equal(3, f.Host.Preferences.GetInt("kept"));
        }
        finally
        {
            Logger.Reset();
        }
    }

    [Fact]
    public async Task OnlyAnAvailableCrashReporterIsKeptAndLinesBeforeItsAnswerReachOnlyTheFiles()
    {
        Logger.Reset();
        try
        {
            using var f = new ShellFixture(DeviceProfile.Phone);
            CrashReporter reporter = CrashReporter.For(f.Host);
            using var hold = new ManualResetEventSlim(false);
            // The gate has to be in place before the Initializer is created. It holds back the
            // reporter's answer, so the first step starts the check but cannot finish it, and the
            // moment between the two can be tested.
            reporter.AnswerGate = hold;
            Initializer initializer = f.Scene.CreateObject("Initializer").AddComponent<Initializer>();
            f.Scene.Step(1f / 60f);
            Assert.Equal(1, reporter.DependencyChecks);

            Logger.Info("early");
            Assert.Null(Initializer.CrashReporterApp);
            hold.Set();
            // Awaiting the check before the next line is logged guarantees that the app has been
            // published by then; otherwise "late" could miss the reporter.
            await initializer.CrashReporterCheck!.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Same(reporter.DefaultApp, Initializer.CrashReporterApp);
            Logger.Info("late");

            // Lines are not handed over afterwards: "early" was logged while no app was set, so
            // the reporter never gets it, although both lines are in the files.
            Assert.Equal(new[] { "late" }, reporter.RecentLines);
            Assert.True(await Assert.IsType<LoggingSystem>(Logger.System).Flush());
            string logs = Logger.ReadLogs()!;
            Assert.Contains(" | I | early", logs);
            Assert.Contains(" | I | late", logs);
        }
        finally
        {
            Logger.Reset();
        }
    }

    [Fact]
    public async Task InLandscapeTheStatusBarIsLeftAloneAndAnUnavailableReporterStaysUnset()
    {
        Logger.Reset();
        try
        {
            using var f = new ShellFixture(DeviceProfile.Phone);
            f.Phone.SetOrientation(ScreenOrientation.LandscapeLeft);
            // The rotation makes calls of its own; clearing them leaves the Initializer's, which
            // in landscape are the full-screen call alone, with no status bar work posted.
            f.Phone.ClearCalls();
            CrashReporter reporter = CrashReporter.For(f.Host);
            reporter.DependencyStatus = CrashReporterStatus.Missing;
            Initializer initializer = f.Scene.CreateObject("Initializer").AddComponent<Initializer>();
            Assert.Equal(new[] { "Screen.fullScreen(false)" }, f.Phone.CallTexts);
            f.Scene.Step(1f / 60f);
            // Once the check has completed, its result has been handled, so the assertion below
            // cannot pass merely because the answer is still on its way.
            await initializer.CrashReporterCheck!.WaitAsync(TimeSpan.FromSeconds(10));
            // The slot is process-wide: ask only that this reporter's app was not published.
            Assert.NotSame(reporter.DefaultApp, Initializer.CrashReporterApp);
        }
        finally
        {
            Logger.Reset();
        }
    }
}
