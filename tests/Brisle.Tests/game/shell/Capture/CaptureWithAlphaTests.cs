/*
 * Checks that CaptureWithAlpha renders the camera view, enlarged and with real transparency, and
 * saves it as a PNG. The constructor builds a small 40 by 20 scene with three coloured squares
 * whose places and opacities the pixel checks depend on. Tests take a picture directly or through
 * SaveScreenshot and look at its size, chosen pixels, file name and folder. xUnit creates a new
 * instance for each test, so changes to the scale or folder don't reach the next one.
 */
using System.Numerics;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Capture;
using Brisle.Tests.Platform.Graphics.Capture;
using Brisle.Tests.Platform.Storage;
using Brisle.Utilities;
using Microsoft.Extensions.Time.Testing;

namespace Brisle.Tests.game.shell.Capture;

public sealed class CaptureWithAlphaTests : IDisposable
{
    private static readonly SpriteAtlas Atlas = new("shapes", ["square"]);

    private readonly TempDataFolder dir = new();
    private readonly Scene scene;
    private readonly CaptureWithAlpha capture;

    public CaptureWithAlphaTests()
    {
        scene = new Scene(new HostContext(dir.Path, new ManualClock(), dir.Log));
        scene.Screen.SetSize(40, 20);
        SceneObject cam = scene.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        cam.Transform.LocalPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>();
        capture = cam.AddComponent<CaptureWithAlpha>();
        // This folder does not exist, so saving falls back to the data folder until a test names a
        // real one.
        capture.DesktopFolder = Path.Combine(dir.Path, "no-desktop");
        // An opaque red square in the middle, a half-opaque blue one to its right over nothing, a green one up left.
        Square(Vector3.Zero, new Color(1, 0, 0), 1);
        Square(new Vector3(8, 0, 0), new Color(0, 0, 1, 0.5f), 2);
        Square(new Vector3(-8, 3, 0), new Color(0, 1, 0), 3);
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Adds a square of 4 by 4 world units. The order settles which sprite is drawn over another.
    /// </summary>
    private void Square(Vector3 at, Color color, int order)
    {
        SceneObject o = scene.CreateObject("square");
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Atlas.GetSprite("square");
        r.Size = new Vector2(4, 4);
        r.Color = color;
        r.SortingOrder = order;
    }

    [Fact]
    public void TheCameraIsDrawnAtFourTimesItsPixelsOnATransparentBackground()
    {
        Picture picture = capture.Screenshot();

        Assert.Equal((160, 80), (picture.Width, picture.Height));
        // Opposite corners, where no square reaches, show that the background is fully clear.
        Assert.Equal(Rgba32.Transparent, picture[0, 0]);
        Assert.Equal(Rgba32.Transparent, picture[159, 79]);
        // About 6.9 picture pixels make one world unit here, so the squares 8 units to either side
        // are centred some 55 pixels from the middle, and 3 units up is about 21 rows.
        Assert.Equal(new Rgba32(255, 0, 0, 255), picture[80, 40]);
        // Straight alpha over transparency keeps the colour whole and the opacity half.
        Assert.Equal(new Rgba32(0, 0, 255, 128), picture[80 + 55, 40]);
        // Rows run from the top, as in the file.
        Assert.Equal(new Rgba32(0, 255, 0, 255), picture[25, 19]);
        // Row 60 is where the green square would appear if the rows ran from the bottom (79 - 19),
        // so it has to be clear.
        Assert.Equal(Rgba32.Transparent, picture[25, 60]);
    }

    [Fact]
    public void AnotherScaleSizesThePictureToMatch()
    {
        capture.UpScale = 1;
        Assert.Equal((40, 20), (capture.Screenshot().Width, capture.Screenshot().Height));
        // Zero is accepted when set and fails only when a picture is taken.
        capture.UpScale = 0;
        Assert.Throws<InvalidOperationException>(() => capture.Screenshot());
    }

    [Fact]
    public void TheFileIsNamedInLocalTimeOnTheDesktopElseInTheDataFolder()
    {
        // 19:59:58 UTC plus 5:30 is 01:29:58 on the following day, so both the date and the hour
        // in the name would be wrong if UTC were used.
        var clock = new FakeTimeProvider(new DateTimeOffset(2026, 12, 27, 19, 59, 58, TimeSpan.Zero));
        clock.SetLocalTimeZone(TimeZoneInfo.CreateCustomTimeZone("plus-5:30", TimeSpan.FromHours(5.5), "plus", "plus"));
        // The clock is put in after the component was created, so the time has to be looked up
        // when saving.
        scene.Host.Set<TimeProvider>(clock);
        const string Name = "SS-2026.12.28.01.29.58.png";

        string? fallback = capture.SaveScreenshot();
        Assert.Equal(Path.Combine(dir.Path, Name), fallback);

        string desktop = Directory.CreateDirectory(Path.Combine(dir.Path, "Desktop")).FullName;
        capture.DesktopFolder = desktop;
        string? saved = capture.SaveScreenshot();
        Assert.Equal(Path.Combine(desktop, Name), saved);

        (int w, int h, byte[] rgba) = PngReader.Read(File.ReadAllBytes(saved!));
        Assert.Equal((160, 80), (w, h));
        // PNG is lossless, so the decoded file must match a fresh picture byte for byte, alpha
        // included.
        Assert.Equal(capture.Screenshot().Pixels, rgba);
    }
}
