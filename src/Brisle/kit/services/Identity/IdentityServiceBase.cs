/*
 * Declares the account operations that an identity service implementation supplies; no method here
 * has a body. Each returns a task whose Result holds either the operation's outcome or an
 * IdentityServiceError, so a caller awaits the task and then checks which side it got. Create and
 * Recover take the same arguments and give the same record type, while Attach and RefreshToken
 * also take InstallCredentials and give AccountUpdated.
 */
using System.Collections.ObjectModel;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;

namespace Welkor.Wdk.Services.Identity;

/// <summary>The account operations of the identity service; each ends in a result and never throws to its caller.</summary>
public abstract class IdentityServiceBase
{
    public abstract Task<Result<AccountCreated, IdentityServiceError>> Create(LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn,
        IReadOnlyDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers, SecurityLoginCredentials? securityLoginCredentials);

    public abstract Task<Result<AccountCreated, IdentityServiceError>> Recover(LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn,
        IReadOnlyDictionary<AdvertisementIdentitifer, string>? advertisementIdentifiers, SecurityLoginCredentials? securityLoginCredentials);

    public abstract Task<Result<AccountUpdated, IdentityServiceError>> Attach(InstallCredentials? installCredentials, LoginCredentials? loginCredentials,
        string? locale, bool? marketingOptIn, SecurityLoginCredentials? securityLoginCredentials);

    public abstract Task<Result<AccountUpdated, IdentityServiceError>> RefreshToken(InstallCredentials? credentials, string? tokenValue,
        SecurityLoginCredentials? securityLoginCredentials, string? ssoTokenValue);

    public abstract Task<Result<AccountImpersonated, IdentityServiceError>> Impersonate(Pid playerId);

    /// <summary>
    /// The result type has no data side: success carries nothing, and only a failure has something
    /// to read.
    /// </summary>
    public abstract Task<Result<IdentityServiceError>> RequestAuthCode(LoginCredentials? loginCredentials, string? locale);

    public abstract Task<Result<AccountInfo, IdentityServiceError>> Info(LoginCredentials? loginCredentials);

    public abstract Task<Result<bool, IdentityServiceError>> UserAccountExists(LoginCredentials? loginCredentials);

    public abstract Task<Result<GameAccount, IdentityServiceError>> GameAccountFromFacebookWid(Wid facebookWid);

    /// <summary>
    /// The argument is a set, so a wid is asked for once, and the reply is keyed by wid rather than
    /// by position.
    /// </summary>
    public abstract Task<Result<ReadOnlyDictionary<Wid, GameAccount>, IdentityServiceError>> GameAccountFromFacebookWid(HashSet<Wid>? facebookWids);
}
