/*
 * Checks TaggedComponent.Find, which keeps the component it found and looks again once that one no
 * longer fits the request. The tests put a kept result out of use by destroying its object or by
 * asking for another tag, scene or host. A GameTestHost is current from its creation until it is
 * disposed, and Find without a scene relies on it.
 */
using Brisle.Platform.Engine;
using Brisle.Utilities;

namespace Brisle.Tests.game.framework.Utilities;

public class TaggedComponentTests
{
    private sealed class Marker : Component;

    private static Marker Tagged(Scene scene, string tag)
    {
        SceneObject obj = scene.CreateObject(tag);
        obj.Tag = tag;
        return obj.AddComponent<Marker>();
    }

    [Fact]
    public void TheFoundComponentIsKeptUntilDestroyedThenLookedUpAgain()
    {
        using var host = new GameTestHost();
        var scene = new Scene(host.Context);
        Marker first = Tagged(scene, "Main");
        Assert.Same(first, TaggedComponent<Marker>.Find("Main"));

        // A second object with the tag does not displace the kept one while it lives.
        Marker second = Tagged(scene, "Main");
        Assert.Same(first, TaggedComponent<Marker>.Find("Main"));

        // Destroyed at once, so the next Find must already pass over the kept component.
        scene.DestroyImmediate(first.Owner);
        Assert.Same(second, TaggedComponent<Marker>.Find("Main"));
    }

    [Fact]
    public void AnotherTagOrAnotherSceneIsNotAnsweredFromTheKeptOne()
    {
        using var host = new GameTestHost();
        var scene = new Scene(host.Context);
        Marker main = Tagged(scene, "Main");
        Marker other = Tagged(scene, "Other");
        Assert.Same(main, TaggedComponent<Marker>.Find(scene, "Main"));
        Assert.Same(other, TaggedComponent<Marker>.Find(scene, "Other"));

        // The first "Main" is still alive in its own scene, so a matching tag and a living
        // component are not enough to reuse it.
        var nextScene = new Scene(host.Context);
        Marker next = Tagged(nextScene, "Main");
        Assert.Same(next, TaggedComponent<Marker>.Find(nextScene, "Main"));
    }

    [Fact]
    public void EachHostKeepsItsOwnAndNoHostFindsNothing()
    {
        Marker a, b;
        using (var hostA = new GameTestHost())
        {
            a = Tagged(new Scene(hostA.Context), "Main");
            Assert.Same(a, TaggedComponent<Marker>.Find("Main"));
            // Hosts nest: B is current inside this block, and disposing it makes A current again
            // with its own component.
            using (var hostB = new GameTestHost())
            {
                b = Tagged(new Scene(hostB.Context), "Main");
                Assert.Same(b, TaggedComponent<Marker>.Find("Main"));
            }
            Assert.Same(a, TaggedComponent<Marker>.Find("Main"));
        }
        // With no host Find gives null, while HostLocal.Get throws.
        Assert.Null(TaggedComponent<Marker>.Find("Main"));
    }

    [Fact]
    public void PerDeviceStateWithoutAHostFailsLoudly()
    {
        var ex = Assert.Throws<InvalidOperationException>(() => HostLocal<List<int>>.Get(static () => new List<int>()));
        Assert.Contains("No host is set", ex.Message);
    }
}
