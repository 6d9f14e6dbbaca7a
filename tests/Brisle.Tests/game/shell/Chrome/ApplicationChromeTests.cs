/*
 * Checks how ApplicationChrome turns its static bar states, colours and dim setting into Android
 * window calls on a simulated phone. Each test builds a ShellFixture first, since the phone it
 * makes current records the calls, then sets the static properties and drains the UI thread so
 * that the posted window work has run before the results are read. SDK level 28 covers the path
 * that hands whole flag words to setFlags; the Phone profile as it stands covers the level 29
 * path, which adds or clears one flag and pads the root view.
 */
using Brisle.Platform.Android;
using Brisle.Utilities;

namespace Brisle.Tests.game.shell.Chrome;

public class ApplicationChromeTests
{
    [Fact]
    public void BelowLevel29AVisibleStatusBarSetsForceNotFullscreenAloneAfterTheBlackColours()
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { SdkLevel = 28 });
        ApplicationChrome.statusBarState = ApplicationChrome.States.Visible;
        f.Phone.DrainUiThread();
        // The list mixes two moments: the SDK reads, the full-screen call and the runOnUiThread
        // posts are recorded as the property is set, the window calls only during the drain. The
        // full mask 0xFFFFFFFF makes setFlags replace every window flag, so 0x800 is all that
        // remains.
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
        // No drain is needed before this check, because a repeated update would already have
        // recorded an SDK read or a runOnUiThread post.
        Assert.Empty(f.Phone.CallTexts);
    }

    /// <summary>
    /// A null cutout means that no cutout is reported, and 0 means one without a top inset. Both
    /// fall back to the stable inset of 36 as top padding; a cutout inset of 54 leaves the padding
    /// at zero.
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
        Assert.DoesNotContain(f.Phone.CallTexts, c => c.StartsWith("window.setFlags", StringComparison.Ordinal));
        Assert.Equal(padding == null ? (0, 0, 0, 0) : (0, padding.Value, 0, 0), f.Phone.RootPadding);
        Assert.Equal(ApplicationChrome.COLOR_BLACK, f.Phone.RootBackgroundColor);

        // The padding's own calls, in order, on the UI thread.
        string[] reads = cutoutTop == null
            ? ["windowInsets.getDisplayCutout"]
            : ["windowInsets.getDisplayCutout", "displayCutout.getSafeInsetTop"];
        // The black background is set with or without padding, and when there is padding it comes
        // after it.
        string[] tail = padding == null
            ? ["rootView.setBackgroundColor(0xFF000000)"]
            : ["windowInsets.getStableInsetTop", $"rootView.setPadding(0, {padding}, 0, 0)", "rootView.setBackgroundColor(0xFF000000)"];
        // Everything before the decor view lookup is dropped, so the comparison covers the padding
        // sequence and also fails if any call follows it.
        string[] calls = f.Phone.CallTexts.SkipWhile(c => c != "window.getDecorView").ToArray();
        Assert.Equal(["window.getDecorView", "decorView.getRootView", "rootView.getRootWindowInsets", .. reads, .. tail], calls);
    }

    [Fact]
    public void AColourOtherThanBlackAddsTheBarBackgroundsFlagAndTheLaterValueWins()
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { SdkLevel = 28 });
        ApplicationChrome.navigationBarState = ApplicationChrome.States.Hidden;
        ApplicationChrome.statusBarColor = ApplicationChrome.COLOR_GRAY;
        ApplicationChrome.statusBarColor = ApplicationChrome.COLOR_WHITE;
        f.Phone.DrainUiThread();
        Assert.Equal(ApplicationChrome.COLOR_WHITE, f.Phone.StatusBarColor);
        // The status bar state is never set here, so the flag comes from the colour alone, and
        // 0x1006 below is what a hidden navigation bar gives by itself.
        Assert.Equal(ApplicationChrome.WINDOW_FLAG_DRAWS_SYSTEM_BAR_BACKGROUNDS, f.Phone.WindowFlags);
        Assert.Equal(0x1006, f.Phone.SystemUiVisibility);
    }

    // Below level 29: the states' window flags and system-UI visibility, as handed to the window.
    [Theory]
    [InlineData(ApplicationChrome.States.VisibleOverContent, ApplicationChrome.States.Unknown, false, 0x900, 1024)]
    [InlineData(ApplicationChrome.States.TranslucentOverContent, ApplicationChrome.States.Unknown, false, 0x4000900, 1024)]
    [InlineData(ApplicationChrome.States.Hidden, ApplicationChrome.States.Unknown, false, 0x500, 0)]
    [InlineData(ApplicationChrome.States.Unknown, ApplicationChrome.States.Visible, false, 0, 256)]
    [InlineData(ApplicationChrome.States.Unknown, ApplicationChrome.States.VisibleOverContent, false, 0, 768)]
    [InlineData(ApplicationChrome.States.Unknown, ApplicationChrome.States.TranslucentOverContent, false, 0x8000000, 768)]
    [InlineData(ApplicationChrome.States.Unknown, ApplicationChrome.States.Hidden, false, 0, 0x1006)]
    [InlineData(ApplicationChrome.States.Visible, ApplicationChrome.States.Visible, true, 0x800, 257)]
    public void EachStateBecomesItsWindowAndVisibilityFlags(ApplicationChrome.States status, ApplicationChrome.States navigation, bool dimmed, int flags, int visibility)
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { SdkLevel = 28 });
        ApplicationChrome.statusBarState = status;
        ApplicationChrome.navigationBarState = navigation;
        ApplicationChrome.dimmed = dimmed;
        f.Phone.DrainUiThread();
        // Status and navigation each contribute their own bits. TranslucentOverContent for the
        // status bar is the 0x900 of VisibleOverContent plus 0x4000000. In the last row the
        // visible status bar gives 0x800, the visible navigation bar gives visibility 256, and
        // dimming adds 1, which makes 257.
        Assert.Equal((flags, visibility), (f.Phone.WindowFlags, f.Phone.SystemUiVisibility));
        // Hiding a bar works through the window alone; the engine's own full-screen mode stays off
        // in every row.
        Assert.False(f.Phone.FullScreen);
    }

    [Fact]
    public void HidingAfterTranslucentKeepsTheTranslucentFlags()
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { SdkLevel = 28 });
        ApplicationChrome.statusBarState = ApplicationChrome.States.TranslucentOverContent;
        ApplicationChrome.navigationBarState = ApplicationChrome.States.TranslucentOverContent;
        ApplicationChrome.statusBarState = ApplicationChrome.States.Hidden;
        ApplicationChrome.navigationBarState = ApplicationChrome.States.Hidden;
        f.Phone.DrainUiThread();
        // Hiding the status bar swaps its 0x900 for 0x400 | 0x100, but the two translucent bits
        // set earlier stay. The visibility is not kept in that way: it ends at the plain hidden
        // value, without the 1024 and 768 of the translucent states.
        Assert.Equal(0x400 | 0x100 | 0x4000000 | 0x8000000, f.Phone.WindowFlags);
        Assert.Equal(0x1006, f.Phone.SystemUiVisibility);
    }

    [Fact]
    public void AtLevel29HidingClearsTheFlagAndThePaddingAndHandsNoOtherFlags()
    {
        using var f = new ShellFixture(DeviceProfile.Phone);
        ApplicationChrome.statusBarState = ApplicationChrome.States.Visible;
        ApplicationChrome.navigationBarState = ApplicationChrome.States.Hidden;
        f.Phone.DrainUiThread();
        // The padding has to be in place first, or the zero padding checked after hiding would
        // prove nothing.
        Assert.Equal((0, 36, 0, 0), f.Phone.RootPadding);
        ApplicationChrome.statusBarState = ApplicationChrome.States.Hidden;
        f.Phone.DrainUiThread();
        Assert.Contains("window.clearFlags(0x800)", f.Phone.CallTexts);
        Assert.Equal((0, 0, 0, 0), f.Phone.RootPadding);
        Assert.Equal(0, f.Phone.WindowFlags);
        // The call list has not been cleared since the start, so this also shows that the hidden
        // navigation bar made no visibility call at level 29.
        Assert.DoesNotContain(f.Phone.CallTexts, c => c.StartsWith("window.setFlags", StringComparison.Ordinal) || c.StartsWith("decorView.setSystemUiVisibility", StringComparison.Ordinal));
    }
}
