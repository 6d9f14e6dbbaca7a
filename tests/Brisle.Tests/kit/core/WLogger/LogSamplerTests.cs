/*
 * Checks LogSampler's two modes: one decision per user, or a fresh decision per call at the given
 * rate.
 */
using Welkor.Core.WLogger;

namespace Brisle.Tests.Kit.Core.WLogger;

public class LogSamplerTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(1.0)]
    public void ByUserTheSameUserGetsTheSameDecision(double rate)
    {
        var sampler = new LogSampler(rate, sampleByUser: true);
        // No user has been seen yet, so the answer is false even at rate 1.0.
        Assert.False(sampler.IsSampled(null));
        bool first = sampler.IsSampled("user-1");
        Assert.Equal(first, sampler.IsSampled("user-1"));
        // Null now repeats the last user's decision.
        Assert.Equal(first, sampler.IsSampled(null));
        Assert.Equal(first, new LogSampler(rate, sampleByUser: true).IsSampled("user-1"));
        if (rate == 1.0) Assert.True(first);
    }

    [Fact]
    public void NotByUserTheRateDecides()
    {
        var always = new LogSampler(1.0, sampleByUser: false);
        Assert.All(Enumerable.Range(0, 50), _ => Assert.True(always.IsSampled("u")));
        var half = new LogSampler(0.5, sampleByUser: false);
        int kept = Enumerable.Range(0, 2000).Count(_ => half.IsSampled(null));
        // About 1000 of 2000 are expected with a standard deviation near 22, so random failure is
        // negligible.
        Assert.InRange(kept, 800, 1200);
    }
}
