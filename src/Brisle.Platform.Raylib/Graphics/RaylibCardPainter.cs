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
/// (<see cref="CardSizeMeter"/>), never every frame. A new size is painted a few pictures a frame, those on
/// screen first, within <see cref="FrameBudgetMilliseconds"/>; until a picture is ready the last size's
/// stands in for it, scaled, so no frame waits for the whole deck.
/// </summary>
public sealed class RaylibCardPainter : IDisposable
{
    private const int Supersample = 2;
    /// <summary>Transparent texels around each picture, so a card drawn a little larger samples no neighbour.</summary>
    private const int Gutter = 4;
    /// <summary>The largest atlas side, in texels, that every driver takes; larger cards are drawn at fewer texels.</summary>
    private const int MaxAtlasSide = 8192;
    /// <summary>Atlas sides are whole multiples of this, in texels.</summary>
    private const int AtlasStep = 256;
    /// <summary>Painting time a frame may spend on pictures that have a stand-in, in milliseconds.</summary>
    public const double FrameBudgetMilliseconds = 6;
    /// <summary>Pictures with a stand-in painted in one frame at most: the renderer may finish drawing them only
    /// when the frame is shown, after the budget's clock has stopped.</summary>
    public const int PicturesPerFrame = 4;

    // Only the glyphs the pictures use are rasterized, and those fonts are freed once the pictures are drawn.
    private readonly RaylibFonts fonts;
    private readonly bool[] shownNow = new bool[CardPictures.Count];
    private readonly CardSizeMeter meter = new();
    private Sheet? current;
    // The last complete atlas, kept while the current one is being painted.
    private Sheet? previous;
    // The atlas before that, kept for the next size: a new render target costs a frame as much as a dozen pictures.
    private Sheet? spare;

    public RaylibCardPainter(RaylibFonts fonts) => this.fonts = new RaylibFonts(fonts.Measurer, CardGlyphs());

    /// <summary>The on-screen pixel size the pictures were last drawn for; (0, 0) before the first.</summary>
    public (int Width, int Height) Size { get; private set; }
    public int Generations { get; private set; }
    /// <summary>Counts the frames that painted pictures.</summary>
    public int Passes { get; private set; }
    /// <summary>Whether every picture of the current size is painted.</summary>
    public bool IsComplete => current is { Unpainted: 0 };

    /// <summary>The atlas and, in its texture coordinates, the corners of the picture's top-left and bottom-right.</summary>
    public bool TryGet(Sprite sprite, out Texture2D texture, out Vector2 topLeft, out Vector2 bottomRight)
    {
        texture = default;
        topLeft = bottomRight = default;
        if (PictureIndex(sprite) is not int i) return false;
        Sheet? sheet = current != null && current.Painted[i] ? current : previous;
        if (sheet == null || !sheet.Painted[i]) return false;
        texture = sheet.Target.Texture;
        Rectangle cell = sheet.Cells[i];
        // Render targets hold their rows bottom-up: a picture drawn at the target's y lands at v = 1 - y.
        topLeft = new Vector2(cell.X / texture.Width, 1f - cell.Y / texture.Height);
        bottomRight = new Vector2((cell.X + cell.Width) / texture.Width, 1f - (cell.Y + cell.Height) / texture.Height);
        return true;
    }

    /// <summary>
    /// Measures this frame's cards, starts new pictures when their size has settled on a new value, and
    /// paints what this frame can: every picture it shows that has no stand-in, then others within the budget.
    /// </summary>
    public void Prepare(DrawList list)
    {
        if (meter.Update(list)) Generate(meter.Current.Width, meter.Current.Height, list);
        else if (current is { Unpainted: > 0 }) PaintPictures(list, firstPass: false);
    }

    /// <summary>Starts the pictures for cards of (width, height) pixels and paints what the frame allows (all without a list).</summary>
    public void Generate(int width, int height, DrawList? shown = null)
    {
        Sheet? reuse = null;
        if (current is { Unpainted: 0 })
        {
            reuse = previous;
            previous = current;
        }
        else reuse = current;
        (int w, int h, int columns, int rows) = Layout(width, height);
        reuse ??= spare;
        if (reuse != spare) spare?.Dispose();
        spare = null;
        if (reuse != null && !reuse.Fits(w, h, columns, rows))
        {
            reuse.Dispose();
            reuse = null;
        }
        current = reuse?.Reset(w, h, columns) ?? new Sheet(w, h, columns, rows);
        Size = (width, height);
        Generations++;
        PaintPictures(shown, firstPass: true);
    }

