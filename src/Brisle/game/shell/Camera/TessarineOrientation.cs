/*
 * Selects the camera's board width and travels with the OrientationChanged broadcast.
 */
namespace Brisle.Utilities;

public enum TessarineOrientation
{
    Portrait = 0,
    Landscape = 1,
}
