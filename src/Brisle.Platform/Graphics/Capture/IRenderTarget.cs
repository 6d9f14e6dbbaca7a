namespace Brisle.Platform.Graphics.Capture;

/// <summary>
/// An off-screen picture a camera draws into. What the camera sees fills the whole target, whatever its size:
/// a target four times the screen's pixels draws the same view at four times the detail. Disposing destroys it.
/// </summary>
public interface IRenderTarget : IDisposable
{
    int Width { get; }
    int Height { get; }

    /// <summary>Draws the camera's view once: the world's sprites through <paramref name="camera"/>, over
    /// <paramref name="clear"/> (null: the view's own background).</summary>
    void Render(Camera camera, Color? clear);

    /// <summary>Copies the whole target into <paramref name="picture"/>, which must be of the target's size.</summary>
    void ReadPixels(Picture picture);
}
