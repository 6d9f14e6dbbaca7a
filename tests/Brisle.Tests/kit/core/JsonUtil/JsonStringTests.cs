/*
 * Tests JsonString, a slice of raw JSON text whose escapes are decoded when its text is used.
 */
using Welkor.Core.JsonUtil;

namespace Brisle.Tests.Kit.Core.JsonUtil;

public class JsonStringTests
{
    [Theory]
    [InlineData("plain", "plain", 5)]
    [InlineData("", "", 0)]
    [InlineData(@"a\""b", "a\"b", 3)]
    [InlineData(@"\\\/\b\f\n\r\t", "\\/\b\f\n\r\t", 7)]
    [InlineData(@"\u0041\u00e9\u00C9x", "AéÉx", 4)]
    public void DecodesEscapes(string raw, string decoded, int length)
    {
        // The slice starts after the opening quote and spans the raw length, while Length counts
        // decoded characters: 19 raw ones in the last row give 4.
        var slice = new JsonString("\"" + raw + "\"", 1, raw.Length);
        Assert.Equal(decoded, slice.ToString());
        Assert.Equal(length, slice.Length);
        Assert.True(slice.Equals(decoded));
        Assert.True(slice == decoded && decoded == slice);
        Assert.False(slice.Equals(decoded + "z"));
    }

    [Fact]
    public void EscapedAndPlainSlicesAreEqualTextsButNotEqualSlices()
    {
        var escaped = new JsonString(@"\u0041");
        var plain = new JsonString("xAx", 1, 1);
        Assert.True(escaped == "A");
        Assert.True(plain == "A");
        Assert.Equal(escaped.GetHashCode(), plain.GetHashCode());
        // Comparison with a string and the hash use the decoded text, but == between two slices
        // tells an escaped slice from a plain one.
        Assert.False(escaped == plain);
        Assert.True(plain == new JsonString("A"));
        Assert.True(plain.Equals((object)"A"));
        Assert.False(plain.Equals((object)1));
    }

    [Fact]
    public void WholeUnescapedTextIsReturnedAsItIs()
    {
        // With nothing to cut or decode, no new string is made.
        string text = "whole";
        Assert.Same(text, new JsonString(text).ToString());
    }

    [Fact]
    public void HashIsThirtyThreeTimesPlusCodeOverDecodedText()
    {
        int expected = 1;
        foreach (char c in "ab\n") expected = unchecked(expected * 33 + c);
        // The verbatim \n is two raw characters but hashes as one newline.
        Assert.Equal(expected, new JsonString(@"ab\n").GetHashCode());
        Assert.Equal(1 * 33 * 33 + 'a' * 33 + 'b', new JsonString("ab").GetHashCode());
    }

    [Theory]
    [InlineData(@"\u00G1", "Invalid hex character at position 4.  String: \\u00G1")]
    [InlineData(@"ab\q", "Invalid escape sequence 'q' at pos 3.  String: ab\\q")]
    public void BadEscapesThrowWhenTheTextIsUsed(string raw, string message)
    {
        // Construction accepts the bad escape; ToString reports it, with a zero-based index.
        var slice = new JsonString(raw);
        Assert.Equal(message, Assert.Throws<ArgumentException>(() => slice.ToString()).Message);
    }
}
