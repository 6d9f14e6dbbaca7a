using System.Numerics;
using Brisle.Platform.Graphics.Drawing;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>
/// Paints the 53 card pictures into textures at the size the cards have on screen. Each picture is drawn
/// at twice that size and mipmapped, so edges and glyphs are smooth when drawn at one to one; pictures are
/// redrawn only when the cards' on-screen size settles on a new value (<see cref="CardSizeMeter"/>), never every frame.
/// </summary>
public sealed class RaylibCardPainter : IDisposable
{
    private const int Supersample = 2;
    private static readonly RColor Paper = new(252, 251, 247, 255);
    private static readonly RColor Edge = new(150, 150, 150, 255);
    private static readonly RColor Red = new(200, 24, 40, 255);
    private static readonly RColor Ink = new(22, 22, 28, 255);
    private static readonly RColor BackBlue = new(30, 58, 138, 255);
    private static readonly RColor BackLight = new(76, 116, 204, 255);
    private static readonly RColor CourtTint = new(246, 236, 206, 255);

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
            if (i == CardPictures.BackIndex) PaintBack(w, h);
            else PaintFace(i, w, h);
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

    private static void Card(float w, float h, RColor fill)
    {
        float radius = w * 0.09f;
        float roundness = 2 * radius / MathF.Min(w, h);
        var outer = new Rectangle(0, 0, w, h);
        Raylib_cs.Raylib.DrawRectangleRounded(outer, roundness, 12, Edge);
        float e = MathF.Max(1.5f, w * 0.018f);
        var inner = new Rectangle(e, e, w - 2 * e, h - 2 * e);
        Raylib_cs.Raylib.DrawRectangleRounded(inner, 2 * (radius - e) / MathF.Min(inner.Width, inner.Height), 12, fill);
    }

    private void PaintFace(int index, float w, float h)
    {
        Card(w, h, Paper);
        int rank = CardPictures.Rank(index);
        int suit = CardPictures.Suit(index);
        RColor ink = CardPictures.IsRed(index) ? Red : Ink;
        string rankText = CardPictures.RankTexts[rank - 1];
        int suitCp = CardPictures.SuitSymbols[suit][0];

        // The corner index must stay readable in the strip a column shows of a covered card.
        float fullSize = w * 0.40f;
        float indexSize = fullSize;
        float rankWidth = fonts.Measurer.Measure(rankText, indexSize, bold: true);
        float maxRankWidth = w * 0.50f;
        if (rankWidth > maxRankWidth) indexSize *= maxRankWidth / rankWidth;
        float top = -w * 0.035f;
        fonts.DrawLine(rankText, w * 0.07f, top, indexSize, true, ink);
        // The suit keys off the full index size, not the squeezed one, so "10" keeps it level with the other ranks.
        float capCentre = top + fonts.Measurer.Font(true).Ascent * fullSize * 0.62f;
        Suit(suitCp, suit, w * 0.36f, w * 0.80f, capCentre + w * 0.03f, ink);

        float cx = w * 0.5f, cy = h * 0.62f;
        if (rank >= 11)
        {
            var frame = new Rectangle(w * 0.14f, h * 0.33f, w * 0.72f, h * 0.59f);
            Raylib_cs.Raylib.DrawRectangleRounded(frame, 0.18f, 8, CourtTint);
            Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(frame, 0.18f, 8, MathF.Max(1f, w * 0.02f), ink);
            fonts.DrawGlyphCentered(rankText[0], w * 0.50f, true, cx, frame.Y + frame.Height * 0.38f, ink);
            Suit(suitCp, suit, w * 0.30f, cx, frame.Y + frame.Height * 0.78f, ink);
        }
        else
        {
            Suit(suitCp, suit, rank == 1 ? w * 0.86f : w * 0.70f, cx, cy, ink);
        }
    }

