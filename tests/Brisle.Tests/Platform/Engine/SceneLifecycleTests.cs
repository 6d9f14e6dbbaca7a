using Brisle.Platform.Engine;

namespace Brisle.Tests.Platform.Engine;

public class SceneLifecycleTests
{
    private sealed class Recorder : Component
    {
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
        Assert.Equal(new[] { ":created", ":enabled", ":created", ":enabled", "a:start", "b:start", "a:update", "b:update" }, Recorder.Calls);
        Directory.Delete(dir, true);
    }
}
