using Brisle.Platform.Android;
using Brisle.Platform.Audio;
using Brisle.Platform.Audio.Raylib;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Capture;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Brisle.Platform.Input;
using Brisle.Platform.Input.Raylib;
using Brisle.Platform.Storage;
using Brisle.Platform.UI;
using Brisle.Platform.Sdk;
using Brisle.Platform.Web;
using Brisle.Platform.Text;

namespace Brisle.Desktop;

/// <summary>
/// Runs the scene in a resizable window that stands in for the phone: the phone's screen is the window, or
/// its centred portrait part when the window is wider (<see cref="PhoneScreenArea"/>), with a dark surround
/// that takes no input. Pointer, wheel, scripted input and screenshots all go through that area. Minimising is a pause (no frames run until the window is restored), restoring a
/// resume; focus changes are focus events (see <see cref="WindowEvents"/>).
/// Closing the window runs the quit calls, saves the preference store and exits. Escape is the back key
/// and never closes the window.
/// </summary>
public sealed class DesktopLoop
{
    private const int PausedPollMilliseconds = 50;
    private const int FrameRate = 60;

    private readonly DesktopOptions options;
    private readonly string dataPath;

    public DesktopLoop(DesktopOptions options, string dataPath)
    {
        this.options = options;
        this.dataPath = dataPath;
    }

    /// <summary>Called after each frame is shown, with its number from 1 (the allocation check watches the loop).</summary>
    public Action<int>? FrameShown { get; set; }

    /// <summary>The device the last run played on (window tests read its stand-ins' records).</summary>
    public HostContext? Device { get; private set; }

    public int Run()
    {
        InputScript? script = options.InputPath == null ? null : InputScript.Parse(File.ReadAllText(options.InputPath));
        DataFolder.Ensure(dataPath);
        var host = new HostContext(dataPath);
        Device = host;
        if (options.ServiceUrl != null) host.Set(new ServiceEndpoint(options.ServiceUrl));
        host.Log.EchoToConsole = true;
        Host.SetDefault(host);
        Localization.Of(host).CurrentLanguage = DeviceLanguage.Read();
        // The window is the simulated phone's screen: without --size it takes the profile's shape.
        SimulatedPhone phone = SimulatedPhone.Of(host);
        phone.Profile = DeviceProfile.ByName(options.Device) ?? DeviceProfile.Phone;
        AdsSdk.For(host).Script = options.Ads;
        int width = options.SizeGiven ? options.Width : phone.Profile.WindowWidth;
        int height0 = options.SizeGiven ? options.Height : phone.Profile.WindowHeight;

        using RaylibWindow window = RaylibWindow.Open(width, height0, "Brisle", FrameRate, fitToMonitor: !options.SizeGiven);
        using var audio = RaylibAudioOutput.Open(host.Log);
        host.Set<IAudioOutput>(audio);

        TextMeasurer fonts = RaylibFontMetrics.Machine;
        var scene = new Scene(host);
        PhoneScreenArea area = PhoneScreenArea.Fit(window.Width, window.Height);
        scene.Screen.SetSize(area.Width, area.Height);
        scene.Time.TargetFrameRate = FrameRate;
        HeadlessRenderer renderer = CanvasBridge.Install(scene, fonts);
        InputSystem input = InputSystem.Of(scene);
        AppFacts facts = AppFacts.Of(host);
        phone.Attach(scene);
        SceneBuilder.Build(scene);
        using var painter = new RaylibPainter(fonts);
        host.Set<IRenderTargets>(new RaylibRenderTargets(painter));
        host.Set<IClipboard>(new RaylibClipboard());

        var pointer = new RaylibPointerFeed();
        var scriptGate = new PointerGate();
        var shots = new List<string>();
        void WindowEvent(ScriptedEvent e)
        {
            if (e.Type == "resize") window.Resize((int)e.X, (int)e.Y);
            else if (e.Type == "screenshot" && e.Path != null) shots.Add(e.Path);
        }
        var events = new WindowEvents(scene);
        bool shot = false;
        int frame = 0;
        int appliedFrameRate = FrameRate;
        bool settleClock = false;
        while (true)
        {
            if (window.CloseRequested) break;
            if (window.WasResized || area != PhoneScreenArea.Fit(window.Width, window.Height))
            {
                area = PhoneScreenArea.Fit(window.Width, window.Height);
                scene.Screen.SetSize(area.Width, area.Height);
            }
            if (!events.Observe(window.IsMinimized, window.IsFocused))
            {
                // Paused: no frame runs; only the window's events are read, until it is restored or closed.
                window.PollEvents();
                Thread.Sleep(PausedPollMilliseconds);
                if (facts.QuitRequested) break;
                continue;
            }

            pointer.Feed(input, area);
            RaylibKeyboardFeed.Feed(CanvasSystem.For(scene), area);
            if (window.BackPressed) input.InjectKey(Key.Escape);
            script?.Feed(scene.Time.FrameCount + 1, input, CanvasSystem.For(scene), scriptGate, area, WindowEvent);

            if (settleClock) scene.Step(1f / appliedFrameRate);
            else scene.Step();
            frame++;
            if (scene.Time.TargetFrameRate != appliedFrameRate)
            {
                appliedFrameRate = scene.Time.TargetFrameRate;
                window.SetTargetFrameRate(appliedFrameRate);
            }
            bool last = options.Frames > 0 && frame >= options.Frames;
            int passes = painter.Cards.Passes;
            painter.Prepare(renderer.DrawList);
            window.BeginFrame();
            painter.Paint(renderer.DrawList, area, window.Width, window.Height);
            foreach (string path in shots) window.Capture(path, area);
            shots.Clear();
            if (last && options.ScreenshotPath != null) shot = window.Capture(options.ScreenshotPath, area);
            // Drawing the card pictures (the first frames, a new window size) takes a while; that wait is not
            // play time, so the next frame is stepped as one ordinary frame instead of a stalled one.
            settleClock = frame == 1 || painter.Cards.Passes != passes;
            window.EndFrame();
            FrameShown?.Invoke(frame);
            if (last || facts.QuitRequested || scene.QuitRequested) break;
        }
        if (options.ScreenshotPath != null && !shot)
        {
            window.BeginFrame();
            painter.Paint(renderer.DrawList, area, window.Width, window.Height);
            window.Capture(options.ScreenshotPath, area);
            window.EndFrame();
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
        window.Dispose();
        Console.Out.WriteLine($"Brisle ran {frame} frames.");
        return status;
    }
}
