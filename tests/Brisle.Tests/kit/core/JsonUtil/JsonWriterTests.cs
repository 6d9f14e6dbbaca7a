/*
 * Tests JsonWriter, which streams JSON to a TextWriter and keeps track of open groups so that it
 * can place commas, indent, and refuse calls that do not fit. Most cases are lambdas run by the
 * Write helper on a fresh writer, with tables of calls and expected text or messages.
 * WriteSerialized takes ready-made JSON, checks it and merges it into the same state, so such text
 * may open or close groups that direct calls continue. The misuse cases expect
 * InvalidOperationException, the bad serialized texts ArgumentException.
 */
using System.Text;
using Welkor.Core.JsonUtil;

namespace Brisle.Tests.Kit.Core.JsonUtil;

public class JsonWriterTests
{
    /// <summary>
    /// Fixing the sink's NewLine keeps the pretty-printed expectations the same on every platform.
    /// Exceptions from the calls pass straight through, which the error tests depend on.
    /// </summary>
    private static string Write(Action<JsonWriter> calls, bool pretty = false)
    {
        var sink = new StringWriter { NewLine = "\n" };
        calls(new JsonWriter(sink, pretty));
        return sink.ToString();
    }

    /// <summary>
    /// The writer adds the commas itself, even between values at the top level. The number given to
    /// ObjectBegin or ArrayBegin does not bind what follows: ArrayBegin(0) takes two values. The
    /// last two rows show that serialized text shares the writer's group state: "[1" leaves an
    /// array open for Write(2), and "2]" closes one opened by ArrayBegin.
    /// </summary>
    public static TheoryData<string, Action<JsonWriter>> Outputs => new()
    {
        { "{\"a\":1,\"b\":\"x\"}", w => { w.ObjectBegin(2); w.Put("a", 1); w.Put("b", "x"); w.ObjectEnd(); } },
        { "1,\"x\"", w => { w.Write(1); w.Write("x"); } },
        { "\"k\":true,\"n\":null", w => { w.Put("k", true); w.PutNull("n"); } },
        { "[\"k\":1,2]", w => { w.ArrayBegin(0); w.Put("k", 1); w.Write(2); w.ArrayEnd(); } },
        { "{\"a\":[],\"b\":{}}", w => { w.ObjectBegin(0); w.ObjectKey("a"); w.ArrayBegin(0); w.ArrayEnd(); w.ObjectKey("b"); w.ObjectBegin(0); w.ObjectEnd(); w.ObjectEnd(); } },
        { "[null,false,-2147483648,-9223372036854775808]", w => { w.ArrayBegin(4); w.WriteNull(); w.Write(false); w.Write(int.MinValue); w.Write(long.MinValue); w.ArrayEnd(); } },
        { "null", w => w.Write((string?)null) },
        { "{\"s\":[1,2],\"t\":3}", w => { w.ObjectBegin(0); w.PutSerialized("s", " [ 1 ,\n 2 ] "); w.Put("t", 3); w.ObjectEnd(); } },
        { "[1,{\"a\":2}]", w => { w.ArrayBegin(0); w.WriteSerialized("1"); w.WriteSerialized("{\"a\":2}"); w.ArrayEnd(); } },
        { "[1,2]", w => { w.WriteSerialized("[1"); w.Write(2); w.ArrayEnd(); } },
        { "[1,2]", w => { w.ArrayBegin(0); w.Write(1); w.WriteSerialized("2]"); } },
    };

    [Theory]
    [MemberData(nameof(Outputs))]
    public void WritesCompactText(string expected, Action<JsonWriter> calls)
    {
        Assert.Equal(expected, Write(calls));
    }

