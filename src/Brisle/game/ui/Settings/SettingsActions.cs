using Brisle.Build;
using Brisle.Operations;
using Brisle.Operations.Analytics;
using Brisle.Platform.Android;
using Brisle.Platform.Engine;
using Brisle.Platform.Sdk;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Utilities;

namespace Brisle.UI.Settings;

/// <summary>
/// Answers the settings list's sharing, feedback and legal rows, and opens the popups that follow from them.
/// It sits on its own rectangle over the whole screen, apart from the sliding settings panel: replies and status
/// answers arrive while the settings are closed, and their popups must still show in place.
/// </summary>
/// <remarks>
/// The legal and privacy half lives in another file of this class. It hooks in through two partial methods:
/// <see cref="StartLegal"/>, run before the first frame ahead of the feedback subscriptions, and
/// <see cref="OpenLegal"/>, which the legal row runs.
/// </remarks>
public partial class SettingsActions : Component
{
    [Wired] public FeedbackPopup? _feedbackPopup;
    [Wired] public SceneObject? _alertTemplate;
    [Wired] public SceneObject? _gdprDeletedPopupTemplate;
    [Wired] public SceneObject? _gdprPendingPopupTemplate;
    [Wired] public SceneObject? _gdprSuspendedPopupTemplate;
    [Wired] public SceneObject? _coppaDeletedPopupTemplate;
    [Wired] public SceneObject? _pdrPopupTemplate;
    [Wired] public SceneObject? _legalPopupTemplate;
    /// <summary>The PIN being asked for is for the data request, not for the CCPA page.</summary>
    public bool pinRequestedForDataRequest;

    private UiRect? _rect;
    private readonly BusSubscriptions _bus = new();

    /// <summary>The parent of every popup this component creates.</summary>
    public UiRect? Rect => _rect;

    protected override void OnStart()
    {
        _feedbackPopup?.Owner.SetActive(false);
        _rect = GetComponent<UiRect>();
        StartLegal();
        _bus.Add(TessarineMessengerEvents.FeedbackSent, OnFeedbackSent);
        _bus.Add(TessarineMessengerEvents.FeedbackFailed, OnFeedbackFailed);
    }

    protected override void OnDestroyed() => _bus.RemoveAll();

    /// <summary>The legal half's subscriptions and set-up before the first frame.</summary>
    partial void StartLegal();

    /// <summary>The legal half's menu.</summary>
    partial void OpenLegal();

    /// <summary>The legal row of the settings list.</summary>
    public void OnLegalRowTapped() => OpenLegal();

    /// <summary>A copy of <paramref name="template"/> under this component's rectangle, active; null without one.</summary>
    public SceneObject? CreatePopup(SceneObject? template)
    {
        UiRect? parent = _rect ?? GetComponent<UiRect>();
        if (template == null || parent == null)
        {
            Scene.Host.Log.Error("A settings popup cannot be shown: its template or parent is not set.");
            return null;
        }
        SceneObject popup = Scene.Instantiate(template, parent.Transform);
        popup.SetActive(true);
        return popup;
    }

    /// <summary>An alert from the alert template, filled from <paramref name="model"/>.</summary>
    public AlertPopup? ShowAlert(AlertModel model)
    {
        AlertPopup? alert = CreatePopup(_alertTemplate)?.GetComponent<AlertPopup>();
        alert?.OnApplyAlertModel(model);
        return alert;
    }

    /// <summary>An alert that names a problem and offers only "OK".</summary>
    public AlertPopup? ShowErrorAlert(string description)
    {
        Localization texts = Localization.Of(Scene.Host);
        return ShowAlert(new AlertModel(texts.Get("Error"), description, new AlertButtonModel(null, false),
            new AlertButtonModel(texts.Get("OK"), true), ActionRequired: true, CloseOnSubmit: false));
    }

    public const string ShareText = "Check out #1 Brisle game \u270C\uFE0F ";
    public const string ShareType = "text/plain";

    public void OnShareAction()
    {
        WTrackEvents.SendShareClicked();
        BuildSettings settings = BuildSettings.Current;
        ShareSheet.For(Scene).Share(ShareText + settings.ShareLink, ShareType, subject: null, file: null, settings.ShareTitle);
    }

    public const string FeedbackOption = "support";

    public void OnFeedbackAction()
    {
        WTrackEvents.SendOthersClicked(FeedbackOption);
        string? condition = FeedbackCondition();
        if (condition == null) _feedbackPopup?.Owner.SetActive(true);
        else ShowErrorAlert(condition);
    }

    // No network wins over no account: without a network an account cannot be made either.
    private string? FeedbackCondition()
    {
        Localization texts = Localization.Of(Scene.Host);
        if (SimulatedPhone.Of(Scene.Host).Reachability == ReachabilityState.NotReachable) return texts.Get("FeedbackConditionOnline");
        return FeedbackForm.PlayerId() == AppSettings.NoPlayerId ? texts.Get("FeedbackConditionPin") : null;
    }

    private void OnFeedbackSent()
    {
        Localization texts = Localization.Of(Scene.Host);
        ShowAlert(new AlertModel(texts.Get("Thanks"), texts.Get("FeedbackResultSuccess"), new AlertButtonModel(null, false),
            new AlertButtonModel(texts.Get("OK"), true), ActionRequired: true, CloseOnSubmit: true));
    }

    private void OnFeedbackFailed()
    {
        Localization texts = Localization.Of(Scene.Host);
        ShowAlert(new AlertModel(texts.Get("Error"), texts.Get("FeedbackResultFailure"), new AlertButtonModel(texts.Get("OK"), true),
            new AlertButtonModel(null, false), ActionRequired: true, CloseOnSubmit: true));
    }
}
