using Welkor.Core.JsonUtil;

namespace Brisle.Tests.Kit.Core.JsonUtil;

/// <summary>The streaming writer and the object-graph serializer escape strings by two fixed rules; both read back whole.</summary>
public class JsonStringEscapingTests
{
    // Lone surrogates cannot stand in attribute text, so the table is built in code and not enumerated at discovery.
    private static readonly string LoneSurrogates = new string(new[] { (char)0xD800, 'x', (char)0xDC00 });

    public static TheoryData<string, string, string> Strings => new()
    {
        { "q\"b\\t\t1\u0001d\u007f", "\"q\\\"b\\\\t\\t1\\u0001d\\u007F\"", "\"q\\\"b\\\\t\\t1\\u0001d\\u007f\"" },
        { "\b\f\n\r\v\u001f\u0080\u009f\u00a0", "\"\\b\\f\\n\\r\\u000B\\u001F\\u0080\\u009F\u00a0\"", "\"\\b\\f\\n\\r\\u000b\\u001f\\u0080\\u009f\\u00a0\"" },
        { "/é€😀", "\"/é€😀\"", "\"/\\u00e9\\u20ac\\ud83d\\ude00\"" },
        { " ~\u007f", "\" ~\\u007F\"", "\" ~\\u007f\"" },
        { LoneSurrogates, "\"" + LoneSurrogates + "\"", "\"\\ud800x\\udc00\"" },
        { "\u2028\u2029\ufeff", "\"\u2028\u2029\ufeff\"", "\"\\u2028\\u2029\\ufeff\"" },
        { "", "\"\"", "\"\"" },
    };

    [Theory]
    [MemberData(nameof(Strings), DisableDiscoveryEnumeration = true)]
    public void WriterAndSerializerEscapeByTheirOwnRules(string value, string written, string serialized)
    {
        var sink = new StringWriter();
        var writer = new JsonWriter(sink, false);
        writer.Write(value);
        writer.Put(value, 1);
        Assert.Equal(written + "," + written + ":1", sink.ToString());
        Assert.Equal(serialized, Json.Serialize(value));

        foreach (string text in new[] { written, serialized })
        {
            Assert.Equal(value, new JsonReader(text, 0).ReadString()!.Value.ToString());
            Assert.Equal(value, Json.Deserialize(text));
        }
    }
}
