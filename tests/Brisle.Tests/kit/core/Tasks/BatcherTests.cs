/*
 * Tests how Batcher queues jobs and hands them to a runner in batches, driven by a hand-pumped
 * heart beat and a manual clock, so no real time passes. NewBatcher wires a runner that records
 * each batch and keeps its callback. A batch counts as running until that callback reports, which
 * a test does later through callbacks or at once through reply. The tests cover when a batch is
 * due, the concurrency bound, retries, drops, pausing, and what happens when handlers or the
 * runner throw.
 */
using Brisle.Tests.game;
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.core.Tasks;

public sealed class BatcherTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly GameTestHost host = new(utcNow: Start);
    private readonly ManualHeartBeat beat = new();
    private readonly List<List<int>> batches = new();
    private readonly List<Action<BatchRetryType>> callbacks = new();
    private readonly List<(int Job, JobDroppedCause Cause, string? Reason)> dropped = new();
    /// <summary>
    /// Follows the host clock through Advance, so a test can compare it with TimeOfLastBatch.
    /// </summary>
    private DateTime now = Start;
    /// <summary>
    /// Null means the runner does not report, so the batch keeps its concurrency slot until the
    /// test invokes the stored callback.
    /// </summary>
    private Func<List<int>, BatchRetryType?> reply = _ => null;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Time is moved through here and not on the clock directly, otherwise the now field would fall
    /// behind.
    /// </summary>
    private void Advance(double seconds)
    {
        host.Clock.Advance(seconds);
        now = host.Clock.UtcNow;
    }

    /// <summary>A batcher whose runner records each batch and keeps its callback; <see cref="reply"/> may report at once.</summary>
    private Batcher<int> NewBatcher(int maxQueued = 100, int maxConcurrent = 4, int maxBatch = 10, float interval = 5f, int maxRetries = 3)
    {
        var batcher = new Batcher<int>(beat, (jobs, callback) =>
        {
            // Copies the jobs, so the record does not depend on what becomes of the sequence after
            // the runner returns.
            List<int> batch = jobs.ToList();
            batches.Add(batch);
            callbacks.Add(callback);
            // This local hides the field of the same name; it holds the report, not a time.
            BatchRetryType? now = reply(batch);
            if (now.HasValue) callback(now.Value);
        }, new BatcherSettings(maxQueued, maxConcurrent, maxBatch, interval, maxRetries));
        batcher.OnJobDropped += (_, e) => dropped.Add((e.Job, e.Cause, e.CancelReason));
        return batcher;
    }

    /// <summary>
    /// Draining takes the jobs out of the batcher, so this shows the queue in order but also
    /// empties it.
    /// </summary>
    private List<int> AllQueued(Batcher<int> batcher) => batcher.DrainBatches().SelectMany(b => b).ToList();

    [Fact]
    public void FirstBeatSendsAtOnceThenBatchesWaitForTheIntervalUnlessAFullBatchIsQueued()
    {
        Batcher<int> batcher = NewBatcher(maxBatch: 3);
        batcher.Add(1);
        beat.Pump();
        Assert.Equal(new[] { new List<int> { 1 } }, batches);
        Assert.Equal(Start, batcher.TimeOfLastBatch);

        // Two jobs are fewer than a full batch of 3 and 4.9 s is short of the 5 s interval, so the
        // beat sends nothing. Job 4 then fills the batch and it leaves without waiting.
        batcher.Add(new[] { 2, 3 });
        Advance(4.9);
        beat.Pump();
        Assert.Single(batches);
        batcher.Add(4);
        beat.Pump();
        Assert.Equal(new List<int> { 2, 3, 4 }, batches[1]);

        batcher.Add(5);
        Advance(4.9);
        beat.Pump();
        Assert.Equal(2, batches.Count);
        // Brings the wait to 5 s, at which point a batch of one job is due as well.
        Advance(0.1);
        beat.Pump();
        Assert.Equal(new List<int> { 5 }, batches[2]);
    }

    [Fact]
    public void OneDueBeatCutsTheQueueIntoBatchesInOrder()
    {
        Batcher<int> batcher = NewBatcher(maxBatch: 2);
        batcher.Add(new[] { 1, 2, 3, 4, 5 });
        beat.Pump();
        Assert.Equal(new[] { new List<int> { 1, 2 }, new List<int> { 3, 4 }, new List<int> { 5 } }, batches);
        Assert.Equal(3, batcher.RunningBatches);
    }

    [Fact]
    public void ConcurrencyBoundHoldsBatchesBackUntilTheRunnerReports()
    {
        Batcher<int> batcher = NewBatcher(maxConcurrent: 1, maxBatch: 2);
        batcher.Add(new[] { 1, 2, 3 });
        beat.Pump();
        // Puts the interval well behind, so that only the one running batch can be holding job 3
        // back.
        Advance(10);
        beat.Pump();
        Assert.Single(batches);
        Assert.Equal(1, batcher.QueuedJobs);
        // Nothing was prepared on the held-back beat, so the time of the last batch stays.
        Assert.Equal(Start, batcher.TimeOfLastBatch);
        // The report frees the slot, and the next beat sends job 3 without further waiting because
        // the interval has long passed.
        callbacks[0](BatchRetryType.None);
        beat.Pump();
        Assert.Equal(new List<int> { 3 }, batches[1]);
    }

    [Fact]
    public void AFullQueueDropsItsOldestJob()
    {
        Batcher<int> batcher = NewBatcher(maxQueued: 3);
        var queuedWhenDropped = new List<int>();
        batcher.OnJobDropped += (_, _) => queuedWhenDropped.Add(batcher.QueuedJobs);
        batcher.Add(new[] { 1, 2, 3, 4 });
        // The queue holds 1, 2 and 3 when job 4 arrives, so job 1 is dropped and the cause is the
        // queue size, with no reason text.
        Assert.Equal(new[] { (1, JobDroppedCause.QueueSizeExceeded, (string?)null) }, dropped);
        // The oldest has left before the new job comes in.
        Assert.Equal(new[] { 2 }, queuedWhenDropped);

        // The handler's exception reaches the caller of Add, but job 2 is already out and job 5 is
        // still queued, leaving 3, 4 and 5.
        batcher.OnJobDropped += (_, _) => throw new InvalidOperationException("drop handler");
        Assert.Throws<InvalidOperationException>(() => batcher.Add(5));
        Assert.Equal(new[] { 3, 4, 5 }, AllQueued(batcher));
    }

    [Fact]
    public void TheDueTestIsMadeOnceSoTheRemainderOfAFullQueueGoesAlong()
    {
        Batcher<int> batcher = NewBatcher(maxBatch: 2);
        batcher.Add(1);
        beat.Pump();
        // Only 1 s has passed, so the beat is due solely because 2 and 3 fill a batch. Job 4 then
        // goes along in the same beat although it neither fills a batch nor has waited the
        // interval.
        batcher.Add(new[] { 2, 3, 4 });
        Advance(1);
        beat.Pump();
        Assert.Equal(new[] { new List<int> { 1 }, new List<int> { 2, 3 }, new List<int> { 4 } }, batches);
        Assert.Equal(now, batcher.TimeOfLastBatch);
    }

    [Theory]
    [InlineData(false, new[] { 1 }, new[] { 2, 3 })]
    [InlineData(true, new[] { 1, 2, 3 }, new int[0])]
    public void APauseDuringProcessingStopsTheLoopExceptForAnImmediateSend(bool immediate, int[] sent, int[] left)
    {
        Batcher<int> batcher = NewBatcher(maxBatch: 1);
        // Pauses while the first batch is being prepared. That batch is still sent; a beat then
        // stops with 2 and 3 queued, while an immediate send carries on to the end.
        batcher.OnBeforeBatch += (_, _) => batcher.Pause();
        batcher.Add(new[] { 1, 2, 3 });
        if (immediate) batcher.SendBatchImmediately();
        else beat.Pump();
        Assert.Equal(sent, batches.SelectMany(b => b));
        Assert.Equal(left, AllQueued(batcher));
    }

    [Fact]
    public void CountedRetriesAreOneSendAndThreeRetriesThenADropWhileUncountedOnesNeverDrop()
    {
        Batcher<int> batcher = NewBatcher();
        // Reports at once, and the retry type depends on the first job: 1 uses up its retries,
        // anything else is retried without counting.
        reply = batch => batch[0] == 1 ? BatchRetryType.CountedRetry : BatchRetryType.UncountedRetry;
        batcher.Add(new[] { 1 });
        // Six due beats give four batches: one send and three retries, the maximum set by
        // NewBatcher. The fourth report drops the job, so the last two beats find an empty queue.
        for (int i = 0; i < 6; i++)
        {
            beat.Pump();
            Advance(5);
        }
        Assert.Equal(4, batches.Count);
        Assert.Equal(new[] { (1, JobDroppedCause.MaxRetriesReached, (string?)null) }, dropped);
        Assert.Equal(0, batcher.RunningBatches);

        batcher.Add(2);
        // Ten beats send job 2 ten times, which takes the total from 4 to 14 without a second
        // drop.
        for (int i = 0; i < 10; i++)
        {
            beat.Pump();
            Advance(5);
        }
        Assert.Equal(14, batches.Count);
        Assert.Single(dropped);
    }

    [Fact]
    public void RetryTypesOfTheSimplerRunnersMapAsExpected()
    {
        var seen = new List<string>();
        // The casts pick the constructor overload, since the lambdas alone look alike. This runner
        // can only report completion, so its job is gone afterwards.
        using var plain = new Batcher<int>(beat, (RunJobDelegate<int>)((jobs, done) => { seen.Add("plain " + string.Join(",", jobs)); done(); }), null);
        // Reporting true asks for a retry, so the job goes back into the queue.
        using var retrying = new Batcher<int>(beat, (RunJobRetryDelegate<int>)((jobs, done) => { seen.Add("retry " + string.Join(",", jobs)); done(true); }), null);
        plain.Add(1);
        retrying.Add(2);
        beat.Pump();
        Assert.Equal(new[] { "plain 1", "retry 2" }, seen);
        Assert.Equal(0, plain.QueuedJobs);
        Assert.Equal(1, retrying.QueuedJobs);
    }

    [Fact]
    public void CancelledJobsAreDroppedWithTheirReasonAndAnAllCancelledBatchStillMovesTheTime()
    {
        Batcher<int> batcher = NewBatcher();
        // Cancelling happens in the handler, before the runner is called: jobs 2 and 4 are dropped
        // with the reason and the runner gets 1 and 3.
        batcher.OnBeforeBatch += (_, e) =>
        {
            foreach (CancelableJob<int> job in e.Jobs.Where(j => j.Job % 2 == 0))
            {
                job.IsCanceled = true;
                job.CancelReason = "even";
            }
        };
        batcher.Add(new[] { 1, 2, 3, 4 });
        beat.Pump();
        Assert.Equal(new List<int> { 1, 3 }, Assert.Single(batches));
        Assert.Equal(new[] { (2, JobDroppedCause.Canceled, (string?)"even"), (4, JobDroppedCause.Canceled, (string?)"even") }, dropped);

        // Past the interval, so the batch with job 6 is due. Its only job is cancelled and the
        // runner is not called, yet the time of the last batch moves on.
        Advance(6);
        batcher.Add(6);
        beat.Pump();
        Assert.Single(batches);
        Assert.Equal(now, batcher.TimeOfLastBatch);
    }

    [Fact]
    public void PauseStopsBeatsButNotQueuingOrAnImmediateSend()
    {
        Batcher<int> batcher = NewBatcher();
        batcher.Pause();
        batcher.Add(1);
        beat.Pump();
        Assert.Empty(batches);
        // An explicit send works while paused, but does not end the pause: the later beat still
        // sends nothing until Resume.
        batcher.SendBatchImmediately();
        Assert.Single(batches);
        batcher.Add(2);
        Advance(10);
        beat.Pump();
        Assert.Single(batches);
        batcher.Resume();
        beat.Pump();
        Assert.Equal(2, batches.Count);
    }

    [Fact]
    public void JobsAddedWhileABatchIsPreparedQueueBehindTheUnsentOnes()
    {
        Batcher<int> batcher = NewBatcher(maxConcurrent: 1, maxBatch: 1);
        // Adds a job each time a batch is prepared. The concurrency bound of 1 allows one batch
        // here, so 99 is added once and lands behind the waiting job 2.
        batcher.OnBeforeBatch += (_, _) => batcher.Add(99);
        batcher.Add(new[] { 1, 2 });
        beat.Pump();
        Assert.Equal(new List<int> { 1 }, Assert.Single(batches));
        callbacks[0](BatchRetryType.None);
        Assert.Equal(new[] { 2, 99 }, AllQueued(batcher));
    }

    /// <summary>
    /// The point at which code supplied by the batcher's owner throws; RunnerAfterReport throws
    /// after the batch was already reported as done.
    /// </summary>
    public enum Failure { BeforeBatch, CancelDrop, Runner, RunnerAfterReport }

    [Theory]
    [InlineData(Failure.BeforeBatch)]
    [InlineData(Failure.CancelDrop)]
    [InlineData(Failure.Runner)]
    [InlineData(Failure.RunnerAfterReport)]
    public void OwnerCodeThatThrowsLosesNoJobAndTheBatcherSendsAgain(Failure failure)
    {
        bool failing = true;
        var sent = new List<int>();
        var batcher = new Batcher<int>(beat, (jobs, callback) =>
        {
            List<int> batch = jobs.ToList();
            if (failing && failure == Failure.Runner) throw new InvalidOperationException("runner");
            if (failing && failure == Failure.RunnerAfterReport)
            {
                // These jobs are recorded as sent before the throw, so putting them back would
                // show up as duplicates in the final comparison.
                sent.AddRange(batch);
                callback(BatchRetryType.None);
                throw new InvalidOperationException("runner after report");
            }
            sent.AddRange(batch);
            callback(BatchRetryType.None);
        }, new BatcherSettings(100, 4, 2, 5f, 3));
        var droppedJobs = new List<int>();
        batcher.OnJobDropped += (_, e) =>
        {
            // Recorded before the throw, because the job counts as dropped even when the handler
            // fails.
            droppedJobs.Add(e.Job);
            if (failing && failure == Failure.CancelDrop) throw new InvalidOperationException("drop handler");
        };
        batcher.OnBeforeBatch += (_, e) =>
        {
            if (!failing) return;
            if (failure == Failure.BeforeBatch) throw new InvalidOperationException("batch handler");
            if (failure == Failure.CancelDrop) e.Jobs[0].IsCanceled = true;
        };
        batcher.Add(new[] { 1, 2, 3, 4, 5 });

        Assert.ThrowsAny<InvalidOperationException>(() => batcher.SendBatchImmediately());
        // The failed batch must give its slot back, otherwise repeated failures would use up the
        // concurrency bound.
        Assert.Equal(0, batcher.RunningBatches);
        failing = false;
        batcher.SendBatchImmediately();

        // Sent and dropped jobs together must be 1 to 5 exactly once, so both a lost job and a
        // repeated one fail here.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, sent.Concat(droppedJobs).OrderBy(j => j));
        Assert.Equal(0, batcher.QueuedJobs);
        Assert.Equal(0, batcher.RunningBatches);
        // When the handler fails before the runner is called, the batch returns to its old place,
        // so even the order is kept.
        if (failure == Failure.BeforeBatch) Assert.Equal(new[] { 1, 2, 3, 4, 5 }, sent);
    }

    [Fact]
    public void AThrowingBatchHandlerPutsTheBatchBackInFrontOfJobsAddedMeanwhile()
    {
        Batcher<int> batcher = NewBatcher(maxBatch: 2);
        bool failing = true;
        batcher.OnBeforeBatch += (_, _) =>
        {
            if (!failing) return;
            // Jobs 1 and 2 are out of the queue at this moment, so it becomes 3, 9. Returning the
            // batch to the front gives 1, 2, 3, 9, where appending it would give 3, 9, 1, 2.
            batcher.Add(9);
            throw new InvalidOperationException();
        };
        batcher.Add(new[] { 1, 2, 3 });
        beat.Pump();
        failing = false;
        Assert.Equal(new[] { 1, 2, 3, 9 }, AllQueued(batcher));
    }

    [Fact]
    public void ARunnerCallbackInvokedTwiceCountsOnce()
    {
        Batcher<int> batcher = NewBatcher(maxConcurrent: 1);
        batcher.Add(1);
        beat.Pump();
        callbacks[0](BatchRetryType.UncountedRetry);
        // Were the second call counted too, the running count would fall to -1 and job 1 would be
        // queued twice.
        callbacks[0](BatchRetryType.UncountedRetry);
        Assert.Equal(0, batcher.RunningBatches);
        Assert.Equal(1, batcher.QueuedJobs);
    }

    [Fact]
    public void ASynchronousReportLowersTheCountBeforeItIsRaised()
    {
        Batcher<int> batcher = NewBatcher(maxConcurrent: 1, maxBatch: 1);
        // The report arrives inside the runner call. With a bound of 1, all three batches can
        // leave in one beat only if each report has freed its slot before the next batch is
        // considered.
        reply = _ => BatchRetryType.None;
        batcher.Add(new[] { 1, 2, 3 });
        beat.Pump();
        Assert.Equal(3, batches.Count);
        Assert.Equal(0, batcher.RunningBatches);
    }

    [Fact]
    public void DisposedOrUnconfiguredBatchersIgnoreEverything()
    {
        Batcher<int> batcher = NewBatcher();
        batcher.Add(1);
        // Disposing discards the queued job and clears the settings, so the size and interval read
        // as zero and later calls have no effect.
        batcher.Dispose();
        batcher.Add(2);
        beat.Pump();
        batcher.SendBatchImmediately();
        Assert.Empty(batches);
        Assert.Equal(0, batcher.QueuedJobs);
        Assert.Equal(0, batcher.MaxBatchSize);
        Assert.Equal(TimeSpan.Zero, batcher.IntervalTimeSpan);

        // Null settings alone still give a working batcher, as the simpler runners above show;
        // here the heart beat is missing too, and added jobs are ignored.
        var unconfigured = new Batcher<int>(null!, (RunJobRetryTypeDelegate<int>)((_, _) => { }), null);
        unconfigured.Add(1);
        unconfigured.SendBatchImmediately();
        Assert.Equal(0, unconfigured.QueuedJobs);
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(-1, 10)]
    [InlineData(7, 7)]
    public void SettersRefuseValuesOutOfRange(int value, int expected)
    {
        Batcher<int> batcher = NewBatcher(maxBatch: 10);
        // A batch needs at least one job, so 0 and -1 are both refused and the old 10 stays.
        batcher.MaxBatchSize = value;
        Assert.Equal(expected, batcher.MaxBatchSize);
        batcher.MaxRetries = value;
        // Zero is allowed for retries and interval, unlike for the batch size; only -1 is refused
        // and leaves the 3 and 5 set by NewBatcher.
        Assert.Equal(value >= 0 ? value : 3, batcher.MaxRetries);
        batcher.Interval = value;
        Assert.Equal(value >= 0 ? value : 5f, batcher.Interval);
    }
}
