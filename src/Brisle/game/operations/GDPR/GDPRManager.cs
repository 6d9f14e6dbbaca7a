using System.Globalization;
using Brisle.Build;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Storage;
using Brisle.Utilities;
using Welkor.Core.Tasks;
using Welkor.Wdk.Services.Common;

namespace Brisle.Operations.GDPR;

/// <summary>
/// Serves the player's privacy requests: checks the data-rights status after every login and at every resume,
/// fetches and keeps the privacy-portal PIN, opens the portal, CCPA and support pages, and deletes the player's
/// data on the device, logging in again as a new account.
/// </summary>
public sealed class GDPRManager : Component
{
    public const string PersonalDataRequestPathFormat = "/portal/#/app/{0}/player/{1}?playerPin={2}";
    public const string CcpaPathFormat = "/portal/#/app/{0}/player/{1}/ccpa?playerPin={2}";
    public const string CustomerSupportPath = "/support";

    private const string CanceledMessage = "The PIN request was canceled.";

    private GdprService? _service;
    private string _gdprPin = string.Empty;
    private GdprStatusService? _statusService;
    private GdprStatus _gdprStatus = GdprStatus.None;
    // Counts deletions, so that a PIN asked for the deleted account is not kept for the new one.
    private int _accountGeneration;
    private readonly BusSubscriptions _bus = new();

    public static GDPRManager? Instance => TaggedComponent<GDPRManager>.Find(OperationServices.MainOperationsTag);

    public string GdprPin => _gdprPin;
    public GdprStatus Status => _gdprStatus;
    public string? ComplianceType { get; private set; }

    /// <summary>The player id, "0" before any account exists.</summary>
    public string GdprWid => IdentityManager.MainManager?.PlayerId ?? AppSettings.NoPlayerId;

    public string GdprAppId => OperationServices.Instance.ServicesCommon.Client?.Settings?.WelkorAppId ?? string.Empty;

    protected override void OnCreated() => _bus.Add(TessarineMessengerEvents.LoginCompleted, OnLoginCompleted);

    protected override void OnDestroyed() => _bus.RemoveAll();

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused) CheckStatus();
    }

    private void OnLoginCompleted()
    {
        ServiceSession? session = OperationServices.Instance.ServicesCommon.Client?.Session;
        _statusService = new GdprStatusService(GdprAppId, session?.Wid ?? default);
        CheckStatus();
    }

    public bool IsPinAvailable() => _gdprPin.Length > 0;

    /// <summary>Does nothing before the first login of the run; otherwise always ends with "GDPRStatusCompleted".</summary>
    public void CheckStatus()
    {
        GdprStatusService? service = _statusService;
        if (service == null) return;
        service.CheckGdprStatus().Callback(t =>
        {
            if (IsDestroyed) return;
            _gdprStatus = GdprStatusService.MapToStatus(t);
            ComplianceType = service.ComplianceType;
            TessarineMessenger.Broadcast(TessarineMessengerEvents.GDPRStatusCompleted);
        });
    }

    /// <summary>Asks for the PIN; a failure is counted and broadcast as "GDPRPinFail". The callback gets the outcome.</summary>
    public void RequestPin(Action<bool>? callback)
    {
        var service = new GdprService(OperationServices.Instance.ServicesCommon.Client);
        _service = service;
        int generation = _accountGeneration;
        service.RequestPin().Callback(t =>
        {
            if (IsDestroyed) return;
            bool succeeded = t.IsCompletedSuccessfully;
            if (succeeded)
            {
                if (generation == _accountGeneration) _gdprPin = t.Result;
            }
            else
            {
                // The failure's own message, which the service keeps free of the session's secrets.
                string message = t.Exception?.InnerException?.Message ?? CanceledMessage;
                Scene.Host.Log.Warning("The PIN request failed: " + message);
                WTrackEvents.SendGDPRPinOperationDidFail(message);
                TessarineMessenger.Broadcast(TessarineMessengerEvents.GDPRPinFail);
            }
            callback?.Invoke(succeeded);
        });
    }

    public void GeneratePin()
    {
        if (IsPinAvailable())
        {
            TessarineMessenger.Broadcast(TessarineMessengerEvents.GDPRPinSuccess);
            return;
        }
        // A failure has already broadcast "GDPRPinFail".
        RequestPin(static succeeded =>
        {
            if (succeeded) TessarineMessenger.Broadcast(TessarineMessengerEvents.GDPRPinSuccess);
        });
    }

    /// <summary>Opens the data-request page, with the PIN when one can be had; without one after a failure.</summary>
    public void OpenStatusUrl()
    {
        if (IsPinAvailable()) OpenPersonalDataRequestUrl();
        else RequestPin(_ => OpenPersonalDataRequestUrl());
    }

    public void OpenPersonalDataRequestUrl() => Open(PortalLink(PersonalDataRequestPathFormat));

    public void OpenCCPAUrl() => Open(PortalLink(CcpaPathFormat));

    public void OpenCustomerSupportUrl() => Open("https://" + BuildSettings.Current.WebsiteHost + CustomerSupportPath);

    /// <summary>
    /// Deletes every stored preference and both login secrets, forgets the PIN of the deleted account, then
    /// logs in as a new account; its "LoginCompleted" checks the new account's status.
    /// </summary>
    public void DeleteUserData()
    {
        HostContext host = Scene.Host;
        host.Preferences.DeleteAll();
        host.Preferences.SaveQuietly();
        ProtectedStore secrets = ProtectedStore.Of(host);
        foreach (string key in new[] { TessarinePreferenceKeys.ICSecret, TessarinePreferenceKeys.WISTToken })
        {
            try
            {
                secrets.DeleteKey(key);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                host.Log.Error($"The protected store could not delete \"{key}\": {ex.Message}");
            }
        }
        _gdprPin = string.Empty;
        _service = null;
        _accountGeneration++;
        IdentityManager.MainManager?.ReLogin();
    }

    // The values are URL data: an id or PIN can never change the link's path or add a parameter.
    private string PortalLink(string pathFormat) =>
        "https://" + BuildSettings.Current.PrivacyPortalHost + string.Format(CultureInfo.InvariantCulture, pathFormat,
            Uri.EscapeDataString(GdprAppId), Uri.EscapeDataString(GdprWid), Uri.EscapeDataString(_gdprPin));

    private void Open(string link) => LinkOpener.Of(Scene.Host).Open(link);
}
