namespace Welkor.Core.JsonUtil;

/// <summary>Reads maps and lists whose values a caller's parser reads.</summary>
public static class JsonReaderUtils
{
    /// <summary>None for null; else each member's value read by <paramref name="parser"/>, the last of a repeated key kept.</summary>
    public static Dictionary<string, T>? ParseDictionary<T>(JsonReader reader, Func<JsonReader, T> parser)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(parser);
        if (!reader.ReadObjectStart()) return null;
        var map = new Dictionary<string, T>();
        while (reader.ReadKey() is JsonString key)
        {
            map[key.ToString()] = parser(reader);
        }
        return map;
    }

    /// <summary>None for null; else the list of <paramref name="parser"/>'s results in order.</summary>
    public static List<T>? ParseList<T>(JsonReader reader, Func<JsonReader, T> parser)
    {
        ArgumentNullException.ThrowIfNull(reader);
        ArgumentNullException.ThrowIfNull(parser);
        if (!reader.ReadArrayStart()) return null;
        var list = new List<T>();
        if (reader.ReadArrayInitial())
        {
            do list.Add(parser(reader));
            while (reader.ReadArrayNext());
        }
        return list;
    }
}
