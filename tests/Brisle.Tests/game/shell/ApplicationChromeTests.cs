/*
 * Checks which Android window calls the status and navigation bar settings lead to, on a simulated
 * phone that records each call as text. The setters post their window work to the UI thread, so a
 * test drains that queue before it looks at flags, colours or padding. The SDK level and insets in
 * the DeviceProfile decide which calls are made.
 */
using Brisle.Platform.Android;
using Brisle.Utilities;

namespace Brisle.Tests.game.shell;

public class ApplicationChromeTests
{
    [Fact]
    public void BelowLevel29AVisibleStatusBarSetsForceNotFullscreenAloneAfterTheBlackColours()
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { SdkLevel = 28 });
        ApplicationChrome.statusBarState = ApplicationChrome.States.Visible;
        f.Phone.DrainUiThread();
        // The order is part of the check. The mask 0xFFFFFFFF covers every bit, so setFlags wipes
        // the flags set before it and leaves 0x800 alone.
        Assert.Equal(new[]
        {
            "android.os.Build$VERSION.SDK_INT",
            "Screen.fullScreen(false)",
            "activity.runOnUiThread",
            "android.os.Build$VERSION.SDK_INT",
            "activity.runOnUiThread",
            "window.setStatusBarColor(0xFF000000)",
            "window.setNavigationBarColor(0xFF000000)",
            "window.setFlags(0x800, 0xFFFFFFFF)",
        }, f.Phone.CallTexts);
        Assert.Equal(ApplicationChrome.WINDOW_FLAG_FORCE_NOT_FULLSCREEN, f.Phone.WindowFlags);

        // The same state again does nothing.
        f.Phone.ClearCalls();
        ApplicationChrome.statusBarState = ApplicationChrome.States.Visible;
        Assert.Empty(f.Phone.CallTexts);
    }

    /// <summary>
    /// A cutout inset that is missing or 0 gives a top padding equal to the stable inset, 36; an
    /// inset of 54 gives none.
    /// </summary>
    [Theory]
    [InlineData(null, 36)]
    [InlineData(0, 36)]
    [InlineData(54, null)]
    public void AtLevel29TheRootViewIsPaddedUnlessTheCutoutReportsASafeTopInset(int? cutoutTop, int? padding)
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { CutoutSafeInsetTop = cutoutTop, StableInsetTop = 36 });
        ApplicationChrome.statusBarState = ApplicationChrome.States.Visible;
        f.Phone.DrainUiThread();
        Assert.Contains("window.addFlags(0x800)", f.Phone.CallTexts);
        // addFlags keeps the window's other flags, which setFlags with a full mask would clear.
        Assert.DoesNotContain(f.Phone.CallTexts, c => c.StartsWith("window.setFlags", StringComparison.Ordinal));
        Assert.Equal(padding == null ? (0, 0, 0, 0) : (0, padding.Value, 0, 0), f.Phone.RootPadding);
        Assert.Equal(ApplicationChrome.COLOR_BLACK, f.Phone.RootBackgroundColor);
    }

    [Fact]
    public void AColourOtherThanBlackAddsTheBarBackgroundsFlagAndTheLaterValueWins()
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { SdkLevel = 28 });
        ApplicationChrome.navigationBarState = ApplicationChrome.States.Hidden;
        ApplicationChrome.statusBarColor = ApplicationChrome.COLOR_GRAY;
        // Both colours are set before the queue is drained, so the window must end up with the
        // last one.
        ApplicationChrome.statusBarColor = ApplicationChrome.COLOR_WHITE;
        f.Phone.DrainUiThread();
        Assert.Equal(ApplicationChrome.COLOR_WHITE, f.Phone.StatusBarColor);
        // Equality, not a bit test: the status bar state is untouched here, so no
        // force-not-fullscreen flag may appear.
        Assert.Equal(ApplicationChrome.WINDOW_FLAG_DRAWS_SYSTEM_BAR_BACKGROUNDS, f.Phone.WindowFlags);
        Assert.Equal(0x1006, f.Phone.SystemUiVisibility);
    }
}
