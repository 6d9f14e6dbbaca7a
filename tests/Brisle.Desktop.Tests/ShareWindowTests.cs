using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Input;
using Brisle.Platform.Input.Raylib;
using Brisle.Platform.Sdk;
using Raylib_cs;

namespace Brisle.Desktop.Tests;

/// <summary>
/// The share sheet over the game in real windows of each profile, written under "brisle-shots" for a person
/// to look at: its text reaches the desktop's clipboard, and a tap closes it.
/// </summary>
public class ShareWindowTests
{
    private const string Text = "Check out #1 Brisle game \u270c\ufe0f https://example.org/brisle";

    [Fact]
    public void TheOverlayShowsTheTextCopiesItAndATapClosesIt()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display: run ./test.sh (it starts Xvfb)");
        Directory.CreateDirectory(ScreensScreenshotTests.ShotFolder);
        foreach (DeviceProfile profile in DeviceProfile.All)
        {
            string? copied = null;
            string path = ScreensScreenshotTests.Shoot(profile, "share-" + profile.Name, (scene, _) =>
            {
                scene.Host.Set<IClipboard>(new RaylibClipboard());
                ShareSheet.For(scene).Share(Text, "text/plain", null, null, "Brisle");
                scene.StepFrames(2);
                copied = Raylib.GetClipboardText_();
            });
            Assert.Equal(Text, copied);
            PngImage png = PngImage.Load(path);
            // The panel's light fill in its left margin, at the middle of the dimmed screen.
            var (r, g, b, _) = png[png.Width / 10, png.Height / 2];
            Assert.True(r > 230 && g > 230 && b > 230, $"{profile.Name}: no panel in the middle");
        }

        ShareSheet? sheet = null;
        string closed = ScreensScreenshotTests.Shoot(DeviceProfile.Phone, "share-closed", (scene, _) =>
        {
            sheet = ShareSheet.For(scene);
            sheet.Share(Text, "text/plain", null, null, "Brisle");
            scene.StepFrames(2);
            InputSystem input = InputSystem.Of(scene);
            input.InjectPointer(PointerAction.Press, 20, 20);
            input.InjectPointer(PointerAction.Release, 20, 20);
            scene.StepFrames(2);
        });
        Assert.Null(sheet!.OnScreen);
        Assert.True(PngImage.Load(closed).Width > 0);
    }
}
