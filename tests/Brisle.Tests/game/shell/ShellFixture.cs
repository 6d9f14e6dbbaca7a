using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Graphics;

namespace Brisle.Tests.game.shell;

/// <summary>A headless device of a chosen profile, current for the test's flow, with a scene and a main camera.</summary>
internal sealed class ShellFixture : IDisposable
{
    private readonly string dir;
    private readonly IDisposable scope;

    /// <param name="dataDir">A data folder the test has filled; a fresh one when none is given.</param>
    public ShellFixture(DeviceProfile? profile = null, string? dataDir = null)
    {
        dir = dataDir ?? Path.Combine(Path.GetTempPath(), "brisle-shell-" + Guid.NewGuid().ToString("N"));
        Host = new HostContext(dir, new ManualClock());
        scope = Brisle.Platform.Engine.Host.Use(Host);
        Phone = SimulatedPhone.Of(Host);
        Phone.UseProfile(profile ?? DeviceProfile.Phone);
        Scene = new Scene(Host);
        Phone.Attach(Scene);
    }

    public HostContext Host { get; }
    public Scene Scene { get; }
    public SimulatedPhone Phone { get; }

    public SceneObject CreateMainCamera(float fieldOfView = 60f)
    {
        SceneObject o = Scene.CreateObject("Main Camera");
        o.Tag = Camera.MainCameraTag;
        o.AddComponent<Camera>().FieldOfView = fieldOfView;
        return o;
    }

    public void Dispose()
    {
        scope.Dispose();
        // The scene ran on this pool thread; later pool work here must not pass for the main thread's.
        Welkor.Core.Tasks.MainThreadDispatcherScript.IsMainThread = false;
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
