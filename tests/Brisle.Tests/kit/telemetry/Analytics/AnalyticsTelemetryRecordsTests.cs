/*
 * Runs recorded events (timed durations) and code flows (named operations with an outcome) through
 * AnalyticsTelemetry and checks what reaches the track service or a log service. Samples gather in
 * logarithmic buckets and flows in counts, until a call made after the send interval sends and
 * empties them. StartTelemetry starts a run and ties the telemetry to the test clock, so time
 * moves only through Clock.Advance. The preconditions callback is static, so the constructor sets
 * it and Dispose removes it; in between, refusal texts collect in failures.
 */
using Welkor.Core.ErrorHandling;
using Welkor.Metrics.Analytics;

namespace Brisle.Tests.Kit.Telemetry.Analytics;

/// <summary>Recorded events and code flows end to end: ids, histograms, statistics, sends and the heartbeat walks.</summary>
[Collection("KitStatics")]
public sealed class AnalyticsTelemetryRecordsTests : IDisposable
{
    /// <summary>
    /// With base 1.5 this limit gives 28 buckets, 0 to 27: 1.5 to the power 27 is about 56815, and
    /// the next power is already above 60000.
    /// </summary>
    private const double MaxMs = 60000;
    private const double PowerBase = 1.5;
    private readonly AnalyticsRuns runs = new();
    private readonly List<string> failures = new();

    public AnalyticsTelemetryRecordsTests() => Preconditions.EnablePreconditionFailCallback(failures.Add);

    public void Dispose()
    {
        Preconditions.DisablePreconditionFailCallback();
        runs.Dispose();
    }

    private void AssertRefused(string text) => Assert.Contains(failures, f => f.Contains(text, StringComparison.Ordinal));

    private AnalyticsTelemetry StartTelemetry()
    {
        runs.Start();
        AnalyticsTelemetry telemetry = runs.Package.AnalyticsTelemetry!;
        // Durations and ages come from the test clock here, so an Advance of 0.25 is measured as
        // 250 ms.
        telemetry.ElapsedTimeFunction = () => TimeSpan.FromSeconds(runs.Clock.RealSeconds);
        return telemetry;
    }

    /// <summary>
    /// Bucket k takes times from 1.5 to the power k up to the next power. Times under 1.5 ms fall
    /// in bucket 0, and 90000, whose logarithm would give 28, is held to the limit and lands in 27.
    /// </summary>
    [Theory]
    [InlineData(0.5, 0)]
    [InlineData(1.0, 0)]
    [InlineData(1.4, 0)]
    [InlineData(1.5, 1)]
    [InlineData(2.25, 2)]
    [InlineData(3.375, 3)]
    [InlineData(59999, 27)]
    [InlineData(90000, 27)]
    public void DurationsLandInTheLogarithmicBucketOfTheirIntegerPart(double ms, int bucket) =>
        Assert.Equal(bucket, AnalyticsTelemetry.RecordedEventBucket(ms, MaxMs, PowerBase));

    [Fact]
    public void EveryExactPowerOfTheBaseOpensItsOwnBucket()
    {
        for (int k = 1; k <= 27; k++)
        {
            // These powers fit a double exactly, so the value one step below, from BitDecrement,
            // is the true edge and must stay in the bucket before.
            double power = Math.Pow(PowerBase, k);
            Assert.Equal(k, AnalyticsTelemetry.RecordedEventBucket(power, MaxMs, PowerBase));
            Assert.Equal(k - 1, AnalyticsTelemetry.RecordedEventBucket(Math.BitDecrement(power), MaxMs, PowerBase));
        }
        // Powers of ten are where a floating logarithm most often falls just short.
        Assert.Equal(3, AnalyticsTelemetry.RecordedEventBucket(1000, MaxMs, 10));
        Assert.Equal(2, AnalyticsTelemetry.RecordedEventBucket(999.999, MaxMs, 10));
    }

