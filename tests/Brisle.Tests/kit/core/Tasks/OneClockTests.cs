/*
 * Checks that stepping a scene's frames drives a batcher, a periodic scheduler and a delay from
 * the host's single clock. A component pumps the manual heart beat in its update, so a stepped
 * frame gives both the batcher and the scheduler a beat. The theory starts all three at time zero,
 * steps to the given second, then compares the counts, the delay's state and the clock readings.
 */
using Brisle.Platform.Engine;
using Brisle.Tests.game;
using Brisle.Utilities.Logging;
using Welkor.Core.Tasks;
using Welkor.Core.Util;

namespace Brisle.Tests.kit.core.Tasks;

/// <summary>Stepping the frames of one manual clock moves the kit's "now", its timers, batchers and schedulers together.</summary>
public sealed class OneClockTests
{
    private sealed class BeatEveryFrame : Component
    {
        public readonly ManualHeartBeat Beat = new();
        protected internal override void OnUpdate() => Beat.Pump();
    }

    // Batches every 5 s (the first at once), a schedule every 4 s (the first at once) and a 3 s delay, all started at 0.
    [Theory]
    [InlineData(2.0, 1, 1, false)]
    [InlineData(3.5, 1, 1, true)]
    [InlineData(4.5, 1, 2, true)]
    [InlineData(6.0, 2, 2, true)]
    [InlineData(9.0, 2, 3, true)]
    public void SteppingFramesMovesBatchesSchedulesAndDelays(double seconds, int batches, int scheduled, bool delayEnded)
    {
        using var host = new GameTestHost();
        DateTime start = host.Clock.UtcNow;
        var scene = new Scene(host.Context);
        ManualHeartBeat beat = scene.CreateObject("beat").AddComponent<BeatEveryFrame>().Beat;

        var sent = new List<List<int>>();
        using var batcher = new Batcher<int>(beat, (jobs, done) => { sent.Add(jobs.ToList()); done(); },
            new BatcherSettings(maxQueuedJobs: 10, maxConcurrentBatches: 1, maxBatchSize: 10, interval: 5f, maxRetries: 0));
        using var scheduler = new PeriodicJobScheduler(beat, new PeriodicJobSchedulerSettings.Builder { Interval = TimeSpan.FromSeconds(4) }.Build()!);
        int runs = 0;
        scheduler.OnUpdate += (_, _) => runs++;
        scheduler.Start();
        Task delay = KitTimers.Delay(TimeSpan.FromSeconds(3), CancellationToken.None);

        batcher.Add(1);
        // One frame passes between the two jobs, so job 1 leaves alone and job 2 must wait out the
        // interval. At 9 s there are still two batches, since no third job exists, while the
        // schedule has run at about 0, 4 and 8 s.
        scene.Step(1f / 60f);
        batcher.Add(2);
        // The frame already stepped is taken off, so the total comes to the requested seconds.
        scene.StepSeconds((float)seconds - 1f / 60f);

        Assert.Equal(batches, sent.Count);
        Assert.Equal(scheduled, runs);
        Assert.Equal(delayEnded, delay.IsCompleted);
        TimeSpan elapsed = TimeUtil.CurrentDateTime() - start;
        // Time moves in whole frames, so it may overshoot the request by up to one frame.
        Assert.InRange(elapsed.TotalSeconds, seconds - 0.001, seconds + 1.0 / 60);
        Assert.Equal(TimeUtil.CurrentDateTime(), new ClockTimeProvider(host.Context.Clock).GetTime());
    }
}
