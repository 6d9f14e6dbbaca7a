/*
 * Runs IdentityService against a RecordingServiceClient, which answers with canned replies and
 * keeps the calls made to it. Service builds the pair, Text makes an answer from a body and a
 * status, and Create runs one account creation that is expected to fail. Replies are envelopes
 * with an http_code and either data or error_data. The tests cover how these become results, which
 * calls are stopped before anything is sent, and the exact path and body of a request.
 */
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;

namespace Brisle.Tests.Kit.Services.Identity;

public class IdentityServiceTests
{
    /// <summary>
    /// The app id 5001 comes back in the expected paths and bodies, so changing it here means
    /// changing it there.
    /// </summary>
    private static readonly ServicesSettings Settings = new("5001", "http://127.0.0.1:1/", 10, 512);

    /// <summary>
    /// This is only the data part of a reply; tests wrap it in an envelope with an http_code.
    /// </summary>
    private const string Created =
        "{\"install_credentials\":{\"id\":\"7\",\"secret\":\"s\"},\"game_account\":{\"app_id\":5001,\"player_id\":\"7\",\"active\":true,\"logins\":[]}," +
        "\"wis_token\":{\"token\":\"t\",\"issued_at\":\"0\",\"expires_at\":\"7200\",\"auth_context\":[]}}";

    /// <summary>
    /// Without an answer the client keeps its own default, which suits tests that expect no call at
    /// all.
    /// </summary>
    private static (IdentityService Service, RecordingServiceClient Client) Service(Func<RecordedCall, Task<ServiceClientResult<string>>>? answer = null)
    {
        var client = new RecordingServiceClient(Settings);
        if (answer != null) client.Answer = answer;
        return (new IdentityService(client), client);
    }

    /// <summary>
    /// A status outside 200 to 299 gives a failed transport result that still carries the body, so
    /// the service can read error_data from it. The status here and the http_code inside the text
    /// are separate and may disagree.
    /// </summary>
    private static Func<RecordedCall, Task<ServiceClientResult<string>>> Text(string text, int status = 200) =>
        _ => Task.FromResult(status is >= 200 and < 300
            ? new ServiceClientResult<string>(text, null, new BasicWebResponse(status, text, null, null))
            : RecordingServiceClient.Failed(TransportError.Unknown, text, status));

    private static IdentityServiceError Create(Func<RecordedCall, Task<ServiceClientResult<string>>> answer)
    {
        // Success is ruled out first, so that ErrorValue is read only from a failed result.
        Result<AccountCreated, IdentityServiceError> result = Service(answer).Service.Create(null, "en_US", null, null, null).Done();
        Assert.False(result.IsSuccessful);
        return result.ErrorValue;
    }

