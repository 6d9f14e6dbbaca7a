using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Utilities;
using Welkor.Core.Tasks;
using Welkor.Core.Util;
using Welkor.Wdk.Services.Common;
using Welkor.Wdk.Services.Identity;

namespace Brisle.Operations;

/// <summary>
/// Logs the player in before its first frame: a new anonymous account on the first start, the stored session
/// while its token has at least five seconds left, else a token refresh with the stored install credentials.
/// Each success sets the session on the shared service client and broadcasts "LoginCompleted". A failed login
/// is not retried within the run.
/// </summary>
public sealed class IdentityManager : Component
{
    public const string Locale = "en_US";

    /// <summary>The least remaining validity, in seconds, for which a stored token is reused.</summary>
    public double _expiredTimeLimit = 5;

    public delegate Task<Result<AccountCreated, IdentityServiceError>> CreateCall(LoginCredentials? loginCredentials, string? locale, bool? marketingOptIn);
    public delegate Task<Result<AccountUpdated, IdentityServiceError>> RefreshCall(InstallCredentials? credentials, string? tokenValue);

    private string _playerId = AppSettings.NoPlayerId;

    /// <summary>The identity service's account creation: by default the identity package's on the operations stack.</summary>
    public CreateCall? Create { get; set; }
    /// <summary>The identity service's token refresh.</summary>
    public RefreshCall? RefreshToken { get; set; }

    public static IdentityManager? MainManager => TaggedComponent<IdentityManager>.Find(OperationServices.MainOperationsTag);

    public string PlayerId => _playerId;

    protected override void OnStart()
    {
        if (Create == null || RefreshToken == null) UseIdentityService(new IdentityPackage(OperationServices.Instance.ServicesCommon));
        _playerId = OperationsPersistentStore.GetPlayerId();
        // A stored id without its token or credentials cannot log in: it is treated as no account at all.
        if (!OperationsPersistentStore.HasUsableAccount())
        {
            _playerId = AppSettings.NoPlayerId;
            CreateAccount();
            return;
        }
        double left = (OperationsPersistentStore.GetPlayerIdExpiresAt() - Scene.Host.Clock.UtcNow).TotalSeconds;
        if (left >= _expiredTimeLimit)
        {
            SetSession();
            LoginCompleted();
            return;
        }
        RefreshToken?.Invoke(OperationsPersistentStore.GetPlayerIdInstallCredentials(), OperationsPersistentStore.GetPlayerIdToken())
            .Callback(OnTokenRefreshed);
    }

    private void UseIdentityService(IdentityPackage package)
    {
        IdentityServiceBase? service = package.Service;
        if (service == null) return;
        Create ??= (login, locale, marketing) => service.Create(login, locale, marketing, null, null);
        RefreshToken ??= (credentials, token) => service.RefreshToken(credentials, token, null, null);
    }

    /// <summary>A new account, after the player's data was deleted.</summary>
    public void ReLogin() => CreateAccount();

    private void CreateAccount() => Create?.Invoke(null, Locale, null).Callback(OnAccountCreated);

    // Callbacks run in every end state of the task: only a completed one has a result to read.
    private void OnAccountCreated(Task<Result<AccountCreated, IdentityServiceError>> task)
    {
        if (IsDestroyed) return;
        if (!task.IsCompletedSuccessfully || task.Result is not { IsSuccessful: true } result)
        {
            // A task that faulted carries no service error: the count goes without one.
            WTrackEvents.SendLoginOperationDidFail(task.IsCompletedSuccessfully ? task.Result?.ErrorInfo?.Error : null);
            return;
        }
        AccountCreated created = result.SuccessValue;
        if (!IsWhole(created.GameAccount, created.WisToken) || created.InstallCredentials is not { Secret.Length: > 0 })
        {
            Scene.Host.Log.Warning("The account creation answered without a whole account; nothing is stored.");
            return;
        }
        _playerId = created.GameAccount!.PlayerId.ToString();
        OperationsPersistentStore.SetPlayerIdOperationData(created);
        SetSession(created.GameAccount.PlayerId, created.WisToken!);
        LoginCompleted();
    }

    private void OnTokenRefreshed(Task<Result<AccountUpdated, IdentityServiceError>> task)
    {
        if (IsDestroyed || !task.IsCompletedSuccessfully || task.Result is not { IsSuccessful: true } result) return;
        AccountUpdated updated = result.SuccessValue;
        if (!IsWhole(updated.GameAccount, updated.WisToken))
        {
            Scene.Host.Log.Warning("The token refresh answered without a whole account; nothing is stored.");
            return;
        }
        _playerId = updated.GameAccount!.PlayerId.ToString();
        OperationsPersistentStore.SetPlayerIdOperationData(updated);
        SetSession(updated.GameAccount.PlayerId, updated.WisToken!);
        LoginCompleted();
    }

    private static bool IsWhole(GameAccount? account, WisToken? token) =>
        account is { PlayerId.Value: > 0 } && token is { Token.Length: > 0 };

    private void SetSession()
    {
        var pid = new Pid(_playerId);
        SetSession(pid, OperationsPersistentStore.GetPlayerIdToken()!, OperationsPersistentStore.GetPlayerIdExpiresAt());
    }

    private static void SetSession(Pid pid, WisToken token) => SetSession(pid, token.Token!, token.ExpiresAt);

    private static void SetSession(Pid pid, string token, DateTime expires)
    {
        var session = new ServiceSession(null, pid.ToWid(), Snid.WisGameAccount, new Snuid(pid.ToString()), null);
        session.SetToken(token, expires);
        session.SetPlayerId(pid);
        OperationServices.Instance.ServicesCommon.Client?.SetSession(session);
    }

    private void LoginCompleted()
    {
        try
        {
            TessarineMessenger.Broadcast(TessarineMessengerEvents.LoginCompleted);
        }
        catch (Exception ex)
        {
            Scene.Host.Log.Error("A listener of \"LoginCompleted\" failed: " + ex.Message);
        }
    }
}
