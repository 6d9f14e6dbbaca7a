/*
 * Pins down how CollectionsUtil reads and converts loosely typed dictionaries and lists. Most
 * tests start from Map, whose entries cover numbers, numeric text, unusable text, null and nested
 * collections, and compare the strict readers, which throw, with the lenient ones, which fall back
 * to a default. The remaining tests cover sequence helpers and the text dump, on inputs of their
 * own. Exact messages and element order are part of what is checked.
 */
using System.Globalization;
using Welkor.Core.Util;

namespace Brisle.Tests.Kit.Core.Util;

public class CollectionsUtilTests
{
    /// <summary>
    /// A new map is built on each call, so no test sees another's changes. The key "null" exists
    /// with a null value, which is a different case from an absent key. Adding an entry also
    /// changes the expected pairs in ConversionsOverLists.
    /// </summary>
    private static Dictionary<string, object> Map() => new()
    {
        ["int"] = 12L,
        ["text12"] = "12",
        ["x"] = "x",
        ["half"] = 2.5,
        ["frac"] = "1.5",
        ["flag"] = "True",
        ["one"] = 1L,
        ["null"] = null!,
        ["map"] = new Dictionary<string, object> { ["a"] = 1L },
        ["list"] = new List<object> { 1L, "2", null!, "z" },
    };

    /// <summary>
    /// An absent key, a null value and a value of the wrong type each have their own message.
    /// ThrowsAny accepts any exception type, so only the text is fixed here.
    /// </summary>
    [Theory]
    [InlineData("missing", "The given dictionary does not have an entry for missing")]
    [InlineData("null", "The value for null in the dictionary was null.")]
    [InlineData("x", "The value for x is not of type System.Collections.Generic.Dictionary<System.String,System.Object>: x, actual type: System.String")]
    public void RequiredReadsNameTheProblem(string key, string message)
    {
        Assert.Equal(message, Assert.ThrowsAny<Exception>(() => CollectionsUtil.GetDictionaryOrThrow(Map(), key)).Message);
    }

