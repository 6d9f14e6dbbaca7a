using Brisle.Build;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.GDPR;
using Brisle.Platform.Web;
using Brisle.Utilities;

namespace Brisle.Tests.game.ui.Legal;

/// <summary>
/// The whole game headless, logged in against the fake maker services on 127.0.0.1, with the data-rights
/// manager. Build and drive it inside <see cref="operations.OwnThread.Run"/>; only the fake's sockets take
/// real time, within <see cref="WallBound"/>.
/// </summary>
internal sealed class LegalOnline : IDisposable
{
    public static readonly TimeSpan WallBound = TimeSpan.FromSeconds(20);

    public readonly LegalStart Start;
    public readonly FakeMakerServices Fake;
    public int Logins, StatusChecks;

    public LegalOnline(FakeMakerServices fake, Action<ScreensFixture>? beforeBuild = null)
    {
        Fake = fake;
        Start = new LegalStart(
            beforeBuild: f =>
            {
                f.Host.Set(new ServiceEndpoint(fake.BaseUrl));
                TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => Logins++);
                TessarineMessenger.AddListener(TessarineMessengerEvents.GDPRStatusCompleted, () => StatusChecks++);
                beforeBuild?.Invoke(f);
            },
            addOperations: ops =>
            {
                ops.AddComponent<IdentityManager>();
                ops.AddComponent<GDPRManager>();
            });
        StepUntil(() => StatusChecks > 0);
    }

    public ScreensFixture F => Start.F;
    public GDPRManager Gdpr => GDPRManager.Instance!;
    public static string AppId => AppSettings.GetAppId();

    /// <summary>Sets the account's data-rights status on the fake, for whichever build's application id the run uses.</summary>
    public static void SetStatus(FakeAccountServices accounts, long wid, string status, string? complianceType)
    {
        accounts.SetDataRightsStatus(wid, BuildSettings.DummyAppId, status, complianceType);
        accounts.SetDataRightsStatus(wid, BuildSettings.DummyAppIdDev, status, complianceType);
    }

    public int Requests(string pathStart) => Fake.Requests.Count(r => r.Path.StartsWith(pathStart, StringComparison.Ordinal));

    /// <summary>Steps frames without game time until <paramref name="done"/> holds, then a few more for late answers.</summary>
    public void StepUntil(Func<bool> done)
    {
        DateTime until = DateTime.UtcNow + WallBound;
        while (!done() && DateTime.UtcNow < until)
        {
            F.Scene.Step(0f);
            Thread.Sleep(1);
        }
        Assert.True(done(), "the fake's answer did not arrive in time");
        F.Scene.StepFrames(5, 0f);
    }

    public void Dispose() => Start.Dispose();
}
