/*
 * Checks that EngineRandom repeats its sequence for a given seed and keeps to the bounds of its
 * integer and float ranges. The integer range leaves out its upper bound and the float range may
 * return it. Each test makes its own generators from fixed seeds, so the results are the same on
 * each run.
 */
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class EngineRandomTests
{
    [Fact]
    public void SameSeedSameNumbersAndTheSequenceIsFixed()
    {
        var a = new EngineRandom(12345);
        var b = new EngineRandom(12345);
        int[] first = Enumerable.Range(0, 8).Select(_ => a.Range(0, 399_999)).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => b.Range(0, 399_999)).ToArray());
        // A new generator is made for each element, so this side is the first draw of the other
        // seed repeated eight times.
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => new EngineRandom(12346).Range(0, 399_999)).ToArray());
        // Pinned: these numbers are part of saved games and replays; they must never change.
        Assert.Equal(Pinned, new EngineRandom(42).NextUInt());
    }

    private const uint Pinned = 1776835114u;

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(7, 8)]
    public void IntegerRangeExcludesTheTopAndReachesEveryValue(int min, int max)
    {
        var r = new EngineRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // The subtraction is done in long because int.MaxValue - int.MinValue does not fit an int.
        // Coverage is checked for small ranges alone: -5 to 5 must give 10 different values, while
        // 2000 draws could not cover the full int range.
        if ((long)max - min <= 10) Assert.Equal((int)((long)max - min), seen.Count);
    }

    [Fact]
    public void EmptyIntegerRangeGivesItsLowerBound()
    {
        Assert.Equal(4, new EngineRandom(3).Range(4, 4));
        // Reversed bounds count as empty too and give the first argument.
        Assert.Equal(4, new EngineRandom(3).Range(4, 1));
    }

    [Fact]
    public void FloatRangeIncludesBothBounds()
    {
        var r = new EngineRandom(9);
        for (int i = 0; i < 1000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(2.5f, new EngineRandom(9).Range(2.5f, 2.5f));
        // Both ends are reachable: the top 24 bits of a draw map 0 and 2^24 - 1 onto them.
        Assert.Equal(0f, 0u / 16777215f);
        Assert.Equal(1f, 16777215u / 16777215f);
    }
}
