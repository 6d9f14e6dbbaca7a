using System.Numerics;
using Brisle.Platform.Graphics.Drawing;

namespace Brisle.Platform.Graphics.Capture;

/// <summary>
/// What a camera sees, as draw commands: the visible sprites of the world projected through it, in drawing
/// order, stretched from the screen's pixels to a target of another size.
/// </summary>
public static class CameraView
{
    public static void Build(DrawList list, Camera camera, int targetWidth, int targetHeight)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(camera);
        list.Clear();
        var scale = new Vector2(targetWidth / (float)Math.Max(1, camera.PixelWidth), targetHeight / (float)Math.Max(1, camera.PixelHeight));
        HeadlessRenderer.AddSprites(list, camera.Scene, camera, scale);
    }
}
