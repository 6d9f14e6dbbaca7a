namespace Brisle.UI.Settings;

/// <summary>
/// What an alert shows. <paramref name="ActionRequired"/>: the alert is left only through its buttons (no close
/// button, and the back key passes it by). <paramref name="CloseOnSubmit"/>: the submit button also closes it.
/// </summary>
public readonly record struct AlertModel(
    string? Title,
    string? Description,
    AlertButtonModel SubmitButton,
    AlertButtonModel CancelButton,
    bool ActionRequired,
    bool CloseOnSubmit);
