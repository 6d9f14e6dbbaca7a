using System.Globalization;
using System.Text;

namespace Welkor.Core.JsonUtil;

/// <summary>A point in a text with its line, column and a short excerpt around it, for error messages.</summary>
public sealed class TextLocation
{
    public TextLocation(string str, int position, int column, int line, string context)
    {
        String = str;
        Position = position;
        Column = column;
        Line = line;
        Context = context;
    }

    public string String { get; }
    public int Position { get; }
    public int Column { get; }
    public int Line { get; }
    public string Context { get; }

    /// <summary>
    /// Locates <paramref name="position"/> counting lines and columns from <paramref name="offset"/>, with
    /// up to <paramref name="contextSize"/> characters of context each side and "^" marking the spot.
    /// </summary>
    public static TextLocation Create(string str, int offset, int position, int contextSize)
    {
        ArgumentNullException.ThrowIfNull(str);
        position = Math.Clamp(position, 0, str.Length);
        offset = Math.Clamp(offset, 0, position);
        int line = 0;
        int lineStart = offset;
        for (int i = offset; i < position; i++)
        {
            if (str[i] == '\n')
            {
                line++;
                lineStart = i + 1;
            }
        }
        int column = position - lineStart;
        int start = Math.Max(position - contextSize, offset);
        int end = Math.Min(position + contextSize, str.Length);
        var context = new StringBuilder(end - start + 1);
        context.Append(str, start, end - start);
        if (position >= start && position <= end) context.Insert(position - start, '^');
        context.Replace('\n', ' ').Replace('\t', ' ');
        return new TextLocation(str, position, column, line, context.ToString());
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "({0},{1}) {2}", Column, Line, Context);
}
