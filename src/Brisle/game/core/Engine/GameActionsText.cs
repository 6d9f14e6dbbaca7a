using System.Globalization;
using Brisle.Platform.Storage;

namespace Brisle.Board.Engine;

/// <summary>
/// The JSON of the action log ("GameActionsString"), kept between saves: the log only grows by one action
/// or shrinks by one undo between two saves, so only the actions after the first difference are written
/// again, and the text is handed to the store as a <see cref="StoredText"/> over the same buffer instead
/// of a copy. The text is exactly what <see cref="JsonRecord.ToJson"/> gives for the list.
/// </summary>
internal sealed class GameActionsText
{
    private const string Head = "{\"gameActions\":[";
    private const string Tail = "]}";
    private const int InitialChars = 4096;
    // The longest item: four names, three ten-digit signed numbers, "false", braces and a comma.
    private const int MaxItemChars = 160;

    private readonly List<(int From, int To, int Card, bool Broke)> written = new();
    private readonly List<int> ends = new();
    private char[] buffer = new char[InitialChars];
    private int length;
    // How far texts already handed out read into the current buffer: those characters must never change.
    private int handedOut;
    private StoredText? last;

    public GameActionsText()
    {
        Head.CopyTo(buffer);
        length = Head.Length;
    }

    public StoredText For(GameActionList list)
    {
        List<GameAction> actions = list.gameActions;
        int common = 0;
        while (common < written.Count && common < actions.Count && Same(written[common], actions[common])) common++;
        if (common == written.Count && common == actions.Count && last != null) return last;

        int keep = common == 0 ? Head.Length : ends[common - 1];
        if (keep < handedOut)
        {
            // An undo followed by a new action would write over characters a handed-out text still reads.
            var fresh = new char[buffer.Length];
            buffer.AsSpan(0, keep).CopyTo(fresh);
            buffer = fresh;
            handedOut = 0;
        }
        length = keep;
        written.RemoveRange(common, written.Count - common);
        ends.RemoveRange(common, ends.Count - common);
        for (int i = common; i < actions.Count; i++)
        {
            GameAction? a = actions[i];
            Append(i > 0, a);
            written.Add(a == null ? NullEntry : (a.FromCardHolderRawIndex, a.ToCardHolderRawIndex, a.CardRawIndex, a.DidBreakHolderStructure));
            ends.Add(length);
        }
        handedOut = length;
        return last = new StoredText(buffer, length, Tail);
    }

    // A null entry (a damaged restored log) is never the same, so it is written again each time, as null.
    private static readonly (int, int, int, bool) NullEntry = (int.MinValue, int.MinValue, int.MinValue, true);

    private static bool Same((int From, int To, int Card, bool Broke) seen, GameAction? a) =>
        a != null && seen.From == a.FromCardHolderRawIndex && seen.To == a.ToCardHolderRawIndex && seen.Card == a.CardRawIndex && seen.Broke == a.DidBreakHolderStructure;

    private void Append(bool comma, GameAction? a)
    {
        if (buffer.Length - length < MaxItemChars)
        {
            // The old buffer stays with the texts that read it.
            var grown = new char[Math.Max(buffer.Length * 2, length + MaxItemChars)];
            buffer.AsSpan(0, length).CopyTo(grown);
            buffer = grown;
            handedOut = 0;
        }
        if (comma) Put(",");
        if (a == null)
        {
            Put("null");
            return;
        }
        Put("{\"FromCardHolderRawIndex\":");
        Put(a.FromCardHolderRawIndex);
        Put(",\"ToCardHolderRawIndex\":");
        Put(a.ToCardHolderRawIndex);
        Put(",\"CardRawIndex\":");
        Put(a.CardRawIndex);
        Put(a.DidBreakHolderStructure ? ",\"DidBreakHolderStructure\":true}" : ",\"DidBreakHolderStructure\":false}");
    }

    private void Put(string text)
    {
        text.CopyTo(buffer.AsSpan(length));
        length += text.Length;
    }

    private void Put(int value)
    {
        value.TryFormat(buffer.AsSpan(length), out int chars, default, CultureInfo.InvariantCulture);
        length += chars;
    }
}
