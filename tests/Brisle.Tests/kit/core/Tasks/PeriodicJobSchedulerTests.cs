/*
 * Exercises the periodic scheduler with a hand-pumped beat and a hand-moved clock, so no test
 * waits for real time. The scheduler fires only from within a pump, which makes the order of
 * pumping and advancing decide the time at which an event is seen. xUnit builds a new instance per
 * test, so the host, beat and time start fresh.
 */
using Brisle.Tests.game;
using Welkor.Core.Tasks;

namespace Brisle.Tests.kit.core.Tasks;

public sealed class PeriodicJobSchedulerTests : IDisposable
{
    private readonly GameTestHost host = new();
    private readonly ManualHeartBeat beat = new();
    /// <summary>
    /// Copy of the host clock that handlers subtract the start time from; move time through Advance
    /// or it goes stale.
    /// </summary>
    private DateTime now;

    public PeriodicJobSchedulerTests() => now = host.Clock.UtcNow;

    public void Dispose() => host.Dispose();

    private void Advance(double seconds)
    {
        host.Clock.Advance(seconds);
        now = host.Clock.UtcNow;
    }

    private static PeriodicJobSchedulerSettings Every(double seconds) =>
        new PeriodicJobSchedulerSettings.Builder { Interval = TimeSpan.FromSeconds(seconds) }.Build()!;

    [Fact]
    public void WithAnInitialDelayTheFirstEventComesAtLeastThatLateThenEveryInterval()
    {
        var scheduler = new PeriodicJobScheduler(beat, Every(60));
        var fired = new List<double>();
        DateTime start = now;
        scheduler.OnUpdate += (_, _) => fired.Add((now - start).TotalSeconds);
        Assert.True(scheduler.Start(TimeSpan.FromSeconds(10)));
        Assert.False(scheduler.Start());
        // The pump comes before the advance, so pass i beats at second i. The last beat is at 159,
        // short of a fourth event at 190.
        for (int i = 0; i < 160; i++)
        {
            beat.Pump();
            Advance(1);
        }
        Assert.Equal(new[] { 10.0, 70.0, 130.0 }, fired);
        Assert.Equal(PeriodicJobSchedulerState.Running, scheduler.State);
    }

    [Fact]
    public void WithoutADelayTheFirstBeatFiresAndAThrowingSubscriberDoesNotStopTheSchedule()
    {
        var scheduler = new PeriodicJobScheduler(beat, Every(5));
        int calls = 0;
        // Counted before the throw, so the handler's failure cannot hide a call. Beats come at 0,
        // 4 and 5 s, and the one at 4 s is too early, which leaves two calls.
        scheduler.OnUpdate += (_, _) => { calls++; throw new InvalidOperationException(); };
        scheduler.Start();
        beat.Pump();
        Advance(4);
        beat.Pump();
        Advance(1);
        beat.Pump();
        Assert.Equal(2, calls);

        Assert.True(scheduler.Stop());
        Assert.False(scheduler.Stop());
        Advance(10);
        beat.Pump();
        Assert.Equal(2, calls);
        scheduler.Dispose();
        Assert.False(scheduler.Start());
        Assert.Equal(PeriodicJobSchedulerState.Stopped, scheduler.State);
        Assert.Equal(TimeSpan.Zero, scheduler.Interval);
    }

    [Fact]
    public void BuilderDefaultsToSixtySecondsAndRefusesANonPositiveInterval()
    {
        Assert.Equal(TimeSpan.FromSeconds(60), new PeriodicJobSchedulerSettings.Builder().Build()!.Interval);
        Assert.Null(new PeriodicJobSchedulerSettings.Builder { Interval = TimeSpan.Zero }.Build());
        Assert.Equal(TimeSpan.FromSeconds(3), new PeriodicJobSchedulerSettings.Builder(Every(3)).Build()!.Interval);

        var scheduler = new PeriodicJobScheduler(beat, Every(3));
        // A non-positive interval is ignored by the setter and the old one stays, whereas the
        // builder answers it with null.
        scheduler.Interval = TimeSpan.Zero;
        Assert.Equal(TimeSpan.FromSeconds(3), scheduler.Interval);
        // A missing beat or missing settings does not make the constructor throw; it shows up as
        // Start returning false.
        Assert.False(new PeriodicJobScheduler(null!, Every(3)).Start());
        Assert.False(new PeriodicJobScheduler(beat, null!).Start());
    }
}
