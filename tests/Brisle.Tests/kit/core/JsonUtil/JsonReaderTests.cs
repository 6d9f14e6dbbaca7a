/*
 * Exercises a reader that pulls JSON values from a text on demand, starting at a given index,
 * along with the utilities and error types built on it. A test creates a JsonReader and makes
 * calls in the order of the text, because a read consumes its token and leaves the reader at the
 * next one. Separators have no call of their own: ReadKey and ReadArrayNext pass them. The Errors
 * table feeds one theory that checks the message and last token of a ParseException, and Nesting
 * is a recursive parser that drives JsonReaderUtils down to the depth limit.
 */
using Welkor.Core.JsonUtil;

namespace Brisle.Tests.Kit.Core.JsonUtil;

public class JsonReaderTests
{
    [Fact]
    public void ReadsARecordMemberByMember()
    {
        // After C# unescaping, the value of c is an x, two backslashes and the closing quote. The
        // second backslash belongs to the escape, so the quote after it must still end the string.
        var reader = new JsonReader("{ \"a\": 1, \"b\": null, \"c\": \"x\\\\\", \"d\": [true, false], \"e\": {\"f\": 2.5} }", 0);
        Assert.True(reader.ReadObjectStart());
        Assert.True(reader.ReadKey()!.Value == "a");
        // No call is made for the comma after a value. The next ReadKey steps over it, then over
        // the key and its colon, so the reader stands at the value.
        Assert.Equal(1, reader.ReadInt());
        Assert.True(reader.ReadKey()!.Value == "b");
        Assert.Null(reader.ReadInt());
        Assert.Equal("c", reader.ReadKey()!.Value.ToString());
        Assert.Equal("x\\", reader.ReadString()!.Value.ToString());
        Assert.Equal("d", reader.ReadKey()!.Value.ToString());
        Assert.True(reader.ReadArrayStart());
        // ReadArrayInitial is asked once, before the first element, and ReadArrayNext after each
        // element. A false answer also consumes the closing bracket, which is why ReadKey can
        // follow directly.
        Assert.True(reader.ReadArrayInitial());
        Assert.True(reader.ReadBool());
        Assert.True(reader.ReadArrayNext());
        Assert.False(reader.ReadBool());
        Assert.False(reader.ReadArrayNext());
        Assert.Equal("e", reader.ReadKey()!.Value.ToString());
        // Skips the whole nested value, so the next ReadKey meets the outer closing brace and
        // returns null.
        reader.IgnoreObject();
        Assert.Null(reader.ReadKey());
    }

    [Fact]
    public void NullsStandInForObjectsArraysAndValues()
    {
        // A false or null result still consumes the null literal. Otherwise the ReadArrayNext
        // after it would meet a value where it needs a comma or bracket.
        var reader = new JsonReader("[null, null, null, null, []]", 0);
        Assert.True(reader.ReadArrayStart());
        Assert.True(reader.ReadArrayInitial());
        Assert.False(reader.ReadObjectStart());
        Assert.True(reader.ReadArrayNext());
        Assert.False(reader.ReadArrayStart());
        Assert.True(reader.ReadArrayNext());
        Assert.Null(reader.ReadString());
        Assert.True(reader.ReadArrayNext());
        Assert.Null(reader.ReadBool());
        Assert.True(reader.ReadArrayNext());
        Assert.True(reader.ReadArrayStart());
        // For the empty array the false answer takes its closing bracket, so the ReadArrayNext
        // below ends the outer array.
        Assert.False(reader.ReadArrayInitial());
        Assert.False(reader.ReadArrayNext());
    }

