/*
 * Checks when the manager asks for the account's data-rights status and what it keeps from the
 * answer. A login, a resume after a login and a direct CheckStatus each lead to one check, which
 * ends in one GDPRStatusCompleted event even if the call fails. The theory stores a status in the
 * account fake and may queue a named fault over it, then compares the manager's Status and
 * ComplianceType with the row. GdprGame steps the frames and counts events and requests.
 */
using System.Text.Json.Nodes;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Operations.GDPR;

namespace Brisle.Tests.game.operations.GDPR;

/// <summary>The status check after each login and resume against the fake, under the user-data route's faults.</summary>
[Collection("KitStatics")]
public class GDPRManagerStatusTests
{
    /// <summary>
    /// One second beyond the service timeout, in game time: stepping the manual clock this far ends
    /// the call without a real wait.
    /// </summary>
    private const float PastTimeoutSeconds = OperationServices.ServiceTimeoutSeconds + 1f;

    /// <summary>
    /// Nests account, application and status, and leaves out the compliance type. A check that
    /// reads this reply therefore ends with the type "", not null.
    /// </summary>
    private static string Reply(string wid, string app, string status) =>
        new JsonObject { [wid] = new JsonObject { [app] = new JsonObject { [GdprStatusService.StatusAttribute] = status } } }.ToJsonString();

    /// <summary>Answers that replace the fake's own for one check; the fake's own holds "delete" for the account.</summary>
    private static readonly Dictionary<string, Func<string, string, FakeAnswer>> Faults = new()
    {
        ["another account"] = (_, app) => FakeAnswer.Json(Reply("999", app, "delete")),
        ["4xx"] = (_, _) => FakeAnswer.Error(403, "pbr.auth.Forbidden", "no"),
        ["5xx"] = (_, _) => FakeAnswer.Error(503),
        ["dropped connection"] = (wid, app) => FakeAnswer.Json(Reply(wid, app, "delete")).With(FakeFault.Abort),
        ["cut body"] = (wid, app) => FakeAnswer.Json(Reply(wid, app, "delete")).With(FakeFault.PartialThenAbort(12)),
        ["garbage body"] = (_, _) => FakeAnswer.Garbage(FakeGarbage.Html),
        ["wrong shape"] = (_, _) => FakeAnswer.Garbage(FakeGarbage.WrongShape),
        ["slow body in time"] = (wid, app) => FakeAnswer.Json(Reply(wid, app, "delete")).With(FakeFault.Trickle(32, TimeSpan.FromMilliseconds(10))),
        ["stalled past the timeout"] = (wid, app) => FakeAnswer.Json(Reply(wid, app, "delete")).With(FakeFault.Hold),
    };

