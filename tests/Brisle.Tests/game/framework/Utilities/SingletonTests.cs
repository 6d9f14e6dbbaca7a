/*
 * Has eight parallel iterations ask for Singleton.Instance, and checks that the constructor ran
 * once and that each got the same object.
 */
using Brisle.Utilities;

namespace Brisle.Tests.game.framework.Utilities;

public class SingletonTests
{
    private sealed class Counted
    {
        /// <summary>
        /// Raised with Interlocked, so constructions running in parallel would not be lost.
        /// </summary>
        public static int made;
        public Counted() => Interlocked.Increment(ref made);
    }

    [Fact]
    public void ASingletonIsMadeOnceUnderConcurrentFirstAccess()
    {
        var seen = new Counted[8];
        Parallel.For(0, seen.Length, i => seen[i] = Singleton<Counted>.Instance);
        Assert.Equal(1, Counted.made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }
}