    /// <summary>
    /// The rows cover integers around the 32-bit limits, subnormals, overflow to infinity and an
    /// exponent too long for an int. 9007199254740993 is 2^53 + 1, which no double can hold, so the
    /// tie goes to the even neighbour ending in 992. Forms outside the JSON grammar are accepted
    /// too: "5.", "-.5", and "1e", which reads as 1.
    /// </summary>
    [Theory]
    [InlineData("1.5e2", 150.0)]
    [InlineData("-0.25", -0.25)]
    [InlineData("0.3", 0.3)]
    [InlineData("2147483648", 2147483648.0)]
    [InlineData("-2147483648", -2147483648.0)]
    [InlineData("4294967296", 4294967296.0)]
    [InlineData("1E+21", 1e21)]
    [InlineData("1e-5", 1e-5)]
    [InlineData("5.", 5.0)]
    [InlineData("1e-128", 1e-128)]
    [InlineData("25e-130", 2.5e-129)]
    [InlineData("1e-320", 1e-320)]
    [InlineData("1e308", 1e308)]
    [InlineData("1e309", double.PositiveInfinity)]
    [InlineData("-1e400", double.NegativeInfinity)]
    [InlineData("1e999999999999", double.PositiveInfinity)]
    [InlineData("2.2250738585072014e-308", 2.2250738585072014e-308)]
    [InlineData("1.0000000000000000e-308", 1e-308)]
    [InlineData("4.9e-324", 4.9e-324)]
    [InlineData("1.7976931348623157e308", 1.7976931348623157e308)]
    [InlineData("123456789.123456789", 123456789.123456789)]
    [InlineData("3.14159265358979323846264338327950288", 3.14159265358979323846264338327950288)]
    [InlineData("9007199254740993", 9007199254740992.0)]
    [InlineData("0.000000000000000000000000001", 1e-27)]
    [InlineData("-.5", -0.5)]
    [InlineData("1e", 1.0)]
    public void ReadsNumbers(string text, double expected)
    {
        Assert.Equal(expected, new JsonReader(text + "]", 0).ReadDouble());
        // A number may end the text.
        Assert.Equal(expected, new JsonReader(text, 0).ReadDouble());
    }

    [Fact]
    public void ReadsEveryNumberAsTheNearestDouble()
    {
        // The fixed seed makes the run repeatable. Filling raw bits spreads the values over the
        // whole exponent range, and bit patterns for NaN or infinity are skipped because they have
        // no number text.
        var random = new Random(7);
        Span<byte> bits = stackalloc byte[8];
        for (int n = 0; n < 3000; n++)
        {
            random.NextBytes(bits);
            double d = BitConverter.ToDouble(bits);
            if (!double.IsFinite(d)) continue;
            // R gives a short round-trip text, E20 gives 21 significant digits, and F gives 0 to
            // 24 decimals, which means very long digit runs for large values and mostly zeros for
            // tiny ones.
            string format = (n % 3) switch { 0 => "R", 1 => "E20", _ => "F" + random.Next(0, 25) };
            string text = d.ToString(format, System.Globalization.CultureInfo.InvariantCulture);
            // The expected value is parsed from the text and not taken from d, because the F
            // format can drop digits.
            double expected = double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(expected.Equals(new JsonReader(text, 0).ReadDouble()), text);
        }
    }

    /// <summary>
    /// Fractions are cut, so -7.9 gives -7 and not -8. Out-of-range values stop at the nearest
    /// limit: 3000000000 becomes 2147483647 as an int but fits a long. The last row shows that a
    /// long passes through a double, since 9007199254740993 comes back ending in 992.
    /// </summary>
    [Theory]
    [InlineData("7.9", 7, 7L)]
    [InlineData("-7.9", -7, -7L)]
    [InlineData("3000000000", int.MaxValue, 3000000000L)]
    [InlineData("-3000000000", int.MinValue, -3000000000L)]
    [InlineData("1e30", int.MaxValue, long.MaxValue)]
    [InlineData("9007199254740993", int.MaxValue, 9007199254740992L)]
    public void IntAndLongTruncateTowardZeroAndClampOutsideTheirRange(string text, int asInt, long asLong)
    {
        Assert.Equal(asInt, new JsonReader(text + ",", 0).ReadInt());
        Assert.Equal(asLong, new JsonReader(text + ",", 0).ReadLong());
    }

    [Fact]
    public void ReadObjectBuildsTheGraphWithDoublesAndTheLastOfARepeatedKey()
    {
        // The second "a" replaces the list with 2, so the same list is read again on its own below
        // to check its elements.
        object? graph = new JsonReader("{\"a\":[1,\"s\\u0041\",true,null,{}],\"b\":false,\"a\":2}", 0).ReadObject();
        var map = Assert.IsType<Dictionary<string, object>>(graph);
        Assert.Equal(2.0, map["a"]);
        Assert.Equal(false, map["b"]);
        var list = Assert.IsType<List<object>>(new JsonReader("[1,\"s\\u0041\",true,null,{}]", 0).ReadObject());
        Assert.Equal(new object?[] { 1.0, "sA", true, null }, list.Take(4));
        Assert.Empty(Assert.IsType<Dictionary<string, object>>(list[4]));
    }

