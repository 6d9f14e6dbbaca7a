using System.Numerics;

namespace Brisle.Platform.Graphics.Drawing.Cards;

/// <summary>
/// The figure of a Jack, Queen or King: a crowned or capped bust in the suit's colours with gold trim,
/// drawn in the top half of its frame and turned half round into the bottom half, as court cards are
/// printed so they read the same either way up.
/// </summary>
public static class CourtFigure
{
    /// <summary>The whole figure in the frame (x, y, width, height) of a picture of the given size.</summary>
    public static void Add(List<PictureMark> marks, int rank, int suit, bool red, (float X, float Y, float W, float H) frame, float pictureWidth, float pictureHeight)
    {
        float radius = frame.W * 0.12f;
        float line = MathF.Max(1f, frame.W * 0.035f);
        marks.Add(PictureMark.Rounded(frame.X, frame.Y, frame.W, frame.H, radius, CardArt.CourtTint));
        Color main = red ? CardArt.Red : CardArt.Ink;
        Color second = red ? CardArt.Blue : CardArt.Red;

        var half = new List<PictureMark>();
        AddHalf(half, rank, suit, main, second, frame);
        marks.AddRange(half);
        foreach (PictureMark m in half) marks.Add(m.TurnedAbout(pictureWidth, pictureHeight));

        // The line where the two halves meet, then the frame's edge over everything.
        marks.Add(PictureMark.Rounded(frame.X + line, frame.Y + frame.H / 2 - line / 2, frame.W - 2 * line, line, 0f, main));
        marks.Add(PictureMark.Outline(frame.X, frame.Y, frame.W, frame.H, radius, line, main));
    }

    private static void AddHalf(List<PictureMark> marks, int rank, int suit, Color main, Color second, (float X, float Y, float W, float H) f)
    {
        // Frame units: u across (0..1 of the width), v down (0..1 of the half's height).
        float hh = f.H / 2;
        Vector2 P(float u, float v) => new(f.X + u * f.W, f.Y + v * hh);

        // Shoulders and robe down to the middle line, a sash across them and a gold collar.
        marks.Add(PictureMark.Fan([P(0.5f, 0.9f), P(0.06f, 1f), P(0.14f, 0.76f), P(0.34f, 0.68f), P(0.66f, 0.68f), P(0.86f, 0.76f), P(0.94f, 1f), P(0.06f, 1f)], main));
        marks.Add(PictureMark.Fan([P(0.5f, 0.86f), P(0.2f, 0.74f), P(0.34f, 0.7f), P(0.84f, 0.96f), P(0.78f, 1f), P(0.2f, 0.74f)], second));
        marks.Add(PictureMark.Fan([P(0.5f, 0.74f), P(0.32f, 0.68f), P(0.68f, 0.68f), P(0.56f, 0.86f), P(0.44f, 0.86f), P(0.32f, 0.68f)], CardArt.Gold));

        Vector2 head = P(0.5f, 0.5f);
        float hr = f.W * 0.17f;
        Vector2 H(float x, float y) => head + new Vector2(x * hr, y * hr);
        if (rank == 12)
        {
            // Hair falling to the shoulders, behind the face.
            marks.Add(PictureMark.Fan([H(0, -0.6f), H(-1.25f, 1.3f), H(-1.1f, -0.5f), H(0, -1.2f), H(1.1f, -0.5f), H(1.25f, 1.3f), H(0.8f, 0.2f), H(0, -0.7f), H(-0.8f, 0.2f), H(-1.25f, 1.3f)], second));
        }

        // The face, with eyes that only show on larger cards.
        marks.Add(PictureMark.Fan(Ellipse(head, hr, hr * 1.12f), CardArt.Skin));
        float eye = MathF.Max(0.6f, hr * 0.12f);
        marks.Add(PictureMark.Fan(Ellipse(H(-0.38f, -0.1f), eye, eye), CardArt.Ink));
        marks.Add(PictureMark.Fan(Ellipse(H(0.38f, -0.1f), eye, eye), CardArt.Ink));

        switch (rank)
        {
            case 13:
                // A beard and a three-pointed crown.
                marks.Add(PictureMark.Fan([H(0, 0.9f), H(-0.95f, 0.2f), H(0.95f, 0.2f), H(0.5f, 1.2f), H(0, 1.45f), H(-0.5f, 1.2f), H(-0.95f, 0.2f)], second));
                marks.Add(PictureMark.Fan([H(0, -1.3f), H(-0.9f, -0.8f), H(-1f, -2f), H(-0.5f, -1.4f), H(0, -2.2f), H(0.5f, -1.4f), H(1f, -2f), H(0.9f, -0.8f), H(-0.9f, -0.8f)], CardArt.Gold));
                break;
            case 12:
                // A tiara of three pearls on a gold band.
                for (int i = -1; i <= 1; i++)
                    marks.Add(PictureMark.Fan(Ellipse(H(i * 0.55f, -1.5f + MathF.Abs(i) * 0.25f), hr * 0.3f, hr * 0.3f), CardArt.Gold));
                marks.Add(PictureMark.Fan([H(0, -1.05f), H(-0.95f, -0.85f), H(0, -1.4f), H(0.95f, -0.85f), H(0, -0.9f), H(-0.95f, -0.85f)], CardArt.Gold));
                break;
            default:
                // A flat cap with a gold band.
                marks.Add(PictureMark.Fan([H(0, -1.2f), H(-1.25f, -0.65f), H(-0.9f, -1.6f), H(0, -1.85f), H(1.1f, -1.55f), H(1.3f, -0.65f), H(-1.25f, -0.65f)], main));
                marks.Add(PictureMark.Fan([H(0, -0.8f), H(-1.1f, -0.65f), H(-1.1f, -0.95f), H(1.15f, -0.95f), H(1.15f, -0.65f), H(-1.1f, -0.65f)], CardArt.Gold));
                break;
        }

        // The suit held beside the figure.
        SuitShapes.AddPip(marks, suit, f.X + f.W * 0.16f, f.Y + hh * 0.16f, f.W * 0.18f, false, main);
    }

    private static Vector2[] Ellipse(Vector2 c, float rx, float ry)
    {
        const int steps = 24;
        var fan = new Vector2[steps + 2];
        fan[0] = c;
        for (int i = 0; i <= steps; i++)
        {
            float a = MathF.PI * 2f * i / steps;
            fan[i + 1] = c + new Vector2(rx * MathF.Cos(a), ry * MathF.Sin(a));
        }
        return fan;
    }
}