    private void Suit(int codepoint, int suit, float size, float cx, float cy, RColor color)
    {
        if (fonts.HasFontFiles)
        {
            fonts.DrawGlyphCentered(codepoint, size, false, cx, cy, color);
            return;
        }
        // Without the font file: the four suits as plain shapes.
        float r = size * 0.22f;
        switch (suit)
        {
            case 2: // heart
                Raylib_cs.Raylib.DrawCircleV(new Vector2(cx - r, cy - r * 0.6f), r, color);
                Raylib_cs.Raylib.DrawCircleV(new Vector2(cx + r, cy - r * 0.6f), r, color);
                Raylib_cs.Raylib.DrawTriangle(new Vector2(cx - 2 * r, cy - r * 0.3f), new Vector2(cx, cy + 2 * r), new Vector2(cx + 2 * r, cy - r * 0.3f), color);
                break;
            case 3: // diamond
                Raylib_cs.Raylib.DrawPoly(new Vector2(cx, cy), 4, 2.2f * r, 0, color);
                break;
            case 0: // spade
                Raylib_cs.Raylib.DrawCircleV(new Vector2(cx - r, cy + r * 0.4f), r, color);
                Raylib_cs.Raylib.DrawCircleV(new Vector2(cx + r, cy + r * 0.4f), r, color);
                Raylib_cs.Raylib.DrawTriangle(new Vector2(cx - 2 * r, cy + r * 0.1f), new Vector2(cx, cy - 2 * r), new Vector2(cx + 2 * r, cy + r * 0.1f), color);
                Raylib_cs.Raylib.DrawTriangle(new Vector2(cx, cy), new Vector2(cx - r, cy + 2 * r), new Vector2(cx + r, cy + 2 * r), color);
                break;
            default: // club
                Raylib_cs.Raylib.DrawCircleV(new Vector2(cx, cy - r), r, color);
                Raylib_cs.Raylib.DrawCircleV(new Vector2(cx - r * 1.1f, cy + r * 0.5f), r, color);
                Raylib_cs.Raylib.DrawCircleV(new Vector2(cx + r * 1.1f, cy + r * 0.5f), r, color);
                Raylib_cs.Raylib.DrawTriangle(new Vector2(cx, cy), new Vector2(cx - r, cy + 2 * r), new Vector2(cx + r, cy + 2 * r), color);
                break;
        }
    }

    private static void PaintBack(float w, float h)
    {
        Card(w, h, Paper);
        float m = w * 0.07f;
        var field = new Rectangle(m, m, w - 2 * m, h - 2 * m);
        Raylib_cs.Raylib.DrawRectangleRounded(field, 0.08f, 8, BackBlue);
        // A lattice of diamonds, each wholly inside the field.
        float step = w * 0.125f;
        float r = step * 0.42f;
        int cols = Math.Max(1, (int)((field.Width - 2 * r) / step) + 1);
        int rows = Math.Max(1, (int)((field.Height - 2 * r) / step) + 1);
        float x0 = field.X + (field.Width - (cols - 1) * step) / 2f;
        float y0 = field.Y + (field.Height - (rows - 1) * step) / 2f;
        for (int row = 0; row < rows; row++)
            for (int col = 0; col < cols; col++)
            {
                var c = new Vector2(x0 + col * step, y0 + row * step);
                Raylib_cs.Raylib.DrawPoly(c, 4, r, 0, BackLight);
                if ((row + col) % 2 == 0) Raylib_cs.Raylib.DrawPoly(c, 4, r * 0.45f, 0, BackBlue);
            }
        float inset = m + w * 0.035f;
        var line = new Rectangle(inset, inset, w - 2 * inset, h - 2 * inset);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(line, 0.06f, 8, MathF.Max(1f, w * 0.015f), Paper);
    }

    private void Release()
    {
        if (Size.Width == 0) return;
        foreach (RenderTexture2D rt in pictures) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        Size = (0, 0);
    }

    public void Dispose() => Release();
}
