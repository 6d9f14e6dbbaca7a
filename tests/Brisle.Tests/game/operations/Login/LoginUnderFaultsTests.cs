using System.Globalization;
using Brisle.Fakes;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Platform.Web;
using Brisle.Utilities;
using Welkor.Core.Net;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

namespace Brisle.Tests.game.operations.Login;

/// <summary>
/// The login of a start from each kind of stored state while the account routes of the fake misbehave: a start
/// either logs in once from the store or changes nothing stored and broadcasts nothing, and a later fault-free
/// start on the same folder logs in. The frames run on the manual clock; only the fake's sockets take real time.
/// </summary>
[Collection("KitStatics")]
public class LoginUnderFaultsTests
{
    private static readonly DateTime Now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);
    private const string IdentityPrefix = "/wis/v2/app/";
    /// <summary>How long a start may wait for the fake's sockets before the test gives up.</summary>
    private static readonly TimeSpan WallBound = TimeSpan.FromSeconds(20);
    /// <summary>Frames stepped after the web layer's end, for its answer to reach the login.</summary>
    private const int SettleFrames = 10;
    /// <summary>Past the service timeout of ten seconds.</summary>
    private const float PastTimeoutSeconds = OperationServices.ServiceTimeoutSeconds + 1f;

    // A whole answer of either route, for the faults that cut or slow a body that would have been good.
    private const string Valid =
        "{\"http_code\":200,\"data\":{\"install_credentials\":{\"id\":\"777\",\"secret\":\"canned-secret\"}," +
        "\"game_account\":{\"app_id\":1,\"player_id\":\"777\",\"active\":true,\"logins\":[]}," +
        "\"wis_token\":{\"token\":\"canned-token\",\"issued_at\":\"0\",\"expires_at\":\"1900000000\",\"auth_context\":[]}}}";

    private static readonly Dictionary<string, Func<FakeAnswer>> Faults = new()
    {
        ["4xx"] = () => FakeAnswer.Error(401, "wis.auth.malformed", "bad credentials", "{\"http_code\":401}"),
        ["5xx"] = () => FakeAnswer.Error(503),
        ["dropped connection"] = () => FakeAnswer.Json(Valid).With(FakeFault.Abort),
        ["garbage body"] = () => FakeAnswer.Garbage(FakeGarbage.Html),
        ["incomplete body"] = () => FakeAnswer.Garbage(FakeGarbage.TruncatedJson),
        ["truncated body"] = () => FakeAnswer.Json(Valid).With(FakeFault.PartialThenAbort(40)),
        // About nine seconds of wall time to send whole: the client's manual ten seconds end it long before.
        ["slow body"] = () => FakeAnswer.Json(Valid + new string(' ', 300)).With(FakeFault.Trickle(4, TimeSpan.FromMilliseconds(50))),
    };

    private static string In(double seconds, CultureInfo? culture = null) =>
        ((Now - DateTime.UnixEpoch).TotalSeconds + seconds).ToString("R", culture ?? CultureInfo.InvariantCulture);

    private static readonly CultureInfo Comma = CultureInfo.GetCultureInfo("de-DE");

    private static readonly Dictionary<string, Action<GameTestHost>?> States = new()
    {
        ["none"] = null,
        ["5.0 s left"] = h => h.Prefs.SetString(Keys.WISTExpiresAt, In(5.0)),
        ["4.9 s left"] = h => h.Prefs.SetString(Keys.WISTExpiresAt, In(4.9)),
        ["expired"] = h => h.Prefs.SetString(Keys.WISTExpiresAt, In(-3600)),
        ["credentials missing"] = h =>
        {
            h.Prefs.SetString(Keys.WISTExpiresAt, In(3600));
            h.Prefs.DeleteKey(Keys.ICId);
            ProtectedStore.Of(h.Context).DeleteKey(Keys.ICSecret);
        },
        ["expiry unreadable"] = h => h.Prefs.SetString(Keys.WISTExpiresAt, "soon"),
        ["expiry of another culture"] = h => h.Prefs.SetString(Keys.WISTExpiresAt, In(3600.5, Comma)),
    };

    /// <summary>
    /// The combinations that matter: every fault against the account creation, the refresh under the faults
    /// that end differently (status, cut, garbage, timeout), and each stored state once. The culture is the
    /// device's: a comma-decimal device reads an expiry it wrote itself in older versions.
    /// </summary>
    public static TheoryData<string, string, string, bool> Cases => new()
    {
        { "none", "4xx", "", false },
        { "none", "5xx", "", false },
        { "none", "dropped connection", "", false },
        { "none", "garbage body", "", false },
        { "none", "incomplete body", "", false },
        { "none", "truncated body", "", false },
        { "none", "slow body", "", false },
        { "5.0 s left", "5xx", "", true },
        { "4.9 s left", "slow body", "", false },
        { "4.9 s left", "incomplete body", "", false },
        { "expired", "4xx", "", false },
        { "expired", "dropped connection", "", false },
        { "expired", "garbage body", "de-DE", false },
        { "expired", "truncated body", "", false },
        { "credentials missing", "5xx", "", false },
        { "expiry unreadable", "truncated body", "", false },
        { "expiry of another culture", "4xx", "", false },
        { "expiry of another culture", "5xx", "de-DE", true },
    };

    private sealed record Stored(string? PlayerId, string? ICId, string? Secret, string? Token, string? ExpiresAt)
    {
        public static Stored Read(GameTestHost h)
        {
            ProtectedStore secrets = ProtectedStore.Of(h.Context);
            string? Pref(string key) => h.Prefs.HasKey(key) ? h.Prefs.GetString(key) : null;
            string? Secret(string key) => secrets.HasKey(key) ? secrets.GetString(key) : null;
            return new Stored(Pref(Keys.PlayerId), Pref(Keys.ICId), Secret(Keys.ICSecret), Secret(Keys.WISTToken), Pref(Keys.WISTExpiresAt));
        }
    }

    private sealed record Outcome(Stored Before, Stored After, int LoginsBeforeFirstFrame, int Logins, int IdentityCalls, string PlayerId, string? SessionToken, string? SessionPlayer);

    private volatile bool faulty;

    /// <summary>One start of the login on a data folder, stepped until the identity call (if any) has ended.</summary>
    private static Outcome Start(FakeMakerServices fake, string folder, string culture, Action<GameTestHost>? stored = null, bool slow = false)
    {
        Outcome outcome = null!;
        OwnThread.Run(() =>
        {
            if (culture.Length > 0) CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
            using var h = new GameTestHost(folder, Now);
            h.Context.Set(new ServiceEndpoint(fake.BaseUrl));
            if (stored != null)
            {
                stored(h);
                Assert.True(h.Prefs.SaveAndWait(WallBound));
            }
            Stored before = Stored.Read(h);
            int callsBefore = IdentityCalls(fake), requestsBefore = fake.Requests.Count;
            int logins = 0, webEnds = 0;
            TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => logins++);
            var scene = new Scene(h.Context, h.Clock);
            WebClient web = OperationServices.Instance.WebClient;
            web.OnError += (_, _) => Interlocked.Increment(ref webEnds);
            web.OnSuccess += (_, _) => Interlocked.Increment(ref webEnds);
            SceneObject ops = scene.CreateObject("MainOperations");
            ops.Tag = OperationServices.MainOperationsTag;
            IdentityManager identity = ops.AddComponent<IdentityManager>();
            scene.RunStarts();
            int beforeFrame = logins;
            if (slow)
            {
                // The body is on its way when the manual clock runs past the service timeout, which ends the
                // call; the web request under it goes on until the body is in, and its late end changes nothing.
                Assert.True(fake.WaitForRequests(requestsBefore + 1, WallBound));
                scene.StepSeconds(PastTimeoutSeconds);
            }
            // No login before the first frame: a call is under way, and it ends with the web request under it.
            bool called = beforeFrame == 0 && !slow;
            DateTime until = DateTime.UtcNow + WallBound;
            while (called && Volatile.Read(ref webEnds) == 0 && DateTime.UtcNow < until)
            {
                scene.Step(0f);
                Thread.Yield();
            }
            scene.StepFrames(SettleFrames, 0f);
            // Not retried within the run: half a minute later nothing more was asked.
            int calls = IdentityCalls(fake);
            scene.StepFrames(30, 1f);
            Assert.Equal(calls, IdentityCalls(fake));
            Assert.True(h.Prefs.WaitForWrites(WallBound));
            var session = OperationServices.Instance.ServicesCommon.Client?.Session;
            outcome = new Outcome(before, Stored.Read(h), beforeFrame, logins, calls - callsBefore, identity.PlayerId,
                session?.Token, session?.PlayerId.ToString());
            OperationServices.Instance.ServicesCommon.Dispose();
        });
        return outcome;
    }

    private static int IdentityCalls(FakeMakerServices fake) => fake.Requests.Count(r => r.Path.StartsWith(IdentityPrefix, StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Cases))]
    public void AFaultedLoginChangesNothingOrLogsInOnceFromTheStoreAndAFaultFreeRestartLogsIn(string state, string fault, string culture, bool reused)
    {
        using FakeMakerServices fake = FakeMakerServices.Start();
        var accounts = new FakeAccountServices().Install(fake);
        Func<FakeAnswer> makeFault = Faults[fault];
        fake.OnPrefix("POST", IdentityPrefix).Respond(r => faulty ? makeFault() : accounts.AnswerIdentity(r));
        string folder = TestFolders.NewFolder();
        string row = $"{state} / {fault} / {(culture.Length == 0 ? "invariant" : culture)}";

        Action<GameTestHost>? stored = States[state];
        if (stored != null) Assert.Equal(1, Start(fake, folder, culture).Logins);

        faulty = true;
        Outcome run = Start(fake, folder, culture, stored, slow: fault == "slow body");
        Assert.True(run.After == run.Before, row + ": stored state changed to " + run.After);
        if (reused)
        {
            Assert.True((1, 1, 0) == (run.LoginsBeforeFirstFrame, run.Logins, run.IdentityCalls), $"{row}: {run}");
            Assert.Equal((run.Before.Token, run.Before.PlayerId), (run.SessionToken, run.SessionPlayer));
            Assert.Equal(run.Before.PlayerId, run.PlayerId);
        }
        else
        {
            Assert.True(run.Logins == 0 && run.IdentityCalls > 0, $"{row}: {run}");
            Assert.Null(run.SessionToken);
            // A failed creation leaves no account; a failed refresh keeps the stored one for the next start.
            Assert.Equal(run.Before.Token == null || run.Before.Secret == null ? "0" : run.Before.PlayerId, run.PlayerId);
        }

        faulty = false;
        Outcome restart = Start(fake, folder, culture);
        Assert.True(restart.Logins == 1, $"{row}, restart: {restart}");
        FakeAccount account = Assert.Single(accounts.Accounts, a => a.PlayerId.ToString(CultureInfo.InvariantCulture) == restart.After.PlayerId);
        Assert.Equal(
            (account.PlayerId.ToString(CultureInfo.InvariantCulture), account.InstallSecret, account.Token),
            (restart.After.ICId, restart.After.Secret, restart.After.Token));
        Assert.Equal((restart.After.Token, restart.After.PlayerId), (restart.SessionToken, restart.SessionPlayer));
        Assert.Equal(restart.After.PlayerId, restart.PlayerId);
        if (restart.IdentityCalls > 0)
            Assert.Equal(account.ExpiresAt.ToUnixTimeSeconds(), double.Parse(restart.After.ExpiresAt!, CultureInfo.InvariantCulture));
        Assert.Empty(fake.Unexpected);

        string raw = File.ReadAllText(Path.Combine(folder, "preferences.json"));
        foreach (FakeAccount a in accounts.Accounts)
        {
            Assert.DoesNotContain(a.InstallSecret, raw);
            Assert.DoesNotContain(a.Token, raw);
        }
        Assert.DoesNotContain(Keys.WISTToken, raw);
        Assert.DoesNotContain(Keys.ICSecret, raw);
    }
}