    /// <summary>
    /// A row gives the filled buckets (index, count, summed ms), the maximum, and the expected
    /// average, p50, p90, p95, p99 and p100 in that order.
    /// </summary>
    public static TheoryData<(int Bucket, ushort Count, float Total)[], float, int[]> Histograms => new()
    {
        // One sample: every percentile is its bucket's mean; p100 rounds the maximum.
        { [(5, 1, 7.6f)], 7.6f, [7, 7, 7, 7, 7, 8] },
        // Ten equal samples.
        { [(3, 10, 40f)], 4.4f, [4, 4, 4, 4, 4, 4] },
        // Ranks 5 and 9 of ten: five cheap samples, four middle ones, one slow.
        { [(1, 5, 7.5f), (4, 4, 20f), (8, 1, 30f)], 30.6f, [5, 5, 30, 30, 30, 31] },
        // Rank 4 of nine sits on the last sample of the first bucket.
        { [(1, 5, 7.5f), (4, 4, 20f)], 5f, [3, 1, 5, 5, 5, 5] },
    };

    [Theory]
    [MemberData(nameof(Histograms))]
    public void StatisticsTakeTheMeanOfTheBucketHoldingEachIntegerRank((int Bucket, ushort Count, float Total)[] buckets, float max,
        int[] expected)
    {
        var samples = new AnalyticsTelemetry.RecordedEventSamples(28) { MaxTime = max };
        foreach (var (bucket, count, total) in buckets)
        {
            samples.Buckets[bucket] = count;
            samples.TotalPerBucket[bucket] = total;
        }
        // Third row traced: the average is 57.5 / 10, cut to 5. p50 has rank 5 counted from zero;
        // the first bucket holds ranks 0 to 4, so the second answers with 20 / 4 = 5. p90, p95 and
        // p99 have rank 9, the single 30, and the maximum 30.6 rounds to 31.
        Assert.Equal(expected, AnalyticsTelemetry.RecordedEventStatistics(samples));
        Assert.Null(AnalyticsTelemetry.RecordedEventStatistics(new AnalyticsTelemetry.RecordedEventSamples(28)));
    }

    [Fact]
    public void IdsSkipZeroWhenTheyWrapAndStillOrderAfterTheOldOnes()
    {
        // Adding one to the largest uint gives 0, which is passed over, so 1 follows.
        Assert.Equal(1u, AnalyticsTelemetry.NextId(uint.MaxValue));
        Assert.Equal(2u, AnalyticsTelemetry.NextId(1));
        // A plain comparison of the numbers would put 1 and 2 first. Ids compare across the wrap,
        // so those handed out after it sort as newer.
        var sorted = new SortedSet<RecordedEventId> { new(1), new(uint.MaxValue), new(uint.MaxValue - 1), new(2) };
        Assert.Equal([uint.MaxValue - 1, uint.MaxValue, 1u, 2u], sorted.Select(i => i.Id));
        Assert.True(new CodeFlowId(1).CompareTo(new CodeFlowId(uint.MaxValue)) > 0);
    }