    /// <summary>
    /// The columns are stored status, stored type, fault, expected status and expected type. A null
    /// type means that no entry was read, "" that the entry had no type. "Delete" and "deleted"
    /// give None because the text must match exactly, yet their type is kept. The slow body expects
    /// "" although "GDPR" is stored, which proves that the queued reply was read and not the fake's
    /// own.
    /// </summary>
    public static TheoryData<string?, string?, string, GdprStatus, string?> Cases => new()
    {
        { "suspend", "GDPR", "", GdprStatus.Suspend, "GDPR" },
        { "pending_delete", "COPPA", "", GdprStatus.PendingDelete, "COPPA" },
        { "delete", null, "", GdprStatus.Delete, "" },
        { "Delete", "GDPR", "", GdprStatus.None, "GDPR" },
        { "deleted", "", "", GdprStatus.None, "" },
        { null, null, "", GdprStatus.None, null },
        { "delete", "GDPR", "another account", GdprStatus.None, null },
        { "delete", "GDPR", "4xx", GdprStatus.None, null },
        { "delete", "GDPR", "5xx", GdprStatus.None, null },
        { "delete", "GDPR", "dropped connection", GdprStatus.None, null },
        { "delete", "GDPR", "cut body", GdprStatus.None, null },
        { "delete", "GDPR", "garbage body", GdprStatus.None, null },
        { "delete", "GDPR", "wrong shape", GdprStatus.None, null },
        { "delete", "GDPR", "slow body in time", GdprStatus.Delete, "" },
        { "delete", "GDPR", "stalled past the timeout", GdprStatus.None, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EachLoginChecksTheAccountsStatusAndAnnouncesItOnceWhateverTheAnswer(string? status, string? complianceType, string fault,
        GdprStatus expected, string? expectedType)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        var accounts = new FakeAccountServices().Install(fake);
        OwnThread.Run(() =>
        {
            using var g = new GdprGame(fake);
            string wid = FakeAccountServices.FirstPlayerId.ToString(System.Globalization.CultureInfo.InvariantCulture);
            string app = g.Manager.GdprAppId;
            if (status != null) accounts.SetDataRightsStatus(FakeAccountServices.FirstPlayerId, app, status, complianceType);
            // The web layer attempts a dropped call again: every attempt of this check meets the fault, a later
            // call gets the fake's true answer.
            if (fault.Length > 0)
                fake.On("POST", "userdata/getUserAttributesV2").Then(Faults[fault](wid, app), times: 10)
                    .Respond(_ => FakeAnswer.Json(Reply(wid, app, "delete")));

            // The login itself sets off the check, so the status and the fault have to be in place
            // before it.
            g.LogIn();
            if (fault == "stalled past the timeout")
            {
                // The status call must have reached the fake before the clock jumps; otherwise the
                // timeout could pass with no call under way.
                Assert.True(fake.WaitForRequests(2, GdprGame.WallBound));
                g.Scene.StepSeconds(PastTimeoutSeconds);
            }
            g.StepUntil(() => g.StatusCompleted > 0);
            // Thirty more seconds of game time give a second completion the chance to show, so
            // that the count of 1 means something.
            g.Scene.StepFrames(30, 1f);
            fake.ReleaseHeld();

            Assert.Equal(1, g.StatusCompleted);
            Assert.Equal((expected, expectedType), (g.Manager.Status, g.Manager.ComplianceType));
            Assert.All(fake.Requests.Where(r => r.Path == GdprGame.StatusPath), r => Assert.Equal($"{{\"appIds\":[\"{app}\"],\"userAttrs\":[\"{GdprStatusService.ComplianceTypeAttribute}\",\"{GdprStatusService.StatusAttribute}\"],\"wids\":[\"{wid}\"]}}",
                JsonNode.Parse(r.BodyText!)!.ToJsonString()));
            // The web layer repeats a call only when the connection breaks; error codes,
            // unreadable bodies and the timeout cost one request. The ten queued faults cover the
            // attempts as long as the retry limit is at most 9.
            int attempts = fault is "dropped connection" or "cut body" ? 1 + OperationServices.Instance.NetSettings.MaxInternalErrorRetries : 1;
            Assert.Equal(attempts, g.Requests(GdprGame.StatusPath));
        });
    }

    [Fact]
    public void AResumeChecksAgainAfterALoginButNeverBeforeTheFirst()
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        var accounts = new FakeAccountServices().Install(fake);
        OwnThread.Run(() =>
        {
            // Closed before the next game is built, because both work on the static service
            // instance and messenger.
            using (var offline = new GdprGame(fake, login: false))
            {
                offline.Scene.PostPause(true);
                offline.Scene.PostPause(false);
                offline.Manager.CheckStatus();
                offline.Scene.StepFrames(30, 1f);
                Assert.Equal(0, offline.StatusCompleted);
                Assert.Empty(fake.Requests);
            }

            using var g = new GdprGame(fake);
            g.LogIn();
            g.StepUntil(() => g.StatusCompleted == 1);
            Assert.Equal(GdprStatus.None, g.Manager.Status);

            accounts.SetDataRightsStatus(FakeAccountServices.FirstPlayerId, g.Manager.GdprAppId, "pending_delete", "GDPR");
            g.Scene.PostPause(true);
            g.Scene.PostPause(false);
            g.StepUntil(() => g.StatusCompleted == 2);
            Assert.Equal((GdprStatus.PendingDelete, "GDPR"), (g.Manager.Status, g.Manager.ComplianceType));

            // A failed check forgets the status: the screens then show a normal account.
            fake.On("POST", "userdata/getUserAttributesV2").Then(FakeAnswer.Error(500));
            g.Manager.CheckStatus();
            g.StepUntil(() => g.StatusCompleted == 3);
            // The failed check resets the status alone: the type is still the "GDPR" of the check
            // before it, whereas a failed first check leaves it null.
            Assert.Equal((GdprStatus.None, "GDPR"), (g.Manager.Status, g.Manager.ComplianceType));
            Assert.Equal(3, g.Requests(GdprGame.StatusPath));
        });
    }
}