    [Fact]
    public void PrettyPrintPutsEachMemberOnItsOwnTabbedLine()
    {
        Assert.Equal("{\n\t\"a\":1,\n\t\"b\":\"x\"\n}", Write(w => { w.ObjectBegin(2); w.Put("a", 1); w.Put("b", "x"); w.ObjectEnd(); }, true));
        // Serialized text is laid out anew, token by token, so its groups are indented like those
        // written by direct calls.
        Assert.Equal("[\n\t[\n\t\t1\n\t],\n\t{\n\t\t\"k\":2\n\t}\n]", Write(w => w.WriteSerialized("[[1],{\"k\":2}]"), true));
    }

    [Fact]
    public void PrettyTextStaysLinearInDeeplyNestedInput()
    {
        // With uncapped indentation, 20,000 levels would need about 400 million tabs (twice the
        // sum of 1 to 20,000), so output would grow with the square of the depth.
        const int depth = 20_000;
        string nested = new string('[', depth) + new string(']', depth);
        string pretty = new JsonFragment(nested, true).ToString();
        // Each bracket gets at most one line break and a capped indent.
        Assert.True(pretty.Length <= nested.Length * (JsonWriter.MaxIndentDepth + 1 + Environment.NewLine.Length), pretty.Length.ToString());
        // The fragment is turned into text without the Write helper, so lines end with the
        // platform's own line break.
        string[] lines = pretty.Split(Environment.NewLine);
        // While arrays open, line i has i tabs until the cap. Line MaxIndentDepth - 1 is still
        // below it, and line MaxIndentDepth + 5 stays at MaxIndentDepth tabs.
        Assert.Equal(new string('\t', JsonWriter.MaxIndentDepth - 1) + "[", lines[JsonWriter.MaxIndentDepth - 1]);
        Assert.Equal(new string('\t', JsonWriter.MaxIndentDepth) + "[", lines[JsonWriter.MaxIndentDepth + 5]);
        Assert.Equal(nested, pretty.Replace("\t", "").Replace(Environment.NewLine, ""));
    }

    /// <summary>
    /// Seven significant digits are kept: 1234567 fits and stays plain, while 16777216 has eight,
    /// so it is rounded and takes an exponent. NaN and the infinities become null because JSON has
    /// no form for them.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(16777216f, "1.677722E+07")]
    [InlineData(1234567f, "1234567")]
    [InlineData(1e21f, "1E+21")]
    [InlineData(1e-5f, "1E-05")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(float.NaN, "null")]
    [InlineData(float.PositiveInfinity, "null")]
    [InlineData(float.NegativeInfinity, "null")]
    public void FloatsUpToSevenDigits(float value, string expected)
    {
        Assert.Equal(expected, Write(w => w.Write(value)));
        // The object-graph serializer writes floats by the same rule.
        Assert.Equal(expected, Json.Serialize(value));
    }

    /// <summary>
    /// Fifteen significant digits are kept, which hides binary noise: 0.1 + 0.2 is
    /// 0.30000000000000004 and prints as 0.3. Longer values are rounded, so 123456789012345678 ends
    /// in ...346E+17.
    /// </summary>
    [Theory]
    [InlineData(0.1 + 0.2, "0.3")]
    [InlineData(1.0 / 3.0, "0.333333333333333")]
    [InlineData(123456789012345678.0, "1.23456789012346E+17")]
    [InlineData(1e21, "1E+21")]
    [InlineData(0.00001, "1E-05")]
    [InlineData(1234.5, "1234.5")]
    [InlineData(double.NaN, "null")]
    [InlineData(double.NegativeInfinity, "null")]
    public void DoublesUpToFifteenDigits(double value, string expected)
    {
        Assert.Equal(expected, Write(w => w.Write(value)));
        Assert.Equal(expected, Json.Serialize(value));
    }

