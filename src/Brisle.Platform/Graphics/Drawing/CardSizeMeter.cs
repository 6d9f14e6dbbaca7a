using System.Numerics;

namespace Brisle.Platform.Graphics.Drawing;

/// <summary>
/// Finds the pixel size the card pictures should be drawn at: the size most cards of the frame have on
/// screen. A lifted, dragged or flying card is nearer the camera and looks a little larger, and a turning
/// card narrower; taking the most common size keeps those few from deciding it, so a move does not redraw
/// the deck. A new size counts only once it has held for <see cref="SettleFrames"/> frames running (a
/// window being resized redraws once, when it stops). The buffers are kept: a frame allocates nothing.
/// </summary>
public sealed class CardSizeMeter
{
    public const int SettleFrames = 10;

    private int[] widths = new int[128];
    private int[] heights = new int[128];
    private (int W, int H) candidate;
    private int heldFrames;

    /// <summary>The size the pictures were last drawn for; (0, 0) before the first.</summary>
    public (int Width, int Height) Current { get; private set; }

    /// <summary>The most common card size of this frame, (0, 0) when it shows no card.</summary>
    public (int Width, int Height) Measure(DrawList list)
    {
        IReadOnlyList<DrawCommand> commands = list.Commands;
        int n = 0;
        for (int i = 0; i < commands.Count; i++)
        {
            DrawCommand c = commands[i];
            if (c.Kind != DrawKind.Quad || c.Sprite?.Atlas.Name != CardPictures.AtlasName) continue;
            float w = MathF.Max(Vector2.Distance(c.BottomLeft, c.BottomRight), Vector2.Distance(c.TopLeft, c.TopRight));
            float h = MathF.Max(Vector2.Distance(c.BottomLeft, c.TopLeft), Vector2.Distance(c.BottomRight, c.TopRight));
            if (w < 1 || h < 1) continue;
            if (n == widths.Length)
            {
                Array.Resize(ref widths, n * 2);
                Array.Resize(ref heights, n * 2);
            }
            widths[n] = Math.Clamp((int)MathF.Ceiling(w), 8, 1024);
            heights[n] = Math.Clamp((int)MathF.Ceiling(h), 8, 1024);
            n++;
        }
        return n == 0 ? (0, 0) : (MostCommon(widths, n), MostCommon(heights, n));
    }

    /// <summary>
    /// Measures the frame and answers whether the pictures must be drawn again, at <see cref="Current"/>:
    /// at the first frame with cards, and when a size more than a pixel off has held long enough.
    /// </summary>
    public bool Update(DrawList list)
    {
        (int W, int H) wanted = Measure(list);
        if (wanted.W == 0) return false;
        if (Current.Width == 0)
        {
            Current = wanted;
            candidate = wanted;
            return true;
        }
        bool changed = Math.Abs(wanted.W - Current.Width) > 1 || Math.Abs(wanted.H - Current.Height) > 1;
        if (!changed)
        {
            heldFrames = 0;
            return false;
        }
        bool same = Math.Abs(wanted.W - candidate.W) <= 1 && Math.Abs(wanted.H - candidate.H) <= 1;
        heldFrames = same ? heldFrames + 1 : 1;
        candidate = wanted;
        if (heldFrames < SettleFrames) return false;
        Current = wanted;
        heldFrames = 0;
        return true;
    }

    // The most frequent value; a tie goes to the larger, so the pictures are never drawn too small.
    private static int MostCommon(int[] values, int count)
    {
        Array.Sort(values, 0, count);
        int best = values[0], bestRun = 0;
        for (int i = 0; i < count;)
        {
            int j = i;
            while (j < count && values[j] == values[i]) j++;
            if (j - i >= bestRun)
            {
                best = values[i];
                bestRun = j - i;
            }
            i = j;
        }
        return best;
    }
}
