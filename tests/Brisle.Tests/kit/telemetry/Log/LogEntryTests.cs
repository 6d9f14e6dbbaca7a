/*
 * Checks how a log entry is written as one stored line, how the line is read back, and what the
 * constructors make of empty or non-text input.
 */
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

public sealed class LogEntryTests
{
    [Theory]
    [InlineData("error", "{\"m\":\"a\"}", "{\"m\":\"a\"},error")]
    [InlineData("info", "{\"m\":\"x, y\",\"q\":\"say \\\"hi\\\",\\nbye\"}", "{\"m\":\"x, y\",\"q\":\"say \\\"hi\\\",\\nbye\"},info")]
    public void AStoredLineIsTheJsonACommaAndTheLevelAndReadsBackEqual(string level, string json, string line)
    {
        var entry = new LogEntry(level, (Dictionary<string, string>)ToStrings(json));
        var serializer = new LogJobSerializer();

        string stored = serializer.Serialize(entry);
        // The level is split off at the last comma because the JSON may hold commas itself:
        // {"m":"x, y"},info must give info.
        int comma = stored.LastIndexOf(',');
        LogEntry back = serializer.Deserialize(stored[..comma], stored[(comma + 1)..]);

        Assert.Equal(line, stored);
        Assert.Equal(entry, back);
        Assert.Equal(entry.GetHashCode(), back.GetHashCode());
        Assert.Equal(level, back.Level);
    }

    [Fact]
    public void ReadBackValuesThatAreNotTextBecomeNull()
    {
        var entry = new LogEntry("{\"n\":3,\"s\":\"t\",\"o\":{}}", "warn");

        // The keys of the number and the object stay in the entry; only their values are lost.
        Assert.Equal(new Dictionary<string, string> { ["n"] = null!, ["s"] = "t", ["o"] = null! }, entry.Entry);
    }

    /// <summary>
    /// The two parts stand or fall together: one empty argument leaves both null, also when the
    /// entry is made from a dictionary.
    /// </summary>
    [Theory]
    [InlineData("", "{\"m\":\"a\"}")]
    [InlineData("{\"m\":\"a\"}", "")]
    public void AnEmptyLevelOrSourceLeavesBothUnset(string source, string level)
    {
        var read = new LogEntry(source, level);
        var made = new LogEntry("", new Dictionary<string, string> { ["m"] = "a" });

        Assert.Null(read.Level);
        Assert.Null(read.Entry);
        Assert.Null(made.Level);
        Assert.Null(made.Entry);
    }

    /// <summary>
    /// The values must all be JSON strings, or the cast throws. The caller casts the result back to
    /// a dictionary.
    /// </summary>
    private static object ToStrings(string json) =>
        ((Dictionary<string, object>)Welkor.Core.JsonUtil.Json.Deserialize(json)!).ToDictionary(p => p.Key, p => (string)p.Value);
}
