using Brisle.Platform.Engine;
using System.Numerics;
using Brisle.Platform.UI.Text;

namespace Brisle.Platform.UI;

/// <summary>
/// Plain or rich text laid out in its rectangle: wrapped at the rectangle's width, aligned, and optionally
/// shrunk or grown (auto-fit) to the largest size between <see cref="AutoFitMin"/> and <see cref="AutoFitMax"/>
/// that fits. Drawn at the pixel size it appears at, so it is crisp at every scale.
/// </summary>
public class UiText : Graphic
{
    [Wired] private string text = string.Empty;
    private TextLayout? layout;
    private LayoutKey layoutKey;
    private float fittedScale = 1f;

    private readonly record struct LayoutKey(string Text, float Size, bool Rich, bool Wrap, float Width, float Height, HorizontalAlign Align, bool AutoFit, float Min, float Max, ITextMeasurer? Measurer);

    public string Text { get => text; set => text = value ?? string.Empty; }
    /// <summary>The base size in canvas units.</summary>
    [field: Wired] public float FontSize { get; set; } = 24f;
    [field: Wired] public bool Bold { get; set; }
    [field: Wired] public bool Rich { get; set; } = true;
    [field: Wired] public bool Wrap { get; set; } = true;
    [field: Wired] public HorizontalAlign HorizontalAlign { get; set; } = HorizontalAlign.Left;
    [field: Wired] public VerticalAlign VerticalAlign { get; set; } = VerticalAlign.Top;
    [field: Wired] public bool AutoFit { get; set; }
    [field: Wired] public float AutoFitMin { get; set; } = 10f;
    [field: Wired] public float AutoFitMax { get; set; } = 72f;

    private ITextMeasurer Measurer => Owner == null ? new ApproximateTextMeasurer() : CanvasSystem.For(Scene).TextMeasurer;

    /// <summary>The size actually used after auto-fit.</summary>
    public float ShownFontSize { get { _ = Layout; return FontSize * fittedScale; } }

    /// <summary>The current layout, rebuilt only when the text, its settings or its rectangle's size change.</summary>
    public TextLayout Layout
    {
        get
        {
            Vector2 size = Rect.Size;
            ITextMeasurer m = Measurer;
            var key = new LayoutKey(text, FontSize, Rich, Wrap, size.X, size.Y, HorizontalAlign, AutoFit, AutoFitMin, AutoFitMax, m);
            if (layout != null && key == layoutKey) return layout;
            layoutKey = key;
            RichTextParser.Result parsed = Parse();
            fittedScale = 1f;
            if (AutoFit && FontSize > 0) fittedScale = FitScale(parsed, m, size);
            layout = TextLayout.Build(parsed, m, fittedScale, Wrap, size.X, HorizontalAlign);
            return layout;
        }
    }

    private RichTextParser.Result Parse()
    {
        RichTextParser.Result parsed = RichTextParser.Parse(text, FontSize, Rich);
        if (!Bold) return parsed;
        return parsed with { Chars = parsed.Chars.Select(c => c with { Style = c.Style with { Bold = true } }).ToList() };
    }

