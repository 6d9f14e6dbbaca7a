using Brisle.Platform.Android;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brisle.Platform.Input.Raylib;

/// <summary>
/// The one resizable desktop window of the process and its events: opening it, its size and state before a
/// frame, the frame's begin and end, a screenshot of what was drawn, closing it.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    public const int MinWidth = 135;
    public const int MinHeight = 240;
    // Room left for the desktop's panels and the window's frame when a window is shrunk to fit the monitor.
    private const float MonitorMarginX = 32f;
    private const float MonitorMarginY = 64f;
    private const double ResizeWaitMilliseconds = 500;

    private bool open;

    private RaylibWindow() => open = true;

    /// <summary>Opens the window; Escape never closes it. With <paramref name="fitToMonitor"/> a window
    /// taller than the screen shrinks, keeping its shape, so it is not cut off.</summary>
    public static RaylibWindow Open(int width, int height, string title, int targetFrameRate, bool fitToMonitor)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(targetFrameRate);
        RL.SetWindowMinSize(MinWidth, MinHeight);
        if (fitToMonitor) FitToMonitor();
        return new RaylibWindow();
    }

    public int Width => Math.Max(1, RL.GetScreenWidth());
    public int Height => Math.Max(1, RL.GetScreenHeight());
    public bool CloseRequested => RL.WindowShouldClose();
    public bool WasResized => RL.IsWindowResized();
    public bool IsMinimized => RL.IsWindowMinimized();
    public bool IsFocused => RL.IsWindowFocused();
    /// <summary>Escape, the phone's back key.</summary>
    public bool BackPressed => RL.IsKeyPressed(KeyboardKey.Escape);

    /// <summary>Reads the window's events without drawing a frame (while paused).</summary>
    public void PollEvents() => RL.PollInputEvents();

    /// <summary>Asks the window manager for a new window size, as a player dragging the window's edge would.</summary>
    public void Resize(int width, int height) => RL.SetWindowSize(Math.Max(MinWidth, width), Math.Max(MinHeight, height));

    public void SetTargetFrameRate(int framesPerSecond) => RL.SetTargetFPS(framesPerSecond);

    public void BeginFrame() => RL.BeginDrawing();

    /// <summary>Shows the frame and reads the next frame's events.</summary>
    public void EndFrame() => RL.EndDrawing();

    /// <summary>
    /// Writes what has been drawn so far this frame inside <paramref name="area"/> (the phone's screen) to a
    /// PNG file; false (and a message) when it cannot.
    /// </summary>
    public bool Capture(string path, PhoneScreenArea area)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = RL.LoadImageFromScreen();
        if (image.Width != area.Width || image.Height != area.Height)
            RL.ImageCrop(ref image, new Rectangle(area.X, area.Y, Math.Min(area.Width, image.Width - area.X), Math.Min(area.Height, image.Height - area.Y)));
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = RL.ExportImage(image, full);
        RL.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"The screenshot could not be written to {full}.");
        return ok;
    }

    public void Dispose()
    {
        if (!open) return;
        open = false;
        RL.CloseWindow();
    }

    private static void FitToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (mw <= 0 || mh <= 0) return;
        float scale = MathF.Min(1f, MathF.Min((mw - MonitorMarginX) / w, (mh - MonitorMarginY) / h));
        if (scale >= 1f) return;
        int fitW = Math.Max(MinWidth, (int)(w * scale)), fitH = Math.Max(MinHeight, (int)(h * scale));
        RL.SetWindowSize(fitW, fitH);
        AwaitResize();
    }

    // The window system applies a new size later; until it has, frames would be drawn into the old, taller
    // window and the top of the picture cut off. The wait is bounded: a window that never reports keeps going.
    private static void AwaitResize()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds < ResizeWaitMilliseconds)
        {
            RL.PollInputEvents();
            if (RL.IsWindowResized()) return;
            Thread.Sleep(1);
        }
    }
}