    /// <summary>
    /// Failures found on the client side have code 0 and a fixed message, while errors read from
    /// error_data keep the code given there: 77 in the unknown category case, not the 500 around
    /// it. The envelope's http_code decides the outcome, so a 404 inside a 200 response is an
    /// error. Only a failure with no response at all counts as NoConnection; a 401 with an
    /// incomplete body is a parse failure.
    /// </summary>
    public static TheoryData<string, Func<RecordedCall, Task<ServiceClientResult<string>>>, IdentityServiceError> Failures => new()
    {
        { "canceled", _ => Task.FromCanceled<ServiceClientResult<string>>(new CancellationToken(true)),
            new(0, IdentityServiceErrorCategory.Unknown, "Task was canceled.", null) },
        { "faulted", _ => Task.FromException<ServiceClientResult<string>>(new IOException("x")),
            new(0, IdentityServiceErrorCategory.Unknown, "Task was faulted.", null) },
        { "no response", _ => Task.FromResult(RecordingServiceClient.Failed(TransportError.Timeout)),
            new(0, IdentityServiceErrorCategory.NoConnection, "No Internet connection.", null) },
        { "garbage", Text("<html>502</html>"), new(0, IdentityServiceErrorCategory.Unknown, "Failed to parse result.", null) },
        { "truncated", Text("{\"http_code\":200,\"data\":{\"game_acc"), new(0, IdentityServiceErrorCategory.Unknown, "Failed to parse result.", null) },
        { "not an object", Text("[1,2,3]"), new(0, IdentityServiceErrorCategory.Unknown, "Failed to parse result.", null) },
        // A success without its record, or an error envelope without its error, must not reach the caller as such.
        { "success without data", Text("{\"http_code\":200}"), new(0, IdentityServiceErrorCategory.Unknown, "Failed to parse result.", null) },
        { "data not an object", Text("{\"http_code\":200,\"data\":[1]}"), new(0, IdentityServiceErrorCategory.Unknown, "Failed to parse result.", null) },
        { "error without error data", Text("{\"http_code\":401}", 401), new(0, IdentityServiceErrorCategory.Unknown, "Failed to parse result.", null) },
        { "no http code", Text("{\"data\":" + Created + "}"), new(0, IdentityServiceErrorCategory.Unknown, "Failed to parse result.", null) },
        { "two logins for one network", Text("{\"http_code\":200,\"data\":{\"game_account\":{\"logins\":[{\"sn_id\":1,\"wid\":\"2\"},{\"sn_id\":1,\"wid\":\"3\"}]}}}"),
            new(0, IdentityServiceErrorCategory.Unknown, "Failed to parse result.", null) },
        { "other account", Text("{\"http_code\":409,\"error_data\":{\"code\":409,\"category\":\"d6.account.extLogin.attached.to.other.account\",\"message\":\"m\"}}", 409),
            new(409, IdentityServiceErrorCategory.ExtLoginAttachedToDifferentAccount, "m", null) },
        { "unknown category", Text("{\"http_code\":500,\"error_data\":{\"code\":77,\"category\":\"wis.brandNew\",\"message\":\"m\",\"detail\":{\"a\":[1]}}}", 500),
            new(77, IdentityServiceErrorCategory.Unknown, "m", "{\"a\":[1]}") },
        { "error in a 200", Text("{\"http_code\":404,\"error_data\":{\"code\":404,\"category\":\"wis.account.accountNotFound\",\"message\":\"gone\"}}"),
            new(404, IdentityServiceErrorCategory.NotFound, "gone", null) },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void RepliesMapToErrorsAndNeverThrow(string name, Func<RecordedCall, Task<ServiceClientResult<string>>> answer, IdentityServiceError expected)
    {
        _ = name; // names the case in the test list
        Assert.Equal(expected, Create(answer));
    }

    [Fact]
    public void AFaultedRequestKeepsItsException()
    {
        Result<AccountCreated, IdentityServiceError> result =
            Service(_ => Task.FromException<ServiceClientResult<string>>(new IOException("x"))).Service.Create(null, "en_US", null, null, null).Done();
        // A task wraps its fault in an AggregateException, so the IOException is found one level
        // down.
        Assert.IsType<IOException>(result.ErrorInfo!.Exception!.InnerException);
    }

    [Fact]
    public void TheGamesCreateIsASimplePostOfTheLocaleAlone()
    {
        (IdentityService service, RecordingServiceClient client) = Service(Text("{\"http_code\":200,\"data\":" + Created + "}"));
        Result<AccountCreated, IdentityServiceError> result = service.Create(null, "en_US", null, null, null).Done();
        Assert.True(result.IsSuccessful);
        Assert.Equal(new Pid(7), result.SuccessValue.GameAccount!.PlayerId);
        Assert.Equal("t", result.SuccessValue.WisToken!.Token);
        // The null arguments leave no keys in the body, not even null ones. Assert.Single also
        // proves that one request was made and not repeated.
        Assert.Equal(new RecordedCall("simple", WebMethod.Post, "wis/v2/app/5001/account/create", "{\"locale\":\"en_US\"}"), Assert.Single(client.Calls));
    }

    [Fact]
    public void FailedChecksAnswerAtOnceWithCodeOneAndSendNothing()
    {
        (IdentityService service, RecordingServiceClient client) = Service();
        client.User = false;
        var credentials = new InstallCredentials(1, "s");
        // The calls have different result types, so only their errors are gathered, which all
        // share one type.
        var failures = new[]
        {
            service.RefreshToken(credentials, null, null, null).Done().ErrorValue,
            service.RefreshToken(null, "t", null, null).Done().ErrorValue,
            service.Recover(null, "en_US", null, null, null).Done().ErrorValue,
            service.Attach(credentials, new LoginCredentials(), null, null, null).Done().ErrorValue,
            service.Info(null).Done().ErrorValue,
            service.UserAccountExists(null).Done().ErrorValue,
            service.RequestAuthCode(null, null).Done().ErrorValue,
            service.GameAccountFromFacebookWid(new Wid(3)).Done().ErrorValue,
        };
        // Code 1 sets a failed check apart from the client-side failures after sending, which have
        // code 0.
        Assert.All(failures, e => Assert.Equal((1, IdentityServiceErrorCategory.PreconditionFailure), (e.Code, e.Category)));
        Assert.All(failures, e => Assert.False(string.IsNullOrEmpty(e.Message)));
        // An empty list shows that the checks run before the request and not on its reply.
        Assert.Empty(client.Calls);
        // The shared reply parser guards against a null response in the same way, so it gives an
        // error and not an exception.
        Assert.Equal(new IdentityServiceError(1, IdentityServiceErrorCategory.PreconditionFailure, "Preconditions failure, Response null", null),
            IdentityServiceUtils.ParseIdentityServiceResponse(null, AccountCreated.Parse).Done().ErrorValue);
    }

    /// <summary>
    /// Missing data, or data of the wrong kind, counts as a successful false here, whereas account
    /// creation treats the same replies as parse failures.
    /// </summary>
    [Theory]
    [InlineData("{\"http_code\":200}", false)]
    [InlineData("{\"http_code\":200,\"data\":[true]}", false)]
    [InlineData("{\"http_code\":200,\"data\":{\"x\":1,\"user_account_exists\":true}}", true)]
    public void AccountExistsIsABoolDefaultingToFalse(string reply, bool exists)
    {
        Result<bool, IdentityServiceError> result = Service(Text(reply)).Service.UserAccountExists(new LoginCredentials()).Done();
        Assert.True(result.IsSuccessful);
        Assert.Equal(exists, result.SuccessValue);
    }

    [Fact]
    public void AnAuthCodeRequestNeedsNoData()
    {
        // The reply that fails an account creation for lack of data is enough here, since this
        // result has no success value to fill.
        Assert.True(Service(Text("{\"http_code\":200}")).Service.RequestAuthCode(new LoginCredentials(), "en_US").Done().IsSuccessful);
        Result<IdentityServiceError> failed = Service(Text("{\"http_code\":400,\"error_data\":{\"code\":4,\"category\":\"wis.request.malformed\"}}", 400))
            .Service.RequestAuthCode(new LoginCredentials(), "en_US").Done();
        // Errors are still parsed in full, and one without a message keeps its category.
        Assert.Equal(IdentityServiceErrorCategory.MalformedRequest, failed.ErrorValue.Category);
    }

    [Fact]
    public void ImpersonationBuildsAnActiveAccountAndATokenIssuedTwoHoursBeforeItsExpiry()
    {
        (IdentityService service, RecordingServiceClient client) = Service(Text(
            "{\"http_code\":200,\"data\":{\"account\":{\"app_id\":9,\"id\":\"55\"},\"token\":{\"token\":\"imp\",\"expires_at\":7200}}}"));
        AccountImpersonated result = service.Impersonate(new Pid(55)).Done().SuccessValue;
        // The reply gives only an app id and an id. The service marks the account active, and the
        // null logins passed here become the empty collection that the result also holds.
        Assert.Equal(new GameAccount(true, 9, null, new Pid(55)), result.GameAccount);
        // The reply holds no issue time, so it is worked out from the expiry: 7200 s less two
        // hours is 0, the epoch. The contexts are an empty set, which isn't equal to null.
        Assert.Equal(new WisToken("imp", TimeUtil.Epoch, TimeUtil.Epoch.AddHours(2), new HashSet<AuthenticationMethod>()), result.Token);
        // The app_id sent is the one from the settings, as text, and has nothing to do with the 9
        // in the reply.
        Assert.Equal(new RecordedCall("session", WebMethod.Post, "wis/v1/token/impersonate", "{\"app_id\":\"5001\",\"wid\":\"55\"}"), Assert.Single(client.Calls));

        AccountImpersonated empty = Service(Text("{\"http_code\":200,\"data\":{}}")).Service.Impersonate(new Pid(1)).Done().SuccessValue;
        // Empty data is still a success: both records exist, with app id 0, an unset player and an
        // empty token.
        Assert.Equal((0, default(Pid), ""), (empty.GameAccount!.AppId, empty.GameAccount.PlayerId, empty.Token!.Token));
    }
}
