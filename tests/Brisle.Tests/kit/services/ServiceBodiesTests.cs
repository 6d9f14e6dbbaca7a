/*
 * Sends identity, Kel and user data calls through real service packages to the harness's fake,
 * then compares the request that arrived with a table row. Names gives xUnit the row names, and
 * the test finds the row again by name. A "userdata " prefix marks the rows that live in
 * UserDataBodies, which UserDataRow adapts to the shape used here. The order inside the test
 * matters: canned answers and session first, then the services, then the call, stepped to its end
 * before the request is read.
 */
using Brisle.Fakes;
using Brisle.Tests.Kit.Services.Common;
using Brisle.Tests.Kit.Services.UserData;
using Welkor.Core.Platform;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;
using Welkor.Wdk.Services.Kel;
using Welkor.Wdk.Services.UserData;

namespace Brisle.Tests.Kit.Services;

/// <summary>Every call the services make, as the fake receives it: method, path and body byte for byte.</summary>
[Collection("KitStatics")]
public class ServiceBodiesTests
{
    private const string AppId = ServiceHarness.AppId;

    private static readonly LoginCredentials Login = new(AuthenticationMethod.Facebook, "fb1", "fb-token");
    private static readonly SecurityLoginCredentials Security = new(SecurityLoginType.WelkorEmailPassword, "a@b", "pw");
    private static readonly InstallCredentials Install = new(7, "install-secret");
    /// <summary>
    /// The expected body lists android_id before goog_adv_id, the same order in which the entries
    /// are added here.
    /// </summary>
    private static readonly Dictionary<AdvertisementIdentitifer, string> AdIds = new()
    {
        [AdvertisementIdentitifer.AndroidId] = "aid",
        [AdvertisementIdentitifer.GoogleAdvertisingId] = "gaid",
    };

    private const string LoginJson = "{\"type\":\"FB\",\"id\":\"fb1\",\"secret\":\"fb-token\"}";
    /// <summary>
    /// Create and recover share this text because they get the same arguments; those two rows
    /// differ in path alone.
    /// </summary>
    private const string FullBodyA =
        "{\"login\":" + LoginJson + ",\"security_challenge_login\":{\"type\":\"EMAIL_PASSWORD\",\"id\":\"a@b\",\"secret\":\"pw\"}," +
        "\"locale\":\"fr_FR\",\"marketing_opt_in\":true,\"adv_metadata\":[{\"type\":\"android_id\",\"id\":\"aid\"},{\"type\":\"goog_adv_id\",\"id\":\"gaid\"}]}";

    /// <summary>
    /// Passed to each row's delegate, so the table can be static while the services are built anew
    /// on each test's harness.
    /// </summary>
    public sealed record Services(IdentityServiceBase Identity, IKelService Kel, UserDataServiceBase UserData);

