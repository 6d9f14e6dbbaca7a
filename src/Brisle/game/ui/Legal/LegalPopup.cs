using System.Numerics;
using Brisle.Operations;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.Utilities;

namespace Brisle.UI.Settings;

/// <summary>
/// The legal menu: terms, privacy policy, the personal-data request and, for a player under the CCPA, the
/// sale-of-data switch. Each row closes the menu and its action runs once the fade has ended; the badges mark
/// the documents of an optional update the player has not opened yet.
/// </summary>
public sealed class LegalPopup : Component
{
    [Wired] public UiText? _titleText;
    [Wired] public UiText? _tosText;
    [Wired] public UiText? _ppText;
    [Wired] public UiText? _pdrText;
    [Wired] public UiText? _ccpaText;
    [Wired] public SceneObject? ccpaContainer;
    [Wired] public SceneObject? _tosAccessory;
    [Wired] public SceneObject? _ppAccessory;
    [Wired] public UiButton? _tosButton;
    [Wired] public UiButton? _ppButton;
    [Wired] public UiButton? _pdrButton;
    [Wired] public UiButton? _ccpaButton;
    [Wired] public UiRect? _panel;

    public Action? OnTos;
    public Action? OnPp;
    public Action? OnPdr;
    public Action? OnCCPA;
    public PopupDisplayHandler? handler;

    // The panel's height with the CCPA row, and the row's share of it: a hidden row leaves no gap.
    [Wired] internal float _panelHeight;
    [Wired] internal float _ccpaRowHeight;
    internal int _tosVersion;
    internal int _ppVersion;
    private bool _closing;
    private readonly BusSubscriptions _bus = new();

    public bool TosBadgeShown => _tosAccessory is { ActiveSelf: true };
    public bool PpBadgeShown => _ppAccessory is { ActiveSelf: true };
    public bool CcpaRowShown => ccpaContainer is { ActiveSelf: true };

    protected override void OnCreated()
    {
        _tosButton?.OnClick.AddListener(OnTermsOfServiceAction);
        _ppButton?.OnClick.AddListener(OnPrivacyPolicyAction);
        _pdrButton?.OnClick.AddListener(OnPersonalDataRequestAction);
        _ccpaButton?.OnClick.AddListener(OnCCPAAction);
    }

    protected override void OnStart()
    {
        Localization texts = Localization.Of(Scene.Host);
        if (_titleText != null) _titleText.Text = texts.Get("Legal");
        if (_pdrText != null) _pdrText.Text = texts.Get("PersonalDataRequest");
        if (_ppText != null) _ppText.Text = texts.Get("PrivacyPolicy");
        if (_tosText != null) _tosText.Text = texts.Get("TermsOfServices");
        _bus.Add(TessarineMessengerEvents.CCPAStatusChanged, UpdateCcpa);
        UpdateCcpa();
        handler ??= GetComponent<PopupDisplayHandler>();
        CheckBadges();
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    public void UpdateCcpa()
    {
        CCPAHelper? ccpa = KelManager.MainManager?.CcpaHelper;
        CCPAStatus status = ccpa?.CurrentStatus ?? CCPAStatus.CCPANone;
        bool visible = status != CCPAStatus.CCPANone;
        string text = Localization.Of(Scene.Host).Get(ccpa?.AllowsSdkInit() ?? true ? "CCPAOptOut" : "CCPAOptIn");
        ccpaContainer?.SetActive(visible);
        if (_panel != null)
            _panel.SizeDelta = new Vector2(_panel.SizeDelta.X, _panelHeight - (visible ? 0 : _ccpaRowHeight));
        if (_ccpaText != null) _ccpaText.Text = text;
        AppLog log = Scene.Host.Log;
        log.Log("legal ccpa status: " + status);
        log.Log("legal ccpa visible: " + visible);
        log.Log("legal ccpa text: " + text);
    }

    // Without an active optional update the versions stay 0: no badge, and a tapped row stores 0.
    public void CheckBadges()
    {
        TosPpManager? manager = OperationServices.Existing(Scene.Host)?.TosPpManager;
        bool tos = false, pp = false;
        if (manager is { ActivatedOptionalProcess: true })
        {
            _tosVersion = manager.ExperimentTosVersion;
            _ppVersion = manager.ExperimentPpVersion;
            tos = Acknowledged(TessarinePreferenceKeys.TosPpOptionalTosClicked) < _tosVersion;
            pp = Acknowledged(TessarinePreferenceKeys.TosPpOptionalPpClicked) < _ppVersion;
        }
        _tosAccessory?.SetActive(tos);
        _ppAccessory?.SetActive(pp);
    }

    public void OnTermsOfServiceAction()
    {
        if (_closing) return;
        Acknowledge(TessarinePreferenceKeys.TosPpOptionalTosClicked, _tosVersion, TessarineMessengerEvents.TosPpOptionalTosClicked);
        CloseThen(OnTos);
    }

    public void OnPrivacyPolicyAction()
    {
        if (_closing) return;
        Acknowledge(TessarinePreferenceKeys.TosPpOptionalPpClicked, _ppVersion, TessarineMessengerEvents.TosPpOptionalPpClicked);
        CloseThen(OnPp);
    }

    public void OnPersonalDataRequestAction() => CloseThen(OnPdr);

    public void OnCCPAAction() => CloseThen(OnCCPA);

    private void Acknowledge(string key, int version, string message)
    {
        Scene.Host.Preferences.SetInt(key, version);
        Scene.Host.Preferences.SaveQuietly();
        TessarineMessenger.Broadcast(message);
    }

    // A second tap during the fade would run a second action on a closed menu: the first tap wins.
    private void CloseThen(Action? action)
    {
        if (_closing) return;
        _closing = true;
        if (handler == null)
        {
            Owner.SetActive(false);
            action?.Invoke();
            return;
        }
        handler.onClosed = action;
        handler.OnClose();
    }

    private int Acknowledged(string key) => Scene.Host.Preferences.GetInt(key, 0);
}
