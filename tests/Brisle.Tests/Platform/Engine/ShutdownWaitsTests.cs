/*
 * Joins three callbacks and calls WaitAll twice, first with the middle one returning false and
 * then after disposing its handle, to pin the joining order, the early stop and the removal.
 */
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class ShutdownWaitsTests
{
    [Fact]
    public void WaitsRunInJoiningOrderUntilOneGivesUpAndLeftWaitsAreSkipped()
    {
        var waits = new ShutdownWaits();
        var calls = new List<string>();
        TimeSpan firstGot = TimeSpan.Zero;
        waits.Join(left => { calls.Add("first"); firstGot = left; return true; });
        IDisposable stuck = waits.Join(_ => { calls.Add("stuck"); return false; });
        waits.Join(_ => { calls.Add("last"); return true; });

        Assert.False(waits.WaitAll(TimeSpan.FromSeconds(2)));
        Assert.Equal(new[] { "first", "stuck" }, calls);
        // The callback is handed the time left, which may already be a little under the 2 seconds
        // given.
        Assert.InRange(firstGot, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2));

        stuck.Dispose();
        calls.Clear();
        Assert.True(waits.WaitAll(TimeSpan.FromSeconds(2)));
        Assert.Equal(new[] { "first", "last" }, calls);
        Assert.Equal(2, waits.Count);
    }
}