    [Fact]
    public void CopiedReaderMovesIndependently()
    {
        var reader = new JsonReader("[1,2]", 0);
        reader.ReadArrayStart();
        // The copy takes over the current position, just past the opening bracket, and then moves
        // alone. Peek on the first reader still reports the number 1 without consuming it.
        var copy = new JsonReader(reader);
        Assert.Equal(1, copy.ReadInt());
        Assert.Equal(JsonToken.Number, reader.Peek());
        Assert.Equal(1, reader.ReadInt());
        // Index 1 starts the read at the bracket, so the leading x is not seen.
        Assert.Equal(new JsonReader("x[7]", 1).ReadList(), new List<object> { 7.0 });
    }

    /// <summary>
    /// A row holds the text, the calls to make, the message and the text of the last token.
    /// Positions are zero-based: in ["\x"] the x is at 3. For a bad escape the last token runs from
    /// the opening quote up to, but not including, the offending character; at the end of the text
    /// outside a string it is empty.
    /// </summary>
    public static TheoryData<string, Action<JsonReader>, string, string> Errors => new()
    {
        { "x", r => r.ReadObject(), "Unexpected token: Undefined", "x" },
        { "\"a\"", r => r.ReadObjectStart(), "Unexpected token 'String' expected 'Null, ObjectBegin'", "\"" },
        { "{\"a\" 1}", r => { r.ReadObjectStart(); r.ReadKey(); }, "Unexpected token 'Number' expected 'Colon'", "1" },
        { "[1 2]", r => { r.ReadArrayStart(); r.ReadArrayInitial(); r.ReadInt(); r.ReadArrayNext(); }, "Unexpected token 'Number' expected 'ArrayEnd, Comma'", "2" },
        { "nul]", r => r.ReadNull(), "Unexpected string when null expected at '0'", "n" },
        { "  tru", r => r.ReadBool(), "Unexpected string when bool expected at '2'", "t" },
        { "12a,", r => r.ReadInt(), "Unexpected character after number", "12" },
        { "[}", r => r.IgnoreObject(), "Unexpected token: ObjectEnd", "}" },
        { ":", r => r.IgnoreObject(), "Unexpected token: Colon", ":" },
        { "[1", r => r.ReadObject(), "Unexpected end of text", "" },
        { "\"abc", r => r.ReadString(), "Unexpected end of text", "\"abc" },
        { "\"ab\\", r => r.ReadString(), "Unexpected end of text", "\"ab\\" },
        { "[\"\\x\"]", r => r.ReadObject(), "Invalid escape sequence 'x' at pos 3", "\"\\" },
        { "{\"a\":\"\\u12\"}", r => r.ReadDictionary(), "Invalid hex character at position 10", "\"\\u12" },
        { "{\"\\q\":1}", r => JsonReaderUtils.ParseDictionary(r, x => x.ReadInt()), "Invalid escape sequence 'q' at pos 3", "\"\\" },
        { "[\"\\u00\"]", r => r.IgnoreObject(), "Invalid hex character at position 6", "\"\\u00" },
        { "\"\\u12", r => r.ReadString(), "Unexpected end of text", "\"\\u12" },
        { "\u0100", r => r.ReadObject(), "Unexpected token: Undefined", "\u0100" },
    };

    [Theory]
    [MemberData(nameof(Errors))]
    public void ErrorsAreParseExceptionsWithTheTokenRead(string text, Action<JsonReader> read, string message, string lastToken)
    {
        var e = Assert.Throws<ParseException>(() => read(new JsonReader(text, 0)));
        Assert.Equal(message, e.Message);
        Assert.Equal(lastToken, e.LastToken);
        // The location refers to the very string passed in, not to a copy.
        Assert.Same(text, e.Location.String);
    }

    [Fact]
    public void ErrorLocationMarksThePlaceInItsContext()
    {
        var e = Assert.Throws<ParseException>(() => new JsonReader("{\"k\":\n\tx}", 0).ReadObject());
        Assert.Equal(1, e.Location.Line);
        Assert.Equal(2, e.Location.Column);
        Assert.Equal("(2,1) {\"k\":  x^}", e.Location.ToString());

        // Index 5 is the e, two past the line start at 3. The last argument limits the context to
        // that many characters on either side of the caret.
        TextLocation third = TextLocation.Create("ab\ncdef", 0, 5, 2);
        Assert.Equal("(2,1) cd^ef", third.ToString());
        string longText = new string('a', 40) + "X" + new string('b', 40);
        Assert.Equal(new string('a', 32) + "^X" + new string('b', 31), TextLocation.Create(longText, 0, 40, 32).Context);
    }