    [Fact]
    public void AFirstSendGoesOutAfterTheIntervalWithEveryStatisticAndTheKeysStayEmptied()
    {
        AnalyticsTelemetry telemetry = StartTelemetry();
        Assert.True(telemetry.BeginRecordedEvent("load", "big", out RecordedEventId first));
        Assert.Equal(1u, first.Id);
        runs.Clock.Advance(0.25);
        Assert.True(telemetry.EndRecordedEvent(first));
        Assert.Empty(runs.Track.Counts("event"));
        Assert.Equal(28, telemetry.CachedRecordedEventBucketSize);

        runs.Clock.Advance(60);
        // This call finds the interval over and sends what has gathered, its own sample included:
        // two keys with six statistics each make 12 counts.
        Assert.True(telemetry.OnRecordedEvent("save", TimeSpan.FromMilliseconds(40)));
        var sent = runs.Track.Counts("event").ToList();
        Assert.Equal(12, sent.Count);
        string phase = SharedState.GetCurrentGamePhase(GamePhase.InGame, string.Empty);
        Assert.All(sent, c => Assert.Equal(runs.Package.SharedState!.SessionId, c.Attribute));
        Assert.Equal(["average", "p50", "p90", "p95", "p99", "p100"], sent.Take(6).Select(c => c.Taxonomy!.Class));
        Assert.All(sent.Take(6), c => Assert.Equal(("load", phase, "1", "big", 250L),
            (c.Taxonomy!.Kingdom, c.Taxonomy.Phylum, c.Taxonomy.Family, c.Taxonomy.Genus, c.Value)));
        Assert.All(sent.Skip(6), c => Assert.Equal(("save", (string?)null, 40L), (c.Taxonomy!.Kingdom, c.Taxonomy.Genus, c.Value)));
        Assert.Equal(2f, telemetry.CurrentSentRecordedEventLimiter);

        // The next send, two minutes on, carries only the key that has new samples.
        runs.Clock.Advance(120);
        Assert.True(telemetry.OnRecordedEvent("save", TimeSpan.FromMilliseconds(10)));
        Assert.Equal(18, runs.Track.Counts("event").Count());
        Assert.All(runs.Track.Counts("event").Skip(12), c => Assert.Equal("save", c.Taxonomy!.Kingdom));
    }

    /// <summary>
    /// The wait doubles after each send, so with one sample a minute the sends fall on minutes 1,
    /// 3, 7, 15 and 31: five in the first hour. Minutes 63, 127 and 255 make eight in six hours,
    /// 511 is the ninth and 1023 the tenth.
    /// </summary>
    [Theory]
    [InlineData(1, 5)]
    [InlineData(6, 8)]
    [InlineData(12, 9)]
    [InlineData(24, 10)]
    public void SendsOverALongRunGrowWithTheLogarithmOfItsLength(int hours, int sends)
    {
        AnalyticsTelemetry telemetry = StartTelemetry();
        for (int minute = 0; minute < hours * 60; minute++)
        {
            runs.Clock.Advance(60);
            Assert.True(telemetry.OnRecordedEvent("tick", TimeSpan.FromMilliseconds(100)));
        }
        Assert.Equal(sends * 6, runs.Track.Counts("event").Count());
    }

    [Fact]
    public void ACountAboutToOverflowHalvesEveryCountOfItsKey()
    {
        AnalyticsTelemetry telemetry = StartTelemetry();
        Assert.True(telemetry.OnRecordedEvent("fast", TimeSpan.FromMilliseconds(10)));
        // One pass more than a ushort can count, with the clock standing still so that no send
        // empties the bucket on the way. The last pass meets the full count and causes the
        // halving.
        for (int i = 0; i < ushort.MaxValue + 1; i++) telemetry.OnRecordedEvent("fast", TimeSpan.FromMilliseconds(1));
        runs.Clock.Advance(60);
        Assert.True(telemetry.OnRecordedEvent("fast", TimeSpan.FromMilliseconds(1)));
        // 65535 ones and the ten halve to 32767 and 0; then two more ones.
        var sent = runs.Track.Counts("event").ToList();
        Assert.Equal("32769", sent[0].Taxonomy!.Family);
        // Halving took the 10 ms sample out of the counts, yet p100 still shows it because the
        // maximum is kept apart from the buckets.
        Assert.Equal([1L, 1, 1, 1, 1, 10], sent.Select(c => c.Value));
    }