    [Fact]
    public void RequiredConversionsUseTheInvariantCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German uses the comma as decimal sign and the dot for grouping, so "1.5" would be
            // read as 15 and 2.5 written as "2,5" if the current culture were used.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Dictionary<string, object> map = Map();
            Assert.Equal(12, CollectionsUtil.GetIntOrThrow(map, "text12"));
            Assert.Equal(12L, CollectionsUtil.GetLongOrThrow(map, "int"));
            // The midpoint 2.5 becomes 2; it is not rounded up.
            Assert.Equal(2, CollectionsUtil.GetIntOrThrow(map, "half"));
            Assert.Equal(1.5, CollectionsUtil.GetDoubleOrThrow(map, "frac"));
            Assert.Equal(1.5f, CollectionsUtil.GetFloatOrThrow(map, "frac"));
            Assert.Equal(1.5m, CollectionsUtil.GetDecimalOrThrow(map, "frac"));
            Assert.True(CollectionsUtil.GetBoolOrThrow(map, "flag"));
            Assert.True(CollectionsUtil.GetBoolOrThrow(map, "one"));
            Assert.Equal("2.5", CollectionsUtil.GetStringOrThrow(map, "half"));
            // A null key gives 0, even from this throwing reader, unlike a key that is absent.
            Assert.Equal(0, CollectionsUtil.GetIntOrThrow(map, null));
            Assert.Throws<FormatException>(() => CollectionsUtil.GetIntOrThrow(map, "x"));
            // The number 2.5 converts to int, but the text "1.5" does not, because integer parsing
            // accepts no decimal point.
            Assert.Throws<FormatException>(() => CollectionsUtil.GetIntOrThrow(map, "frac"));
        }
        finally
        {
            // The culture belongs to the thread, which may go on to run other tests, so it is
            // restored even when a check fails.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Text that does not parse, an absent key, a null value and a null key all end in the same
    /// fallback: the given -1, or null for the nullable readers.
    /// </summary>
    [Theory]
    [InlineData("text12", 12, 12)]
    [InlineData("x", -1, null)]
    [InlineData("missing", -1, null)]
    [InlineData("null", -1, null)]
    [InlineData(null, -1, null)]
    public void OptionalReadsFallBack(string? key, int expected, int? nullable)
    {
        Dictionary<string, object> map = Map();
        Assert.Equal(expected, CollectionsUtil.GetInt(map, key, -1));
        Assert.Equal(nullable, CollectionsUtil.GetNullableInt(map, key));
        Assert.Equal(nullable, (int?)CollectionsUtil.GetNullableLong(map, key));
        Assert.Equal(expected, (int)CollectionsUtil.GetDouble(map, key, -1));
    }

    [Fact]
    public void TypedReadsAndCopies()
    {
        Dictionary<string, object> map = Map();
        // The stored dictionary itself is returned, so changes made through it show in the map.
        Assert.Same(map["map"], CollectionsUtil.GetDictionary(map, "map"));
        Assert.Null(CollectionsUtil.GetDictionary(map, "x"));
        Assert.Empty(CollectionsUtil.GetDictionaryOrDefault(map, "x"));
        // A List<object> is not a List<string>, and its elements are not converted, so the empty
        // default comes back.
        Assert.Empty(CollectionsUtil.GetListOrDefault<string>(map, "list"));
        Assert.Equal(4, CollectionsUtil.GetListOrThrow<object>(map, "list").Count);
        // Here the values are cast one by one: the boxed 1L fits long, while the cast to string
        // throws instead of giving the default.
        Assert.Equal(1L, CollectionsUtil.GetDictionaryOrDefault<long>(map, "map")["a"]);
        Assert.Throws<InvalidCastException>(() => CollectionsUtil.GetDictionaryOrDefault<string>(map, "map"));
        // The default makes the type string, and 12L is not a string, so "dflt" is returned;
        // GetString converts the same entry to "12".
        Assert.Equal("dflt", CollectionsUtil.GetOrDefault(map, "int", "dflt"));
        Assert.Equal("12", CollectionsUtil.GetString(map, "int"));
        Assert.Equal("d", CollectionsUtil.GetString(map, "null", "d"));
        Assert.Equal("d", CollectionsUtil.GetObject(map, "missing", "d"));
        Assert.True(CollectionsUtil.GetBool(map, "flag"));
        Assert.True(CollectionsUtil.GetNullableBool(map, "one"));
        Assert.Equal(1.5f, CollectionsUtil.GetFloat(map, "frac"));
        Assert.Equal(7m, CollectionsUtil.GetDecimal(map, "x", 7m));
        Assert.Equal(0L, CollectionsUtil.GetLong(map, "map"));
    }

    [Fact]
    public void ConversionsOverLists()
    {
        var list = (List<object>)Map()["list"];
        var ints = new List<int>();
        // Elements that do not convert are skipped, so null and "z" leave only 1 and 2.
        CollectionsUtil.SafeForEach<int>(list, ints.Add);
        Assert.Equal(new[] { 1, 2 }, ints);
        // Without throwing, the list keeps its length and failed elements become 0, so positions
        // still match the source.
        Assert.Equal(new[] { 1, 2, 0, 0 }, CollectionsUtil.ListObjectToListT<int>(list, false));
        Assert.Throws<FormatException>(() => CollectionsUtil.ListObjectToListT<int>(list, true));
        Assert.False(CollectionsUtil.ConvertValue("x", false, out Uri? uri));
        Assert.Null(uri);
        Assert.True(CollectionsUtil.ConvertValue(2.5, false, out string? text));
        Assert.Equal("2.5", text);
        var pairs = new List<string>();
        CollectionsUtil.SafeForEach<long>(Map(), (k, v) => pairs.Add(k + "=" + v));
        // The values 2.5 and 1L convert to long, but "1.5", "True", "x", null and the collections
        // do not, and their keys are left out.
        Assert.Equal(new[] { "int=12", "text12=12", "half=2", "one=1" }, pairs);
        // A null action is accepted and does nothing.
        CollectionsUtil.SafeForEach<int>(list, null!);
    }

    [Fact]
    public void SequenceHelpers()
    {
        Assert.True(CollectionsUtil.IsEmpty<int>(null));
        Assert.True(CollectionsUtil.IsEmpty(Enumerable.Empty<int>()));
        Assert.False(CollectionsUtil.IsEmpty(CollectionsUtil.Yield(3)));
        Assert.Equal(3, CollectionsUtil.CountElements(Enumerable.Range(0, 3)));
        Assert.Equal(new[] { 2, 3 }, CollectionsUtil.GetRange(Enumerable.Range(0, 10), 2, 2));
        // The range is cut at the end of the sequence: five elements are asked for from index 9,
        // but just one is left.
        Assert.Equal(new[] { 9 }, CollectionsUtil.GetRange(Enumerable.Range(0, 10), 9, 5));
        Assert.Equal(new[] { 1, 2 }, CollectionsUtil.ToArrayNoLinq(new List<int> { 1, 2 }));
        Assert.True(CollectionsUtil.SequenceEqual(new[] { 1, 2 }, new List<int> { 1, 2 }));
        Assert.False(CollectionsUtil.SequenceEqual(new[] { 1, 2 }, new[] { 1 }));
        Assert.True(CollectionsUtil.SameContents(new Dictionary<string, int> { ["a"] = 1 }, new Dictionary<string, int> { ["a"] = 1 }));
        Assert.False(CollectionsUtil.SameContents(new Dictionary<string, int> { ["a"] = 1 }, new Dictionary<string, int> { ["a"] = 2 }));
        Assert.Equal(-3, CollectionsUtil.MinNoLinq(new[] { 4, -3, 8 }, (a, b) => a.CompareTo(b)).Value);
        // An empty input gives an empty optional instead of an exception, so callers check IsEmpty
        // before Value. A null source does throw.
        Assert.True(CollectionsUtil.MinNoLinq(Array.Empty<int>(), (a, b) => a.CompareTo(b)).IsEmpty);
        Assert.Equal("source", Assert.Throws<ArgumentNullException>(() => CollectionsUtil.MinNoLinq<int>(null!, (a, b) => 0)).ParamName);
        Assert.Equal("lambda", Assert.Throws<ArgumentNullException>(() => CollectionsUtil.MapValues<string, int, int>(new Dictionary<string, int>(), null!)).ParamName);
        var mapped = CollectionsUtil.MapValues(new Dictionary<string, int> { ["A"] = 2 }, v => v * 10, StringComparer.OrdinalIgnoreCase);
        // The comparer passed in governs the new dictionary, so "a" finds the entry copied from
        // "A".
        Assert.Equal(20, mapped["a"]);
        var ro = CollectionsUtil.AsReadOnly(new Dictionary<string, int> { ["a"] = 1 });
        Assert.Equal(1, ro["a"]);
    }

    [Fact]
    public void ContentsDump()
    {
        var map = new Dictionary<string, object> { ["a"] = 1, ["b"] = new List<object> { 2, 3 }, ["c"] = null!, ["d"] = 0.5 };
        // Dictionaries are written in braces and lists in brackets, at any depth shown here; null
        // is spelled out and strings get no quotes.
        Assert.Equal("{ a = 1, b = [ 2, 3 ], c = null, d = 0.5 }", CollectionsUtil.GetContentsAsString(map));
        Assert.Equal("[ x, { k = v } ]", CollectionsUtil.GetCollectionAsString(new List<object> { "x", new Dictionary<string, string> { ["k"] = "v" } }));
    }
}
