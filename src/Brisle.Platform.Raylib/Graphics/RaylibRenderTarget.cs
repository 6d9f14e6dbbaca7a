using Brisle.Platform.Graphics.Capture;
using Brisle.Platform.Graphics.Drawing;
using Raylib_cs;
using Color = Brisle.Platform.Graphics.Color;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>
/// A GPU render texture (the driver's own depth buffer comes with it) painted as the window is. Colour
/// blends as usual while opacity adds up, so over a transparent clear the texture holds premultiplied
/// colour; reading it back divides that out, and a half-opaque sprite over nothing stays its own colour.
/// </summary>
public sealed class RaylibRenderTarget : IRenderTarget
{
    private const int SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, One = 1, FuncAdd = 0x8006;

    private readonly RaylibPainter painter;
    private readonly DrawList view = new();
    private RenderTexture2D texture;
    private bool disposed;

    public RaylibRenderTarget(RaylibPainter painter, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.painter = painter;
        texture = RL.LoadRenderTexture(width, height);
        if (texture.Id == 0) throw new InvalidOperationException($"The GPU refused a {width}x{height} render target.");
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    public void Render(Camera camera, Color? clear)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        CameraView.Build(view, camera, Width, Height);
        // Card pictures are drawn at the size they are shown; the window's next frame draws them back at its own.
        painter.Prepare(view);
        RColor screenClear = painter.ClearColor;
        if (clear is Color c) painter.ClearColor = RaylibPainter.ToRaylib(c);
        try
        {
            Rlgl.DrawRenderBatchActive();
            RL.BeginTextureMode(texture);
            Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            painter.Paint(view, Width, Height);
            RL.EndBlendMode();
            RL.EndTextureMode();
        }
        finally
        {
            painter.ClearColor = screenClear;
        }
    }

    public unsafe void ReadPixels(Picture picture)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Width != Width || picture.Height != Height)
            throw new ArgumentException($"A {Width}x{Height} target cannot be read into a {picture.Width}x{picture.Height} picture.", nameof(picture));
        Image image = RL.LoadImageFromTexture(texture.Texture);
        try
        {
            // The texture's rows run bottom up.
            RL.ImageFlipVertical(ref image);
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            new ReadOnlySpan<byte>(image.Data, picture.Pixels.Length).CopyTo(picture.Pixels);
        }
        finally
        {
            RL.UnloadImage(image);
        }
        Unpremultiply(picture.Pixels);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        RL.UnloadRenderTexture(texture);
    }

    private static void Unpremultiply(byte[] rgba)
    {
        for (int i = 0; i < rgba.Length; i += Picture.BytesPerPixel)
        {
            int a = rgba[i + 3];
            if (a is 0 or 255) continue;
            for (int k = 0; k < 3; k++) rgba[i + k] = (byte)Math.Min(255, (rgba[i + k] * 255 + a / 2) / a);
        }
    }
}
