/*
 * Tests the eviction, replacement and fetching rules of AsyncCacheBase through a small subclass
 * whose fetches stay pending until the test completes them. That lets a test change the cache
 * between a miss and its reply. Get may start a fetch and counts as a use of the key, while
 * GetDirect is used to look at what is stored.
 */
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Brisle.Tests.kit.core.Tasks;

public class AsyncCacheBaseTests
{
    /// <summary>Values are versions: a higher version replaces a lower one. Fetches wait until the test ends them.</summary>
    private sealed class VersionCache(int max) : AsyncCacheBase<string, int>(max)
    {
        /// <summary>
        /// One pending reply per single-key miss, in the order the fetches began, so the index
        /// picks the call to answer.
        /// </summary>
        public readonly List<TaskCompletionSource<Option<int>>> Single = new();
        /// <summary>
        /// Keeps the requested keys beside the reply, so a test can see which ones were really
        /// asked for.
        /// </summary>
        public readonly List<(HashSet<string> Keys, TaskCompletionSource<IReadOnlyDictionary<string, int>> Reply)> Bulk = new();

        protected override Task<Option<int>> Fetch(string key)
        {
            var reply = new TaskCompletionSource<Option<int>>();
            Single.Add(reply);
            return reply.Task;
        }

        protected override Task<IReadOnlyDictionary<string, int>> Fetch(HashSet<string> keys)
        {
            var reply = new TaskCompletionSource<IReadOnlyDictionary<string, int>>();
            Bulk.Add((keys, reply));
            return reply.Task;
        }

        /// <summary>
        /// Strictly greater, so an equal version is not newer and leaves the stored value alone.
        /// </summary>
        protected override bool IsNewer(int original, int other) => other > original;
    }

    /// <summary>
    /// The result follows the order of the candidates and says nothing about recency.
    /// </summary>
    private static string[] Keys(AsyncCacheBase<string, int> cache, params string[] candidates) =>
        candidates.Where(k => cache.GetDirect(k).IsSet).ToArray();

    [Fact]
    public void TheLeastRecentlyUsedKeyIsEvicted()
    {
        var cache = new VersionCache(2);
        cache.Update("a", 1);
        cache.Update("b", 1);
        // This read makes "a" the more recently used key, so adding "c" to the full cache pushes
        // out "b" although "a" was entered first.
        Assert.True(Ended.ValueOf(cache.Get("a")).IsSet);
        cache.Update("c", 1);
        Assert.Equal(new[] { "a", "c" }, Keys(cache, "a", "b", "c"));
    }

    [Fact]
    public void CapacityZeroKeepsTheNewestKeyAndABulkUpdateBeyondCapacityKeepsAll()
    {
        var none = new VersionCache(0);
        none.Update("a", 1);
        none.Update("b", 1);
        Assert.Equal(new[] { "b" }, Keys(none, "a", "b"));

        var two = new VersionCache(2);
        two.Update("old", 1);
        // Three keys enter a cache of two: "old" goes, but keys of the same bulk do not evict one
        // another.
        HashSet<string> entered = two.Update(new Dictionary<string, int> { ["x"] = 1, ["y"] = 1, ["z"] = 1 });
        Assert.Equal(new[] { "x", "y", "z" }, entered.OrderBy(k => k));
        Assert.Equal(3, two.Count);
        // A single update evicts one key for the one it adds, so the surplus remains at 3 until
        // the next bulk update trims it to 2.
        two.Update("w", 1);
        Assert.Equal(3, two.Count);
        two.Update(new Dictionary<string, int> { ["v"] = 1 });
        Assert.Equal(2, two.Count);
        // w evicted x, the oldest of the bulk; the next bulk update trimmed the least recently used y, then z.
        Assert.Equal(new[] { "v", "w" }, Keys(two, "v", "w", "x", "y", "z"));
    }

    [Fact]
    public void UpdatesReplaceOnlyNewerValues()
    {
        var cache = new VersionCache(4);
        Assert.True(cache.Update("a", 2));
        Assert.False(cache.Update("a", 1));
        Assert.Equal(2, cache.GetDirect("a").Value);
        // "a" is offered with the version it already has, so only "b" is reported as entered.
        Assert.Equal(new[] { "b" }, cache.Update(new Dictionary<string, int> { ["a"] = 2, ["b"] = 1 }));
        cache.Evict("a");
        Assert.False(cache.GetDirect("a").IsSet);
        cache.EvictAll();
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void AMissFetchesEntersAndAnswersTheValueThatStays()
    {
        var cache = new VersionCache(4);
        Task<Option<int>> first = cache.Get("k");
        Task<Option<int>> second = cache.Get("k");
        // Both misses fetch; the newer answer stays and both callers get it.
        Assert.Equal(2, cache.Single.Count);
        // Enters version 5 while both fetches are pending. The late 3 loses against it, so the
        // first caller gets 5; then 7 replaces it and the second caller gets 7.
        cache.Update("k", 5);
        cache.Single[0].SetResult(Option<int>.Some(3));
        cache.Single[1].SetResult(Option<int>.Some(7));
        Assert.Equal(5, Ended.ValueOf(first).Value);
        Assert.Equal(7, Ended.ValueOf(second).Value);
        Assert.Equal(7, cache.GetDirect("k").Value);
    }

    [Fact]
    public void AFetchThatFindsNothingOrFailsChangesNothing()
    {
        var cache = new VersionCache(4);
        Task<Option<int>> missing = cache.Get("k");
        cache.Single[0].SetResult(Option<int>.None());
        Assert.False(Ended.ValueOf(missing).IsSet);

        // The empty reply was not remembered, so the same key starts a second fetch, found at
        // index 1.
        Task<Option<int>> failed = cache.Get("k");
        var error = new InvalidOperationException("fetch failed");
        cache.Single[1].SetException(error);
        // The caller receives the very exception of the fetch, not a wrapper around it.
        Assert.Same(error, Ended.FaultOf(failed));
        Assert.Equal(0, cache.Count);
    }

    [Fact]
    public void ASetOfKeysFetchesOnlyTheMissingOnes()
    {
        var cache = new VersionCache(4);
        cache.Update("a", 1);
        Task<IReadOnlyDictionary<string, int>> hit = cache.Get(new HashSet<string> { "a" });
        Assert.Equal(1, Ended.ValueOf(hit)["a"]);

        Task<IReadOnlyDictionary<string, int>> mixed = cache.Get(new HashSet<string> { "a", "b", "c" });
        // Exactly one bulk fetch exists, which also proves that the earlier request for "a" alone
        // was served without fetching.
        var (asked, reply) = Assert.Single(cache.Bulk);
        Assert.Equal(new[] { "b", "c" }, asked.OrderBy(k => k));
        // The reply leaves out "c"; the key is then simply missing from the result, and the
        // request does not fail.
        reply.SetResult(new Dictionary<string, int> { ["b"] = 2 });
        IReadOnlyDictionary<string, int> result = Ended.ValueOf(mixed);
        Assert.Equal(new[] { "a", "b" }, result.Keys.OrderBy(k => k));
        Assert.Equal(2, cache.GetDirect("b").Value);
    }
}
