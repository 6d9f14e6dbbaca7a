/*
 * Checks the sliding count of FloodWindow, whose Check takes a number of items, a limit and a
 * flood time and returns how many of the items are over the limit. The window is given no clock,
 * yet its ageing follows host.Clock, so each test creates the host first and keeps it alive to the
 * end.
 */
using Brisle.Tests.game;
using Welkor.Wdk.Services.Track;

namespace Brisle.Tests.kit.telemetry.Track;

[Collection("KitStatics")]
public class FloodWindowTests
{
    private static readonly TimeSpan Minute = TimeSpan.FromSeconds(60);

    [Fact]
    public void CallsAtTheLimitPassAndTheFirstPastItIsOver()
    {
        using var host = new GameTestHost();
        var window = new FloodWindow();
        for (int i = 0; i < 5; i++) Assert.Equal(0, window.Check(1, 5, Minute));
        // The refused item is not counted, so Count stays at 5.
        Assert.Equal(1, window.Check(1, 5, Minute));
        Assert.Equal(5, window.Count);
    }

    [Fact]
    public void ABatchPastTheLimitIsCutToWhatFitsAndTheWindowFillsToTheLimit()
    {
        using var host = new GameTestHost();
        var window = new FloodWindow();
        Assert.Equal(0, window.Check(49990, 50000, Minute));
        // 49990 + 20 is 10 past 50000, so 10 are refused and the other 10 fill the window. The
        // next batch of 20 is then refused whole.
        Assert.Equal(10, window.Check(20, 50000, Minute));
        Assert.Equal(50000, window.Count);
        Assert.Equal(20, window.Check(20, 50000, Minute));
    }

    [Fact]
    public void ItemsOlderThanTheFloodTimeLeaveFromTheFrontOnly()
    {
        using var host = new GameTestHost();
        var window = new FloodWindow();
        window.Check(3, 5, Minute);
        host.Clock.Advance(TimeSpan.FromSeconds(30));
        window.Check(2, 5, Minute);
        host.Clock.Advance(TimeSpan.FromSeconds(30));
        // Exactly one flood time old still counts.
        Assert.Equal(1, window.Check(1, 5, Minute));
        host.Clock.Advance(TimeSpan.FromMilliseconds(1));
        // At 60.001 seconds the first 3 items have left and the 2 added at 30 seconds remain, so 3
        // more fit exactly.
        Assert.Equal(0, window.Check(3, 5, Minute));
        Assert.Equal(5, window.Count);
    }

    /// <summary>
    /// With a limit of 0 or -1, ten checks of 100 add up to 1000 with none refused. With a flood
    /// time of zero nothing is kept, so even a limit of 5 refuses nothing.
    /// </summary>
    [Theory]
    [InlineData(0, 60, 1000)]
    [InlineData(-1, 60, 1000)]
    [InlineData(5, 0, 0)]
    public void NoLimitCountsWithoutRefusingAndNoFloodTimeCountsNothing(int max, int seconds, int expectedCount)
    {
        using var host = new GameTestHost();
        var window = new FloodWindow();
        for (int i = 0; i < 10; i++) Assert.Equal(0, window.Check(100, max, TimeSpan.FromSeconds(seconds)));
        Assert.Equal(expectedCount, window.Count);
    }
}