    [Fact]
    public void NumbersIgnoreTheThreadCulture()
    {
        var saved = Thread.CurrentThread.CurrentCulture;
        try
        {
            // German formatting would write 2.5 as 2,5, which in an array reads as two elements.
            Thread.CurrentThread.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("[2.5,-1.5,-3]", Write(w => { w.ArrayBegin(0); w.Write(2.5); w.Write(-1.5f); w.Write(-3); w.ArrayEnd(); }));
        }
        finally
        {
            // The thread may go on to run other tests, so its culture is put back even when the
            // assertion fails.
            Thread.CurrentThread.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// The message depends on the innermost open group: none, an array or an object. Directly
    /// inside an object a bare value is refused both at the start and after a finished member,
    /// because a key must come next.
    /// </summary>
    public static TheoryData<Action<JsonWriter>, string> MisuseCases => new()
    {
        { w => w.ArrayEnd(), "Attempted to end an array while not in an array." },
        { w => w.ObjectEnd(), "Attempted to end an object while not in an object." },
        { w => { w.ArrayBegin(0); w.ObjectEnd(); }, "Attempted to end an object while inside an array." },
        { w => { w.ObjectBegin(0); w.ArrayEnd(); }, "Attempted to end an array while inside an object." },
        { w => { w.ObjectBegin(0); w.Write(1); }, "Attempted to write a value when an object key was expected." },
        { w => { w.ObjectBegin(0); w.Put("a", 1); w.ArrayBegin(0); }, "Attempted to write a value when an object key was expected." },
    };

    [Theory]
    [MemberData(nameof(MisuseCases))]
    public void MisuseThrowsAtOnce(Action<JsonWriter> calls, string message)
    {
        Assert.Equal(message, Assert.Throws<InvalidOperationException>(() => Write(calls)).Message);
    }

    [Fact]
    public void EndingTheWrongGroupStillRemovesIt()
    {
        var sink = new StringWriter();
        var writer = new JsonWriter(sink, false);
        writer.ArrayBegin(0);
        writer.ObjectBegin(0);
        // The failed call writes no bracket but still drops the inner object from the open groups.
        // The next ArrayEnd therefore matches the outer array, and the text ends up without a
        // closing brace.
        Assert.Throws<InvalidOperationException>(() => writer.ArrayEnd());
        writer.ArrayEnd();
        Assert.Equal("[{]", sink.ToString());
    }

    public static TheoryData<string, string> SerializedErrors => new()
    {
        { "[1,]", "Serialized JSON string will unexpectedly terminate an array at index 3.  String: [1,]" },
        { "{\"a\":}", "Serialized JSON string will unexpectedly terminate an object at index 5.  String: {\"a\":}" },
        { "[1}", "Serialized JSON string will unexpectedly terminate an object at index 2.  String: [1}" },
        { "]", "Serialized JSON string will unexpectedly terminate an array at index 0.  String: ]" },
        { "1.2.3", "Serialized json string has an unexpected decimal at index 3.  String: 1.2.3" },
        { "1e2.0", "Serialized json string has an unexpected decimal at index 3.  String: 1e2.0" },
        { "1e2e3", "Serialized JSON string has a number with multiple exponents at index 3.  String: 1e2e3" },
        { "1-2", "Serialized json string has - not at beginning or immediately after exponent at index 1.  String: 1-2" },
        { "12x", "Unexpected character x in serialized JSON string at index 2.  String: 12x" },
        { "\"\\x\"", "Unexpected escape sequence \\x in JSON string at index 1.  String: \"\\x\"" },
        { "\"\\u12\"", "Unexpected end of string where hex digit is expected in serialized JSON string at index 2.  String: \"\\u12\"" },
        { "\"\\u12G4\"", "Unexpected character G where hex digit expected in serialized JSON string at index 5.  String: \"\\u12G4\"" },
        { "\"a\tb\"", "Unescaped control character 9 found in JSON string at index 2.  String: \"a\tb\"" },
        { "\"a\"\"b\"", "Unexpected string start in serialized json string at index 3.  String: \"a\"\"b\"" },
        { "[1 2]", "Unexpected number start 2 in serialized json string at index 3.  String: [1 2]" },
        { "[tru]", "Unexpected token in serialized JSON string at index 1.  String: [tru]" },
        { "nul", "Unexpected token in serialized JSON string at index 0.  String: nul" },
        { "[true:2]", "Unexpected colon not after a string terminator for an object key at index 5.  String: [true:2]" },
        { "[\"a\":2]", "Unexpected colon not after a string terminator for an object key at index 4.  String: [\"a\":2]" },
        { "[,1]", "Unexpected comma in serialized JSON string at index 1.  String: [,1]" },
        { "1 {", "Unexpected object start in serialized JSON string at index 2.  String: 1 {" },
        { "1{", "Unexpected character { in serialized JSON string at index 1.  String: 1{" },
        { "true[", "Unexpected array start in serialized JSON string at index 4.  String: true[" },
        { "[@]", "Unexpected character '@' in serialized JSON string at index 1.  String: [@]" },
        { "\"abc", "String unterminated in serialized JSON string.  String: \"abc" },
        { "1,", "Ending comma in serialized JSON string.  String: 1," },
        { "[1e,true]", "Unexpected character , in serialized JSON string at index 3.  String: [1e,true]" },
        { "[-.5]", "Serialized json string has an unexpected decimal at index 2.  String: [-.5]" },
        { "[1.e5]", "Unexpected character e in serialized JSON string at index 3.  String: [1.e5]" },
        { "[1e+ ]", "Unexpected character   in serialized JSON string at index 4.  String: [1e+ ]" },
        { "-", "Number unterminated in serialized JSON string.  String: -" },
        { "{\"a\"}", "Serialized JSON string will unexpectedly terminate an object at index 4.  String: {\"a\"}" },
        { "{\"a\",\"b\":1}", "Unexpected comma in serialized JSON string at index 4.  String: {\"a\",\"b\":1}" },
        { "{\"a\":1,\"b\"}", "Serialized JSON string will unexpectedly terminate an object at index 10.  String: {\"a\":1,\"b\"}" },
        { "\"a\":", "Ending object key without a value in serialized JSON string.  String: \"a\":" },
        { "{\"a\"", "Ending object key without a value in serialized JSON string.  String: {\"a\"" },
    };

    [Theory]
    [MemberData(nameof(SerializedErrors))]
    public void SerializedTextIsCheckedWithExactMessages(string serialized, string message)
    {
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => Write(w => w.WriteSerialized(serialized))).Message);
    }

