/*
 * Checks what adding the Initializer component does at once and what waits for the first frame.
 * The immediate results are read straight after AddComponent; one Scene.Step then runs the posted
 * window work and starts the crash reporter check. The logger and CrashReporterApp are static, so
 * each test resets the logger before and after, and the KitStatics collection keeps the class from
 * running in parallel with others in it.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Input;
using Brisle.Platform.Sdk;
using Brisle.Platform.Tween;
using Brisle.Utilities.Logging;

namespace Brisle.Tests.game.shell;

[Collection("KitStatics")]
public class InitializerTests
{
    [Fact]
    public async Task CreationLeavesFullScreenShowsTheStatusBarThenSetsTheEngineAndStartsTheLogger()
    {
        Logger.Reset();
        try
        {
            using var f = new ShellFixture(DeviceProfile.Phone with { SdkLevel = 28 });
            f.Scene.CreateObject("Initializer").AddComponent<Initializer>();

            // The window work is only posted at this point: the list ends with runOnUiThread and
            // holds no window call until the step below.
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
            var system = Assert.IsType<LoggingSystem>(Logger.System);
            Assert.True(system.IsRunning);
            Logger.Info("started");
            Assert.True(await system.Flush());
            Assert.StartsWith("Brisle-", Path.GetFileName(system.CurrentFile));
            Assert.Contains(" | I | started", Logger.ReadLogs());
            // Creation leaves the sleep timeout at -2; the first frame changes it to -1.
            Assert.Equal(-2, f.Scene.Time.SleepTimeout);
            Assert.Null(Initializer.CrashReporterApp);

            f.Scene.Step(1f / 60f);
            Assert.Equal(-1, f.Scene.Time.SleepTimeout);
            Assert.Equal(ApplicationChrome_ForceNotFullscreen, f.Phone.WindowFlags);
            Assert.Equal(ApplicationChromeBlack, f.Phone.StatusBarColor);
            var reporter = CrashReporter.For(f.Host);
            Assert.Equal(1, reporter.DependencyChecks);
            // The app is published from another thread after the check, so the test polls for up
            // to five seconds; if it never arrives, the next assertion fails.
            SpinWait.SpinUntil(() => Initializer.CrashReporterApp != null, TimeSpan.FromSeconds(5));
            Assert.Same(reporter.DefaultApp, Initializer.CrashReporterApp);
        }
        finally
        {
            Logger.Reset();
        }
    }

    private const int ApplicationChrome_ForceNotFullscreen = Brisle.Utilities.ApplicationChrome.WINDOW_FLAG_FORCE_NOT_FULLSCREEN;
    private const uint ApplicationChromeBlack = Brisle.Utilities.ApplicationChrome.COLOR_BLACK;

    [Fact]
    public void InLandscapeTheStatusBarIsLeftAloneAndAnUnavailableReporterStaysUnset()
    {
        Logger.Reset();
        try
        {
            using var f = new ShellFixture(DeviceProfile.Phone);
            f.Phone.SetOrientation(ScreenOrientation.LandscapeLeft);
            // Dropping the calls made by the rotation leaves just those of the Initializer to
            // compare.
            f.Phone.ClearCalls();
            CrashReporter.For(f.Host).DependencyStatus = (CrashReporterStatus)1;
            f.Scene.CreateObject("Initializer").AddComponent<Initializer>();
            Assert.Equal(new[] { "Screen.fullScreen(false)" }, f.Phone.CallTexts);
            f.Scene.Step(1f / 60f);
            SpinWait.SpinUntil(() => CrashReporter.For(f.Host).DependencyChecks == 1, TimeSpan.FromSeconds(5));
            // An absence cannot be waited for, so once the check has been counted, a further 50 ms
            // give a wrongly published app time to show up.
            Thread.Sleep(50);
            Assert.Null(Initializer.CrashReporterApp);
        }
        finally
        {
            Logger.Reset();
        }
    }
}
