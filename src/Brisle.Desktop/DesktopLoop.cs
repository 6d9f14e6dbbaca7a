using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Audio;
using Brisle.Platform.Audio.Raylib;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Brisle.Platform.Input;
using Brisle.Platform.Storage;
using Brisle.Platform.UI;
using Brisle.Platform.Text;
using Raylib_cs;

namespace Brisle.Desktop;

/// <summary>
/// Runs the scene in a resizable portrait window: the window stands in for the phone's screen (its size in
/// pixels is the screen). Minimising is a pause (no frames run until the window is restored), restoring a
/// resume; focus changes are focus events (see <see cref="WindowEvents"/>).
/// Closing the window runs the quit calls, saves the preference store and exits. Escape is the back key
/// and never closes the window.
/// </summary>
public sealed class DesktopLoop
{
    private const int PausedPollMilliseconds = 50;

    private readonly DesktopOptions options;
    private readonly string dataPath;

    public DesktopLoop(DesktopOptions options, string dataPath)
    {
        this.options = options;
        this.dataPath = dataPath;
    }

    public int Run()
    {
        InputScript? script = options.InputPath == null ? null : InputScript.Parse(File.ReadAllText(options.InputPath));
        DataFolder.Ensure(dataPath);
        var host = new HostContext(dataPath);
        host.Log.EchoToConsole = true;
        Host.SetDefault(host);
        Localization.Of(host).CurrentLanguage = DeviceLanguage.Read();
        // The window is the simulated phone's screen: without --size it takes the profile's shape.
        SimulatedPhone phone = SimulatedPhone.Of(host);
        phone.Profile = DeviceProfile.ByName(options.Device) ?? DeviceProfile.Phone;
        int width = options.SizeGiven ? options.Width : phone.Profile.WindowWidth;
        int height0 = options.SizeGiven ? options.Height : phone.Profile.WindowHeight;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height0, "Brisle");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        Raylib.SetWindowMinSize(135, 240);
        if (!options.SizeGiven) FitToMonitor();
        using var audio = RaylibAudioOutput.Open(host.Log);
        host.Set<IAudioOutput>(audio);

        var scene = new Scene(host);
        scene.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        scene.Time.TargetFrameRate = 60;
        HeadlessRenderer renderer = HeadlessRenderer.Of(scene);
        InputSystem input = InputSystem.Of(scene);
        AppFacts facts = AppFacts.Of(host);
        CanvasBridge.Install(scene, TextMeasurer.Shared);
        phone.Attach(scene);
        SceneBuilder.Build(scene);
        using var painter = new RaylibPainter(TextMeasurer.Shared);

        var pointer = new PointerFeed();
        var events = new WindowEvents(scene);
        bool shot = false;
        int frame = 0;
        int appliedFrameRate = 60;
        bool settleClock = false;
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            if (Raylib.IsWindowResized()) scene.Screen.SetSize(Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()));
            if (!events.Observe(Raylib.IsWindowMinimized(), Raylib.IsWindowFocused()))
            {
                // Paused: no frame runs; only the window's events are read, until it is restored or closed.
                Raylib.PollInputEvents();
                Thread.Sleep(PausedPollMilliseconds);
                if (facts.QuitRequested) break;
                continue;
            }

            int height = scene.Screen.Height;
            pointer.Feed(input, height);
            CanvasKeyboardFeed.Feed(CanvasSystem.For(scene), height);
            if (Raylib.IsKeyPressed(KeyboardKey.Escape)) input.InjectKey(Key.Escape);
            script?.Feed(scene.Time.FrameCount + 1, input, height);

            if (settleClock) scene.Step(1f / appliedFrameRate);
            else scene.Step();
            frame++;
            if (scene.Time.TargetFrameRate != appliedFrameRate)
            {
                appliedFrameRate = scene.Time.TargetFrameRate;
                Raylib.SetTargetFPS(appliedFrameRate);
            }
            bool last = options.Frames > 0 && frame >= options.Frames;
            int generations = painter.Cards.Generations;
            painter.Prepare(renderer.DrawList);
            Raylib.BeginDrawing();
            painter.Paint(renderer.DrawList, scene.Screen.Width, height);
            if (last && options.ScreenshotPath != null) shot = Capture(options.ScreenshotPath);
            // Drawing the card pictures (the first frame, a new window size) takes a while; that wait is not
            // play time, so the next frame is stepped as one ordinary frame instead of a stalled one.
            settleClock = frame == 1 || painter.Cards.Generations != generations;
            Raylib.EndDrawing();
            if (last || facts.QuitRequested || scene.QuitRequested) break;
        }
        if (options.ScreenshotPath != null && !shot)
        {
            Raylib.BeginDrawing();
            painter.Paint(renderer.DrawList, scene.Screen.Width, scene.Screen.Height);
            Capture(options.ScreenshotPath);
            Raylib.EndDrawing();
        }

        int status = 0;
        try { WindowEvents.Quit(scene); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The preference store could not be saved: {ex.Message}");
            status = 1;
        }
        painter.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        Console.Out.WriteLine($"Brisle ran {frame} frames.");
        return status;
    }

    // A portrait window taller than the screen would be cut off: shrink it, keeping its shape.
    private static void FitToMonitor()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(monitor), mh = Raylib.GetMonitorHeight(monitor);
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (mw <= 0 || mh <= 0) return;
        float scale = MathF.Min(1f, MathF.Min((mw - 32f) / w, (mh - 64f) / h));
        if (scale >= 1f) return;
        Raylib.SetWindowSize(Math.Max(135, (int)(w * scale)), Math.Max(240, (int)(h * scale)));
    }

    private static bool Capture(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        bool ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"The screenshot could not be written to {full}.");
        return ok;
    }

    /// <summary>The left mouse button as touch 0, in the engine's bottom-up pixels.</summary>
    private sealed class PointerFeed
    {
        private Vector2 last = new(float.NaN);

        public void Feed(InputSystem input, int screenHeight)
        {
            Vector2 m = Raylib.GetMousePosition();
            var p = new Vector2(m.X, screenHeight - m.Y);
            if (Raylib.IsMouseButtonPressed(MouseButton.Left)) input.InjectPointer(PointerAction.Press, p.X, p.Y);
            else if (p != last) input.InjectPointer(PointerAction.Move, p.X, p.Y);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left)) input.InjectPointer(PointerAction.Release, p.X, p.Y);
            last = p;
        }
    }
}
