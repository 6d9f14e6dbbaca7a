/*
 * Tests conversion between JSON text and graphs of dictionaries, lists and plain values, through
 * Json and the separate JsonRoutine parser and serializer. Broken text and unwritable values
 * mostly show up as a null or false result and not as an exception, with malformed numbers in
 * Json.Deserialize as the exception to that. The two parsers differ in how they choose between
 * long and double, so their cases are kept apart. The last round trip also sends the written text
 * through JsonReader, which yields doubles for numbers.
 */
using System.Text;
using Welkor.Core.JsonUtil;

namespace Brisle.Tests.Kit.Core.JsonUtil;

public class JsonTests
{
    [Fact]
    public void DeserializesIntegersAsLongsAndOtherNumbersAsDoubles()
    {
        // Number type follows the notation: -7 becomes a long, while 1e3 becomes the double 1000
        // although it is whole. The later "a" replaces the earlier one.
        var map = Assert.IsType<Dictionary<string, object>>(Json.Deserialize(
            "{ \"a\": 1, \"b\": 2.5, \"c\": 1e3, \"d\": \"x\", \"e\": true, \"f\": null, \"g\": [1, \"y\"], \"a\": -7 }"));
        Assert.Equal(-7L, map["a"]);
        Assert.Equal(2.5, map["b"]);
        Assert.Equal(1000.0, map["c"]);
        Assert.Equal("x", map["d"]);
        Assert.Equal(true, map["e"]);
        Assert.True(map.ContainsKey("f"));
        Assert.Null(map["f"]);
        Assert.Equal(new List<object> { 1L, "y" }, map["g"]);
        // The casts pick the string or the TextReader overload, which a bare null would leave
        // ambiguous.
        Assert.Null(Json.Deserialize((string?)null));
        Assert.Null(Json.Deserialize((TextReader?)null));
        Assert.Equal(3L, Json.Deserialize(new StringReader(" 3 ")));
    }

    /// <summary>
    /// An unknown escape such as \q vanishes together with its letter, where JsonReader throws for
    /// one.
    /// </summary>
    [Theory]
    [InlineData("\"a\\\"\\\\\\/\\b\\f\\n\\r\\t\\u00e9\\q\"", "a\"\\/\b\f\n\r\té")]
    [InlineData("\"\\u0041\\u00C9\"", "AÉ")]
    public void DecodesStringEscapesAndDropsUnknownOnes(string json, string expected)
    {
        Assert.Equal(expected, Json.Deserialize(json));
    }

    /// <summary>
    /// A fault deep inside, an unclosed container or anything left after the first value makes the
    /// whole result null, with no partial graph. A caller cannot tell this from the valid text
    /// null.
    /// </summary>
    [Theory]
    [InlineData("tru")]
    [InlineData("{\"a\": tru}")]
    [InlineData("[1, nul]")]
    [InlineData("{\"a\" 1}")]
    [InlineData("{1: 2}")]
    [InlineData("{\"a\": 1")]
    [InlineData("[1, 2")]
    [InlineData("\"open")]
    [InlineData("\"bad \\u12")]
    [InlineData("\"bad \\u12zz\"")]
    [InlineData("")]
    [InlineData("]")]
    [InlineData("{\"a\":}")]
    [InlineData("{}x")]
    [InlineData("[1] 2")]
    [InlineData("null null")]
    [InlineData("\"a\":1")]
    public void BrokenTextGivesNone(string json)
    {
        Assert.Null(Json.Deserialize(json));
    }

    /// <summary>
    /// Commas in arrays are optional and extra ones are skipped, so [,1,,] holds one element. An
    /// integer stays a long up to 9223372036854775807; a larger one becomes a double.
    /// </summary>
    [Theory]
    [InlineData("[1 2]", new object[] { 1L, 2L })]
    [InlineData("[,1,,]", new object[] { 1L })]
    [InlineData("[\"\\x\"]", new object[] { "" })]
    [InlineData("[12345678901234567890, -99999999999999999999]", new object[] { 12345678901234567890.0, -99999999999999999999.0 })]
    [InlineData("[9223372036854775807, 2.2250738585072014e-308, 5e-324]", new object[] { long.MaxValue, 2.2250738585072014e-308, 5e-324 })]
    public void ReadsTheLenientFormsItDescribesAndEveryIntegerAsANumber(string json, object[] expected)
    {
        Assert.Equal(expected.ToList(), Json.Deserialize(json));
    }

    /// <summary>
    /// The characters of a number are gathered first and converted as one piece, so 1-2 fails as a
    /// single number. These cases throw, unlike other broken text, which gives null.
    /// </summary>
    [Theory]
    [InlineData("[1-2]", typeof(FormatException))]
    [InlineData("-", typeof(FormatException))]
    [InlineData("1.2.3", typeof(FormatException))]
    public void MalformedNumbersThrow(string json, Type exception)
    {
        Assert.IsType(exception, Record.Exception(() => Json.Deserialize(json)));
    }

    [Theory]
    [InlineData(512, true)]
    [InlineData(513, false)]
    public void NestingIsLimited(int depth, bool accepted)
    {
        string arrays = new string('[', depth) + new string(']', depth);
        string objects = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        Assert.Equal(accepted, Json.Deserialize(arrays) != null);
        Assert.Equal(accepted, Json.Deserialize(objects) != null);
        // What matters here is that the call returns at all: unbounded recursion would overflow
        // the stack and end the test process.
        Assert.Null(Json.Deserialize(new string('[', 200_000)));
    }

