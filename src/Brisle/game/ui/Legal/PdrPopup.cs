using Brisle.Operations.GDPR;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;

namespace Brisle.UI.Settings;

/// <summary>
/// The personal-data request: the player's id and PIN to type on the privacy portal, a button that opens the
/// portal's request page and one for customer support.
/// </summary>
public sealed class PdrPopup : Component
{
    public const string PlayerPrefix = "<b>Welkor ID:</b> ";
    public const string PinPrefix = "<b>PIN:</b> ";

    [Wired] public UiText? _titleText;
    [Wired] public UiText? _paragraph1Text;
    [Wired] public UiText? _paragraph2Text;
    [Wired] public UiText? _footerText;
    [Wired] public UiText? _requestText;
    [Wired] public UiText? _supportText;
    [Wired] public UiText? _cancelText;
    [Wired] public UiText? _playerText;
    [Wired] public UiText? _pinText;
    [Wired] public UiButton? _requestButton;
    [Wired] public UiButton? _supportButton;
    [Wired] public UiButton? _cancelButton;

    protected override void OnCreated()
    {
        _requestButton?.OnClick.AddListener(OnPersonalDataRequestAction);
        _supportButton?.OnClick.AddListener(OnCustomerSupportAction);
        _cancelButton?.OnClick.AddListener(() => GetComponent<PopupDisplayHandler>()?.OnClose());
    }

    // The id and the PIN come from stored data and the server: shown as they stand, never read as markup.
    protected override void OnEnabled()
    {
        GDPRManager? gdpr = GDPRManager.Instance;
        if (_playerText != null) _playerText.Text = PlayerPrefix + RichTextParser.Escape(gdpr?.GdprWid);
        if (_pinText != null) _pinText.Text = PinPrefix + RichTextParser.Escape(gdpr?.GdprPin);
    }

    protected override void OnStart()
    {
        Localization texts = Localization.Of(Scene.Host);
        if (_titleText != null) _titleText.Text = texts.Get("PersonalDataRequest");
        if (_paragraph1Text != null) _paragraph1Text.Text = texts.Get("PdrDialogParagraph1");
        if (_paragraph2Text != null) _paragraph2Text.Text = texts.Get("PdrDialogParagraph2");
        if (_footerText != null) _footerText.Text = texts.Get("PdrDialogFooter");
        if (_requestText != null) _requestText.Text = texts.Get("PersonalDataRequest");
        if (_supportText != null) _supportText.Text = texts.Get("WelkorCustomerService");
        if (_cancelText != null) _cancelText.Text = texts.Get("Cancel");
    }

    public void OnPersonalDataRequestAction() => GDPRManager.Instance?.OpenPersonalDataRequestUrl();

    public void OnCustomerSupportAction() => GDPRManager.Instance?.OpenCustomerSupportUrl();
}
