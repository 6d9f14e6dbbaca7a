/*
 * Checks the text PrintUtil.ConvertToString gives for null, strings, dictionaries, nested
 * sequences, a number and an object whose ToString throws.
 */
using Welkor.Core.WLogger;

namespace Brisle.Tests.Kit.Core.WLogger;

public class PrintUtilTests
{
    /// <summary>
    /// Dictionary entries are separated by commas and list items by spaces; nested collections
    /// repeat the brackets, so an inner { 1 } becomes "[ { 1 } ]".
    /// </summary>
    public static TheoryData<object?, string> Values => new()
    {
        { null, "(null)" },
        { "text", "text" },
        { new Dictionary<string, int>(), "[  ]" },
        { new Dictionary<string, object?> { ["a"] = 1, ["b"] = null }, "[ { a=1 }, { b=(null) } ]" },
        { new List<string> { "a", "b" }, "[ { a } { b } ]" },
        { new object[] { new[] { 1 }, "x" }, "[ { [ { 1 } ] } { x } ]" },
        { 42, "42" },
        { new ThrowingText(), "(exceptionThrown)" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void ConvertToString(object? value, string expected)
    {
        Assert.Equal(expected, PrintUtil.ConvertToString(value));
    }

    private sealed class ThrowingText
    {
        public override string ToString() => throw new InvalidOperationException();
    }
}
