using System.Collections;
using System.Globalization;
using System.Text;

namespace Welkor.Core.JsonUtil;

/// <summary>
/// A second object-graph facade: its parser takes every number without a decimal point as a 64-bit
/// integer, and its serializer writes into the caller's buffer by stepping nested sequences to their end,
/// one piece per step, instead of recursing directly.
/// </summary>
public static class JsonRoutine
{
    /// <summary>The object graph of <paramref name="json"/>; none for an empty or null text and for text that does not
    /// parse, a number without a point that is no 64-bit integer included (such as 1e5).</summary>
    public static object? Deserialize(string? json) => string.IsNullOrEmpty(json) ? null : Json.Parser.Parse(new StringReader(json), true);

    /// <summary>Writes the compact form of <paramref name="obj"/> into <paramref name="sbuilder"/>; false when a value could not be written.</summary>
    public static bool Serialize(object? obj, StringBuilder sbuilder)
    {
        ArgumentNullException.ThrowIfNull(sbuilder);
        var scratch = new StringBuilder();
        try
        {
            var chain = new Stack<IEnumerator<bool>>();
            chain.Push(Steps(obj, scratch).GetEnumerator());
            while (chain.Count > 0)
            {
                IEnumerator<bool> top = chain.Peek();
                if (!top.MoveNext()) chain.Pop();
            }
        }
        catch (Exception)
        {
            return false;
        }
        sbuilder.Append(scratch);
        return true;
    }

    private static IEnumerable<bool> Steps(object? value, StringBuilder sb)
    {
        switch (value)
        {
            case null:
                sb.Append("null");
                break;
            case string s:
                Json.Serializer.SerializeString(sb, s);
                break;
            case bool b:
                sb.Append(b ? "true" : "false");
                break;
            case IDictionary map:
                sb.Append('{');
                bool firstMember = true;
                foreach (DictionaryEntry entry in map)
                {
                    if (!firstMember) sb.Append(',');
                    Json.Serializer.SerializeString(sb, Convert.ToString(entry.Key, CultureInfo.InvariantCulture) ?? string.Empty);
                    sb.Append(':');
                    foreach (bool step in Steps(entry.Value, sb)) yield return step;
                    firstMember = false;
                }
                sb.Append('}');
                break;
            case IList list:
                sb.Append('[');
                bool firstItem = true;
                foreach (object? item in list)
                {
                    if (!firstItem) sb.Append(',');
                    foreach (bool step in Steps(item, sb)) yield return step;
                    firstItem = false;
                }
                sb.Append(']');
                break;
            case char c:
                Json.Serializer.SerializeString(sb, c.ToString());
                break;
            default:
                if (!Json.Serializer.AppendNumber(sb, value)) Json.Serializer.SerializeString(sb, Convert.ToString(value, CultureInfo.InvariantCulture) ?? string.Empty);
                break;
        }
        yield return true;
    }
}