    [Theory]
    [InlineData(JsonReader.MaxDepth, true)]
    [InlineData(JsonReader.MaxDepth + 1, false)]
    public void NestingIsLimited(int depth, bool accepted)
    {
        string arrays = new string('[', depth) + new string(']', depth);
        string objects = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "1" + new string('}', depth);
        foreach (string text in new[] { arrays, objects })
        {
            if (accepted)
            {
                Assert.NotNull(new JsonReader(text, 0).ReadObject());
                // The trailing 5 proves that skipping stops right after the matching closing
                // bracket.
                var skipper = new JsonReader(text + " 5,", 0);
                skipper.IgnoreObject();
                Assert.Equal(5, skipper.ReadInt());
            }
            else
            {
                Assert.Equal("Nesting deeper than 512 levels", Assert.Throws<ParseException>(() => new JsonReader(text, 0).ReadObject()).Message);
                Assert.Throws<ParseException>(() => new JsonReader(text, 0).IgnoreObject());
            }
        }
        // Without a limit, recursion this deep could overflow the stack, which ends the process
        // and cannot be caught.
        Assert.Throws<ParseException>(() => new JsonReader(new string('[', 100_000), 0).ReadObject());
    }

    /// <summary>A caller's parser that recurses through the reader utilities, as record parsers of nested lists do.</summary>
    private static int Nesting(JsonReader reader) => reader.Peek() switch
    {
        JsonToken.ArrayBegin => 1 + (JsonReaderUtils.ParseList(reader, Nesting)!.DefaultIfEmpty(0).Max()),
        JsonToken.ObjectBegin => 1 + (JsonReaderUtils.ParseDictionary(reader, Nesting)!.Values.DefaultIfEmpty(0).Max()),
        _ => reader.ReadInt() ?? 0,
    };

    /// <summary>
    /// Nesting returns one more than its deepest child, and 0 for an empty container's missing
    /// child, so [[[]]] gives 3. The recursion runs through the caller's own parser, so the limit
    /// has to hold there as well as in ReadObject.
    /// </summary>
    [Theory]
    [InlineData(JsonReader.MaxDepth, true)]
    [InlineData(JsonReader.MaxDepth + 1, false)]
    [InlineData(100_000, false)]
    public void ReaderUtilsStopAtTheSameDepth(int depth, bool accepted)
    {
        string arrays = new string('[', depth) + new string(']', depth);
        string objects = string.Concat(Enumerable.Repeat("{\"a\":", depth)) + "0" + new string('}', depth);
        // Rounding up keeps the mixed text on the right side of the limit: depth 512 gives 256
        // pairs and 512 levels, depth 513 gives 257 pairs and 514 levels. Neither kind alone
        // passes 512 there, so lists and maps must share one count.
        int pairs = (depth + 1) / 2;
        string mixed = string.Concat(Enumerable.Repeat("[{\"a\":", pairs)) + "0" + string.Concat(Enumerable.Repeat("}]", pairs));
        foreach (string text in new[] { arrays, objects, mixed })
        {
            int expected = text == mixed ? pairs * 2 : depth;
            if (accepted) Assert.Equal(expected, Nesting(new JsonReader(text, 0)));
            else Assert.Equal("Nesting deeper than 512 levels", Assert.Throws<ParseException>(() => Nesting(new JsonReader(text, 0))).Message);
        }
    }

    [Fact]
    public void ReaderUtilsParseMapsAndListsWithTheCallersParser()
    {
        var map = JsonReaderUtils.ParseDictionary(new JsonReader("{\"a\":1,\"b\":2,\"a\":3}", 0), r => r.ReadInt());
        Assert.Equal(new Dictionary<string, int?> { ["a"] = 3, ["b"] = 2 }, map);
        // A null literal gives a null list, not an empty one.
        Assert.Null(JsonReaderUtils.ParseList(new JsonReader("null", 0), r => r.ReadInt()));
        Assert.Equal(new[] { "x", "y" }, JsonReaderUtils.ParseList(new JsonReader("[\"x\",\"y\"]", 0), r => r.ReadString()!.Value.ToString()));
    }
}
