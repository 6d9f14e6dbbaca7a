using Brisle.Platform.Engine;
using Brisle.Platform.UI;
using Brisle.Platform.UI.Widgets;
using Brisle.Utilities.BackButton;

namespace Brisle.UI.Settings;

/// <summary>The alert template's component: a title, a description, up to two buttons and a close button, filled from an <see cref="AlertModel"/>.</summary>
public sealed class AlertPopup : Component
{
    [Wired] public UiText? _titleText;
    [Wired] public UiText? _descriptionText;
    [Wired] public UiButton? _submitButton;
    [Wired] public UiText? _submitText;
    [Wired] public UiButton? _cancelButton;
    [Wired] public UiText? _cancelText;
    [Wired] public UiButton? _closeButton;
    public bool CloseOnSubmit;

    /// <summary>Raised by the submit button; whoever creates the alert binds it.</summary>
    public UiEvent OnSubmitEvent { get; } = new();

    private PopupDisplayHandler? _handler;
    private float _submitX;
    private float _cancelX;

    protected override void OnCreated()
    {
        _handler = GetComponent<PopupDisplayHandler>();
        _submitX = _submitButton?.GetComponent<UiRect>()?.AnchoredX ?? 0f;
        _cancelX = _cancelButton?.GetComponent<UiRect>()?.AnchoredX ?? 0f;
        _submitButton?.OnClick.AddListener(OnSubmit);
        _cancelButton?.OnClick.AddListener(Close);
        _closeButton?.OnClick.AddListener(Close);
    }

    public void OnApplyAlertModel(AlertModel model)
    {
        if (_titleText != null) _titleText.Text = model.Title ?? string.Empty;
        if (_descriptionText != null) _descriptionText.Text = model.Description ?? string.Empty;
        Apply(_submitButton, _submitText, model.SubmitButton);
        Apply(_cancelButton, _cancelText, model.CancelButton);
        PlaceButtons(model.SubmitButton.enabled, model.CancelButton.enabled);
        _closeButton?.Owner.SetActive(!model.ActionRequired);
        // Disabling the back-key component withdraws the alert from the back-key service.
        if (GetComponent<BackButtonHandler>() is { } back) back.Enabled = !model.ActionRequired;
        CloseOnSubmit = model.CloseOnSubmit;
    }

    public void OnSubmit()
    {
        OnSubmitEvent.Invoke();
        if (CloseOnSubmit) Close();
    }

    private void Close() => _handler?.OnClose();

    // The two buttons share the bottom row; a lone one moves to its middle.
    private void PlaceButtons(bool submit, bool cancel)
    {
        Place(_submitButton, _submitX, submit && !cancel);
        Place(_cancelButton, _cancelX, cancel && !submit);
    }

    private static void Place(UiButton? button, float x, bool alone)
    {
        if (button?.GetComponent<UiRect>() is { } rect) rect.AnchoredX = alone ? 0f : x;
    }

    private static void Apply(UiButton? button, UiText? text, AlertButtonModel model)
    {
        if (text != null) text.Text = model.Title ?? string.Empty;
        button?.Owner.SetActive(model.enabled);
    }
}
