/*
 * Pins down when a scene runs posted work and which scene its host hands out. Post only queues an
 * action, from the test's thread or a helper one, and Step drains the queue, so each test decides
 * when work runs.
 */
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class ScenePostTests
{
    private static HostContext NewHost() =>
        new(TestFolders.NewFolder(), new ManualClock());

    /// <summary>
    /// Joins before returning, so whatever the action wrote can be read without a lock.
    /// </summary>
    private static void OnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    [Fact]
    public void PostedWorkRunsOnTheLoopThreadAtTheNextFrameInOrder()
    {
        var scene = new Scene(NewHost());
        var seen = new List<string>();
        OnOtherThread(() =>
        {
            scene.Post(() => seen.Add("a:" + scene.IsLoopThread));
            scene.Post(() => seen.Add("b"));
        });
        Assert.Empty(seen);
        scene.Step(0.1f);
        Assert.Equal(new[] { "a:True", "b" }, seen);
    }

    [Fact]
    public void WorkPostedWhileDrainingWaitsForTheNextFrameAndThrowsAreContained()
    {
        var scene = new Scene(NewHost());
        var seen = new List<int>();
        // The nested post happens while the first Step drains, so 3 has to wait for the second
        // Step; the throwing action sits before 2 to show that later work still runs.
        scene.Post(() => { seen.Add(1); scene.Post(() => seen.Add(3)); });
        scene.Post(() => throw new InvalidOperationException("boom"));
        scene.Post(() => seen.Add(2));
        scene.Step(0.1f);
        Assert.Equal(new[] { 1, 2 }, seen);
        scene.Step(0.1f);
        Assert.Equal(new[] { 1, 2, 3 }, seen);
    }

    [Fact]
    public void TheFirstLiveSceneIsRegisteredOnItsHost()
    {
        HostContext host = NewHost();
        var first = new Scene(host);
        var second = new Scene(host);
        Assert.Same(first, host.TryGet<Scene>());
        first.Quit();
        // The place freed by Quit goes to the next scene constructed, not to the second one, which
        // was already live.
        var third = new Scene(host);
        Assert.Same(third, host.TryGet<Scene>());
        bool elsewhere = true;
        OnOtherThread(() => elsewhere = third.IsLoopThread);
        Assert.False(elsewhere);
        Assert.True(third.IsLoopThread);
        _ = second;
    }
}
