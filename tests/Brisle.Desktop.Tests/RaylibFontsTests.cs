using Brisle.Platform.Graphics.Raylib;
using Raylib_cs;

namespace Brisle.Desktop.Tests;

public class RaylibFontsTests
{
    [Fact]
    public void ASizeNoLongerDrawnIsFreedAndOneStillDrawnIsKept()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(200, 100, "Brisle fonts");
        try
        {
            using var fonts = new RaylibFonts(RaylibFontMetrics.Machine);
            Assert.True(fonts.HasFontFiles, "fonts-dejavu-core is not installed");
            // The window was 24 px text, then it was resized and draws 30 px text, with a bold label now and then.
            fonts.Get(24, false);
            fonts.EndFrame();
            for (int frame = 1; frame <= RaylibFonts.IdleFrames + 1; frame++)
            {
                fonts.Get(30, false);
                if (frame % 300 == 0) fonts.Get(30, true);
                fonts.EndFrame();
                if (frame == RaylibFonts.IdleFrames - 1) Assert.Equal(3, fonts.LoadedCount);
            }

            Assert.Equal(2, fonts.LoadedCount);
            // A size freed and drawn again is loaded again.
            fonts.Get(24, false);
            Assert.Equal(3, fonts.LoadedCount);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
