/*
 * Checks the order of creation, start and update calls in a scene, and what happens when a frame
 * system adds another one while the systems run. These tests build the host and scene themselves,
 * with a manual clock and a new temporary folder, and pass the frame length to Step directly.
 * Recorder and Installer write their calls to lists that are compared as a whole.
 */
using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class SceneLifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so all recorders share it and a test has to replace it before adding components.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";
        protected internal override void OnCreated() => Calls.Add(Id + ":created");
        protected internal override void OnEnabled() => Calls.Add(Id + ":enabled");
        protected internal override void OnStart() => Calls.Add(Id + ":start");
        protected internal override void OnUpdate() => Calls.Add(Id + ":update");
    }

    [Fact]
    public void CreationCallsPrecedeStartsWhichPrecedeUpdates()
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-test-" + Guid.NewGuid().ToString("N"));
        var host = new HostContext(dir, new ManualClock());
        var scene = new Scene(host);
        Recorder.Calls = new();
        var a = scene.CreateObject("a").AddComponent<Recorder>();
        a.Id = "a";
        var b = scene.CreateObject("b").AddComponent<Recorder>();
        b.Id = "b";
        scene.Step(1f / 60f);
        // Created and enabled run inside AddComponent, before the Id is set, so those entries have
        // no letter. Both starts come before the first update.
        Assert.Equal(new[] { ":created", ":enabled", ":created", ":enabled", "a:start", "b:start", "a:update", "b:update" }, Recorder.Calls);
        // Deleting a folder that does not exist throws, so this relies on the folder having been
        // made by now.
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// Adds one more system on its first run. The added one gets an add function that does nothing,
    /// so the chain ends there.
    /// </summary>
    private sealed class Installer(Action<IFrameSystem> add, List<string> runs, string name) : IFrameSystem
    {
        private bool installed;

        public void RunFrame(Scene scene)
        {
            runs.Add(name);
            if (installed) return;
            // Set before adding, so later runs add nothing.
            installed = true;
            add(new Installer(_ => { }, runs, name + "+"));
        }
    }

    public static TheoryData<string> Phases => new() { "early", "late", "render" };

    [Theory]
    [MemberData(nameof(Phases))]
    public void ASystemInstalledWhileTheSystemsRunJoinsThatFrameAtTheEnd(string phase)
    {
        string dir = Path.Combine(Path.GetTempPath(), "brisle-test-" + Guid.NewGuid().ToString("N"));
        var scene = new Scene(new HostContext(dir, new ManualClock()));
        var runs = new List<string>();
        // The same test body covers the three phases, with "render" as the default case.
        Action<IFrameSystem> add = phase switch { "early" => scene.AddEarlySystem, "late" => scene.AddLateSystem, _ => scene.AddRenderSystem };
        add(new Installer(add, runs, "first"));
        scene.Step(1f / 60f);
        scene.Step(1f / 60f);
        // The added system runs in the very frame that added it, after the first one. In the
        // second frame each runs once more and nothing new is added.
        Assert.Equal(new[] { "first", "first+", "first", "first+" }, runs);
        Directory.Delete(dir, true);
    }
}
