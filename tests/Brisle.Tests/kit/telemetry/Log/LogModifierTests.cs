/*
 * Checks how an entry gets its package name and version from its logName, and how the bounded
 * cache behaves once it is full.
 */
using Welkor.Wdk.Services.Log;

namespace Brisle.Tests.kit.telemetry.Log;

public sealed class LogModifierTests
{
    /// <summary>
    /// A match needs a declared package, a dot and something after it. A name equal to the package
    /// itself therefore gets nothing, and deeper names still give the declared prefix.
    /// </summary>
    [Theory]
    [InlineData("Welkor.Wdk.Services.Common.ServiceClient", "Welkor.Wdk.Services.Common", "1.1.45")]
    [InlineData("Welkor.Wdk.Services.Log.Deep.Inner.Name", "Welkor.Wdk.Services.Log", "1.0.33")]
    [InlineData("Welkor.Core.Tasks.Batcher`1", "Welkor.Core.Tasks", "1.1.32")]
    [InlineData("Welkor.Core.Util.StringUtil", "Welkor.Core.Util", "1.1.48")]
    [InlineData("Welkor.Core.Util", null, null)]
    [InlineData("Welkor.Wdk.Services.Log", null, null)]
    [InlineData("Brisle.Game.Board", null, null)]
    [InlineData("NoDotAtAll", null, null)]
    [InlineData("", null, null)]
    public void ThePackageIsTheFirstDeclaredPrefixNeverTheWholeName(string logName, string? package, string? version)
    {
        var entry = new Dictionary<string, string> { ["logName"] = logName };

        new LogModifier().Modify(entry);

        Assert.Equal(package, entry.GetValueOrDefault("PackageName"));
        // GetValueOrDefault gives null for a missing key, so the null rows accept an entry that
        // was left without the two keys.
        Assert.Equal(version, entry.GetValueOrDefault("PackageVersion"));
    }

    [Fact]
    public void TheCacheKeepsItsCapacityAndComputesFurtherKeysEachTime()
    {
        int loads = 0;
        var cache = new LogModifierLazyCache<string, int>(3, key => { loads++; return key.Length; });

        // Seven lookups make six loads: a, bb and ccc fill the three places, the second a is a
        // hit, and dddd is computed each of its three times because a full cache neither keeps it
        // nor evicts another key.
        foreach (string key in new[] { "a", "bb", "ccc", "dddd", "a", "dddd", "dddd" }) _ = cache[key];

        Assert.Equal(new[] { "a", "bb", "ccc" }, cache.Keys);
        Assert.Equal(new[] { 1, 2, 3 }, cache.Values);
        Assert.Equal(6, loads);
        cache.Flush();
        Assert.Empty(cache.Keys);
        // After the flush there is room again, so this time dddd is kept.
        Assert.Equal(4, cache["dddd"]);
        Assert.Equal(new[] { "dddd" }, cache.Keys);
    }
}
