using Brisle.Platform.Android;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Raylib_cs;

namespace Brisle.Desktop.Tests;

/// <summary>Paints a headless scene's last draw list into the open window and writes it as a PNG.</summary>
internal static class WindowCapture
{
    /// <summary>With <paramref name="area"/>, the window is wider than the phone's screen and shows it there.</summary>
    public static string Write(DrawList drawList, int width, int height, string path, PhoneScreenArea? area = null)
    {
        using var painter = new RaylibPainter(drawList.Measurer);
        painter.Prepare(drawList);
        // The first frame settles the pictures and fonts; the second is the one written.
        for (int i = 0; i < 2; i++)
        {
            Raylib.BeginDrawing();
            painter.Paint(drawList, area ?? new PhoneScreenArea(0, 0, width, height), width, height);
            if (i == 1)
            {
                Rlgl.DrawRenderBatchActive();
                Image image = Raylib.LoadImageFromScreen();
                Assert.True(Raylib.ExportImage(image, path), "screenshot not written: " + path);
                Raylib.UnloadImage(image);
            }
            Raylib.EndDrawing();
        }
        return path;
    }
}
