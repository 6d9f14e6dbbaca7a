/*
 * Sends the identity calls of one service client and turns replies into typed results. Most
 * operations check their arguments, build a JSON body with IdentityServiceUtils, and go through
 * Simple, which fills the app id into the path, sends the request and parses the reply. Attach and
 * the single Facebook look-up call RequestString after an authorization check, and the look-up for
 * several ids is left to IdentityBatchLookup. The client is the only instance state, and it may be
 * null, so the request helpers tolerate its absence.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using Welkor.Core.ErrorHandling;
using Welkor.Core.JsonUtil;
using Welkor.Core.Net;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Identity;

/// <summary>The identity operations over one service client; every failure comes back as an error value.</summary>
public class IdentityService : IdentityServiceBase
{
    /// <summary>
    /// In these paths {0} is the app id, filled in for each call.
    /// </summary>
    public const string CreatePath = "wis/v2/app/{0}/account/create";
    public const string RecoverPath = "wis/v2/app/{0}/account/recover";
    public const string AttachPath = "wis/v2/app/{0}/account/attach";
    public const string RefreshPath = "wis/v2/app/{0}/token/refresh";
    /// <summary>
    /// Has no app id placeholder; Impersonate sends the app id in the body instead.
    /// </summary>
    public const string ImpersonatePath = "wis/v1/token/impersonate";
    public const string AuthCodePath = "wis/v2/app/{0}/auth_code/request";
    public const string InfoPath = "wis/v2/app/{0}/account/info";
    public const string ExistsPath = "wis/v2/app/{0}/user_account/exists";
    public const string FacebookAccountPath = "wis/v2/app/{0}/facebook_users/{1}/game_account";
    /// <summary>
    /// Goes into the batch's inner requests and differs from FacebookAccountPath by its leading
    /// slash.
    /// </summary>
    public const string FacebookBatchPath = "/wis/v2/app/{0}/facebook_users/{1}/game_account";

    /// <summary>An impersonation token was issued this long before it expires.</summary>
    public static readonly TimeSpan ImpersonationTokenAge = TimeSpan.FromHours(2);

    private readonly ServiceClientBase? serviceClient;

    public IdentityService(ServiceClientBase serviceClient)
    {
        // When the check returns false the field stays null and the object still exists; the
        // operations then work without a client.
        if (!Preconditions.NotNull(serviceClient, "serviceClient")) return;
        this.serviceClient = serviceClient;
    }

    /// <summary>
    /// Credentials are not checked here, unlike in Recover, so a null reaches RequestJson as it is.
    /// </summary>
    public override Task<Result<AccountCreated, IdentityServiceError>> Create(LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn,
        IReadOnlyDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers, SecurityLoginCredentials? securityLoginCredentials) =>
        Simple(CreatePath, WebMethod.Post,
            IdentityServiceUtils.RequestJson(loginCredentials, locale, marketingOptIn, advertisementIdentifiers, null, securityLoginCredentials),
            AccountCreated.Parse);

    public override Task<Result<AccountCreated, IdentityServiceError>> Recover(LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn,
        IReadOnlyDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers, SecurityLoginCredentials? securityLoginCredentials)
    {
        var checks = new MultiPreconditions();
        // The credentials are the one required argument; locale, opt-in, advertising identifiers
        // and security credentials go into the body as given.
        checks.NotNull(loginCredentials, "loginCredentials");
        if (!checks.IsSuccessful) return IdentityServiceUtils.PreconditionFailure<AccountCreated>(checks.ErrorMessage);
        return Simple(RecoverPath, WebMethod.Post,
            IdentityServiceUtils.RequestJson(loginCredentials, locale, marketingOptIn, advertisementIdentifiers, null, securityLoginCredentials),
            AccountCreated.Parse);
    }

    public override Task<Result<AccountUpdated, IdentityServiceError>> Attach(InstallCredentials? installCredentials, LoginCredentials? loginCredentials,
        string? locale, bool? marketingOptIn, SecurityLoginCredentials? securityLoginCredentials)
    {
        var checks = new MultiPreconditions();
        // Attaching changes the account of a signed-in user, so user authorization is checked
        // along with the arguments. The null-forgiving use of the client below depends on this
        // check failing when there is none.
        checks.HasUserAuth(serviceClient);
        checks.NotNull(installCredentials, "installCredentials");
        checks.NotNull(loginCredentials, "loginCredentials");
        if (!checks.IsSuccessful) return IdentityServiceUtils.PreconditionFailure<AccountUpdated>(checks.ErrorMessage);
        string body = IdentityServiceUtils.RequestJson(loginCredentials, locale, marketingOptIn, null, installCredentials, securityLoginCredentials);
        // Uses RequestString rather than the SimpleRequestString path taken by Create and Recover,
        // so a change to SimpleRequest does not affect this call.
        return IdentityServiceUtils.ParseIdentityServiceResponse(serviceClient!.RequestString(Path(AttachPath), WebMethod.Put, body), AccountUpdated.Parse);
    }

    public override Task<Result<AccountUpdated, IdentityServiceError>> RefreshToken(InstallCredentials? credentials, string? tokenValue,
        SecurityLoginCredentials? securityLoginCredentials, string? ssoTokenValue)
    {
        var checks = new MultiPreconditions();
        // The install credentials and the current token are required; the security credentials and
        // the SSO token may be null and are passed through.
        checks.NotNull(credentials, "credentials");
        checks.NotNull(tokenValue, "tokenValue");
        if (!checks.IsSuccessful) return IdentityServiceUtils.PreconditionFailure<AccountUpdated>(checks.ErrorMessage);
        return Simple(RefreshPath, WebMethod.Post,
            IdentityServiceUtils.RequestJson(credentials, securityLoginCredentials, ssoTokenValue, tokenValue), AccountUpdated.Parse);
    }

    /// <summary>
    /// There is no precondition check. Without a client the request expression is null, and
    /// ParseIdentityServiceResponse receives that null in place of a task.
    /// </summary>
    public override Task<Result<AccountImpersonated, IdentityServiceError>> Impersonate(Pid playerId)
    {
        var body = new JsonFragment(false);
        body.ObjectBegin(2);
        body.Put("app_id", serviceClient?.Settings?.WelkorAppId);
        // The player id goes out as text under "wid", so player 42 is sent as "42".
        body.Put("wid", playerId.ToString());
        body.ObjectEnd();
        return IdentityServiceUtils.ParseIdentityServiceResponse(
            serviceClient?.RequestString(ImpersonatePath, WebMethod.Post, body.ToString()), ParseImpersonation);
    }

    public override Task<Result<IdentityServiceError>> RequestAuthCode(LoginCredentials? loginCredentials, string? locale)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(loginCredentials, "loginCredentials");
        if (!checks.IsSuccessful)
        {
            // Built by hand because this operation's result has no success value, while
            // PreconditionFailure makes results that do. The error takes code 1 and the collected
            // message.
            var error = new IdentityServiceError(1, IdentityServiceErrorCategory.PreconditionFailure, checks.ErrorMessage, null);
            return Task.FromResult(Result<IdentityServiceError>.Error(error, error.Message));
        }
        // Credentials and locale are the only inputs; the remaining RequestJson arguments do not
        // apply to a code request.
        string body = IdentityServiceUtils.RequestJson(loginCredentials, locale, null, null, null, null);
        return IdentityServiceUtils.ParseIdentityServiceResponse(SimpleRequest(AuthCodePath, WebMethod.Post, body));
    }

    public override Task<Result<AccountInfo, IdentityServiceError>> Info(LoginCredentials? loginCredentials)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(loginCredentials, "loginCredentials");
        if (!checks.IsSuccessful) return IdentityServiceUtils.PreconditionFailure<AccountInfo>(checks.ErrorMessage);
        // A PUT although it reads data: the credentials travel in the body, not in the path.
        return Simple(InfoPath, WebMethod.Put, IdentityServiceUtils.RequestJson(loginCredentials, null, null, null, null, null), AccountInfo.Parse);
    }

    public override Task<Result<bool, IdentityServiceError>> UserAccountExists(LoginCredentials? loginCredentials)
    {
        var checks = new MultiPreconditions();
        checks.NotNull(loginCredentials, "loginCredentials");
        if (!checks.IsSuccessful) return IdentityServiceUtils.PreconditionFailure<bool>(checks.ErrorMessage);
        // Sends the same body as Info and differs in the path and in reducing the reply to a bool.
        return Simple(ExistsPath, WebMethod.Put, IdentityServiceUtils.RequestJson(loginCredentials, null, null, null, null, null), ParseExists);
    }

    public override Task<Result<GameAccount, IdentityServiceError>> GameAccountFromFacebookWid(Wid facebookWid)
    {
        var checks = new MultiPreconditions();
        // Accepts user or internal authorization, where Attach asks for user authorization.
        checks.HasUserOrInternalAuth(serviceClient);
        if (!checks.IsSuccessful) return IdentityServiceUtils.PreconditionFailure<GameAccount>(checks.ErrorMessage);
        string path = string.Format(CultureInfo.InvariantCulture, FacebookAccountPath, AppId, facebookWid.ToString());
        return IdentityServiceUtils.ParseIdentityServiceResponse(serviceClient!.RequestString(path, WebMethod.Get), GameAccount.Parse);
    }

    /// <summary>
    /// Null ids and missing authorization are handled inside Run, so no check is repeated here.
    /// </summary>
    public override Task<Result<ReadOnlyDictionary<Wid, GameAccount>, IdentityServiceError>> GameAccountFromFacebookWid(HashSet<Wid>? facebookWids) =>
        IdentityBatchLookup.Run(serviceClient, AppId, facebookWids);

    /// <summary>"account" and "token" of an impersonation reply; missing parts leave defaults.</summary>
    public static AccountImpersonated? ParseImpersonation(JsonReader reader)
    {
        // Reads the whole reply into dictionaries first, so the order of its keys does not matter.
        if (reader.ReadObject() is not Dictionary<string, object> data) return null;
        // An empty dictionary stands in for a missing part, which lets the look-ups below fall
        // through to their defaults: app id 0, player id "0", expiry 0 and an empty token text.
        Dictionary<string, object> account = CollectionsUtil.GetDictionary(data, "account") ?? new Dictionary<string, object>();
        Dictionary<string, object> token = CollectionsUtil.GetDictionary(data, "token") ?? new Dictionary<string, object>();
        int appId = CollectionsUtil.GetInt(account, "app_id", 0);
        var playerId = new Pid(CollectionsUtil.GetString(account, "id", "0")!);
        DateTime expires = TimeUtil.TimestampToDateTime(CollectionsUtil.GetLong(token, "expires_at", 0));
        // The issue time is computed, not read: an expiry of 12:00 gives an issue time of 10:00.
        // Changing ImpersonationTokenAge therefore shifts the issue time and leaves the expiry
        // alone.
        var wisToken = new WisToken(CollectionsUtil.GetString(token, "token", string.Empty)!, expires - ImpersonationTokenAge, expires,
            new HashSet<AuthenticationMethod>());
        // The active flag and the empty logins are fixed here and say nothing about what the reply
        // held.
        return new AccountImpersonated(new GameAccount(true, appId, new Dictionary<Snid, Wid>(), playerId), wisToken);
    }

    /// <summary>"user_account_exists" of the reply; false when missing or when the data is not an object.</summary>
    public static bool ParseExists(JsonReader reader) =>
        reader.ReadObject() is Dictionary<string, object> data && CollectionsUtil.GetBool(data, "user_account_exists", false);

    /// <summary>
    /// Read from the settings on each use, so a changed setting takes effect with the next call;
    /// null when client or settings are missing.
    /// </summary>
    private string? AppId => serviceClient?.Settings?.WelkorAppId;

    /// <summary>
    /// Suits formats whose one placeholder is the app id; FacebookAccountPath needs a second value
    /// and is formatted where it is used.
    /// </summary>
    private string Path(string format) => string.Format(CultureInfo.InvariantCulture, format, AppId);

    /// <summary>
    /// Without a client the result is null and the path is not even formatted, because the
    /// null-conditional call skips its arguments.
    /// </summary>
    private Task<ServiceClientResult<string>>? SimpleRequest(string format, WebMethod method, string body) =>
        serviceClient?.SimpleRequestString(Path(format), method, body, null, serviceClient.Settings);

    /// <summary>
    /// The parse function receives a reader and may return null; the shared response helper applies
    /// it and yields the error-or-value result.
    /// </summary>
    private Task<Result<T, IdentityServiceError>> Simple<T>(string format, WebMethod method, string body, Func<JsonReader, T?> parse) =>
        IdentityServiceUtils.ParseIdentityServiceResponse(SimpleRequest(format, method, body), parse);
}