    [Fact]
    public void TheHeartbeatDiscardsOldEventsLeavingOutTimeInTheBackgroundAndStopsAtTheFirstYoungOne()
    {
        AnalyticsTelemetry telemetry = StartTelemetry();
        var discarded = new List<DiscardedRecordedEventArgs>();
        runs.Package.AnalyticsHooks!.DiscardedRecordedEvent += (_, e) => discarded.Add(e);
        Assert.True(telemetry.BeginRecordedEvent("old", out _));
        Assert.True(telemetry.BeginRecordedEvent("older", out _));
        runs.Clock.Advance(60);
        Assert.True(telemetry.OnAppPaused());
        runs.Clock.Advance(120);
        Assert.True(telemetry.OnAppResumed());
        Assert.True(telemetry.BeginRecordedEvent("young", out _));
        // The first two events are now 300 seconds old by the clock but 180 without the pause, so
        // they must stay.
        runs.Clock.Advance(120);
        Assert.True(telemetry.OnHeartBeat());
        Assert.Empty(discarded);

        // Now they have 300 seconds in the foreground and go, while the third has 240 and stays.
        runs.Clock.Advance(120);
        Assert.True(telemetry.OnHeartBeat());
        Assert.Equal(["old", "older"], discarded.Select(e => e.EventName));
        Assert.All(discarded, e => Assert.Equal((TimeSpan.Zero, true), (e.Duration, e.Discarded)));
        Assert.Equal(1, telemetry.BegunRecordedEventCount);
        Assert.Empty(runs.Track.Counts("event"));
    }

    [Fact]
    public void FlowsEndWithTheirStateAndInfoAndNeverEndedOnesAreCountedMissing()
    {
        AnalyticsTelemetry telemetry = StartTelemetry();
        Assert.True(telemetry.BeginCodeFlow("login", null, out CodeFlowId ok));
        Assert.True(telemetry.BeginCodeFlow("login", null, out CodeFlowId bad));
        Assert.True(telemetry.BeginCodeFlow("sync", "cloud", out _));
        Assert.True(telemetry.BeginCodeFlow("sync", "cloud", out _));
        // The refused end leaves the flow open, which is why it can still be ended with a proper
        // error below.
        Assert.False(telemetry.EndCodeFlowWithFailure(bad, ""));
        AssertRefused("CodeFlowError can't be null or empty.");
        Assert.False(telemetry.BeginCodeFlow("", null, out _));
        AssertRefused("CodeFlowName can't be null or empty.");
        Assert.True(telemetry.EndCodeFlowWithSuccess(ok, "fast"));
        Assert.True(telemetry.EndCodeFlowWithFailure(bad, "timeout"));
        Assert.False(telemetry.EndCodeFlowWithSuccess(ok, null));
        runs.Clock.Advance(240);
        // Beginning a flow does not send, even with the interval over and outcomes waiting.
        Assert.True(telemetry.BeginCodeFlow("young", null, out _));
        Assert.Empty(runs.Track.Counts("code_flow"));

        runs.Clock.Advance(60);
        // At 300 seconds the two sync flows are too old; they are counted as Missing and go out in
        // the same heartbeat as the login outcomes. Family holds the flows of a key over its
        // states, 2 for login, and Value those of the one state.
        Assert.True(telemetry.OnHeartBeat());
        var sent = runs.Track.Counts("code_flow").Select(c => (c.Taxonomy!.Kingdom, c.Taxonomy.Class, c.Taxonomy.Family, c.Taxonomy.Genus, c.Value));
        Assert.Equal([("login", "Success_fast", "2", null, 1L), ("login", "Failure_timeout", "2", null, 1L), ("sync", "Missing", "2", "cloud", 2L)],
            sent);
        Assert.Equal(1, telemetry.BegunCodeFlowCount);
    }

