/*
 * Checks the TessarineMessenger bus: listeners are kept in eventTable under a message name, and
 * Broadcast calls them in order of subscription. The first listener fixes the callback type of a
 * name, and adding, removing or broadcasting with another type throws until the entry is gone. The
 * table belongs to the current host, so each test makes a GameTestHost before it touches the bus.
 * Listeners write to a list in the test class, which shows both who ran and in what order.
 */
using Brisle.Utilities;
using static Brisle.Utilities.TessarineMessenger;

namespace Brisle.Tests.game.framework.Utilities;

public class TessarineMessengerTests
{
    private readonly List<string> calls = new();
    private void A() => calls.Add("A");
    private void B() => calls.Add("B");
    private void OnPair(int x, int y) => calls.Add($"pair {x},{y}");
    private void OnFlag(bool value) => calls.Add($"flag {value}");

    [Fact]
    public void ListenersRunInSubscriptionOrderAndATwiceAddedOneRunsTwice()
    {
        using var host = new GameTestHost();
        AddListener("LoginCompleted", A);
        AddListener("LoginCompleted", B);
        // The bus does not look for duplicates, so A is held and called twice.
        AddListener("LoginCompleted", A);
        Broadcast("LoginCompleted");
        Assert.Equal(new[] { "A", "B", "A" }, calls);
    }

    [Fact]
    public void BroadcastWithoutListenersAndRemovalWithoutEntryAreNoOps()
    {
        using var host = new GameTestHost();
        Broadcast(TessarineMessengerEvents.StartNewGame);
        // Without an entry there is no type to compare, so one name can be sent with no arguments
        // and then with two.
        Broadcast(TessarineMessengerEvents.StartNewGame, 1, 2);
        RemoveListener(TessarineMessengerEvents.StartNewGame, A);
        // Neither a broadcast nor a removal for an unknown name may leave an empty entry behind.
        Assert.Empty(eventTable);
    }

    [Fact]
    public void RemovingTakesOutTheLastAddedEqualTargetAndTheLastListenerRemovesTheEntry()
    {
        using var host = new GameTestHost();
        AddListener("X", A);
        AddListener("X", B);
        AddListener("X", A);
        // From A, B, A the last A goes, leaving A, B; taking out the first would leave B, A.
        RemoveListener("X", A);
        Broadcast("X");
        Assert.Equal(new[] { "A", "B" }, calls);

        // The callback type fits, but a new delegate equals no listener held, so the removal is
        // silent and changes nothing.
        RemoveListener("X", (Callback)(() => calls.Add("never added")));
        calls.Clear();
        Broadcast("X");
        Assert.Equal(new[] { "A", "B" }, calls);

        RemoveListener("X", A);
        RemoveListener("X", B);
        Assert.False(eventTable.ContainsKey("X"));
        AddListener<bool>("X", OnFlag); // another callback type is welcome once the entry is gone
        Broadcast("X", true);
        Assert.Equal("flag True", calls[^1]);
    }

    [Fact]
    public void InconsistentListenerTypesAreRefusedWithTheirTextsAndTheTableStays()
    {
        using var host = new GameTestHost();
        AddListener<int, int>("TosPpOptionalRequired", OnPair);

        // The entry holds the two-argument callback, so one without arguments is refused.
        // Callback`2 in the text is the .NET type name with its number of type parameters.
        var add = Assert.Throws<ListenerException>(() => AddListener("TosPpOptionalRequired", A));
        Assert.Equal("Attempting to add listener with inconsistent signature for event type TosPpOptionalRequired. " +
                     "Current listeners have type Callback`2 and listener being added has type Callback", add.Message);
        var remove = Assert.Throws<ListenerException>(() => RemoveListener<bool>("TosPpOptionalRequired", OnFlag));
        Assert.Equal("Attempting to remove listener with inconsistent signature for event type TosPpOptionalRequired. " +
                     "Current listeners have type Callback`2 and listener being removed has type Callback`1", remove.Message);

        // The refused calls left the entry as it was, so OnPair still runs, and runs once.
        Broadcast("TosPpOptionalRequired", 3, 4);
        Assert.Equal(new[] { "pair 3,4" }, calls);
    }

