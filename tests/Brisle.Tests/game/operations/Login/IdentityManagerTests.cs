using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;
using Keys = Brisle.Utilities.TessarinePreferenceKeys;

namespace Brisle.Tests.game.operations.Login;

public class IdentityManagerTests
{
    /// <summary>
    /// The clock of each start begins here and the stored expiry times are computed from it, which
    /// makes the limit between 5.0 and 4.9 seconds exact.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 27, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>One start on a data folder: the stack, the identity manager with stand-in calls, the broadcasts heard.</summary>
    private sealed class Start : IDisposable
    {
        public readonly GameTestHost Host;
        public readonly Scene Scene;
        public readonly IdentityManager Manager;
        public readonly List<string> Calls = new();
        public readonly List<string> Log;
        public int Completed;
        public Func<Task<Result<AccountCreated, IdentityServiceError>>> CreateAnswer = () => Task.FromResult(Created(555));
        public Func<Task<Result<AccountUpdated, IdentityServiceError>>> RefreshAnswer = () => Task.FromResult(Updated(555, "fresh"));

        public Start(string? folder = null, Action<GameTestHost>? stored = null)
        {
            Host = new GameTestHost(folder, Now);
            Log = Host.CaptureLog();
            // The stored account has to be written before the login reads it.
            stored?.Invoke(Host);
            Scene = new Scene(Host.Context, Host.Clock);
            SceneObject ops = Scene.CreateObject("MainOperations");
            ops.Tag = OperationServices.MainOperationsTag;
            ops.SetActive(false);
            Manager = ops.AddComponent<IdentityManager>();
            Manager.Create = (login, locale, marketing) =>
            {
                // Gives, for example, "create en_US none no-login" when no marketing value and no
                // login are passed; the expected calls in StoredStates use this form.
                Calls.Add($"create {locale} {(marketing == null ? "none" : marketing.ToString())} {(login == null ? "no-login" : "login")}");
                return CreateAnswer();
            };
            Manager.RefreshToken = (credentials, token) =>
            {
                Calls.Add($"refresh {credentials?.Identifier} {credentials?.Secret} {token}");
                return RefreshAnswer();
            };
            TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => Completed++);
        }

        public Start Run()
        {
            Manager.Owner.SetActive(true);
            // The login happens before the first frame, at the start's own time.
            Scene.RunStarts();
            return this;
        }

        public ServiceSession? Session => OperationServices.Instance.ServicesCommon.Client?.Session;

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Complete by default. A test makes it unusable with player id 0, a null secret or an empty
    /// token.
    /// </summary>
    private static Result<AccountCreated, IdentityServiceError> Created(long pid, string? secret = "secret-1", string? token = "token-1") =>
        Result<AccountCreated, IdentityServiceError>.Success(new AccountCreated(
            new InstallCredentials(9001, secret), new GameAccount(true, 1, null, new Pid(pid)), new WisToken(token!, Now, Now.AddHours(1), null), null, null));

    /// <summary>
    /// Carries a token valid for two hours but no install credentials, so after a refresh those can
    /// only come from the store.
    /// </summary>
    private static Result<AccountUpdated, IdentityServiceError> Updated(long pid, string token) =>
        Result<AccountUpdated, IdentityServiceError>.Success(new AccountUpdated(
            new GameAccount(true, 1, null, new Pid(pid)), new WisToken(token, Now, Now.AddHours(2), null), null, null));

    /// <summary>
    /// Writes the ids and the expiry to the plain preferences, the secret and the token to the
    /// protected store. A null expiry or a false flag leaves that part out.
    /// </summary>
    private static void Account(GameTestHost h, string? expiresIn, bool credentials = true, bool token = true)
    {
        h.Prefs.SetString(Keys.PlayerId, "555");
        if (expiresIn != null) h.Prefs.SetString(Keys.WISTExpiresAt, expiresIn);
        if (credentials)
        {
            h.Prefs.SetString(Keys.ICId, "9001");
            ProtectedStore.Of(h.Context).SetString(Keys.ICSecret, "secret-1");
        }
        if (token) ProtectedStore.Of(h.Context).SetString(Keys.WISTToken, "token-1");
    }

