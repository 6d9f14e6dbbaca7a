/*
 * Collects an address and a message and hands them to FeedbackForm. The input fields' change
 * events keep two private strings current, and these strings, not the fields, decide whether Send
 * is enabled and what is posted. Sending closes the popup, starts the request and empties the form
 * in one go.
 */
using Brisle.Platform.Engine;
using Brisle.Platform.Text;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;

namespace Brisle.UI.Settings;

/// <summary>
/// The feedback form: an e-mail field and a feedback field, sendable once both hold text. It is a standing
/// popup, shown and hidden; its request outlives it and is answered through the bus.
/// </summary>
public sealed class FeedbackPopup : Component
{
    [Wired] public UiInputField? _emailField;
    [Wired] public UiInputField? _feedbackField;
    [Wired] public UiButton? _sendButton;
    [Wired] public UiText? _titleText;
    [Wired] public UiText? _descriptionText;
    [Wired] public UiText? _emailText;
    [Wired] public UiText? _infoText;
    [Wired] public UiText? _placeholderText;
    [Wired] public UiText? _closeText;
    [Wired] public UiText? _sendText;
    [Wired] public PopupDisplayHandler? _handler;

    /// <summary>
    /// Copies of the typed texts, never null; UpdateSendButton must run after each change to them.
    /// </summary>
    private string _email = string.Empty;
    private string _feedback = string.Empty;

    protected override void OnCreated()
    {
        _handler ??= GetComponent<PopupDisplayHandler>();
        _emailField?.OnValueChanged.AddListener(OnEmailValueChanged);
        _feedbackField?.OnValueChanged.AddListener(OnFeedbackValueChanged);
        _sendButton?.OnClick.AddListener(SendButtonTapped);
        // Both strings are empty at this point, so the button starts disabled.
        UpdateSendButton();
    }

    protected override void OnStart()
    {
        Localization texts = Localization.Of(Scene.Host);
        if (_titleText != null) _titleText.Text = texts.Get("Feedback");
        if (_descriptionText != null) _descriptionText.Text = texts.Get("FeedbackDesc");
        if (_emailText != null) _emailText.Text = texts.Get("FeedbackEmail");
        if (_infoText != null) _infoText.Text = texts.Get("FeedbackInfo");
        if (_placeholderText != null) _placeholderText.Text = texts.Get("FeedbackTypeHere");
        if (_closeText != null) _closeText.Text = texts.Get("Close").ToUpperInvariant();
        if (_sendText != null) _sendText.Text = texts.Get("Send").ToUpperInvariant();
    }

    public void OnEmailValueChanged(string text)
    {
        _email = text ?? string.Empty;
        UpdateSendButton();
    }

    public void OnFeedbackValueChanged(string text)
    {
        _feedback = text ?? string.Empty;
        UpdateSendButton();
    }

    private void UpdateSendButton()
    {
        // Only emptiness is tested, so a single space counts as text; the address is checked
        // later, in FeedbackForm.EmailOrPlaceholder.
        if (_sendButton != null) _sendButton.Interactable = _email.Length > 0 && _feedback.Length > 0;
    }

    public void SendButtonTapped()
    {
        // Repeats the button's condition, because this method is public and can be called without
        // the button.
        if (_email.Length == 0 || _feedback.Length == 0) return;
        _handler?.OnClose();
        // The task is not awaited, since the outcome arrives on the bus. The strings are passed
        // before they are cleared below, so the request keeps the typed text.
        FeedbackForm.Send(Scene.Host, FeedbackForm.PlayerId(), _email, _feedback);
        // Both at once, before any reply: the typed text is gone whatever the answer.
        _emailField?.SetTextWithoutNotify(string.Empty);
        // Setting without notice skips the change listeners, so the strings and the button must be
        // reset by hand.
        _feedbackField?.SetTextWithoutNotify(string.Empty);
        _email = string.Empty;
        _feedback = string.Empty;
        UpdateSendButton();
    }
}
