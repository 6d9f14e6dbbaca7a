using Brisle.Operations;
using Brisle.Operations.GDPR;
using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Text;
using Brisle.Platform.UI.Widgets;

namespace Brisle.UI.Settings;

/// <summary>The buttons of the account-status popups, and the account line of those that show it.</summary>
public sealed class GdprActions : Component
{
    [Wired] public UiText? _accountText;
    [Wired] public UiButton? _customerServiceButton;
    [Wired] public UiButton? _checkStatusButton;
    [Wired] public UiButton? _deleteUserDataButton;
    private bool _deleteRequested;

    protected override void OnCreated()
    {
        _customerServiceButton?.OnClick.AddListener(OnCustomerService);
        _checkStatusButton?.OnClick.AddListener(OnCheckStatus);
        _deleteUserDataButton?.OnClick.AddListener(OnDeleteUserData);
    }

    // The stored player id is shown as it stands, never read as markup.
    protected override void OnEnabled()
    {
        if (_accountText != null)
            _accountText.Text = PdrPopup.PlayerPrefix + RichTextParser.Escape(IdentityManager.MainManager?.PlayerId ?? AppSettings.NoPlayerId);
    }

    public void OnCustomerService() => GDPRManager.Instance?.OpenCustomerSupportUrl();

    public void OnCheckStatus() => GDPRManager.Instance?.OpenStatusUrl();

    // The player confirmed: the device forgets everything and plays on as a new account.
    public void OnDeleteUserData()
    {
        // A second tap during the closing fade would delete again and make a second new account.
        if (_deleteRequested)
            return;
        _deleteRequested = true;
        GDPRManager.Instance?.DeleteUserData();
        GetComponent<PopupDisplayHandler>()?.OnClose();
    }
}
