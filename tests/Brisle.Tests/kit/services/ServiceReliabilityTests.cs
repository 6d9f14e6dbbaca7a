/*
 * Crosses the four start-up operations with a table of faulty answers. For each pair the fault
 * becomes the default answer on the operation's route, the call is started, and frames are stepped
 * until its task ends, which must give an unsuccessful result. A second test sends the valid
 * replies over the same routes, so that a fault case can't pass merely because a route or a reply
 * was wrong to begin with.
 */
using Brisle.Fakes;
using Brisle.Tests.Kit.Services.Common;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;
using Welkor.Wdk.Services.Kel;
using Welkor.Wdk.Services.UserData;

namespace Brisle.Tests.Kit.Services;

/// <summary>
/// The calls the game makes at every start, under every fault of the fake: each ends with an error value (or,
/// where a reply is a JSON object of the wrong shape, a faulted task), never a success and never a throw.
/// </summary>
[Collection("KitStatics")]
public class ServiceReliabilityTests
{
    /// <summary>Short, so that the held answers run into it within a few stepped frames.</summary>
    private const float TimeoutSeconds = 1f;
    /// <summary>
    /// Four steps of 0.25 s cover the 1 s timeout, so a held answer needs few steps to reach it.
    /// </summary>
    private const float FrameSeconds = 0.25f;

    /// <summary>
    /// The numeric value indexes Routes, so both must keep the same order. A new member is picked
    /// up by both tests through Enum.GetValues and needs an entry in Routes and an arm in Start.
    /// </summary>
    public enum Operation
    {
        Create,
        Refresh,
        Assignments,
        Status,
    }

    /// <summary>
    /// Create and refresh both answer with this data, so the two routes share it.
    /// </summary>
    private const string CreatedData =
        "{\"install_credentials\":{\"id\":\"100001\",\"secret\":\"s\"},\"game_account\":{\"app_id\":7,\"player_id\":\"100001\",\"active\":true,\"logins\":[]}," +
        "\"wis_token\":{\"token\":\"t\",\"issued_at\":\"0\",\"expires_at\":\"7200\",\"auth_context\":[]}}";

    /// <summary>
    /// Valid is the reply that must succeed without a fault, and also the material that the
    /// delivery faults work on.
    /// </summary>
    private static readonly (string Method, string Path, string Valid)[] Routes =
    {
        ("POST", "wis/v2/app/app-7/account/create", "{\"http_code\":200,\"data\":" + CreatedData + "}"),
        ("POST", "wis/v2/app/app-7/token/refresh", "{\"http_code\":200,\"data\":" + CreatedData + "}"),
        ("POST", "optimize/v3/assignments", "{\"data\":[{\"experiment\":\"a\",\"variant\":\"on\",\"variables\":{}}]}"),
        ("POST", "userdata/getUserAttributesV2", "{\"42\":{\"app-7\":{\"gdpr_request_status.status\":\"suspend\"}}}"),
    };

    /// <summary>
    /// Make gets the route's valid reply. Faults of delivery (held, stalled, slow, dropped, cut
    /// off) start from it, so the content can't be what fails; the error statuses and garbage
    /// answers ignore it. The 400 spaces added for the slow body lengthen it without changing its
    /// JSON meaning.
    /// </summary>
    public static readonly (string Name, Func<string, FakeAnswer> Make)[] Faults =
    {
        ("held past the service timeout", valid => FakeAnswer.Json(valid).With(FakeFault.Hold)),
        ("headers then stall", valid => FakeAnswer.Json(valid).With(FakeFault.HeadersThenStall)),
        ("slow body past the timeout", valid => FakeAnswer.Json(valid + new string(' ', 400)).With(FakeFault.Trickle(4, TimeSpan.FromMilliseconds(50)))),
        ("400 without error headers", _ => FakeAnswer.Error(400)),
        ("401 with error headers", _ => FakeAnswer.Error(401, "wis.auth.malformed", "bad credentials", "{\"http_code\":401}")),
        ("503 without error headers", _ => FakeAnswer.Error(503)),
        ("500 with error headers", _ => FakeAnswer.Error(500, "INTERNAL_ERROR", "boom")),
        ("dropped connection", valid => FakeAnswer.Json(valid).With(FakeFault.Abort)),
        ("truncated body", valid => FakeAnswer.Json(valid).With(FakeFault.PartialThenAbort(12))),
        ("html", _ => FakeAnswer.Garbage(FakeGarbage.Html)),
        ("truncated json", _ => FakeAnswer.Garbage(FakeGarbage.TruncatedJson)),
        ("binary", _ => FakeAnswer.Garbage(FakeGarbage.Binary)),
        ("not an object", _ => FakeAnswer.Garbage(FakeGarbage.WrongShape)),
    };

