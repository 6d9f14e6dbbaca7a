using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Drawing.Cards;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>
/// Paints the 53 card pictures (composed by <see cref="CardFaceArt"/>) into textures at the size the cards have on screen. Each picture is drawn
/// at twice that size and mipmapped, so edges and glyphs are smooth when drawn at one to one; pictures are
/// redrawn only when the cards' on-screen size settles on a new value (<see cref="CardSizeMeter"/>), never every frame.
/// </summary>
public sealed class RaylibCardPainter : IDisposable
{
    private const int Supersample = 2;

    private readonly RaylibFonts fonts;
    private readonly RenderTexture2D[] pictures = new RenderTexture2D[CardPictures.Count];
    private readonly CardSizeMeter meter = new();

    public RaylibCardPainter(RaylibFonts fonts) => this.fonts = fonts;

    /// <summary>The on-screen pixel size the pictures were last drawn for; (0, 0) before the first.</summary>
    public (int Width, int Height) Size { get; private set; }
    public int Generations { get; private set; }

    public bool TryGet(Sprite sprite, out Texture2D texture)
    {
        texture = default;
        if (sprite.Atlas.Name != CardPictures.AtlasName || Size.Width == 0) return false;
        if (!int.TryParse(sprite.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i)
            || i < 0 || i >= CardPictures.Count) return false;
        texture = pictures[i].Texture;
        return true;
    }

    /// <summary>Measures this frame's cards and redraws the pictures when their size has settled on a new value.</summary>
    public void Prepare(DrawList list)
    {
        if (meter.Update(list)) Generate(meter.Current.Width, meter.Current.Height);
    }

    public void Generate(int width, int height)
    {
        Release();
        int w = width * Supersample, h = height * Supersample;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Colour blends as usual; alpha adds up, so glyph edges on the opaque paper stay opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        for (int i = 0; i < CardPictures.Count; i++)
        {
            pictures[i] = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            Raylib_cs.Raylib.BeginTextureMode(pictures[i]);
            Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            PaintMarks(CardFaceArt.Compose(i, w, h, fonts.Measurer));
            Raylib_cs.Raylib.EndBlendMode();
            Raylib_cs.Raylib.EndTextureMode();
            Texture2D texture = pictures[i].Texture;
            Raylib_cs.Raylib.GenTextureMipmaps(ref texture);
            Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            pictures[i].Texture = texture;
        }
        Rlgl.EnableBackfaceCulling();
        Size = (width, height);
        Generations++;
    }

    private void PaintMarks(List<PictureMark> marks)
    {
        foreach (PictureMark m in marks)
        {
            RColor color = RaylibPainter.ToRaylib(m.Color);
            switch (m.Kind)
            {
                case PictureMarkKind.RoundedRect:
                    Raylib_cs.Raylib.DrawRectangleRounded(new Rectangle(m.X, m.Y, m.Width, m.Height), Roundness(m.Radius, m.Width, m.Height), 12, color);
                    break;
                case PictureMarkKind.RoundedOutline:
                    // The ring is drawn outward from its rectangle: inset it so it stays inside the mark.
                    float t = m.Thickness;
                    var inner = new Rectangle(m.X + t, m.Y + t, m.Width - 2 * t, m.Height - 2 * t);
                    Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(inner, Roundness(m.Radius - t, inner.Width, inner.Height), 12, t, color);
                    break;
                case PictureMarkKind.Fan:
                    Raylib_cs.Raylib.DrawTriangleFan(m.Points!, m.Points!.Length, color);
                    break;
                case PictureMarkKind.Text:
                    if (m.Turned) fonts.DrawLineTurned(m.Text!, m.X, m.Y, m.Width, m.Height, m.Size, m.Bold, color);
                    else fonts.DrawLine(m.Text!, m.X, m.Y, m.Size, m.Bold, color);
                    break;
            }
        }
    }

    private static float Roundness(float radius, float w, float h)
    {
        float shorter = MathF.Min(w, h);
        return shorter <= 0 ? 0f : Math.Clamp(2 * radius / shorter, 0f, 1f);
    }

    private void Release()
    {
        if (Size.Width == 0) return;
        foreach (RenderTexture2D rt in pictures) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        Size = (0, 0);
    }

    public void Dispose() => Release();
}
