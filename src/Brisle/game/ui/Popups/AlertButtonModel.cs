namespace Brisle.UI.Settings;

/// <summary>One button of an alert: its text, and whether it is shown.</summary>
public readonly record struct AlertButtonModel(string? Title, bool enabled);