    /// <summary>
    /// Four operations times thirteen faults give 52 cases. The fault travels by name, which must
    /// be unique because the test looks it up with Single.
    /// </summary>
    public static TheoryData<Operation, string> Cases()
    {
        var data = new TheoryData<Operation, string>();
        foreach (Operation operation in Enum.GetValues<Operation>())
            foreach (var fault in Faults) data.Add(operation, fault.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryFaultEndsAsAnError(Operation operation, string faultName)
    {
        using var harness = new ServiceHarness(TimeoutSeconds);
        CannedAnswers.Install(harness.Fake);
        var route = Routes[(int)operation];
        // Every attempt gets the fault: the web layer may try again after a dropped connection.
        harness.Fake.On(route.Method, route.Path).Default(Faults.Single(f => f.Name == faultName).Make(route.Valid));
        harness.Run(c => c.SetSession(harness.Session()));

        Task<Result> task = harness.Run(c => Start(operation, c, harness.Settings));
        harness.StepUntil(task, FrameSeconds);
        // Held answers are let go after the task has ended; released earlier, the valid reply
        // could arrive in time and turn the case into a success.
        harness.Fake.ReleaseHeld();

        Assert.False(task.IsCanceled);
        // A faulted task fails the test under each fault, "not an object" included: the error has
        // to come back as a value. Checking here reports the whole exception, where Done would
        // just rethrow it.
        if (task.IsFaulted) Assert.Fail("faulted: " + task.Exception);
        Assert.False(task.Done().IsSuccessful, "a success under " + faultName);
    }

    [Fact]
    public void WithoutFaultsEveryOperationSucceeds()
    {
        // Each operation gets its own harness, disposed at the end of its pass, so no session or
        // route carries over to the next.
        foreach (Operation operation in Enum.GetValues<Operation>())
        {
            using var harness = new ServiceHarness(TimeoutSeconds);
            CannedAnswers.Install(harness.Fake);
            var route = Routes[(int)operation];
            harness.Fake.On(route.Method, route.Path).Then(FakeAnswer.Json(route.Valid));
            harness.Run(c => c.SetSession(harness.Session()));
            Task<Result> task = harness.Run(c => Start(operation, c, harness.Settings));
            harness.StepUntil(task, FrameSeconds);
            Assert.True(task.Done().IsSuccessful, operation + ": " + task.Done());
        }
    }

    /// <summary>
    /// Builds the service straight on the client, without a package, and starts one call with fixed
    /// arguments. The four result types differ, so Widen brings them to a common
    /// Task&lt;Result&gt;.
    /// </summary>
    private static Task<Result> Start(Operation operation, ServiceClientBase client, ServicesSettings settings) => operation switch
    {
        Operation.Create => Widen(new IdentityService(client).Create(null, "en_US", null, null, null)),
        Operation.Refresh => Widen(new IdentityService(client).RefreshToken(new InstallCredentials(100001, "s"), "t", null, null)),
        Operation.Assignments => Widen(new KelService(client, settings).Assignments(new[] { "a" }, new Dictionary<string, string>(), null,
            KelEnvironment.Production, false)),
        Operation.Status => Widen(new UserDataService(client, settings).GetUserAttributesV2(
            new[] { settings.WelkorAppId! }, new[] { "gdpr_request_status.compliance_type", "gdpr_request_status.status" }, new[] { new Wid(42) })),
        _ => throw new ArgumentOutOfRangeException(nameof(operation)),
    };

    /// <summary>
    /// Task&lt;T&gt; isn't covariant, so a Task of a derived result can't be used as
    /// Task&lt;Result&gt;. Awaiting it converts the value and lets a fault or a cancellation
    /// through unchanged.
    /// </summary>
    private static async Task<Result> Widen<T>(Task<T> task) where T : Result => await task.ConfigureAwait(false);
}
