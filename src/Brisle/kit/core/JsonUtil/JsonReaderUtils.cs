namespace Welkor.Core.JsonUtil;

/// <summary>Reads maps and lists whose values a caller's parser reads. A parser that recurses into these
/// calls counts against the reader's nesting limit like the reader's own maps and lists.</summary>
public static class JsonReaderUtils
{
    /// <summary>None for null; else each member's value read by <paramref name="parser"/>, the last of a repeated key kept.</summary>
    public static Dictionary<string, T>? ParseDictionary<T>(JsonReader reader, Func<JsonReader, T> parser)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(parser);
        if (!reader.ReadObjectStart()) return null;
        reader.Enter();
        var map = new Dictionary<string, T>();
        while (reader.ReadKey() is JsonString key)
        {
            map[key.ToString()] = parser(reader);
        }
        reader.Leave();
        return map;
    }

    /// <summary>None for null; else the list of <paramref name="parser"/>'s results in order.</summary>
    public static List<T>? ParseList<T>(JsonReader reader, Func<JsonReader, T> parser)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(parser);
        if (!reader.ReadArrayStart()) return null;
        reader.Enter();
        var list = new List<T>();
        if (reader.ReadArrayInitial())
        {
            do list.Add(parser(reader));
            while (reader.ReadArrayNext());
        }
        reader.Leave();
        return list;
    }
}