    [Fact]
    public void FullMapsRefuseNewEntriesWithTheirLimitTextWhileTheOtherMapWorks()
    {
        runs.Configure = b =>
        {
            b.TelemetryRecordEventLimit = 2;
            b.TelemetryCodeFlowLimit = 2;
        };
        AnalyticsTelemetry telemetry = StartTelemetry();
        Assert.True(telemetry.BeginRecordedEvent("a", out _));
        Assert.True(telemetry.BeginRecordedEvent("b", out _));
        Assert.False(telemetry.BeginRecordedEvent("c", out _));
        AssertRefused("The TelemetryRecordEventLimit of 2 has been reached");

        // The limit applies separately to open events and to gathered samples. Two open events do
        // not stop these two samples, but with two keys stored a third sample is refused, even for
        // a known key.
        Assert.True(telemetry.OnRecordedEvent("a", TimeSpan.FromMilliseconds(5)));
        Assert.True(telemetry.OnRecordedEvent("b", TimeSpan.FromMilliseconds(5)));
        Assert.False(telemetry.OnRecordedEvent("a", TimeSpan.FromMilliseconds(5)));

        Assert.True(telemetry.BeginCodeFlow("x", null, out CodeFlowId x));
        Assert.True(telemetry.BeginCodeFlow("y", null, out _));
        Assert.False(telemetry.BeginCodeFlow("z", null, out _));
        AssertRefused("The TelemetryCodeFlowLimit of 2 has been reached");
        Assert.True(telemetry.EndCodeFlowWithSuccess(x, null));
        Assert.False(telemetry.EndRecordedEvent(new RecordedEventId(99)));
        AssertRefused("Analytics Telemetry: EndRecordedEvent('unknown')");
    }

    [Fact]
    public void AFullCountMapCountsNothingMoreEvenForAKnownKey()
    {
        runs.Configure = b => b.TelemetryCodeFlowLimit = 2;
        AnalyticsTelemetry telemetry = StartTelemetry();
        // The third pass still ends its flow and returns true; just its count is turned down,
        // because two keys already fill the map.
        foreach (string name in new[] { "x", "y", "x" })
        {
            Assert.True(telemetry.BeginCodeFlow(name, null, out CodeFlowId id));
            Assert.True(telemetry.EndCodeFlowWithSuccess(id, null));
        }
        AssertRefused("The TelemetryCodeFlowLimit of 2 has been reached");

        runs.Clock.Advance(60);
        Assert.True(telemetry.BeginCodeFlow("y", null, out CodeFlowId last));
        Assert.True(telemetry.EndCodeFlowWithSuccess(last, null));
        // The full map refused the second "x" and the last "y", and the send still went out and emptied it.
        Assert.Equal([("x", 1L), ("y", 1L)], runs.Track.Counts("code_flow").Select(c => (c.Taxonomy!.Kingdom!, c.Value)));
        Assert.True(telemetry.BeginCodeFlow("z", null, out CodeFlowId next));
        // The send emptied the map, so z must be counted without a refusal; the earlier refusals
        // are cleared to show that.
        failures.Clear();
        Assert.True(telemetry.EndCodeFlowWithSuccess(next, null));
        Assert.Empty(failures);
    }

    [Fact]
    public void WithALogServiceEventsAndFlowsGoOutAsBracketedMetricsInsteadOfCounts()
    {
        AnalyticsTelemetry telemetry = StartTelemetry();
        var log = new RecordingAnalyticsLog();
        runs.Service.LogServiceWrapper = log;
        string phase = SharedState.GetCurrentGamePhase(GamePhase.InGame, string.Empty);
        // With a minute gone, the event and the flow are each sent as soon as they are complete,
        // in a start and end bracket of their own.
        runs.Clock.Advance(60);
        Assert.True(telemetry.OnRecordedEvent("load", "big", TimeSpan.FromMilliseconds(250)));
        Assert.True(telemetry.BeginCodeFlow("login", "mail", out CodeFlowId flow));
        Assert.True(telemetry.EndCodeFlowWithSuccess(flow, "ok"));

        Assert.Equal(["start", "event_load_average", "event_load_p50", "event_load_p90", "event_load_p95", "event_load_p99",
            "event_load_p100", "end", "start", "codeFlow_login_Success_ok", "end"],
            log.Calls.Select(c => c as string ?? ((Welkor.Metrics.Analytics.Adapters.LogPerformanceBuilder)c).Category));
        var metrics = log.Metrics.ToList();
        Assert.All(metrics.Take(6), m => Assert.Equal((phase + "-big", 250.0, 1), (m.GamePhase, m.FrameTime, m.NumberOfSamples)));
        // For a flow, the count of its state takes the place of the frame time, hence 1.0.
        Assert.Equal((phase + "-mail", 1.0, 1), (metrics[6].GamePhase, metrics[6].FrameTime, metrics[6].NumberOfSamples));
        Assert.DoesNotContain(runs.Track.Calls, c => c.Name is "event" or "code_flow");
    }

