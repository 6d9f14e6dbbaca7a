/*
 * Checks the JSON reader and writer for plain record types: the exact text written, the round
 * trip, the defaults for absent members and the errors for bad input. The nested types are the
 * records under test, and each has a shape that brings out one rule, such as lists without
 * initialisers or members that must not be written. Tests call JsonRecord.ToJson and
 * JsonRecord.FromJson directly and share no state.
 */
using System.Globalization;
using Brisle.Platform.Storage;

namespace Brisle.Tests.Platform.Storage;

public class JsonRecordTests
{
    /// <summary>
    /// The value 7 differs from the member's position, so the test can tell that the number itself
    /// is written.
    /// </summary>
    public enum Kind { None = 0, Big = 7 }

    public class Leaf
    {
        public List<int> numbers = new();
    }

    public class Sample
    {
        public bool flag;
        public int count;
        public long big;
        public float ratio;
        public double precise;
        public string? name;
        public Kind kind;
        public List<int> ints = new();
        public List<Leaf> leaves = new();
        public int[] array = Array.Empty<int>();
        public Leaf? single;
        /// <summary>
        /// This static field and the property below are absent from the expected JSON: only public
        /// instance fields are written.
        /// </summary>
        public static int Ignored = 5;
        public int Property { get; set; } = 9;
    }

    /// <summary>
    /// The lists have no initialiser, so a non-null list after reading must come from the reader
    /// and not from the constructor.
    /// </summary>
    public class NoDefaults
    {
        public List<int>? ints;
        public List<Leaf>? leaves;
        public int kept = 42;
        public string text = "default";
    }

    /// <summary>
    /// A value type: the fields set while reading must end up in the copy that is returned.
    /// </summary>
    public struct Pair
    {
        public int a;
        public bool b;
    }

    [Fact]
    public void WritesPublicFieldsInDeclarationOrderCompactly()
    {
        var sample = new Sample
        {
            flag = true, count = -3, big = 1L << 40, ratio = 0.1f, precise = 0.1 + 0.2, name = "é \"q\"", kind = Kind.Big,
            ints = new() { 1, 2 }, leaves = new() { new Leaf(), new Leaf { numbers = new() { 13, 12 } } }, array = new[] { 4 },
        };
        // Numbers take their shortest form that reads back the same, so the float gives 0.1 while
        // the double sum gives 0.30000000000000004. The shift 1L << 40 is 1099511627776, the enum
        // is a number, é stays unescaped and a null reference is written as null.
        Assert.Equal(
            "{\"flag\":true,\"count\":-3,\"big\":1099511627776,\"ratio\":0.1,\"precise\":0.30000000000000004,\"name\":\"é \\\"q\\\"\"," +
            "\"kind\":7,\"ints\":[1,2],\"leaves\":[{\"numbers\":[]},{\"numbers\":[13,12]}],\"array\":[4],\"single\":null}",
            JsonRecord.ToJson(sample));
    }

    [Fact]
    public void ReadsBackWhatItWrote()
    {
        var sample = new Sample
        {
            flag = true, count = int.MinValue, big = long.MaxValue, ratio = 1f / 3f, precise = Math.PI, name = "x", kind = Kind.Big,
            ints = new() { 5 }, leaves = new() { new Leaf { numbers = new() { 1 } } }, array = new[] { 8, 9 }, single = new Leaf(),
        };
        Sample back = JsonRecord.FromJson<Sample>(JsonRecord.ToJson(sample));
        // The classes have no value equality, so the two objects are compared through their JSON.
        Assert.Equal(JsonRecord.ToJson(sample), JsonRecord.ToJson(back));
        Assert.Equal(1f / 3f, back.ratio);
        Assert.Equal(Math.PI, back.precise);
        var pair = JsonRecord.FromJson<Pair>("{\"a\":3,\"b\":true}");
        Assert.Equal((3, true), (pair.a, pair.b));
    }

    [Fact]
    public void NumbersIgnoreTheDeviceCulture()
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, and 2,5 would break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            string json = JsonRecord.ToJson(new Sample { ratio = 2.5f, precise = -1e-7 });
            Assert.Contains("\"ratio\":2.5,\"precise\":-1E-07", json);
            Assert.Equal(2.5f, JsonRecord.FromJson<Sample>(json).ratio);
        }
        finally
        {
            // The culture belongs to the thread, so it is put back even when an assertion fails.
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void MissingMembersKeepDefaultsMissingListsAreEmptyAndUnknownKeysAreIgnored()
    {
        // The unknown key holds a nested array and object, so the reader must skip a whole value
        // and not just one token.
        NoDefaults read = JsonRecord.FromJson<NoDefaults>("{\"unknown\":[1,{\"x\":2}],\"other\":null}");
        Assert.NotNull(read.ints);
        Assert.Empty(read.ints);
        Assert.NotNull(read.leaves);
        Assert.Empty(read.leaves);
        Assert.Equal((42, "default"), (read.kept, read.text));

        // An explicit null for a list reads as an empty list, the same as an absent key.
        NoDefaults nulls = JsonRecord.FromJson<NoDefaults>("{\"ints\":null,\"leaves\":null}");
        Assert.Empty(nulls.ints!);
        Assert.Empty(nulls.leaves!);

        Sample nested = JsonRecord.FromJson<Sample>("{\"leaves\":[{}]}");
        Assert.Empty(Assert.Single(nested.leaves).numbers);
    }

    /// <summary>
    /// Covers empty and cut-off text, a root that is no object, and values of the wrong kind or
    /// range. For example, 4294967296 is 2 to the power 32 and does not fit an int, and 1e99 is
    /// beyond the largest float, about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{")]
    [InlineData("{\"count\":1")]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("42")]
    [InlineData("{\"count\":\"1\"}")]
    [InlineData("{\"count\":1.5}")]
    [InlineData("{\"count\":4294967296}")]
    [InlineData("{\"count\":null}")]
    [InlineData("{\"flag\":1}")]
    [InlineData("{\"ints\":[1,\"2\"]}")]
    [InlineData("{\"ints\":{}}")]
    [InlineData("{\"leaves\":[3]}")]
    [InlineData("{\"ratio\":1e99}")]
    [InlineData("{\"name\":5}")]
    public void MalformedTextOrAWrongKindThrowsAClearError(string text)
    {
        var ex = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Sample>(text));
        // The message names the record type, so a log shows which record failed to read.
        Assert.Contains("Sample", ex.Message);
    }

    [Fact]
    public void NonFiniteNumbersAreRefusedWhenWriting()
    {
        // JSON has no form for NaN, so writing stops with an error that names both type and field.
        var ex = Assert.Throws<ArgumentException>(() => JsonRecord.ToJson(new Sample { ratio = float.NaN }));
        Assert.Contains("Sample.ratio", ex.Message);
    }
}
