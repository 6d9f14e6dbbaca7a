using System.Numerics;
using Brisle.Platform.Android;
using Brisle.Platform.Graphics.Drawing;
using Brisle.Platform.Graphics.Drawing.Cards;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Brisle.Platform.Graphics.Raylib;

/// <summary>
/// Paints a <see cref="DrawList"/> into the window. The list is in screen pixels with y up; the window's
/// y runs down, so every y is turned here and nowhere else. Call <see cref="Prepare"/> before the frame's
/// drawing begins (it may redraw the card pictures), then <see cref="Paint"/> between begin and end.
/// </summary>
public sealed class RaylibPainter : IDisposable
{
    private const int GlQuads = 0x0007;
    /// <summary>Pictures of this name, in any atlas, are drawn as a rounded outline rather than a filled quad.</summary>
    public const string FramePicture = "frame";
    /// <summary>Pictures of this name, in any atlas, are an empty card place: a faint fill inside a clearer rounded edge.</summary>
    public const string SlotPicture = "slot";
    /// <summary>Pictures of this name, in any atlas, are a highlight in the shape of a card: a rounded fill.</summary>
    public const string LightPicture = "light";
    /// <summary>How much more opaque the empty place's edge is than its fill (the quad's tint).</summary>
    public const float SlotEdgeOpacity = 3f;

    public RaylibPainter(TextMeasurer measurer)
    {
        Fonts = new RaylibFonts(measurer);
        Cards = new RaylibCardPainter(Fonts);
    }

    public RaylibFonts Fonts { get; }
    public RaylibCardPainter Cards { get; }
    /// <summary>What shows where nothing is drawn: the green of the card table.</summary>
    public RColor ClearColor { get; set; } = new(17, 94, 52, 255);

    /// <summary>The plain dark surround of a window wider than the phone's screen.</summary>
    public RColor SurroundColor { get; set; } = new(14, 16, 18, 255);

    public void Prepare(DrawList list) => Cards.Prepare(list);

    /// <summary>Paints a window that is the phone's screen.</summary>
    public void Paint(DrawList list, int screenWidth, int screenHeight) =>
        Paint(list, new PhoneScreenArea(0, 0, screenWidth, screenHeight), screenWidth, screenHeight);

    /// <summary>
    /// Paints the list into the phone's screen area of the window and the surround around it. Nothing the list
    /// places beyond the screen's edges (a closed screen parked off to the side) shows on the surround.
    /// </summary>
    public void Paint(DrawList list, PhoneScreenArea area, int windowWidth, int windowHeight)
    {
        bool whole = area.X == 0 && area.Y == 0 && area.Width >= windowWidth && area.Height >= windowHeight;
        Raylib_cs.Raylib.ClearBackground(whole ? ClearColor : SurroundColor);
        if (!whole) Raylib_cs.Raylib.DrawRectangle(area.X, area.Y, area.Width, area.Height, ClearColor);
        int screenHeight = area.Height;
        var screen = new ScreenRect(0, 0, area.Width, area.Height);
        // Quads may be mirrored (a card turned past its edge); culling would drop them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.PushMatrix();
        Rlgl.Translatef(area.X, area.Y, 0f);
        ScreenRect clip = screen;
        if (!whole) Scissor(clip, area);
        IReadOnlyList<DrawCommand> sorted = list.Sorted();
        for (int i = 0; i < sorted.Count; i++)
        {
            DrawCommand c = sorted[i];
            ScreenRect wanted = c.HasClip ? c.Clip.Intersect(screen) : screen;
            if (wanted != clip)
            {
                clip = wanted;
                if (clip == screen && whole) Raylib_cs.Raylib.EndScissorMode();
                else Scissor(clip, area);
            }
            switch (c.Kind)
            {
                case DrawKind.Quad: PaintQuad(c, screenHeight); break;
                case DrawKind.Rect: PaintRect(c, screenHeight); break;
                case DrawKind.Text: PaintText(c, screenHeight); break;
            }
        }
        if (!whole || clip != screen) Raylib_cs.Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.EnableBackfaceCulling();
        Fonts.EndFrame();
    }

    // The scissor box is in window pixels, y down; the clip is in screen pixels, y up.
    private static void Scissor(ScreenRect clip, PhoneScreenArea area)
    {
        int x = (int)MathF.Floor(clip.X), top = (int)MathF.Floor(area.Height - clip.Top);
        int w = Math.Max(0, (int)MathF.Ceiling(clip.Right) - x), h = Math.Max(0, (int)MathF.Ceiling(area.Height - clip.Y) - top);
        Raylib_cs.Raylib.BeginScissorMode(area.X + x, area.Y + top, w, h);
    }

