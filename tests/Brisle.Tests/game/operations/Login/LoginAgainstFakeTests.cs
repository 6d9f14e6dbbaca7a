/*
 * Logs in over real sockets at a fake server, twice on one data folder, and checks which requests
 * each start sends. Start builds a host and a scene on a thread of its own, steps frames until the
 * experiments answer is broadcast, and returns the counts and the player id. The two starts share
 * only the folder and the fake, so a second run without a create request shows that the account
 * came back from disk.
 */
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Web;
using Brisle.Utilities;

namespace Brisle.Tests.game.operations.Login;

[Collection("KitStatics")]
public class LoginAgainstFakeTests
{
    private const string CreatePath = "/wis/v2/app/1000001/account/create";
    private const string AssignmentsPath = "/optimize/v3/assignments";

    /// <summary>One start of the game's operations on a data folder, logging in at the fake.</summary>
    private static (int Logins, int Answers, string PlayerId) Start(FakeMakerServices fake, string folder)
    {
        (int, int, string) outcome = default;
        // Run joins the thread before it returns, so outcome is set by the time it is returned; an
        // exception in the body is rethrown here.
        OwnThread.Run(() =>
        {
            using var h = new GameTestHost(folder);
            // The address has to be in the context before the components reach for the service
            // stack, which takes it from there.
            h.Context.Set(new ServiceEndpoint(fake.BaseUrl));
            var scene = new Scene(h.Context, h.Clock);
            int logins = 0, answers = 0;
            TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => logins++);
            TessarineMessenger.AddListener(TessarineMessengerEvents.ExperimentsAvailable, () => answers++);
            SceneObject ops = scene.CreateObject("MainOperations");
            ops.Tag = OperationServices.MainOperationsTag;
            IdentityManager identity = ops.AddComponent<IdentityManager>();
            ops.AddComponent<KelManager>();
            // Real sockets answer in real time: frames are stepped until the answer is in, within a bound.
            for (int i = 0; i < 2000 && answers == 0; i++)
            {
                // 2000 frames with 5 ms of sleep give about ten seconds; without an answer the
                // count stays 0 and the caller's assert fails.
                scene.Step(1f / 60f);
                Thread.Sleep(5);
            }
            outcome = (logins, answers, identity.PlayerId);
            OperationServices.Instance.ServicesCommon.Dispose();
        });
        return outcome;
    }

    [Fact]
    public void TheFirstStartCreatesAnAccountAndAsksForTheExperimentsALaterStartOnlyAsks()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        CannedAnswers.Install(fake);
        string folder = TestFolders.NewFolder();

        (int logins, int answers, string playerId) = Start(fake, folder);
        Assert.Equal((1, 1), (logins, answers));
        Assert.NotEqual("0", playerId);
        Assert.Equal(new[] { CreatePath, AssignmentsPath }, fake.Requests.Select(r => r.Path));

        (logins, answers, string again) = Start(fake, folder);
        Assert.Equal((1, 1), (logins, answers));
        Assert.Equal(playerId, again);
        // The fake's list runs on over both starts: two requests from the first, one from the
        // second.
        Assert.Equal(new[] { CreatePath, AssignmentsPath, AssignmentsPath }, fake.Requests.Select(r => r.Path));
        string prefs = File.ReadAllText(Path.Combine(folder, "preferences.json"));
        Assert.DoesNotContain("WISTToken", prefs);
        Assert.DoesNotContain("ICSecret", prefs);
    }
}