    /// <summary>
    /// Each case is a delegate, so nothing is sent until the test has its host and listener. Types
    /// must match exactly: a broadcast of object and bool does not fit a listener of Setting and
    /// bool.
    /// </summary>
    public static TheoryData<string, Action> WrongBroadcasts => new()
    {
        { "no arguments to a (Setting, bool) listener", () => Broadcast("SettingUpdated") },
        { "an int where the listener takes bool", () => Broadcast("SettingUpdated", 1) },
        { "the right arity with other types", () => Broadcast("SettingUpdated", 1, true) },
        { "a derived argument type is not exact", () => Broadcast<object, bool>("SettingUpdated", new object(), true) },
    };

    [Theory]
    [MemberData(nameof(WrongBroadcasts))]
    public void BroadcastWithAnotherSignatureThrowsAndRunsNoListener(string why, Action broadcast)
    {
        using var host = new GameTestHost();
        AddListener<Brisle.Board.Engine.Setting, bool>("SettingUpdated", (s, v) => calls.Add("ran"));
        var ex = Assert.Throws<BroadcastException>(broadcast);
        Assert.Equal("Broadcasting message \"SettingUpdated\" but listeners have a different signature than the broadcaster.", ex.Message);
        Assert.True(calls.Count == 0, why);
    }

    [Fact]
    public void AnIntBroadcastToBoolListenersThrowsAndRunsNone()
    {
        using var host = new GameTestHost();
        AddListener<bool>("MainCanvasVisibilityChanged", OnFlag);
        // The int 1 is not turned into true; the types are compared and the call throws before a
        // listener runs.
        var ex = Assert.Throws<BroadcastException>(() => Broadcast("MainCanvasVisibilityChanged", 1));
        Assert.Equal("Broadcasting message \"MainCanvasVisibilityChanged\" but listeners have a different signature than the broadcaster.", ex.Message);
        Assert.Empty(calls);
        // The failed broadcast left the listener in place, so one with the right type still
        // reaches it.
        Broadcast("MainCanvasVisibilityChanged", true);
        Assert.Equal(new[] { "flag True" }, calls);
    }

    [Fact]
    public void AThrowingListenerStopsTheBroadcastAndReachesTheBroadcaster()
    {
        using var host = new GameTestHost();
        AddListener("X", A);
        AddListener("X", () => throw new InvalidOperationException("listener failed"));
        AddListener("X", B);
        // Assert.Throws wants this exact type, so the listener's exception must arrive unwrapped.
        // A ran before it, and B after it is skipped.
        var ex = Assert.Throws<InvalidOperationException>(() => Broadcast("X"));
        Assert.Equal("listener failed", ex.Message);
        Assert.Equal(new[] { "A" }, calls);
    }

    [Fact]
    public void ListenersAddedOrRemovedDuringABroadcastCountFromTheNextOne()
    {
        using var host = new GameTestHost();
        // Changes the listeners from inside their own broadcast. The first broadcast goes by the
        // list as it was, this one and A; the second runs this one and B once, though a further B
        // is added during it.
        AddListener("X", () =>
        {
            calls.Add("first");
            AddListener("X", B);
            RemoveListener("X", A);
        });
        AddListener("X", A);
        Broadcast("X");
        Assert.Equal(new[] { "first", "A" }, calls);
        calls.Clear();
        Broadcast("X");
        Assert.Equal(new[] { "first", "B" }, calls);
    }

    [Fact]
    public void CleanupKeepsPermanentNamesAndClearRegistrationsDropsAll()
    {
        using var host = new GameTestHost();
        AddListener("LoginCompleted", A);
        AddListener("StartNewGame", A);
        AddListener<bool>("MainCanvasVisibilityChanged", OnFlag);
        MarkAsPermanent("LoginCompleted");
        Cleanup();
        // The name marked as permanent is the only one to outlive Cleanup; ClearRegistrations then
        // takes that one too.
        Assert.Equal(new[] { "LoginCompleted" }, eventTable.Keys);
        ClearRegistrations();
        Assert.Empty(eventTable);
    }

    [Fact]
    public void EachDeviceHasItsOwnBus()
    {
        // This host ends with its listener still added. The next one starts with an empty table,
        // so A does not run.
        using (new GameTestHost()) AddListener("X", A);
        using (new GameTestHost())
        {
            Broadcast("X");
            Assert.Empty(eventTable);
        }
        Assert.Empty(calls);
    }
}
