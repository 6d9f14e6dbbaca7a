using System.Numerics;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Drawing.Cards;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>
/// Paints the 53 card pictures (composed by <see cref="CardFaceArt"/>) into one atlas texture at the size the cards have on screen: one render
/// target and one upload however many cards there are. Each picture is drawn at twice that size; a card
/// shown at its own size then samples exactly two by two texels, so edges and glyphs come out smooth
/// without mipmaps. Pictures are redrawn only when the cards' on-screen size settles on a new value
/// (<see cref="CardSizeMeter"/>), never every frame.
/// </summary>
public sealed class RaylibCardPainter : IDisposable
{
    private const int Supersample = 2;
    /// <summary>Transparent texels around each picture, so a card drawn a little larger samples no neighbour.</summary>
    private const int Gutter = 4;
    /// <summary>The largest atlas side, in texels, that every driver takes; larger cards are drawn at fewer texels.</summary>
    private const int MaxAtlasSide = 8192;

    // Only the glyphs the pictures use are rasterized, and those fonts are freed once the pictures are drawn.
    private readonly RaylibFonts fonts;
    private readonly Rectangle[] cells = new Rectangle[CardPictures.Count];
    private readonly bool[] painted = new bool[CardPictures.Count];
    private readonly bool[] wanted = new bool[CardPictures.Count];
    private int unpainted;
    private readonly CardSizeMeter meter = new();
    private RenderTexture2D atlas;

    public RaylibCardPainter(RaylibFonts fonts) => this.fonts = new RaylibFonts(fonts.Measurer, CardGlyphs());

    /// <summary>The on-screen pixel size the pictures were last drawn for; (0, 0) before the first.</summary>
    public (int Width, int Height) Size { get; private set; }
    public int Generations { get; private set; }
    /// <summary>Counts the frames that painted pictures: a generation's first and, when some waited, its second.</summary>
    public int Passes { get; private set; }

    /// <summary>The atlas and, in its texture coordinates, the corners of the picture's top-left and bottom-right.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture, out Vector2 topLeft, out Vector2 bottomRight)
    {
        texture = default;
        topLeft = bottomRight = default;
        if (Size.Width == 0 || PictureIndex(sprite) is not int i || !painted[i]) return false;
        texture = atlas.Texture;
        Rectangle cell = cells[i];
        // Render targets hold their rows bottom-up: a picture drawn at the target's y lands at v = 1 - y.
        topLeft = new Vector2(cell.X / texture.Width, 1f - cell.Y / texture.Height);
        bottomRight = new Vector2((cell.X + cell.Width) / texture.Width, 1f - (cell.Y + cell.Height) / texture.Height);
        return true;
    }

    /// <summary>
    /// Measures this frame's cards and redraws the pictures when their size has settled on a new value: the
    /// pictures this frame shows at once, the others on the next frame, so a new size costs less in any one.
    /// </summary>
    public void Prepare(DrawList list)
    {
        if (meter.Update(list)) Generate(meter.Current.Width, meter.Current.Height, list);
        else if (unpainted > 0) PaintPictures(null);
    }

    /// <summary>Draws the pictures for cards of (width, height) pixels: all of them, or first those <paramref name="shown"/> uses.</summary>
    public void Generate(int width, int height, DrawList? shown = null)
    {
        Release();
        (int w, int h, int columns, int rows) = Layout(width, height);
        atlas = Raylib_cs.Raylib.LoadRenderTexture(columns * (w + Gutter), rows * (h + Gutter));
        Raylib_cs.Raylib.SetTextureFilter(atlas.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < CardPictures.Count; i++)
        {
            int x = i % columns * (w + Gutter) + Gutter / 2, y = i / columns * (h + Gutter) + Gutter / 2;
            cells[i] = new Rectangle(x, y, w, h);
            painted[i] = false;
        }
        unpainted = CardPictures.Count;
        Raylib_cs.Raylib.BeginTextureMode(atlas);
        Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib_cs.Raylib.EndTextureMode();
        Size = (width, height);
        Generations++;
        PaintPictures(shown);
    }

    /// <summary>Paints the pictures not yet painted: only those the list uses (and the back), or all.</summary>
    private void PaintPictures(DrawList? shown)
    {
        if (shown != null)
        {
            wanted[CardPictures.BackIndex] = true;
            IReadOnlyList<DrawCommand> commands = shown.Commands;
            for (int k = 0; k < commands.Count; k++)
            {
                DrawCommand c = commands[k];
                if (c.Kind == DrawKind.Quad && c.Sprite != null && PictureIndex(c.Sprite) is int i) wanted[i] = true;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Colour blends as usual; alpha adds up, so glyph edges on the opaque paper stay opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib_cs.Raylib.BeginTextureMode(atlas);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        for (int i = 0; i < CardPictures.Count; i++)
        {
            if (painted[i] || (shown != null && !wanted[i])) continue;
            Rectangle cell = cells[i];
            // Each picture paints at its own origin and cannot spill into its neighbours.
            Raylib_cs.Raylib.BeginScissorMode((int)cell.X, (int)cell.Y, (int)cell.Width, (int)cell.Height);
            Rlgl.PushMatrix();
            Rlgl.Translatef(cell.X, cell.Y, 0);
            PaintMarks(CardFaceArt.Compose(i, cell.Width, cell.Height, fonts.Measurer));
            Rlgl.PopMatrix();
            Raylib_cs.Raylib.EndScissorMode();
            painted[i] = true;
            unpainted--;
        }
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        Array.Clear(wanted);
        Passes++;
        if (unpainted == 0) fonts.Dispose();
    }

    private static int? PictureIndex(Sprite sprite)
    {
        if (sprite.Atlas.Name != CardPictures.AtlasName) return null;
        return int.TryParse(sprite.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int i)
               && i >= 0 && i < CardPictures.Count ? i : null;
    }

    /// <summary>Picture size in texels and the atlas grid: near square, within <see cref="MaxAtlasSide"/>.</summary>
    internal static (int W, int H, int Columns, int Rows) Layout(int width, int height)
    {
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(CardPictures.Count * (float)height / width)));
        int rows = (CardPictures.Count + columns - 1) / columns;
        float fit = MathF.Min((MaxAtlasSide / (float)columns - Gutter) / width, (MaxAtlasSide / (float)rows - Gutter) / height);
        float scale = MathF.Min(Supersample, fit);
        return (Math.Max(1, (int)(width * scale)), Math.Max(1, (int)(height * scale)), columns, rows);
    }

    // Printable ASCII and the suits: the library sizes a font's atlas by its glyph count, and a set of a few
    // large glyphs would not fit the atlas it guesses.
    internal static int[] CardGlyphs()
    {
        var set = new SortedSet<int>(Enumerable.Range(32, 95));
        foreach (string text in CardPictures.RankTexts.Concat(CardPictures.SuitSymbols))
            foreach (System.Text.Rune rune in text.EnumerateRunes()) set.Add(rune.Value);
        return set.ToArray();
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
        Raylib_cs.Raylib.UnloadRenderTexture(atlas);
        Size = (0, 0);
    }

    public void Dispose()
    {
        Release();
        fonts.Dispose();
    }
}
