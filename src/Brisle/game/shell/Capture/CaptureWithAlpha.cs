using System.Globalization;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;
using Brisle.Platform.Graphics.Capture;

namespace Brisle.Utilities;

/// <summary>
/// A developer's tool on a camera: draws the camera's view once into a picture <see cref="UpScale"/> times
/// the camera's pixels, on a fully transparent background while <see cref="AlphaBackground"/> is set, and
/// saves it as a PNG named after the local time.
/// </summary>
public sealed class CaptureWithAlpha : Component
{
    public const int DefaultUpScale = 4;
    public const int DepthBufferBits = 32;
    public const string FilePrefix = "SS-";
    public const string TimeFormat = "yyyy.MM.dd.HH.mm.ss";
    public const string FileExtension = ".png";

    /// <summary>Times the camera's pixel width and height.</summary>
    public int UpScale { get; set; } = DefaultUpScale;
    public bool AlphaBackground { get; set; } = true;

    /// <summary>Where pictures go: the user's desktop; a folder that is missing sends them to the data folder.</summary>
    public string DesktopFolder { get; set; } = Environment.GetFolderPath(Environment.SpecialFolder.DesktopDirectory);

    public Picture Screenshot()
    {
        Camera camera = GetComponent<Camera>() ?? throw new InvalidOperationException("CaptureWithAlpha needs a camera on its object.");
        if (UpScale < 1) throw new InvalidOperationException($"UpScale must be at least 1, not {UpScale}.");
        int width = checked(camera.PixelWidth * UpScale), height = checked(camera.PixelHeight * UpScale);
        var picture = new Picture(width, height);
        using IRenderTarget target = RenderTargets.Of(Scene.Host).Create(width, height, DepthBufferBits);
        target.Render(camera, AlphaBackground ? Color.Clear : null);
        target.ReadPixels(picture);
        return picture;
    }

    /// <summary>Writes the picture; returns its path, or null (and an Error line) when it could not be written.</summary>
    public string? SaveScreenshot()
    {
        byte[] png = Screenshot().EncodeToPng();
        string folder = !string.IsNullOrEmpty(DesktopFolder) && Directory.Exists(DesktopFolder) ? DesktopFolder : Scene.Host.DataPath;
        string name = FilePrefix + Scene.Host.TimeProvider.GetLocalNow().ToString(TimeFormat, CultureInfo.InvariantCulture) + FileExtension;
        string path = Path.Combine(folder, name);
        try
        {
            File.WriteAllBytes(path, png);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Scene.Host.Log.Error($"The screenshot could not be written to {path}: {ex.Message}");
            return null;
        }
    }
}
