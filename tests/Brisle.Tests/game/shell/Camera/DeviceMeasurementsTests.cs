/*
 * Checks the screen measurements that decide between phone and tablet layouts, banner width and
 * pixel scale. Each case opens a fixture with a device profile made for it and reads the static
 * DeviceMeasurements and DeviceUtils. Where it matters, the phone's CallTexts show which platform
 * calls were made. The last test names another platform, and there the values must come without
 * any phone call.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Utilities;

// In the parent namespace: a namespace named Camera would hide the engine's Camera type.
namespace Brisle.Tests.game.shell;

public class DeviceMeasurementsTests
{
    [Theory]
    // A 3:4 screen whose diagonal is 5 units: at dpi = 5 * 200 / inches the diagonal is exactly that many inches.
    [InlineData(6.5f, false)]
    [InlineData(6.51f, true)]
    public void TabletMeansADiagonalAboveSixAndAHalfInches(float inches, bool tablet)
    {
        // The diagonal of 600 by 800 is 1000 pixels, so dividing by 1000 / inches gives back the
        // inches. Exactly 6.5 is still a phone.
        var profile = DeviceProfile.Phone with { WindowWidth = 600, WindowHeight = 800, Dpi = 1000f / inches };
        using var f = new ShellFixture(profile);
        Assert.Equal(inches, DeviceMeasurements.DeviceDiagonalSizeInInches(), 3);
        Assert.Equal(tablet, DeviceMeasurements.IsTablet());
    }

    [Fact]
    public void ProfilesAndDeviceIndependentPixelsComeFromThePhone()
    {
        using (var phone = new ShellFixture(DeviceProfile.Phone))
        {
            Assert.False(DeviceMeasurements.IsTablet());
            // 50 units become 75 pixels, a density of 1.5 on this profile.
            Assert.Equal(75f, DeviceMeasurements.CalculateDevicePixel(50));
            Assert.True(DeviceUtils.HasCellPhoneFeature());
            // The list is exact and in call order, so the tablet check before these two calls must
            // not add an entry.
            Assert.Equal(new[] { "TypedValue.applyDimension(1, 50, metrics)", "getSystemService(\"phone\").getPhoneType" }, phone.Phone.CallTexts);
        }
        using (var tablet = new ShellFixture(DeviceProfile.Tablet))
        {
            Assert.True(DeviceMeasurements.IsTablet());
            Assert.False(DeviceUtils.HasCellPhoneFeature());
            // Together the two limits place the tablet's shorter side at 728 or more but below 769
            // device-independent pixels.
            Assert.True(DeviceMeasurements.IsAndroidScreenDpiExceeds(728));
            Assert.False(DeviceMeasurements.IsAndroidScreenDpiExceeds(769));
        }
    }

    // The wide banner needs the shorter side, in device-independent pixels (xdpi / 160 pixels each), to reach 728.
    [Theory]
    [InlineData(768, 1024, 160f, 728f, true)]
    [InlineData(768, 1024, 160f, 769f, false)]
    [InlineData(1092, 1800, 240f, 728f, true)]
    [InlineData(1091, 1800, 240f, 728f, false)]
    [InlineData(1800, 1092, 240f, 728f, true)]
    [InlineData(1800, 1091, 240f, 728f, false)]
    public void TheShorterSideInDevicePixelsMustReachTheThreshold(int width, int height, float xdpi, float threshold, bool exceeds)
    {
        using var f = new ShellFixture(DeviceProfile.Phone with { WindowWidth = width, WindowHeight = height, Xdpi = xdpi });
        // At 240 xdpi a unit is 1.5 pixels: 1092 / 1.5 is exactly 728 and passes, while 1091 / 1.5
        // is about 727.3 and fails. Swapping width and height changes nothing.
        Assert.Equal(exceeds, DeviceMeasurements.IsAndroidScreenDpiExceeds(threshold));
        Assert.Equal(new[] { "getDisplayMetrics().xdpi" }, f.Phone.CallTexts);
    }

    [Theory]
    [InlineData(1080, 1920, 3f)]
    [InlineData(1080, 1080, 3f)]
    [InlineData(720, 1280, 2f)]
    [InlineData(320, 480, 1f)]
    [InlineData(1080, 300, 1f)]
    public void OffAndroidTheScaleFollowsTheScreenSize(int width, int height, float scale)
    {
        // Dpi stays at 480 for all cases, so only the window size can explain the different
        // scales. The 1080 by 300 case shows that a large width alone is not enough.
        using var f = new ShellFixture(DeviceProfile.Phone with { WindowWidth = width, WindowHeight = height, Dpi = 480 });
        // Must be set before the first measurement, because it selects the path that leaves the
        // phone alone.
        AppFacts.Of(f.Host).Platform = "Desktop";
        Assert.Equal(scale, DeviceMeasurements.DeviceScale());
        Assert.Equal(10 * scale, DeviceMeasurements.CalculateDevicePixel(10));
        Assert.False(DeviceMeasurements.IsTablet());
        Assert.False(DeviceUtils.HasCellPhoneFeature());
        Assert.Empty(f.Phone.CallTexts);
    }
}