    /// <summary>
    /// Doubles are cut to 15 significant digits, so 0.1 + 0.2 (0.30000000000000004) is written as
    /// 0.3. NaN and infinity have no JSON form and become null. Enums are written by name, integer
    /// keys become strings, and characters beyond ASCII are escaped while the slash is not.
    /// </summary>
    public static TheoryData<object?, string> Serialized => new()
    {
        { null, "null" },
        { true, "true" },
        { 'c', "\"c\"" },
        { -5, "-5" },
        { 5000000000L, "5000000000" },
        { (byte)7, "7" },
        { 2.5m, "2.5" },
        { 0.1f, "0.1" },
        { 0.1 + 0.2, "0.3" },
        { 1e21, "1E+21" },
        { double.NaN, "null" },
        { float.PositiveInfinity, "null" },
        { new[] { 1, 2 }, "[1,2]" },
        { DayOfWeek.Monday, "\"Monday\"" },
        { new List<object?> { "a", null, new Dictionary<string, object> { ["k"] = 1.5 } }, "[\"a\",null,{\"k\":1.5}]" },
        { "q\"b\\/\b\f\n\r\t\u0001\u007fé€", "\"q\\\"b\\\\/\\b\\f\\n\\r\\t\\u0001\\u007f\\u00e9\\u20ac\"" },
        { new Dictionary<int, string> { [3] = "x" }, "{\"3\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(Serialized))]
    public void SerializesCompactlyWithLowerCaseEscapes(object? value, string expected)
    {
        Assert.Equal(expected, Json.Serialize(value));
        // The leading character shows that the routine appends to the caller's builder and keeps
        // what is already there.
        var sb = new StringBuilder("<");
        Assert.True(JsonRoutine.Serialize(value, sb));
        Assert.Equal("<" + expected, sb.ToString());
    }

    [Fact]
    public void HumanReadableIndentsMembersButNotArrays()
    {
        var map = new Dictionary<string, object>
        {
            ["a"] = 1,
            ["b"] = new Dictionary<string, object> { ["c"] = new List<object> { 1, 2 }, ["d"] = "x" },
        };
        // Members go on their own tabbed lines with spaces around the colon, while the list stays
        // on one line even inside an indented object.
        Assert.Equal("{\n\t\"a\" : 1,\n\t\"b\" : {\n\t\t\"c\" : [1,2],\n\t\t\"d\" : \"x\"\n\t}\n}", Json.SerializeHumanReadable(map));
        Assert.Equal(Json.SerializeHumanReadable(map), new JsonToStringWrapper(map).ToString());
    }

    private sealed class Unwritable
    {
        public override string ToString() => throw new InvalidOperationException("no text");
    }

    [Fact]
    public void AValueThatCannotBeWrittenFailsTheWholeText()
    {
        // The good elements around the bad one are lost too, and its exception does not reach the
        // caller. JsonRoutine reports the same failure as false.
        Assert.Null(Json.Serialize(new List<object> { 1, new Unwritable(), 3 }));
        Assert.Null(Json.Serialize(new Dictionary<string, object> { ["a"] = new List<object> { new Unwritable() } }));
        Assert.False(JsonRoutine.Serialize(new List<object> { new Unwritable() }, new StringBuilder()));
    }

    [Fact]
    public void GraphsRoundTrip()
    {
        var graph = new Dictionary<string, object>
        {
            ["s"] = "tab\t, quote \", unicode é😀",
            ["i"] = long.MaxValue,
            ["n"] = -0.015625,
            ["b"] = false,
            ["z"] = null!,
            ["l"] = new List<object> { new List<object>(), new Dictionary<string, object>(), "x" },
        };
        foreach (string text in new[] { Json.Serialize(graph)!, Json.SerializeHumanReadable(graph)! })
        {
            var back = Assert.IsType<Dictionary<string, object>>(Json.Deserialize(text));
            // The graphs are compared through their compact text, which also covers long.MaxValue;
            // JsonReader would return that number as a rounded double, so it is not checked there.
            Assert.Equal(Json.Serialize(graph), Json.Serialize(back));
            // The streaming reader sees the same graph, numbers as doubles.
            var viaReader = Assert.IsType<Dictionary<string, object>>(new JsonReader(text, 0).ReadObject());
            Assert.Equal(graph["s"], viaReader["s"]);
            Assert.Equal(-0.015625, viaReader["n"]);
        }
    }

    [Fact]
    public void RoutineParserTakesNumbersWithoutPointAsIntegers()
    {
        Assert.Equal(new List<object> { 1L, 2.5 }, JsonRoutine.Deserialize("[1, 2.5]"));
        Assert.Null(JsonRoutine.Deserialize(""));
        // A number with an exponent but no point is no 64-bit integer, so the text reads as nothing.
        Assert.Null(JsonRoutine.Deserialize("1e3"));
        Assert.Null(JsonRoutine.Deserialize("[5e-324]"));
        // Twenty digits exceed a 64-bit integer, and without a point there is no fallback to
        // double as in Json.Deserialize. The malformed 1.2.3 below gives null here instead of
        // throwing.
        Assert.Null(JsonRoutine.Deserialize("[11111111111111111111]"));
        Assert.Null(JsonRoutine.Deserialize("[1.2.3]"));
        Assert.Equal(new List<object> { 1.5e5 }, JsonRoutine.Deserialize("[1.5e5]"));
    }
}
