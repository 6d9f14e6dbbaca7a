using Brisle.Board.Engine;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Raylib;
using Brisle.Platform.Tween;
using Brisle.Platform.Web;
using Brisle.UI.SceneSetup;
using Brisle.Utilities;
using Raylib_cs;
using BoardController = Brisle.Board.Board;

namespace Brisle.Desktop.Tests;

/// <summary>
/// The game's screens in real windows of the phone and tablet profiles, written as PNG files under the
/// temporary folder's "brisle-shots" for a person to look at: mid-game, the menu open, the results of a
/// win with the level-up overlay, the statistics and the settings list scrolled to its end.
/// </summary>
public class ScreensScreenshotTests
{
    internal static readonly string ShotFolder = Path.Combine(Path.GetTempPath(), "brisle-shots");

    private static readonly (string Name, Action<Scene, ScreensSceneFactory.Screens> Drive)[] States =
    {
        ("main", (scene, s) => { s.Actions.AutoPlay(); scene.StepSeconds(6f); s.Actions.AutoPlay(); Settle(scene); }),
        ("menu", (scene, s) => { s.Menu.Open(); Settle(scene); }),
        ("results", (scene, s) =>
        {
            LevelManager.Instance.SetXP(140);
            BoardController.MainBoard!.MoveCardsToFoundationsForTest();
            scene.StepSeconds(6f);
            Settle(scene);
        }),
        ("stats", (scene, s) => { s.Actions.ShowStats(); Settle(scene); }),
        ("settings", (scene, s) =>
        {
            s.Actions.OpenSettings();
            Settle(scene);
            s.SettingsList.List!.ScrollView!.VerticalNormalizedPosition = 0f;
            scene.StepFrames(2);
        }),
    };

    [Fact]
    public void EveryScreenInThePhoneAndTabletProfiles()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Directory.CreateDirectory(ShotFolder);
        foreach (DeviceProfile profile in new[] { DeviceProfile.Phone, DeviceProfile.Tablet })
            foreach ((string name, Action<Scene, ScreensSceneFactory.Screens> drive) in States)
            {
                string path = Shoot(profile, $"screens-{profile.Name}-{name}", drive);
                PngImage png = PngImage.Load(path);
                Assert.Equal((profile.WindowWidth, profile.WindowHeight), (png.Width, png.Height));
            }
    }

    internal static void Settle(Scene scene)
    {
        for (int i = 0; i < 1200 && TweenEngine.Of(scene).RunningCount > 0; i++) scene.Step(1f / 60f);
        scene.StepFrames(2);
    }

    /// <param name="beforeBuild">sets up the device (its stored state) before the scene is built</param>
    internal static string Shoot(DeviceProfile profile, string name, Action<Scene, ScreensSceneFactory.Screens> drive, Action<HostContext>? beforeBuild = null)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-shot-" + Guid.NewGuid().ToString("N"));
        var host = new HostContext(dir, new ManualClock());
        using IDisposable scope = Host.Use(host);
        SimulatedPhone phone = SimulatedPhone.Of(host);
        phone.UseProfile(profile);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(profile.WindowWidth, profile.WindowHeight, "Brisle " + name);
        try
        {
            var scene = new Scene(host);
            phone.Attach(scene);
            scene.Screen.SetSize(profile.WindowWidth, profile.WindowHeight);
            HeadlessRenderer renderer = CanvasBridge.Install(scene, RaylibFontMetrics.Machine);
            SettingsManager.Instance.UpdateSetting(Setting.OneSuit, false);
            SettingsManager.Instance.UpdateSetting(Setting.TwoSuits, true);
            // The login goes to a closed port on this machine: nothing leaves it, and the game plays offline.
            host.Set(new ServiceEndpoint(DesktopRun.ClosedServiceUrl));
            beforeBuild?.Invoke(host);
            ScreensSceneFactory.Screens screens = SceneBuilder.Build(scene);
            scene.StepSeconds(4f);
            drive(scene, screens);
            return WindowCapture.Write(renderer.DrawList, scene.Screen.Width, scene.Screen.Height, Path.Combine(ShotFolder, name + ".png"));
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
