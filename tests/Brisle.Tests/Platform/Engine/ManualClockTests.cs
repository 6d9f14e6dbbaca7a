/*
 * Checks ManualClock, a clock that stands still until a test advances it, and the timers made from
 * it. Advance runs the timers that fall due on the way, in order of due time, and moves the clock
 * to each due time before the callback. Elapsed time drives the timers, while the wall time can be
 * set separately without firing them.
 */
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class ManualClockTests
{
    [Fact]
    public void TimersFireInDueOrderEachSeeingTheClockAtItsOwnDueTime()
    {
        var clock = new ManualClock();
        DateTime start = clock.UtcNow;
        var seen = new List<(string Name, double At)>();
        // Reads the clock inside the callback, so it shows the time the timer sees and not the end
        // of the whole advance.
        void Note(string name) => seen.Add((name, (clock.GetUtcNow().UtcDateTime - start).TotalSeconds));

        using System.Threading.ITimer late = clock.CreateTimer(_ => Note("late"), null, TimeSpan.FromSeconds(2), Timeout.InfiniteTimeSpan);
        using System.Threading.ITimer every = clock.CreateTimer(_ => Note("every"), null, TimeSpan.FromSeconds(0.5), TimeSpan.FromSeconds(0.75));
        using System.Threading.ITimer gone = clock.CreateTimer(_ => Note("gone"), null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        gone.Dispose();
        // Change reports false on a disposed timer, and the timer must not come back to life.
        Assert.False(gone.Change(TimeSpan.Zero, Timeout.InfiniteTimeSpan));

        // The repeating timer is due at 0.5, 1.25 and 2.0, and its next time, 2.75, lies beyond
        // this advance.
        clock.Advance(2.1);
        // At the same due time the timer set earlier fires first.
        Assert.Equal(new[] { ("every", 0.5), ("every", 1.25), ("late", 2.0), ("every", 2.0) }, seen);
        // The clock goes on to the full 2.1 after the last timer at 2.0.
        Assert.Equal(2.1, clock.RealSeconds);
        Assert.Equal(start.AddSeconds(2.1), clock.UtcNow);
        Assert.Equal(TimeSpan.FromSeconds(2.1), clock.GetElapsedTime(0));
    }

    [Fact]
    public void ATimerDueNowFiresAtOnceAndAStoppedOneNever()
    {
        var clock = new ManualClock();
        int fired = 0;
        using System.Threading.ITimer timer = clock.CreateTimer(_ => fired++, null, TimeSpan.Zero, Timeout.InfiniteTimeSpan);
        // A due time of zero fires inside CreateTimer, without any advance.
        Assert.Equal(1, fired);

        Assert.True(timer.Change(TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan));
        // An infinite due time cancels the one second set just before, so advancing by five fires
        // nothing.
        Assert.True(timer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan));
        clock.Advance(5);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void SettingTheWallTimeMovesNoTimer()
    {
        var clock = new ManualClock();
        int fired = 0;
        using System.Threading.ITimer timer = clock.CreateTimer(_ => fired++, null, TimeSpan.FromSeconds(1), Timeout.InfiniteTimeSpan);
        // A jump of a whole day passes the one second due time on the wall clock, but no time has
        // elapsed for the timer.
        clock.UtcNow = clock.UtcNow.AddDays(1);
        Assert.Equal(0, fired);
        clock.Advance(1);
        Assert.Equal(1, fired);
    }
}