    /// <summary>
    /// An error result passes on its own text, while a fault or a cancel is reported by a fixed
    /// word, whatever the exception was.
    /// </summary>
    [Theory]
    [InlineData("success", "Success", "success")]
    [InlineData("error", "Failure", "boom")]
    [InlineData("fault", "Failure", "TaskFaulted")]
    [InlineData("cancel", "Failure", "TaskCanceled")]
    public void LogCallsAreMeasuredAsAFlowAndAnEventEndedByHowTheirTaskEnds(string outcome, string state, string info)
    {
        var log = new RecordingAnalyticsLog();
        runs.Configure = b => b.LogServiceFacade = log;
        AnalyticsTelemetry telemetry = StartTelemetry();
        telemetry.LogServiceUserData = "svc";
        var flows = new List<CodeFlowEventArgs>();
        var events = new List<RecordedEventArgs>();
        runs.Package.AnalyticsHooks!.CodeFlow += (_, e) => flows.Add(e);
        runs.Package.AnalyticsHooks.RecordedEvent += (_, e) => events.Add(e);
        var reply = new TaskCompletionSource<Welkor.Core.Util.Result>();
        log.RaiseBeginLog(log, new Welkor.Wdk.Services.Log.LogEventArgs<Welkor.Core.Util.Result>(reply.Task, "LogCrash"));
        Assert.Equal((1, 1), (telemetry.BegunCodeFlowCount, telemetry.BegunRecordedEventCount));

        // The checks below follow without awaiting, so the flow and the event must be ended within
        // the call that completes the task.
        switch (outcome)
        {
            case "success": reply.SetResult(Welkor.Core.Util.Result.Success()); break;
            case "error": reply.SetResult(Welkor.Core.Util.Result.Error(null, "boom")); break;
            case "fault": reply.SetException(new IOException()); break;
            default: reply.SetCanceled(); break;
        }
        var flow = Assert.Single(flows);
        Assert.Equal(("LogCrash", "svc", state, info), (flow.CodeFlowName, flow.CodeFlowUserData, flow.State.ToString(), flow.CodeFlowInfo));
        Assert.Equal(("LogCrash", "svc"), (Assert.Single(events).EventName, events[0].EventUserData));

        telemetry.Dispose();
        // Once disposed, the telemetry no longer reacts to the log service, so this pending call
        // opens no flow.
        log.RaiseBeginLog(log, new Welkor.Wdk.Services.Log.LogEventArgs<Welkor.Core.Util.Result>(new TaskCompletionSource<Welkor.Core.Util.Result>().Task, "LogCrash"));
        Assert.Equal(0, telemetry.BegunCodeFlowCount);
    }

    [Fact]
    public void TheWrapperLeavesTasksUntouchedWhileTheTelemetryIsInactive()
    {
        runs.Start(callStarted: false);
        AnalyticsTelemetry telemetry = runs.Package.AnalyticsTelemetry!;
        var wrapper = new AnalyticsTelemetryWrapper(telemetry, "wrap");
        var pending = new TaskCompletionSource();
        // Before OnAppStarted nothing is measured, and the caller gets back the very task it
        // passed in.
        Assert.Same(pending.Task, wrapper.WrapWithTelemetry("idle", pending.Task));
        Assert.True(runs.Service.OnAppStarted());
        var flows = new List<CodeFlowEventArgs>();
        runs.Package.AnalyticsHooks!.CodeFlow += (_, e) => flows.Add(e);
        var work = new TaskCompletionSource();
        wrapper.WrapWithTelemetry("work", work.Task);
        work.SetResult();
        Assert.Equal(("work", "wrap", CodeFlowState.Success, "success"),
            (flows.Single().CodeFlowName, flows[0].CodeFlowUserData, flows[0].State, flows[0].CodeFlowInfo));
    }
}
