/*
 * Checks that BusSubscriptions subscribes a listener once per message on the messenger, and can
 * take it off by message or all together.
 */
using Brisle.Utilities;

namespace Brisle.Tests.game.framework.Utilities;

public class BusSubscriptionsTests
{
    private readonly List<string> calls = new();
    private void OnStart() => calls.Add("start");
    private void OnPair(int x, int y) => calls.Add($"pair {x},{y}");

    [Fact]
    public void AListenerIsHeldOnceAndRemovedByMessageOrAllAtOnce()
    {
        using var host = new GameTestHost();
        var bus = new BusSubscriptions();
        bus.Add(TessarineMessengerEvents.StartNewGame, OnStart);
        // Added twice but run once, whereas adding straight to TessarineMessenger would give
        // "start" twice.
        bus.Add(TessarineMessengerEvents.StartNewGame, OnStart);
        bus.Add<int, int>(TessarineMessengerEvents.StartReplayGame, OnPair);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartNewGame);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartReplayGame, 1, 2);
        Assert.Equal(new[] { "start", "pair 1,2" }, calls);

        bus.Remove(TessarineMessengerEvents.StartNewGame);
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartNewGame);
        // The silent broadcast and the count together show that Remove acts on the messenger as
        // well as on the held list.
        Assert.Equal(1, bus.Count);

        bus.RemoveAll();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.StartReplayGame, 3, 4);
        Assert.Equal(new[] { "start", "pair 1,2" }, calls);
        Assert.Equal(0, bus.Count);
    }
}
