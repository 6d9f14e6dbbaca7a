namespace Brisle.Desktop.Tests;

public class WindowAllocationTests
{
    // Past the advertising start: initialised at 1 s, the banner filled, an interstitial loaded by 4.5 s.
    private const int SettleFrames = 360;
    private const int MeasuredFrames = 60;

    [Fact]
    public void SteadyWindowedFramesAllocateNothing()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        using var run = new DesktopRun();
        DesktopOptions options = DesktopOptions.Parse(["--size", "540x960", "--frames", (SettleFrames + MeasuredFrames).ToString()]);
        var loop = new DesktopLoop(options, run.DataDir);
        long start = 0, end = 0;
        // The whole frame counts: input polling, the scene's step, the pictures' check, painting and showing.
        loop.FrameShown = frame =>
        {
            if (frame == SettleFrames) start = GC.GetAllocatedBytesForCurrentThread();
            else if (frame == SettleFrames + MeasuredFrames) end = GC.GetAllocatedBytesForCurrentThread();
        };

        Assert.Equal(0, loop.Run());

        Assert.True(end > 0, "the loop did not run its frames");
        Assert.Equal(0, end - start);
    }
}