    private float FitScale(RichTextParser.Result parsed, ITextMeasurer m, Vector2 size)
    {
        float lo = AutoFitMin / FontSize, hi = AutoFitMax / FontSize;
        if (hi < lo) hi = lo;
        bool Fits(float s)
        {
            TextLayout l = TextLayout.Build(parsed, m, s, Wrap, size.X, HorizontalAlign);
            return l.Height <= size.Y + 0.01f && l.Width <= size.X + 0.01f;
        }
        if (Fits(hi)) return hi;
        if (!Fits(lo)) return lo;
        for (int i = 0; i < 12; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Fits(mid)) lo = mid; else hi = mid;
        }
        return lo;
    }

    private (string Text, float Size, bool Rich, bool Bold, bool Wrap, float Width, ITextMeasurer Measurer)? preferredKey;
    private Vector2 preferred;

    /// <summary>Width of the text on one line and height at the current width; measured again only after a change.</summary>
    public override Vector2? PreferredSize
    {
        get
        {
            var key = (text, FontSize, Rich, Bold, Wrap, Rect.Size.X, Measurer);
            if (preferredKey == key) return preferred;
            preferredKey = key;
            RichTextParser.Result parsed = Parse();
            TextLayout oneLine = TextLayout.Build(parsed, Measurer, 1f, false, float.PositiveInfinity, HorizontalAlign.Left);
            TextLayout wrapped = TextLayout.Build(parsed, Measurer, 1f, Wrap, Rect.Size.X, HorizontalAlign.Left);
            preferred = new Vector2(oneLine.Width, wrapped.Height);
            return preferred;
        }
    }

    /// <summary>The local point of the text's top-left corner (the layout's origin).</summary>
    private Vector2 Origin(TextLayout l)
    {
        Box r = Rect.Rect;
        float free = r.Height - l.Height;
        float dy = VerticalAlign switch
        {
            VerticalAlign.Middle => free / 2f,
            VerticalAlign.Bottom => free,
            _ => 0,
        };
        return new Vector2(r.XMin, r.YMax - dy);
    }

    protected internal override void Emit(CanvasDrawList list, in DrawState state)
    {
        if (text.Length == 0) return;
        TextLayout l = Layout;
        Vector2 origin = Origin(l);
        Vector2 scale = Rect.WorldScale;
        if (scale.X == 0 || scale.Y == 0) return;
        float ascent = Measurer.AscentRatio;
        foreach (TextLine line in l.Lines)
        {
            foreach (TextRun run in line.Runs)
            {
                if (string.IsNullOrWhiteSpace(run.Text) && !run.Style.Underline) continue;
                UiColor c = (run.Style.Color ?? Color).Fade(state.Alpha * (run.Style.Color == null ? 1f : Color.A));
                if (c.A <= 0) continue;
                float size = run.Style.Size;
                float bottomY = line.Baseline - size * (Measurer.LineHeightRatio - ascent);
                Vector2 a = Rect.LocalToWorld(origin + new Vector2(run.X, bottomY));
                Vector2 b = Rect.LocalToWorld(origin + new Vector2(run.X + run.Width, bottomY + size * Measurer.LineHeightRatio));
                Box box = Box.FromMinMax(a, b);
                if (!string.IsNullOrWhiteSpace(run.Text))
                    list.AddText(box, run.Text, size * MathF.Abs(scale.Y), run.Style.Bold, c, state.Clip);
                if (run.Style.Underline)
                {
                    float thick = MathF.Max(1f, size * 0.07f * MathF.Abs(scale.Y));
                    Vector2 u = Rect.LocalToWorld(origin + new Vector2(run.X, line.Baseline - size * 0.12f));
                    list.AddRect(new Box(box.X, u.Y - thick / 2f, box.Width, thick), c, state.Clip);
                }
            }
        }
    }

    /// <summary>The index of the link under the screen point, or -1.</summary>
    public int FindLinkAt(Vector2 screenPoint)
    {
        TextLayout l = Layout;
        Vector2 p = Rect.WorldToLocal(screenPoint) - Origin(l);
        foreach (TextLine line in l.Lines)
        {
            if (p.Y > line.Top || p.Y < line.Bottom) continue;
            foreach (TextRun run in line.Runs)
                if (run.Style.Link >= 0 && p.X >= run.X && p.X <= run.X + run.Width) return run.Style.Link;
        }
        return -1;
    }

    /// <summary>
    /// The same test for a caller that names the camera its canvas is drawn through; every canvas here is a
    /// screen overlay, whose world coordinates already are screen pixels, so the camera changes nothing.
    /// </summary>
    public int FindLinkAt(Vector2 screenPoint, Graphics.Camera? camera) => FindLinkAt(screenPoint);

    /// <summary>The id written in the link's tag.</summary>
    public string? LinkId(int index)
    {
        List<string> ids = Layout.LinkIds;
        return index >= 0 && index < ids.Count ? ids[index] : null;
    }

    /// <summary>The caret index (between visible characters) nearest to the screen point.</summary>
    public int CaretIndexAt(Vector2 screenPoint)
    {
        TextLayout l = Layout;
        if (l.Lines.Count == 0) return 0;
        Vector2 p = Rect.WorldToLocal(screenPoint) - Origin(l);
        TextLine line = l.Lines[^1];
        foreach (TextLine candidate in l.Lines)
            if (p.Y >= candidate.Bottom) { line = candidate; break; }
        if (p.Y > 0) line = l.Lines[0];
        int best = 0;
        float bestDist = float.MaxValue;
        for (int k = 0; k < line.CaretX.Length; k++)
        {
            float d = MathF.Abs(line.CaretX[k] - p.X);
            if (d < bestDist) { bestDist = d; best = k; }
        }
        return line.FirstChar + best;
    }

    /// <summary>Where the caret before the character index stands, in the rectangle's local coordinates: x, line top, line bottom.</summary>
    public (float X, float Top, float Bottom) CaretLocal(int index)
    {
        TextLayout l = Layout;
        Vector2 origin = Origin(l);
        if (l.Lines.Count == 0) return (origin.X, origin.Y, origin.Y - FontSize * Measurer.LineHeightRatio);
        TextLine line = l.Lines[^1];
        foreach (TextLine candidate in l.Lines)
        {
            if (index <= candidate.FirstChar + candidate.CharCount) { line = candidate; break; }
        }
        int k = Math.Clamp(index - line.FirstChar, 0, line.CaretX.Length - 1);
        return (origin.X + line.CaretX[k], origin.Y + line.Top, origin.Y + line.Bottom);
    }
}
