/*
 * Checks how AnalyticsSampler decides whether a call is tracked: the default given to the
 * constructor stands unless a subscriber changes Tracked on the event arguments.
 */
using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

public class AnalyticsSamplerTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WithoutASubscriberTheDefaultAnswers(bool trackNonCritical)
    {
        var sampler = new AnalyticsSampler(trackNonCritical);
        Assert.Equal(trackNonCritical, sampler.ShouldTrackLevelUp());
        Assert.Equal(trackNonCritical, sampler.ShouldTrackCount("c", null));
    }

    [Fact]
    public void SubscribersSeeTheArgumentsAndTheDefaultAndTheirAnswerHolds()
    {
        var sampler = new AnalyticsSampler(true);
        CountSamplerEventArgs? seen = null;
        sampler.Count += (sender, e) =>
        {
            Assert.Same(sampler, sender);
            // Tracked arrives preset to the sampler's default, true here, and the value left in it
            // becomes the answer.
            Assert.True(e.Tracked);
            seen = e;
            e.Tracked = e.Counter != "noisy";
        };

        Assert.False(sampler.ShouldTrackCount("noisy", new[] { "p" }));
        Assert.Equal(new[] { "p" }, seen!.Parameters);
        Assert.True(sampler.ShouldTrackCount("quiet", null));
        // The handler sits on Count alone, so level-ups still get the default.
        Assert.True(sampler.ShouldTrackLevelUp());
    }

    [Fact]
    public void ADisposedSamplerAnswersTheDefaultWithoutAskingSubscribers()
    {
        var sampler = new AnalyticsSampler(true);
        sampler.FtueCompleted += (_, e) => e.Tracked = false;
        // After Dispose the handler's false is not used and the default true comes back.
        sampler.Dispose();
        Assert.True(sampler.ShouldTrackFtueCompleted());
    }
}