    public static RColor ToRaylib(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private void PaintQuad(DrawCommand c, int screenHeight)
    {
        Vector2 bl = c.BottomLeft, br = c.BottomRight, tr = c.TopRight, tl = c.TopLeft;
        // An upright quad lands on whole pixels, so a picture drawn at its own size stays sharp.
        if (bl.Y == br.Y && tl.Y == tr.Y && bl.X == tl.X && br.X == tr.X)
        {
            bl = Round(bl); br = Round(br); tr = Round(tr); tl = Round(tl);
        }
        RColor tint = ToRaylib(c.Color);
        if (c.Sprite?.Name == FramePicture)
        {
            PaintFrame(bl, br, tr, tl, tint, screenHeight);
            return;
        }
        if (c.Sprite?.Name is SlotPicture or LightPicture)
        {
            PaintSlot(bl, br, tr, tl, c.Color, c.Sprite.Name == SlotPicture, screenHeight);
            return;
        }
        bool textured = Cards.TryGet(c.Sprite!, out Texture2D texture, out Vector2 uvTop, out Vector2 uvBottom);
        if (!textured) (uvTop, uvBottom) = (new Vector2(0, 1), new Vector2(1, 0));
        // Without a picture the quad is a plain tint: the default white texture, never whatever was bound last.
        Rlgl.SetTexture(textured ? texture.Id : Rlgl.GetTextureIdDefault());
        Rlgl.Begin(GlQuads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        Vertex(tl, uvTop.X, uvTop.Y, screenHeight);
        Vertex(bl, uvTop.X, uvBottom.Y, screenHeight);
        Vertex(br, uvBottom.X, uvBottom.Y, screenHeight);
        Vertex(tr, uvBottom.X, uvTop.Y, screenHeight);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The frame picture is a rounded ring along the quad's edge with a clear middle, so what it
    /// surrounds stays visible; its corners follow the cards' own.
    /// </summary>
    private static void PaintFrame(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, RColor tint, int screenHeight)
    {
        (float left, float bottom, float w, float h) = Box(bl, br, tr, tl);
        float top = bottom + h, shorter = MathF.Min(w, h);
        if (shorter <= 0) return;
        float thickness = MathF.Max(2f, MathF.Round(shorter * 0.06f));
        // The ring is drawn outward from the rectangle, so inset it to keep the ring inside the quad.
        float inset = MathF.Min(thickness, shorter / 2f - 0.5f);
        var rect = new Rectangle(left + inset, screenHeight - top + inset, w - 2 * inset, h - 2 * inset);
        float radius = MathF.Max(0f, shorter * 0.09f - inset);
        float roundness = MathF.Min(1f, 2 * radius / MathF.Min(rect.Width, rect.Height));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(rect, roundness, 10, thickness, tint);
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// An empty card place (and a highlight of one) takes the card's own outline, margins and corners
    /// included, so it lines up with the cards.
    /// </summary>
    private static void PaintSlot(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color tint, bool edged, int screenHeight)
    {
        (float left, float bottom, float w, float h) = Box(bl, br, tr, tl);
        (float x, _, float pw, _) = CardArt.PaperBox(w, h);
        if (pw <= 0 || h <= 0) return;
        var rect = new Rectangle(left + x, screenHeight - bottom - h, pw, h);
        float radius = CardArt.PaperRadius(w);
        float thickness = MathF.Max(1f, MathF.Round(w * 0.03f));
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Raylib_cs.Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2 * radius / MathF.Min(pw, h)), 10, ToRaylib(tint));
        if (!edged)
        {
            Rlgl.SetTexture(0);
            return;
        }
        var inner = new Rectangle(rect.X + thickness, rect.Y + thickness, rect.Width - 2 * thickness, rect.Height - 2 * thickness);
        float innerRadius = MathF.Max(0f, radius - thickness);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(inner, MathF.Min(1f, 2 * innerRadius / MathF.Min(inner.Width, inner.Height)), 10, thickness,
            ToRaylib(tint.WithAlpha(MathF.Min(1f, tint.A * SlotEdgeOpacity))));
        Rlgl.SetTexture(0);
    }

    private static (float Left, float Bottom, float Width, float Height) Box(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl)
    {
        float left = MathF.Min(MathF.Min(bl.X, br.X), MathF.Min(tr.X, tl.X));
        float right = MathF.Max(MathF.Max(bl.X, br.X), MathF.Max(tr.X, tl.X));
        float bottom = MathF.Min(MathF.Min(bl.Y, br.Y), MathF.Min(tr.Y, tl.Y));
        float top = MathF.Max(MathF.Max(bl.Y, br.Y), MathF.Max(tr.Y, tl.Y));
        return (left, bottom, right - left, top - bottom);
    }

    private static void Vertex(Vector2 p, float u, float v, int screenHeight)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, screenHeight - p.Y);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));

    private static void PaintRect(DrawCommand c, int screenHeight)
    {
        ScreenRect b = c.Bounds;
        var rect = new Rectangle(b.X, screenHeight - b.Top, b.Width, b.Height);
        RColor color = ToRaylib(c.Color);
        float shorter = MathF.Min(b.Width, b.Height);
        if (c.CornerRadius <= 0 || shorter <= 0) Raylib_cs.Raylib.DrawRectangleRec(rect, color);
        else Raylib_cs.Raylib.DrawRectangleRounded(rect, MathF.Min(1f, 2 * c.CornerRadius / shorter), 10, color);
    }

    private void PaintText(DrawCommand c, int screenHeight)
    {
        if (string.IsNullOrEmpty(c.Text)) return;
        ScreenRect b = c.Bounds;
        Fonts.DrawLine(c.Text, b.X, screenHeight - b.Top, c.FontSize, c.Bold, ToRaylib(c.Color));
    }

    public void Dispose()
    {
        Cards.Dispose();
        Fonts.Dispose();
    }
}
