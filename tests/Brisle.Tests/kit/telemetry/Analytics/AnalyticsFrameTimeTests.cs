/*
 * Checks how frame times are sorted into buckets, summarised and sent. The first tests call the
 * bucket and statistics functions directly; the rest feed frames to a service from AnalyticsRuns
 * and move its clock by hand. A frame is stored first and may then trigger a send of everything
 * collected, so tests advance the clock and track one more frame to see output. Failed
 * preconditions are collected in failures through a static callback, which is why the class shares
 * a collection and removes the callback in Dispose.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

[Collection("KitStatics")]
public sealed class AnalyticsFrameTimeTests : IDisposable
{
    private readonly AnalyticsRuns runs = new();
    private readonly List<string> failures = new();

    public AnalyticsFrameTimeTests() => Preconditions.EnablePreconditionFailCallback(failures.Add);

    public void Dispose()
    {
        Preconditions.DisablePreconditionFailCallback();
        runs.Dispose();
    }

    /// <summary>
    /// A time normally goes to the next whole millisecond, so 0.4 lands in 1 and 16.8 in 17. Times
    /// just under the 60, 30 and 15 frames-per-second marks stay low: 16.5 goes to 16, 33.3333 to
    /// 33 and 66.6666 to 66. With 250 buckets the last index is 249, which takes whatever is
    /// longer.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(0.4, 1)]
    [InlineData(16.0, 16)]
    [InlineData(16.5, 16)]
    [InlineData(16.666, 16)]
    [InlineData(16.8, 17)]
    [InlineData(33.0, 33)]
    [InlineData(33.3333, 33)]
    [InlineData(33.4, 34)]
    [InlineData(66.6666, 66)]
    [InlineData(66.7, 67)]
    [InlineData(249.0, 249)]
    [InlineData(300.0, 249)]
    [InlineData(1e12, 249)]
    public void FrameTimesRoundUpExceptAtTheSnapsAndOverflowIntoTheLastBucket(double ms, int bucket) =>
        Assert.Equal(bucket, AnalyticsService.FrameTimeBucket(ms, 250));

    [Fact]
    public void TheSnapsCompareTheSinglePrecisionConstantsWithTheDoubleTime()
    {
        // The float 16.666666 is a little above the double 16.666666, so that double still meets 60 frames per second.
        Assert.Equal(16, AnalyticsService.FrameTimeBucket(16.666666, 250));
        // Widened to double, the constant equals itself and is not below the limit, so it misses
        // the snap and rounds up to 17.
        Assert.Equal(17, AnalyticsService.FrameTimeBucket((double)AnalyticsService.FrameTime60, 250));
    }

    /// <summary>
    /// Expected values are the average, p50, p90, p95, p99 and p100. For nine samples at 10 and one
    /// at 30 the average is (90 + 30) / 10 = 12, and p95 uses rank 10 * 95 / 100 = 9 in whole
    /// numbers, still in bucket 10. With eight and two, rank 9 is already in bucket 30. The maxima
    /// 39.6 and 30.4 must end as 40 and 30, so neither cutting off nor always rounding up would
    /// pass.
    /// </summary>
    public static TheoryData<(int Bucket, ushort Count)[], float, int[]> Histograms => new()
    {
        { [(20, 10)], 20f, [20, 20, 20, 20, 20, 20] },
        // One sample: its bucket, whatever the rank.
        { [(40, 1)], 39.6f, [40, 40, 40, 40, 40, 40] },
        // Counting from 1, rank 1 of two falls in the first bucket, and so does rank 9 of ten behind nine samples.
        { [(10, 1), (30, 1)], 30f, [20, 10, 10, 10, 10, 30] },
        { [(10, 9), (30, 1)], 30.4f, [12, 10, 10, 10, 10, 30] },
        { [(10, 8), (30, 2)], 30.4f, [14, 10, 30, 30, 30, 30] },
    };

    [Theory]
    [MemberData(nameof(Histograms))]
    public void StatisticsUseIntegerRanksCountedFromOne((int Bucket, ushort Count)[] buckets, float max, int[] expected)
    {
        var data = new AnalyticsService.FrameData(250) { MaxFrameTime = max };
        foreach (var (bucket, count) in buckets) data.Buckets[bucket] = count;
        Assert.Equal(expected, AnalyticsService.FrameStatisticsOf(data));
    }

    [Fact]
    public void FrameTimesGoOutAfterTheHighRateIntervalThenDoublingAndTheKeysStay()
    {
        AnalyticsService service = runs.Start();
        for (int i = 0; i < 10; i++) Assert.True(service.DoTrackFrameTime(GamePhase.InGame, "board", 20));
        Assert.Empty(runs.Track.Counts("performance"));
        // The ten frames above are held back; the eleventh, tracked once 60 seconds have passed,
        // is included in the send it triggers. That is why Family, the sample count, is "11".
        runs.Clock.Advance(60);
        Assert.True(service.DoTrackFrameTime(GamePhase.InGame, "board", 20));
        var sent = runs.Track.Counts("performance").ToList();
        Assert.Equal(["fps", "fps_p50", "fps_p90", "fps_p95", "fps_p99", "fps_p100"], sent.Select(c => c.Taxonomy!.Kingdom));
        Assert.Equal(["average", "p50", "p90", "p95", "p99", "p100"], sent.Select(c => c.Taxonomy!.Class));
        Assert.All(sent, c => Assert.Equal((20L, "11", SharedState.GetCurrentGamePhase(GamePhase.InGame, "board")),
            (c.Value, c.Taxonomy!.Family, c.Taxonomy.Phylum)));
        // The limiter doubles the wait after a send, from 60 to 120 seconds, so 119 is still too
        // early and one more second is enough.
        Assert.Equal(2f, service.CurrentFrameRateLimiter);
        // The entry stays in the dictionary with its buckets zeroed, ready for the next round of
        // frames.
        Assert.All(service.TotalFrameTimes.Values.Single().Buckets, b => Assert.Equal(0, b));

        runs.Clock.Advance(119);
        Assert.True(service.DoTrackFrameTime(GamePhase.InGame, "board", 20));
        Assert.Equal(6, runs.Track.Counts("performance").Count());
        runs.Clock.Advance(1);
        Assert.True(service.DoTrackFrameTime(GamePhase.InGame, "board", 20));
        // Only the frames at 119 and 120 seconds count, which shows the earlier eleven were
        // cleared by the first send.
        Assert.Equal("2", runs.Track.Counts("performance").Last().Taxonomy!.Family);
    }

    [Fact]
    public void ALowFrameRateIsSentSoonerAndTheAverageRestartsAfterEachSend()
    {
        AnalyticsService service = runs.Start();
        // A 100 ms frame is sent after only 15 seconds, where the 20 ms frames of the previous
        // test had to wait 60.
        runs.Clock.Advance(15);
        Assert.True(service.DoTrackFrameTime(GamePhase.InGame, 100));
        Assert.Equal(6, runs.Track.Counts("performance").Count());
        // The slow frame is forgotten with the send: fast frames now wait the long interval.
        runs.Clock.Advance(59);
        // If the slow sample still counted, the average would be (100 + 10) / 2 = 55 ms instead of
        // 10. The count stays at the six records of the first send.
        Assert.True(service.DoTrackFrameTime(GamePhase.InGame, 10));
        Assert.Equal(6, runs.Track.Counts("performance").Count());
    }

    [Fact]
    public void RefusedFramesStillRaiseTheHookAndBadInputIsRefusedWithItsText()
    {
        AnalyticsService service = runs.Start();
        var hooked = new List<double>();
        runs.Package.AnalyticsHooks!.TrackFrameTime += (_, e) => hooked.Add(e.FrameTimeInMs);
        // The sampler's refusal only stops the frame from being stored. The call still answers
        // true, the hook still fires and the shared user data still changes to "menu".
        runs.Package.AnalyticsSampler!.TrackFrameTime += (_, e) => e.Tracked = false;
        Assert.True(service.DoTrackFrameTime(GamePhase.InGame, "menu", 12));
        Assert.Equal([12.0], hooked);
        Assert.Empty(service.TotalFrameTimes);
        Assert.Equal("menu", runs.Package.SharedState!.CurrentUserData);

        // Bad input, unlike a refused sample, answers false and reports its text through the
        // precondition callback.
        Assert.False(service.DoTrackFrameTime(GamePhase.InGame, -1));
        Assert.Contains(failures, f => f.Contains("Passed frame time is negative.", StringComparison.Ordinal));
        service.Dispose();
        Assert.False(service.DoTrackFrameTime(GamePhase.InGame, 12));
    }

    [Fact]
    public void AFrameTimeBeforeTheStartIsRefusedWithTheStartedCheckText()
    {
        AnalyticsService service = runs.Start(callStarted: false);
        Assert.False(service.DoTrackFrameTime(GamePhase.InGame, 12));
        Assert.Single(failures);
        // The message ends with the text of the failed condition, so renaming that expression in
        // the service breaks this check.
        Assert.EndsWith(" mSharedState.HasStarted", failures[0], StringComparison.Ordinal);
        Assert.Empty(service.TotalFrameTimes);
    }

    [Fact]
    public void NoStoredFrameTimesAnswersTrueAndDoesNothing()
    {
        // Must be set before Start, which builds the service from it. Zero turns frame tracking
        // off ahead of the hook, and the answer stays true so that callers don't take it for a
        // failure.
        runs.Configure = b => b.MaxFrameTimeStored = 0;
        AnalyticsService service = runs.Start();
        var hooked = 0;
        runs.Package.AnalyticsHooks!.TrackFrameTime += (_, _) => hooked++;
        Assert.True(service.DoTrackFrameTime(GamePhase.InGame, 12));
        Assert.Equal((0, 0), (hooked, service.TotalFrameTimes.Count));
    }

    [Fact]
    public void WithALogServiceTheStatisticsGoOutAsBracketedMetrics()
    {
        AnalyticsService service = runs.Start();
        var log = new RecordingAnalyticsLog();
        // With a log wrapper set, the statistics go there instead of to the track service, as the
        // empty "performance" counts at the end confirm.
        service.LogServiceWrapper = log;
        runs.Clock.Advance(60);
        Assert.True(service.DoTrackFrameTime(GamePhase.InGame, 20));
        Assert.Equal("start", log.Calls[0]);
        Assert.Equal("end", log.Calls[^1]);
        Assert.Equal(["fps_average", "fps_p50", "fps_p90", "fps_p95", "fps_p99", "fps_p100"], log.Metrics.Select(m => m.Category));
        // A single 20 ms frame makes all six figures equal, so each metric carries 20.0 and a
        // sample count of 1.
        Assert.All(log.Metrics, m => Assert.Equal((20.0, 1), (m.FrameTime, m.NumberOfSamples)));
        Assert.Empty(runs.Track.Counts("performance"));
    }
}
