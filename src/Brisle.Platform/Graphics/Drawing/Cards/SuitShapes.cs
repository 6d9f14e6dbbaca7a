using System.Numerics;

namespace Brisle.Platform.Graphics.Drawing.Cards;

/// <summary>
/// The four suits as filled shapes rather than font glyphs, so a pip is the same with or without the font
/// file and can be turned like any other shape. Each suit is a few fans in a unit box: centred on (0, 0),
/// y down, its taller side 1.
/// </summary>
public static class SuitShapes
{
    private const int CurveSteps = 48;
    private const int CircleSteps = 28;

    private static readonly Vector2[][][] shapes = [Spade(), Club(), Heart(), Diamond()];

    /// <summary>The fans of suit 0 spades, 1 clubs, 2 hearts, 3 diamonds.</summary>
    public static IReadOnlyList<Vector2[]> Unit(int suit) => shapes[suit];

    /// <summary>The suit <paramref name="size"/> pixels tall centred on (cx, cy); a turned pip points the other way.</summary>
    public static void AddPip(List<PictureMark> marks, int suit, float cx, float cy, float size, bool turned, Color color)
    {
        float sign = turned ? -1f : 1f;
        foreach (Vector2[] fan in shapes[suit])
        {
            var points = new Vector2[fan.Length];
            for (int i = 0; i < fan.Length; i++) points[i] = new Vector2(cx + sign * fan[i].X * size, cy + sign * fan[i].Y * size);
            marks.Add(PictureMark.Fan(points, color));
        }
    }

    // The classic heart curve, its point down, seen from a centre from which its whole outline shows.
    private static Vector2[] HeartOutline()
    {
        var outline = new Vector2[CurveSteps + 1];
        for (int i = 0; i <= CurveSteps; i++)
        {
            float t = MathF.PI * 2f * i / CurveSteps;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = -(13f * MathF.Cos(t) - 5f * MathF.Cos(2 * t) - 2f * MathF.Cos(3 * t) - MathF.Cos(4 * t));
            outline[i] = new Vector2(x, y);
        }
        return outline;
    }

    private static Vector2[][] Heart()
    {
        Vector2[] body = Fit(HeartOutline(), 1f, 0f);
        return [WithCentre(new Vector2(0f, 0.02f), body)];
    }

    private static Vector2[][] Spade()
    {
        // A heart upside down for the blade, over a flared stem.
        Vector2[] blade = Fit(HeartOutline(), 0.82f, -0.09f);
        for (int i = 0; i < blade.Length; i++) blade[i] = new Vector2(blade[i].X, -blade[i].Y - 0.18f);
        return [WithCentre(new Vector2(0f, -0.13f), blade), Stem()];
    }

    private static Vector2[][] Club()
    {
        const float r = 0.215f;
        return
        [
            Circle(0f, -0.5f + r, r),
            Circle(-0.235f, 0.02f, r),
            Circle(0.235f, 0.02f, r),
            Circle(0f, -0.06f, r * 0.7f),
            Stem(),
        ];
    }

    private static Vector2[][] Diamond()
    {
        // Sides bowed slightly inward, as printed diamonds are.
        var outline = new List<Vector2>();
        Vector2[] corners = [new(0f, -0.5f), new(0.38f, 0f), new(0f, 0.5f), new(-0.38f, 0f)];
        const int steps = 8;
        for (int c = 0; c < 4; c++)
        {
            Vector2 a = corners[c], b = corners[(c + 1) % 4];
            for (int i = 0; i < steps; i++)
            {
                float t = (float)i / steps;
                Vector2 p = Vector2.Lerp(a, b, t);
                outline.Add(p * (1f - 0.12f * MathF.Sin(MathF.PI * t)));
            }
        }
        outline.Add(corners[0]);
        return [WithCentre(Vector2.Zero, outline.ToArray())];
    }

    private static Vector2[] Stem() =>
    [
        new(0f, 0.3f),
        new(-0.05f, 0.05f), new(0.05f, 0.05f), new(0.08f, 0.3f), new(0.2f, 0.5f), new(-0.2f, 0.5f), new(-0.08f, 0.3f), new(-0.05f, 0.05f),
    ];

    private static Vector2[] Circle(float cx, float cy, float r)
    {
        var fan = new Vector2[CircleSteps + 2];
        fan[0] = new Vector2(cx, cy);
        for (int i = 0; i <= CircleSteps; i++)
        {
            float a = MathF.PI * 2f * i / CircleSteps;
            fan[i + 1] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return fan;
    }

    // Scales the outline so its taller side is `height`, centred on x = 0 and on y = `centreY`.
    private static Vector2[] Fit(Vector2[] outline, float height, float centreY)
    {
        float l = outline.Min(p => p.X), r = outline.Max(p => p.X), t = outline.Min(p => p.Y), b = outline.Max(p => p.Y);
        float scale = height / MathF.Max(r - l, b - t);
        var mid = new Vector2((l + r) / 2f, (t + b) / 2f);
        return outline.Select(p => (p - mid) * scale + new Vector2(0f, centreY)).ToArray();
    }

    private static Vector2[] WithCentre(Vector2 centre, Vector2[] outline) => [centre, .. outline];
}
