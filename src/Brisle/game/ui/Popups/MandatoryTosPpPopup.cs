using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.Utilities;

namespace Brisle.UI.Settings;

/// <summary>
/// The blocking acceptance of new terms and privacy policy: two links and an accept button. The back key
/// cannot dismiss it; after acceptance it fades out through its forced popup handler.
/// </summary>
public sealed class MandatoryTosPpPopup : Component
{
    /// <summary>Where the terms were accepted, as the acceptance count reports it.</summary>
    public const string TosAcceptedFrom = "pop_up";

    [Wired] public UiText? _titleText;
    [Wired] public UiText? _descriptionText;
    [Wired] public UiText? _tosText;
    [Wired] public UiText? _ppText;
    [Wired] public UiText? _acceptText;
    [Wired] public UiButton? _tosButton;
    [Wired] public UiButton? _ppButton;
    [Wired] public UiButton? _acceptButton;

    private ForceDisplayHandler? _handler;

    protected override void OnCreated()
    {
        _handler = GetComponent<ForceDisplayHandler>();
        _tosButton?.OnClick.AddListener(TosButtonTapped);
        _ppButton?.OnClick.AddListener(PpButtonTapped);
        _acceptButton?.OnClick.AddListener(AcceptButtonTapped);
    }

    protected override void OnStart()
    {
        Localization texts = Localization.Current;
        if (_titleText != null) _titleText.Text = texts.Get("Privacy");
        if (_descriptionText != null) _descriptionText.Text = texts.Get("MandatoryTosPpDesc");
        if (_tosText != null) _tosText.Text = "<u>" + texts.Get("TermsOfServices");
        if (_ppText != null) _ppText.Text = "<u>" + texts.Get("PrivacyPolicy");
        if (_acceptText != null) _acceptText.Text = texts.Get("Accept");
    }

    public void TosButtonTapped() => LinkOpener.Of(Scene.Host).Open(OperationServices.Instance.TosPpManager.GetTosURL());

    public void PpButtonTapped() => LinkOpener.Of(Scene.Host).Open(OperationServices.Instance.TosPpManager.GetPpURL());

    public void AcceptButtonTapped()
    {
        WTrackEvents.SendTosAccepted(TosAcceptedFrom);
        OperationServices.Instance.TosPpManager.AcceptTosPPFromMandatoryPopup();
        TessarineMessenger.Broadcast(TessarineMessengerEvents.ShouldShowBannerAd);
        _handler?.OnClose();
    }
}
