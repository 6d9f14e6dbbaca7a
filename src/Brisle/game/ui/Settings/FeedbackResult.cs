namespace Brisle.UI.Settings;

/// <summary>The feedback endpoint's reply: <c>success</c>, and on failure an <c>error</c> text; other members are ignored.</summary>
public sealed class FeedbackResult
{
    public string? error;
    public bool success;
}
