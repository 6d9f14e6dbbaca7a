/*
 * Answers screen-size questions from the current phone's pixels and density, read anew on each
 * call. On Android a size is converted by the phone's own dip conversion; elsewhere it is
 * multiplied by a whole-number scale chosen from the resolution.
 */
using Brisle.Platform.Android;
using Brisle.Platform.Engine;

namespace Brisle.Utilities;

/// <summary>Screen measurements of the device: platform, tablet test, device-independent pixels.</summary>
public static class DeviceMeasurements
{
    private const float TabletDiagonalInches = 6.5f;

    public static bool IsAndroid() => AppFacts.Current.IsAndroid;

    public static float DeviceDiagonalSizeInInches()
    {
        SimulatedPhone phone = SimulatedPhone.Current;
        float w = phone.ScreenWidth / phone.Dpi;
        float h = phone.ScreenHeight / phone.Dpi;
        return MathF.Sqrt(w * w + h * h);
    }

    /// <summary>
    /// A 1080 x 1920 screen at 480 dpi measures about 4.6 inches and is no tablet; at 320 dpi it
    /// measures about 6.9 and is one.
    /// </summary>
    public static bool IsTablet() => IsAndroid() && DeviceDiagonalSizeInInches() > TabletDiagonalInches;

    /// <summary>Pixels for a size in device-independent pixels.</summary>
    public static float CalculateDevicePixel(float size)
    {
        if (IsAndroid()) return SimulatedPhone.Current.ApplyDimension(SimulatedPhone.ComplexUnitDip, size);
        return DeviceScale() * size;
    }

    public static float DeviceScale()
    {
        if (IsAndroid()) return 1f;
        SimulatedPhone phone = SimulatedPhone.Current;
        int width = phone.ScreenWidth, height = phone.ScreenHeight;
        bool tablet = IsTablet();
        // Both sides must reach 1080, so the result does not depend on how the device is held.
        if (!tablet && width >= 1080 && height >= 1080) return 3f;
        if (tablet)
        {
            if (width <= 768) return 1f;
            if (height >= 769) return 2f;
        }
        else
        {
            if (width <= 320) return 1f;
            if (height >= 321) return 2f;
        }
        return 1f;
    }

    /// <summary>
    /// False while there is no main camera.
    /// </summary>
    public static bool IsLandscape() => TessarineCamera.MainTessarineCamera?.GetOrientation() == TessarineOrientation.Landscape;

    /// <summary>The screen's shorter side in device-independent pixels reaches the threshold.</summary>
    public static bool IsAndroidScreenDpiExceeds(float threshold)
    {
        SimulatedPhone phone = SimulatedPhone.Current;
        float shorter = Math.Min(phone.ScreenWidth, phone.ScreenHeight);
        // Dividing by xdpi / 160 turns pixels into dips: 1080 pixels at 480 give 360, which meets
        // a threshold of 360.
        return threshold <= shorter / (phone.GetDisplayXdpi() / 160f);
    }
}
