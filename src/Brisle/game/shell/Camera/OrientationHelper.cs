/*
 * Translates between the simulated phone's orientation and Android's integer codes, asking
 * SimulatedPhone.Current on each call and caching no orientation. Three numberings share the same
 * small integers, so a code has meaning only within its own prefix: 1 is portrait under
 * ORIENTATION_ but a quarter turn under ROTATION_.
 */
using Brisle.Platform.Android;

namespace Brisle.Utilities;

/// <summary>The Android configuration's orientation and the display's rotation (landscape play, not driven by the game).</summary>
public static class OrientationHelper
{
    public static int ORIENTATION_UNDEFINED = 0;
    public static int ORIENTATION_PORTRAIT = 1;
    public static int ORIENTATION_LANDSCAPE = 2;
    public static int ROTATION_0 = 0;
    public static int ROTATION_90 = 1;
    public static int ROTATION_180 = 2;
    public static int ROTATION_270 = 3;
    public static int PORTRAIT = 0;
    public static int LANDSCAPE = 1;
    public static int SCREEN_ORIENTATION_LANDSCAPE = 0;
    public static int SCREEN_ORIENTATION_PORTRAIT = 1;
    public static int SCREEN_ORIENTATION_USER = 2;
    public static int SCREEN_ORIENTATION_REVERSE_LANDSCAPE = 8;
    public static int SCREEN_ORIENTATION_REVERSE_PORTRAIT = 9;

    public static int GetDeviceOrientation() => SimulatedPhone.Current.IsPortrait ? ORIENTATION_PORTRAIT : ORIENTATION_LANDSCAPE;

    public static bool IsPortrait() => GetDeviceOrientation() == ORIENTATION_PORTRAIT;

    public static bool IsLandscape() => GetDeviceOrientation() == ORIENTATION_LANDSCAPE;

    /// <summary>
    /// Upright portrait has no arm of its own and falls to ROTATION_0, as does any value not named
    /// here.
    /// </summary>
    public static int GetDeviceRelativeRotation() => SimulatedPhone.Current.Orientation switch
    {
        ScreenOrientation.LandscapeLeft => ROTATION_90,
        ScreenOrientation.PortraitUpsideDown => ROTATION_180,
        ScreenOrientation.LandscapeRight => ROTATION_270,
        _ => ROTATION_0,
    };

    public static void SetDeviceOrientation(int orientation)
    {
        // The arms use literals because a pattern needs constants and the SCREEN_ORIENTATION_
        // fields are plain statics, so both must change together. An unlisted code such as 3 gives
        // null and leaves the phone as it was.
        ScreenOrientation? o = orientation switch
        {
            0 => ScreenOrientation.LandscapeLeft,
            1 => ScreenOrientation.Portrait,
            2 => ScreenOrientation.AutoRotation,
            8 => ScreenOrientation.LandscapeRight,
            9 => ScreenOrientation.PortraitUpsideDown,
            _ => null,
        };
        if (o is ScreenOrientation value) SimulatedPhone.Current.SetOrientation(value);
    }
}