    /// <summary>
    /// Seconds since the Unix epoch with a decimal point in every culture: In(4.9) gives
    /// "1798372804.9".
    /// </summary>
    private static string In(double seconds) => ((Now - DateTime.UnixEpoch).TotalSeconds + seconds).ToString("R", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The last column is the one call expected, or null if the stored token is used as it is. Five
    /// seconds left are still enough, 4.9 lead to a refresh, and so does an expiry that cannot be
    /// read. Without the credentials or the token a new account is created, even with an hour left.
    /// </summary>
    public static TheoryData<string, Action<GameTestHost>?, string?> StoredStates => new()
    {
        { "none", null, "create en_US none no-login" },
        { "5.0 s left", h => Account(h, In(5.0)), null },
        { "4.9 s left", h => Account(h, In(4.9)), "refresh 9001 secret-1 token-1" },
        { "expired", h => Account(h, In(-3600)), "refresh 9001 secret-1 token-1" },
        { "expiry unreadable", h => Account(h, "soon"), "refresh 9001 secret-1 token-1" },
        { "expiry of another culture", h => Account(h, In(-10).Replace('.', ',')), "refresh 9001 secret-1 token-1" },
        { "credentials missing", h => Account(h, In(3600), credentials: false), "create en_US none no-login" },
        { "token missing", h => Account(h, In(3600), token: false), "create en_US none no-login" },
    };

    [Theory]
    [MemberData(nameof(StoredStates))]
    public void EachStoredStateLogsInOnceWithTheRightCall(string state, Action<GameTestHost>? stored, string? call)
    {
        OwnThread.Run(() =>
        {
            using Start s = new Start(stored: stored).Run();
            Assert.True(call == null ? s.Calls.Count == 0 : s.Calls.SequenceEqual(new[] { call }), state + ": " + string.Join(", ", s.Calls));
            Assert.Equal(1, s.Completed);
            Assert.Equal("555", s.Manager.PlayerId);
            Assert.Equal(new Pid(555), s.Session!.PlayerId);
            Assert.Equal(Snid.WisGameAccount, s.Session.Snid);
            Assert.Equal(new Snuid("555"), s.Session.Snuid);
            Assert.Null(s.Session.Password);
            Assert.True(s.Session.HasToken);
            // The secret and both tokens must not stand readable in the preferences file, which
            // need not exist.
            string raw = File.Exists(s.Host.Prefs.Path) ? File.ReadAllText(s.Host.Prefs.Path) : "";
            Assert.DoesNotContain("secret-1", raw);
            Assert.DoesNotContain("token-1", raw);
            Assert.DoesNotContain("fresh", raw);
        });
    }

    /// <summary>
    /// The first three fail as an error result, a faulted task and a cancelled task. The others
    /// report success but lack a part that a login needs, and have to count as failures too.
    /// </summary>
    public static TheoryData<string, Func<Task<Result<AccountCreated, IdentityServiceError>>>> CreateFaults => new()
    {
        { "error", () => Task.FromResult(Result<AccountCreated, IdentityServiceError>.Error(new IdentityServiceError())) },
        { "faulted", () => Task.FromException<Result<AccountCreated, IdentityServiceError>>(new IOException("dropped")) },
        { "cancelled", () => Task.FromCanceled<Result<AccountCreated, IdentityServiceError>>(new CancellationToken(true)) },
        { "no player id", () => Task.FromResult(Created(0)) },
        { "no secret", () => Task.FromResult(Created(555, secret: null)) },
        { "no token", () => Task.FromResult(Created(555, token: "")) },
        { "no account", () => Task.FromResult(Result<AccountCreated, IdentityServiceError>.Success(new AccountCreated())) },
    };

    [Theory]
    [MemberData(nameof(CreateFaults))]
    public void AFailedOrIncompleteCreationStoresNothingSetsNoSessionAndBroadcastsNothing(string fault, Func<Task<Result<AccountCreated, IdentityServiceError>>> answer)
    {
        OwnThread.Run(() =>
        {
            using var s = new Start();
            s.CreateAnswer = answer;
            s.Run();
            Assert.True(s.Completed == 0, fault);
            // "0" is what the manager reports while there is no account.
            Assert.Equal("0", s.Manager.PlayerId);
            Assert.Null(s.Session);
            // With neither id nor token stored, the next start finds the state "none" and creates
            // an account again.
            Assert.False(s.Host.Prefs.HasKey(Keys.PlayerId));
            Assert.False(ProtectedStore.Of(s.Host.Context).HasKey(Keys.WISTToken));
        });
    }

    [Fact]
    public void ARefreshKeepsTheInstallCredentialsAndAFailedOneIsNotRetried()
    {
        OwnThread.Run(() =>
        {
            string folder;
            using (Start s = new Start(stored: h => Account(h, In(-1))).Run())
            {
                folder = s.Host.DataPath;
                Assert.Equal(("555", "fresh"), (OperationsPersistentStore.GetPlayerId(), OperationsPersistentStore.GetPlayerIdToken()));
                Assert.Equal(new InstallCredentials(9001, "secret-1"), OperationsPersistentStore.GetPlayerIdInstallCredentials());
                Assert.Equal(Now.AddHours(2), OperationsPersistentStore.GetPlayerIdExpiresAt());
            }
            using (var s = new Start(folder))
            {
                // The refreshed token runs until 14:00 and this start begins at 12:00 again, so
                // three hours more make it expired and force another refresh.
                s.Host.Clock.Advance(TimeSpan.FromHours(3));
                s.RefreshAnswer = () => Task.FromResult(Result<AccountUpdated, IdentityServiceError>.Error(new IdentityServiceError()));
                s.Run();
                // Half a minute of game time would let a retry show up as a second call.
                s.Scene.StepSeconds(30f);
                Assert.Single(s.Calls);
                Assert.Equal(0, s.Completed);
                // The failed refresh must leave the token of the earlier one in the store.
                Assert.Equal("fresh", OperationsPersistentStore.GetPlayerIdToken());
            }
        });
    }

    [Fact]
    public void AListenerThrowingInsideLoginCompletedIsAnErrorLine()
    {
        OwnThread.Run(() =>
        {
            using var s = new Start();
            TessarineMessenger.AddListener(TessarineMessengerEvents.LoginCompleted, () => throw new InvalidOperationException("boom"));
            s.Run();
            Assert.Contains(s.Log, l => l.StartsWith("Error:") && l.Contains("LoginCompleted") && l.Contains("boom"));
            // The exception ends as a log line and does not cost the account: the player id is
            // stored all the same.
            Assert.Equal("555", OperationsPersistentStore.GetPlayerId());
        });
    }
}
