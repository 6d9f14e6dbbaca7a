using System.Numerics;
using Brisle.Platform.Graphics.Drawing;

namespace Brisle.Platform.Graphics.Capture;

/// <summary>
/// A render target in memory. Sprite pictures belong to the window backend, so each sprite is drawn as its
/// outline filled with its tint (blended over what is below): enough to show where the view put what, and
/// with which opacity. The view's own background, without a clear colour, is transparent.
/// </summary>
public sealed class HeadlessRenderTarget : IRenderTarget
{
    private readonly Picture pixels;
    private readonly DrawList view = new();

    public HeadlessRenderTarget(int width, int height) => pixels = new Picture(width, height);

    public int Width => pixels.Width;
    public int Height => pixels.Height;

    public void Render(Camera camera, Color? clear)
    {
        ArgumentNullException.ThrowIfNull(camera);
        pixels.Fill(Rgba32.From(clear ?? Color.Clear));
        CameraView.Build(view, camera, Width, Height);
        IReadOnlyList<DrawCommand> sorted = view.Sorted();
        for (int i = 0; i < sorted.Count; i++)
        {
            DrawCommand c = sorted[i];
            if (c.Kind == DrawKind.Quad) FillQuad(c.BottomLeft, c.BottomRight, c.TopRight, c.TopLeft, c.Color);
        }
    }

    public void ReadPixels(Picture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        if (picture.Width != Width || picture.Height != Height)
            throw new ArgumentException($"A {Width}x{Height} target cannot be read into a {picture.Width}x{picture.Height} picture.", nameof(picture));
        pixels.Pixels.CopyTo(picture.Pixels, 0);
    }

    public void Dispose()
    {
    }

    // The corners are in pixels with y up; a pixel is inside when its centre is on the inner side of all four
    // edges, whichever way round the quad winds (a flipped card winds the other way).
    private void FillQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color tint)
    {
        if (tint.A <= 0f) return;
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float e0 = Edge(a, b, p), e1 = Edge(b, c, p), e2 = Edge(c, d, p), e3 = Edge(d, a, p);
                bool inside = (e0 >= 0 && e1 >= 0 && e2 >= 0 && e3 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0 && e3 <= 0);
                if (!inside) continue;
                int row = Height - 1 - y;
                pixels[x, row] = Over(tint, pixels[x, row]);
            }
        }
    }

    private static float Edge(Vector2 from, Vector2 to, Vector2 p) => (to.X - from.X) * (p.Y - from.Y) - (to.Y - from.Y) * (p.X - from.X);

    // Source over destination, straight (not premultiplied) alpha.
    private static Rgba32 Over(Color src, Rgba32 dst)
    {
        float da = dst.A / 255f;
        float a = src.A + da * (1f - src.A);
        if (a <= 0f) return Rgba32.Transparent;
        float Mix(float s, byte d) => (s * src.A + d / 255f * da * (1f - src.A)) / a;
        return Rgba32.From(new Color(Mix(src.R, dst.R), Mix(src.G, dst.G), Mix(src.B, dst.B), a));
    }
}