    // A size's first pass paints only what the frame shows (the first frame of all waits for nothing more);
    // later passes go on to the others.
    private void PaintPictures(DrawList? shown, bool firstPass)
    {
        Sheet sheet = current!;
        if (shown != null)
        {
            shownNow[CardPictures.BackIndex] = true;
            IReadOnlyList<DrawCommand> commands = shown.Commands;
            for (int k = 0; k < commands.Count; k++)
            {
                DrawCommand c = commands[k];
                if (c.Kind == DrawKind.Quad && c.Sprite != null && PictureIndex(c.Sprite) is int i) shownNow[i] = true;
            }
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        int count = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Colour blends as usual; alpha adds up, so glyph edges on the opaque paper stay opaque.
        Rlgl.SetBlendFactorsSeparate(0x0302, 0x0303, 1, 0x0303, 0x8006, 0x8006);
        Raylib_cs.Raylib.BeginTextureMode(sheet.Target);
        Raylib_cs.Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        // Pictures on screen first; of those, the ones without a stand-in are painted whatever the time.
        for (int round = 0; round < (firstPass && shown != null ? 1 : 2); round++)
            for (int i = 0; i < CardPictures.Count; i++)
            {
                if (sheet.Painted[i] || (round == 0 && shown != null && !shownNow[i])) continue;
                bool needed = shown == null || (round == 0 && previous == null);
                if (!needed && (count >= PicturesPerFrame
                                || System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds >= FrameBudgetMilliseconds)) continue;
                Paint(sheet, i);
                count++;
            }
        Raylib_cs.Raylib.EndBlendMode();
        Raylib_cs.Raylib.EndTextureMode();
        Rlgl.EnableBackfaceCulling();
        Array.Clear(shownNow);
        Passes++;
        if (sheet.Unpainted > 0) return;
        spare?.Dispose();
        spare = previous;
        previous = null;
        fonts.Dispose();
    }

    private void Paint(Sheet sheet, int i)
    {
        Rectangle cell = sheet.Cells[i];
        // The atlas is cleared a cell (with its gutter) at a time, as its pictures are painted: clearing it all
        // at once would cost one frame as much as a dozen pictures.
        Raylib_cs.Raylib.BeginScissorMode((int)cell.X - Gutter / 2, (int)cell.Y - Gutter / 2, (int)cell.Width + Gutter, (int)cell.Height + Gutter);
        Raylib_cs.Raylib.ClearBackground(new RColor(0, 0, 0, 0));
        Raylib_cs.Raylib.EndScissorMode();
        // Each picture paints at its own origin and cannot spill into its neighbours.
        Raylib_cs.Raylib.BeginScissorMode((int)cell.X, (int)cell.Y, (int)cell.Width, (int)cell.Height);
        Rlgl.PushMatrix();
        Rlgl.Translatef(cell.X, cell.Y, 0);
        PaintMarks(CardFaceArt.Compose(i, cell.Width, cell.Height, fonts.Measurer));
        Rlgl.PopMatrix();
        Raylib_cs.Raylib.EndScissorMode();
        sheet.Painted[i] = true;
        sheet.Unpainted--;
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

    internal static int[] CardGlyphs()
    {
        var set = new SortedSet<int> { '?' };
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

    public void Dispose()
    {
        current?.Dispose();
        previous?.Dispose();
        spare?.Dispose();
        current = previous = spare = null;
        Size = (0, 0);
        fonts.Dispose();
    }

    /// <summary>One atlas: its render target, where each picture sits in it, and which are painted.</summary>
    private sealed class Sheet : IDisposable
    {
        public Sheet(int w, int h, int columns, int rows)
        {
            // Rounded up, so a window grown a little reuses the atlas instead of making a new one.
            Target = Raylib_cs.Raylib.LoadRenderTexture(RoundUp(columns * (w + Gutter)), RoundUp(rows * (h + Gutter)));
            Raylib_cs.Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
            Reset(w, h, columns);
        }

        private static int RoundUp(int texels) => Math.Min(MaxAtlasSide, (texels + AtlasStep - 1) / AtlasStep * AtlasStep);

        public bool Fits(int w, int h, int columns, int rows) =>
            columns * (w + Gutter) <= Target.Texture.Width && rows * (h + Gutter) <= Target.Texture.Height;

        /// <summary>Lays the pictures out anew, none painted; the cells are cleared as they are painted.</summary>
        public Sheet Reset(int w, int h, int columns)
        {
            for (int i = 0; i < CardPictures.Count; i++)
            {
                Cells[i] = new Rectangle(i % columns * (w + Gutter) + Gutter / 2, i / columns * (h + Gutter) + Gutter / 2, w, h);
                Painted[i] = false;
            }
            Unpainted = CardPictures.Count;
            return this;
        }

        public RenderTexture2D Target { get; }
        public Rectangle[] Cells { get; } = new Rectangle[CardPictures.Count];
        public bool[] Painted { get; } = new bool[CardPictures.Count];
        public int Unpainted { get; set; } = CardPictures.Count;

        public void Dispose() => Raylib_cs.Raylib.UnloadRenderTexture(Target);
    }
}
