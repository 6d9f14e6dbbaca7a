namespace Brisle.Platform.Android;

public enum ScreenOrientation
{
    Portrait = 1,
    PortraitUpsideDown = 2,
    LandscapeLeft = 3,
    LandscapeRight = 4,
    /// <summary>Turns with the device, within the allowed orientations.</summary>
    AutoRotation = 5,
}
