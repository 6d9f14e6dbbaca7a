using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.GDPR;
using Brisle.Platform.Engine;
using Brisle.Platform.Web;
using Brisle.Utilities;

namespace Brisle.Tests.game.operations.GDPR;

/// <summary>
/// The operations object of one start against the fake on 127.0.0.1, with the data-rights manager and,
/// unless left out, the login. Build and drive it inside <see cref="OwnThread.Run"/>. Frames run on the
/// manual clock; only the fake's sockets take real time, within <see cref="WallBound"/>.
/// </summary>
internal sealed class GdprGame : IDisposable
{
    public static readonly TimeSpan WallBound = TimeSpan.FromSeconds(20);
    public const string StatusPath = "/userdata/getUserAttributesV2";
    public const string PinPathStart = "/compliance/v1/apps/";

    public readonly GameTestHost Host;
    public readonly Scene Scene;
    public readonly FakeMakerServices Fake;
    public readonly GDPRManager Manager;
    public readonly IdentityManager? Identity;
    public readonly List<string> Log;
    public int Logins, StatusCompleted, PinSuccess, PinFail;

    /// <param name="setup">runs on the new device before anything touches the service stack</param>
    public GdprGame(FakeMakerServices fake, bool login = true, Action<GameTestHost>? setup = null)
    {
        Fake = fake;
        Host = new GameTestHost();
        setup?.Invoke(Host);
        Host.Context.Set(new ServiceEndpoint(fake.BaseUrl));
        LinkOpener.Of(Host.Context).Start = _ => { };
        Log = Host.CaptureLog();
        TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => Logins++);
        TessarineMessenger.AddListener(TessarineMessengerEvents.GDPRStatusCompleted, () => StatusCompleted++);
        TessarineMessenger.AddListener(TessarineMessengerEvents.GDPRPinSuccess, () => PinSuccess++);
        TessarineMessenger.AddListener(TessarineMessengerEvents.GDPRPinFail, () => PinFail++);
        Scene = new Scene(Host.Context, Host.Clock);
        SceneObject ops = Scene.CreateObject("MainOperations");
        ops.Tag = OperationServices.MainOperationsTag;
        if (login) Identity = ops.AddComponent<IdentityManager>();
        Manager = ops.AddComponent<GDPRManager>();
        Scene.RunStarts();
    }

    public IReadOnlyList<string> Opened => LinkOpener.Of(Host.Context).Requests.Select(r => r.Link).ToList();

    public int Requests(string pathStart) => Fake.Requests.Count(r => r.Path.StartsWith(pathStart, StringComparison.Ordinal));

    /// <summary>Steps frames without game time until <paramref name="done"/> holds, then a few more for late answers.</summary>
    public void StepUntil(Func<bool> done)
    {
        DateTime until = DateTime.UtcNow + WallBound;
        while (!done() && DateTime.UtcNow < until)
        {
            Scene.Step(0f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "the fake's answer did not arrive in time");
        Scene.StepFrames(5, 0f);
    }

    /// <summary>The message of the last PIN failure the manager reported.</summary>
    public string? LastPinFailure => Log.LastOrDefault(l => l.Contains(PinFailurePrefix, StringComparison.Ordinal)) is { } line
        ? line[(line.IndexOf(PinFailurePrefix, StringComparison.Ordinal) + PinFailurePrefix.Length)..]
        : null;

    private const string PinFailurePrefix = "The PIN request failed: ";

    /// <summary>Requests the PIN and steps until the callback came.</summary>
    public bool RequestPin()
    {
        bool? outcome = null;
        Manager.RequestPin(ok => outcome = ok);
        StepUntil(() => outcome.HasValue);
        return outcome!.Value;
    }

    public void LogIn()
    {
        int before = Logins;
        StepUntil(() => Logins > before);
    }

    public void Dispose()
    {
        OperationServices.Instance.ServicesCommon.Dispose();
        Host.Dispose();
    }
}