    /// <summary>
    /// Names must be unique, as the test picks its row with Single. The bodies show that null
    /// arguments leave their keys out: "game create" passes four nulls and sends the locale alone,
    /// and a login with a null secret has no secret key. Numeric ids go out as text, so install id
    /// 7 becomes "7". A GET has the empty string as its body. Body is a function because the
    /// assignments row reads DeviceInfo.ClientId, which isn't ready when the table is built.
    /// </summary>
    public static readonly (string Name, Func<Services, Task> Call, string Method, string Path, Func<string> Body)[] Rows =
    {
        ("game create", s => s.Identity.Create(null, "en_US", null, null, null), "POST", "/wis/v2/app/app-7/account/create", () => "{\"locale\":\"en_US\"}"),
        ("full create", s => s.Identity.Create(Login, "fr_FR", true, AdIds, Security), "POST", "/wis/v2/app/app-7/account/create", () => FullBodyA),
        ("recover", s => s.Identity.Recover(Login, "fr_FR", true, AdIds, Security), "POST", "/wis/v2/app/app-7/account/recover", () => FullBodyA),
        ("attach", s => s.Identity.Attach(Install, new LoginCredentials(AuthenticationMethod.GooglePlayGames, "g", null), "en_US", false, null),
            "PUT", "/wis/v2/app/app-7/account/attach",
            () => "{\"login\":{\"type\":\"GPG\",\"id\":\"g\"},\"locale\":\"en_US\",\"marketing_opt_in\":false,\"install_credentials\":{\"id\":\"7\",\"secret\":\"install-secret\"}}"),
        ("game refresh", s => s.Identity.RefreshToken(Install, "tok", null, null), "POST", "/wis/v2/app/app-7/token/refresh",
            () => "{\"install_credentials\":{\"id\":\"7\",\"secret\":\"install-secret\"},\"token\":\"tok\"}"),
        ("full refresh", s => s.Identity.RefreshToken(Install, "tok", new SecurityLoginCredentials(SecurityLoginType.Facebook, null, "x"), "sso"),
            "POST", "/wis/v2/app/app-7/token/refresh",
            () => "{\"install_credentials\":{\"id\":\"7\",\"secret\":\"install-secret\"},\"security_challenge_login\":{\"type\":\"FB\",\"secret\":\"x\"},\"sso_token\":\"sso\",\"token\":\"tok\"}"),
        ("impersonate", s => s.Identity.Impersonate(new Pid(55)), "POST", "/wis/v1/token/impersonate", () => "{\"app_id\":\"app-7\",\"wid\":\"55\"}"),
        ("auth code", s => s.Identity.RequestAuthCode(Login, "en_US"), "POST", "/wis/v2/app/app-7/auth_code/request",
            () => "{\"login\":" + LoginJson + ",\"locale\":\"en_US\"}"),
        ("info", s => s.Identity.Info(Login), "PUT", "/wis/v2/app/app-7/account/info", () => "{\"login\":" + LoginJson + "}"),
        ("exists", s => s.Identity.UserAccountExists(Login), "PUT", "/wis/v2/app/app-7/user_account/exists", () => "{\"login\":" + LoginJson + "}"),
        ("facebook account", s => s.Identity.GameAccountFromFacebookWid(new Wid(9)), "GET", "/wis/v2/app/app-7/facebook_users/9/game_account", () => ""),
        ("assignments", s => s.Kel.Assignments(new[] { "a", null, "", "b" }, new Dictionary<string, string> { ["request.client.appversion"] = "1.2.3" }, null,
                KelEnvironment.Development, false),
            "POST", "/optimize/v3/assignments",
            () => "{\"appId\":\"app-7\",\"clientId\":" + (int)DeviceInfo.ClientId + ",\"debug\":false,\"wid\":\"11\"," +
                  "\"assignments\":[{\"experiment\":\"a\"},{\"experiment\":\"b\"}],\"environment\":\"development\",\"includeGamewideExperiments\":false," +
                  "\"attributes\":{\"request.client.appversion\":\"1.2.3\"}}"),
    };

    /// <summary>
    /// Strings are used because xUnit can't serialize delegates; with plain names each row is
    /// listed and can be run as a case of its own.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var row in Rows) data.Add(row.Name);
        foreach (var row in UserDataBodies.Rows) data.Add("userdata " + row.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EachCallReachesTheFakeByteForByte(string name)
    {
        (Func<Services, Task> call, string method, string path, Func<string> body) = name.StartsWith("userdata ", StringComparison.Ordinal)
            ? UserDataRow(name["userdata ".Length..])
            : Rows.Where(r => r.Name == name).Select(r => (r.Call, r.Method, r.Path, r.Body)).Single();

        using var harness = new ServiceHarness();
        CannedAnswers.Install(harness.Fake);
        // The session must be in place before the call: the assignments row passes no user, so its
        // expected "wid":"11" can come from nowhere but here.
        harness.Run(c => c.SetSession(harness.Session()));
        var common = new ClientPackage(harness.Client, harness.Settings);
        var services = new Services(new IdentityPackage(common).Service!, new KelPackage(common).Service!, new UserDataPackage(common).Service);
        // The outcome of the call isn't asserted, since a row is judged by the request it sends
        // and not by how the canned reply is read.
        Task task = harness.Run(_ => call(services));
        harness.StepUntil(task);

        // Single also fails when a call sends nothing or sends a second request, for example a
        // retry.
        FakeRequest request = Assert.Single(harness.Fake.Requests);
        // The expected body is read only now: some rows name device facts that the harness sets up.
        Assert.Equal((method, path, body()), (request.Method, request.Path, request.BodyText));
    }

    /// <summary>
    /// Fits a user data row to this table's shape. The path is stored without its leading slash
    /// while the fake reports one, so "userdata/getLevel" becomes "/userdata/getLevel". The method
    /// is fixed to POST, and the constant body is wrapped in a function.
    /// </summary>
    private static (Func<Services, Task>, string, string, Func<string>) UserDataRow(string name)
    {
        var row = UserDataBodies.Row(name);
        return (s => row.Call(s.UserData), "POST", "/" + row.Path, () => row.Body);
    }
}
