/*
 * Opens the legal menu and handles what follows from it. Data and CCPA requests both start by
 * generating a PIN, and pinRequestedForDataRequest records which one the bus reply belongs to.
 * Account-status messages separately choose a popup by status.
 */
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Operations.GDPR;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Utilities;

namespace Brisle.UI.Settings;

/// <summary>The legal menu's actions, the PIN answers and the account-status popups.</summary>
public partial class SettingsActions
{
    /// <summary>The data-rights manager; the one on the operations object unless set.</summary>
    public GDPRManager? _gdprManager;

    /// <summary>
    /// Maps a template, compared by identity, to the last popup made from it.
    /// </summary>
    private readonly Dictionary<SceneObject, SceneObject> _statusPopups = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A null result is not kept, so the lookup is tried again at the next use.
    /// </summary>
    private GDPRManager? Gdpr => _gdprManager ??= GDPRManager.Instance;

    /// <summary>
    /// Shares _bus with the feedback subscriptions, so OnDestroyed clears these too.
    /// </summary>
    partial void StartLegal()
    {
        _bus.Add(TessarineMessengerEvents.GDPRPinSuccess, OnGdprPinSuccess);
        _bus.Add(TessarineMessengerEvents.GDPRPinFail, OnGdprPinFail);
        _bus.Add(TessarineMessengerEvents.GDPRStatusCompleted, OnGdprStatusCompleted);
    }

    partial void OpenLegal() => OnLegalAction();

    public void OnLegalAction()
    {
        LegalPopup? popup = CreatePopup(_legalPopupTemplate)?.GetComponent<LegalPopup>();
        if (popup == null) return;
        // Each opening creates a new popup, so the handlers are attached once to each.
        popup.OnPp += OnPpAction;
        popup.OnTos += OnTosAction;
        popup.OnPdr += OnPdrAction;
        popup.OnCCPA += OnCcpaAction;
    }

    public void OnTosAction()
    {
        WTrackEvents.SendTosClicked();
        LinkOpener.Of(Scene.Host).Open(OperationServices.Instance.TosPpManager.GetTosURL());
    }

    public void OnPpAction()
    {
        WTrackEvents.SendPpClicked();
        LinkOpener.Of(Scene.Host).Open(OperationServices.Instance.TosPpManager.GetPpURL());
    }

    public void OnPdrAction()
    {
        // Set before the PIN is requested, because the success handler reads it to choose the next
        // step.
        pinRequestedForDataRequest = true;
        WTrackEvents.SendDataRequestClicked();
        Gdpr?.GeneratePin();
    }

    public void OnCcpaAction()
    {
        // Clears a value left by an earlier data request, which would otherwise open the
        // data-request popup.
        pinRequestedForDataRequest = false;
        Gdpr?.GeneratePin();
    }

    public void OnGdprPinSuccess()
    {
        if (!pinRequestedForDataRequest)
        {
            Gdpr?.OpenCCPAUrl();
            return;
        }
        WTrackEvents.SendGDPRPinCompleted();
        CreatePopup(_pdrPopupTemplate);
    }

    public void OnGdprPinFail()
    {
        ShowErrorAlert(Localization.Of(Scene.Host).Get("PinErrorDesc"));
    }

    /// <summary>
    /// Deleted accounts get the COPPA popup only when the type is exactly "COPPA"; "coppa" gets the
    /// GDPR one. Unlisted statuses show nothing.
    /// </summary>
    public void OnGdprStatusCompleted()
    {
        GDPRManager? gdpr = Gdpr;
        if (gdpr == null) return;
        SceneObject? template = gdpr.Status switch
        {
            GdprStatus.Suspend => _gdprSuspendedPopupTemplate,
            GdprStatus.PendingDelete => _gdprPendingPopupTemplate,
            GdprStatus.Delete => string.Equals(gdpr.ComplianceType, "COPPA", StringComparison.Ordinal) ? _coppaDeletedPopupTemplate : _gdprDeletedPopupTemplate,
            _ => null,
        };
        if (template == null) return;
        // A check runs at every resume: a status popup still on screen is not stacked again.
        if (_statusPopups.TryGetValue(template, out SceneObject? shown) && !shown.IsDestroyed && shown.ActiveSelf) return;
        // Replaces the entry of a closed popup; if creation fails, the old entry stays.
        if (CreatePopup(template) is { } popup) _statusPopups[template] = popup;
    }
}
