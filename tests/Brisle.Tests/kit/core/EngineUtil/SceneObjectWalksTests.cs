/*
 * Builds a small scene tree and checks that both recursive walks visit a parent before its
 * children and finish one child's subtree before its next sibling. The scene lives under a
 * temporary directory with a fresh GUID in its name, which Dispose deletes along with its
 * contents.
 */
using Brisle.Platform.Engine;
using Welkor.Core.EngineUtil;

namespace Brisle.Tests.Kit.Core.EngineUtil;

public sealed class SceneObjectWalksTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "brisle-walk-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(dir, true);

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void WalksDepthFirstInChildOrder()
    {
        var scene = new Scene(new HostContext(dir, new ManualClock()));
        SceneObject root = scene.CreateObject("root");
        SceneObject a = scene.CreateObject("a", root.Transform);
        scene.CreateObject("a1", a.Transform).AddComponent<Marker>();
        SceneObject b = scene.CreateObject("b", root.Transform);
        root.AddComponent<Marker>();
        b.AddComponent<Marker>();
        b.AddComponent<Marker>();

        var names = new List<string>();
        root.ForEachRecursively(o => names.Add(o.Name));
        Assert.Equal(new[] { "root", "a", "a1", "b" }, names);

        var markers = new List<Marker>();
        root.CollectComponentsRecursively(markers);
        // a holds no marker, yet its child a1 is still reached; b holds two and is listed twice.
        Assert.Equal(new[] { "root", "a1", "b", "b" }, markers.Select(m => m.Name));
    }
}
