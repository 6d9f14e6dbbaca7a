namespace Brisle.Ads;

/// <summary>
/// The form-factor tests the advertising controller chooses its slots and banner size by. They answer as the
/// shell's measurements do, from the same formulas, so the banner and the board never disagree on the device.
/// </summary>
public static class DeviceMeasurements
{
    public static bool IsAndroid() => Utilities.DeviceMeasurements.IsAndroid();
    public static bool IsTablet() => Utilities.DeviceMeasurements.IsTablet();
    public static float DeviceDiagonalSizeInInches() => Utilities.DeviceMeasurements.DeviceDiagonalSizeInInches();
    public static bool IsLandscape() => Utilities.DeviceMeasurements.IsLandscape();
    public static bool IsAndroidScreenDpiExceeds(float threshold) => Utilities.DeviceMeasurements.IsAndroidScreenDpiExceeds(threshold);
    public static float DeviceScale() => Utilities.DeviceMeasurements.DeviceScale();
    public static float CalculateDevicePixel(float size) => Utilities.DeviceMeasurements.CalculateDevicePixel(size);
}