    /// <summary>
    /// Whitespace outside strings is dropped, while numbers and escapes keep their spelling, so
    /// -2E+4 is not recalculated. A bare key with its value and an unclosed bracket both pass,
    /// since direct calls can supply the rest.
    /// </summary>
    [Theory]
    [InlineData("\"ends in \\\\\"", "\"ends in \\\\\"")]
    [InlineData("{ \"a\" : [ 1.5e-3 , -2E+4 , \"\\u00e9\\n\" ] , \"b\" : null }", "{\"a\":[1.5e-3,-2E+4,\"\\u00e9\\n\"],\"b\":null}")]
    [InlineData("\"ok\":1", "\"ok\":1")]
    [InlineData("{ \"a\" : { \"b\" : [ \"x\" , \"y\" ] } , \"c\" : -0.5e+3 }", "{\"a\":{\"b\":[\"x\",\"y\"]},\"c\":-0.5e+3}")]
    [InlineData("[", "[")]
    public void AcceptedSerializedTextIsReemittedWithoutWhitespace(string serialized, string expected)
    {
        Assert.Equal(expected, Write(w => w.WriteSerialized(serialized)));
    }

    [Fact]
    public void UnvalidatedBufferIsCopiedAsItIs()
    {
        // With false the builder is copied unchecked, trailing space included, yet it counts as
        // one value, so a comma comes before the 1. With true the same kind of text is checked and
        // throws.
        Assert.Equal("[not json ,1]", Write(w => { w.ArrayBegin(0); w.WriteSerialized(new StringBuilder("not json "), false); w.Write(1); w.ArrayEnd(); }));
        Assert.Throws<ArgumentException>(() => Write(w => w.WriteSerialized(new StringBuilder("not json"), true)));
    }
}
